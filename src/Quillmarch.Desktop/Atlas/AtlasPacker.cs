namespace Quillmarch.Desktop.Atlas;

public readonly record struct PackItem(string Name, int Width, int Height);

public readonly record struct PackedRect(string Name, int Page, int X, int Y, int Width, int Height);

public sealed record PackResult(IReadOnlyList<PackedRect> Placed, IReadOnlyList<PackItem> TooLarge, IReadOnlyList<PageSize> Pages);

public readonly record struct PageSize(int Width, int Height);

/// <summary>
/// Shelf packer for the art atlas. Items go tallest first (ties by width, then name) into the first shelf
/// with room, so the same set of items always packs the same way whatever order it came in. Every item
/// keeps <c>padding</c> pixels of empty space to its neighbours and the page edges, so filtering never
/// pulls in a neighbour's pixels. Pages are trimmed to the space used.
/// </summary>
public static class AtlasPacker
{
    private sealed class Shelf(int page, int y, int height)
    {
        public int Page = page, Y = y, Height = height, NextX;
    }

    public static PackResult Pack(IEnumerable<PackItem> items, int pageSize, int padding)
    {
        var ordered = items.ToList();
        ordered.Sort(static (a, b) =>
        {
            int c = b.Height.CompareTo(a.Height);
            if (c == 0) c = b.Width.CompareTo(a.Width);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });

        var placed = new List<PackedRect>(ordered.Count);
        var tooLarge = new List<PackItem>();
        var shelves = new List<Shelf>();
        var pageUsed = new List<PageSize>();
        int usable = pageSize - 2 * padding;

        foreach (var item in ordered)
        {
            if (item.Width <= 0 || item.Height <= 0 || item.Width > usable || item.Height > usable)
            {
                tooLarge.Add(item);
                continue;
            }
            var shelf = FindShelf(shelves, item, pageSize, padding) ?? OpenShelf(shelves, pageUsed, item.Height, pageSize, padding);
            int x = padding + shelf.NextX;
            shelf.NextX += item.Width + padding;
            placed.Add(new PackedRect(item.Name, shelf.Page, x, shelf.Y, item.Width, item.Height));
            var used = pageUsed[shelf.Page];
            pageUsed[shelf.Page] = new PageSize(Math.Max(used.Width, x + item.Width + padding), Math.Max(used.Height, shelf.Y + item.Height + padding));
        }
        return new PackResult(placed, tooLarge, pageUsed);
    }

    private static Shelf? FindShelf(List<Shelf> shelves, PackItem item, int pageSize, int padding)
    {
        foreach (var s in shelves)
            if (item.Height <= s.Height && padding + s.NextX + item.Width + padding <= pageSize) return s;
        return null;
    }

    private static Shelf OpenShelf(List<Shelf> shelves, List<PageSize> pageUsed, int height, int pageSize, int padding)
    {
        var last = shelves.Count > 0 ? shelves[^1] : null;
        int y = last is null ? padding : last.Y + last.Height + padding;
        int page = last?.Page ?? 0;
        if (last is null || y + height + padding > pageSize)
        {
            page = pageUsed.Count;
            y = padding;
            pageUsed.Add(default);
        }
        var shelf = new Shelf(page, y, height);
        shelves.Add(shelf);
        return shelf;
    }
}
