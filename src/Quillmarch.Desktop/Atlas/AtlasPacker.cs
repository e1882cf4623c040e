namespace Quillmarch.Desktop.Atlas;

/// <summary>An item to pack; items of one <paramref name="Group"/> are drawn together, items of none with nothing in particular.</summary>
public readonly record struct PackItem(string Name, int Width, int Height, int? Group = null);

public readonly record struct PackedRect(string Name, int Page, int X, int Y, int Width, int Height);

public sealed record PackResult(IReadOnlyList<PackedRect> Placed, IReadOnlyList<PackItem> TooLarge, IReadOnlyList<PageSize> Pages);

public readonly record struct PageSize(int Width, int Height);

/// <summary>
/// Shelf packer for the art atlas. Quads of different pages cannot share a draw call, so art drawn together stays
/// on one page wherever it can: the groups go first, in order, each onto the first page where all of it fits, else
/// onto new pages filled one after another (so a group larger than a page keeps its small pieces together on its
/// last page rather than in the gaps of its first); then the items of no group, each wherever there is room.
/// Items go tallest first (ties by width, then name) into the first shelf with room, else onto a new shelf on the
/// first page with room below its shelves, else onto a new page, so the same set of items always packs the same
/// way whatever order it came in. Every item keeps <c>padding</c> pixels of empty space to its neighbours and the
/// page edges, so filtering never pulls in a neighbour's pixels. Pages are trimmed to the space used.
/// </summary>
public static class AtlasPacker
{
    public static PackResult Pack(IEnumerable<PackItem> items, int pageSize, int padding)
    {
        int usable = pageSize - 2 * padding;
        var tooLarge = new List<PackItem>();
        var fitting = new List<PackItem>();
        foreach (var item in items)
            (item.Width <= 0 || item.Height <= 0 || item.Width > usable || item.Height > usable ? tooLarge : fitting).Add(item);
        fitting.Sort(static (a, b) =>
        {
            int c = (a.Group ?? int.MaxValue).CompareTo(b.Group ?? int.MaxValue);
            if (c == 0) c = b.Height.CompareTo(a.Height);
            if (c == 0) c = b.Width.CompareTo(a.Width);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });

        var layout = new Layout(pageSize, padding);
        foreach (var group in fitting.GroupBy(static i => i.Group))
        {
            if (group.Key is null)
            {
                layout.PlaceAnywhere(group);
                continue;
            }
            Layout? onOnePage = null;
            for (int page = 0; page < layout.Pages.Count && onOnePage is null; page++)
            {
                var trial = layout.Copy();
                if (trial.TryPlaceOn(page, group)) onOnePage = trial;
            }
            if (onOnePage is not null) layout = onOnePage;
            else layout.PlaceOnNewPages(group);
        }
        return new PackResult(layout.Placed, tooLarge, layout.Pages);
    }

    private sealed record Shelf(int Page, int Y, int Height)
    {
        public int NextX;
    }

    /// <summary>The pages so far: their shelves, how far down each is shelved, the space each uses and what lies where.</summary>
    private sealed class Layout(int pageSize, int padding)
    {
        private readonly List<Shelf> _shelves = new();
        private readonly List<int> _shelvedTo = new();

        public List<PageSize> Pages { get; } = new();
        public List<PackedRect> Placed { get; } = new();

        public Layout Copy()
        {
            var copy = new Layout(pageSize, padding);
            foreach (var shelf in _shelves) copy._shelves.Add(shelf with { });
            copy._shelvedTo.AddRange(_shelvedTo);
            copy.Pages.AddRange(Pages);
            copy.Placed.AddRange(Placed);
            return copy;
        }

        /// <summary>All the items on one page; false when they do not fit there (some may have been placed).</summary>
        public bool TryPlaceOn(int page, IEnumerable<PackItem> items)
        {
            foreach (var item in items)
                if (!TryPlace(item, page, page)) return false;
            return true;
        }

        public void PlaceAnywhere(IEnumerable<PackItem> items)
        {
            foreach (var item in items) TryPlace(item, 0, int.MaxValue);
        }

        public void PlaceOnNewPages(IEnumerable<PackItem> items)
        {
            int first = Pages.Count;
            foreach (var item in items) TryPlace(item, Math.Max(first, Pages.Count - 1), int.MaxValue);
        }

        /// <summary>The item on a page from <paramref name="firstPage"/> to <paramref name="lastPage"/>, a new one if that range allows; false when there is no room.</summary>
        private bool TryPlace(PackItem item, int firstPage, int lastPage)
        {
            if ((FindShelf(item, firstPage, lastPage) ?? OpenShelf(item.Height, firstPage, lastPage)) is not { } shelf) return false;
            int x = padding + shelf.NextX;
            shelf.NextX += item.Width + padding;
            Placed.Add(new PackedRect(item.Name, shelf.Page, x, shelf.Y, item.Width, item.Height));
            var used = Pages[shelf.Page];
            Pages[shelf.Page] = new PageSize(Math.Max(used.Width, x + item.Width + padding), Math.Max(used.Height, shelf.Y + item.Height + padding));
            return true;
        }

        private Shelf? FindShelf(PackItem item, int firstPage, int lastPage)
        {
            foreach (var s in _shelves)
                if (s.Page >= firstPage && s.Page <= lastPage && item.Height <= s.Height && padding + s.NextX + item.Width + padding <= pageSize) return s;
            return null;
        }

        private Shelf? OpenShelf(int height, int firstPage, int lastPage)
        {
            int page = firstPage;
            while (page < Pages.Count && page <= lastPage && _shelvedTo[page] + height + padding > pageSize) page++;
            if (page > lastPage) return null;
            if (page == Pages.Count)
            {
                Pages.Add(default);
                _shelvedTo.Add(padding);
            }
            var shelf = new Shelf(page, _shelvedTo[page], height);
            _shelvedTo[page] += height + padding;
            _shelves.Add(shelf);
            return shelf;
        }
    }
}
