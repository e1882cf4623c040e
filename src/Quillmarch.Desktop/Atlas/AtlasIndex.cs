namespace Quillmarch.Desktop.Atlas;

/// <summary>Where one sprite sits in the atlas, in pixels of its page.</summary>
public readonly record struct AtlasSprite(int Page, int X, int Y, int Width, int Height);

/// <summary>The atlas's layout: each page's size and each sprite by its name under content/art.</summary>
public sealed record AtlasIndex
{
    public required string Hash { get; init; }
    public required float Scale { get; init; }
    public required IReadOnlyList<PageSize> Pages { get; init; }
    public required IReadOnlyDictionary<string, AtlasSprite> Sprites { get; init; }

    /// <summary>A small block of opaque white (on whichever page had room): solid rectangles sample its middle.</summary>
    public required AtlasSprite White { get; init; }

    /// <summary>Why this index cannot describe its pages (a sprite off its page, no pages), or null when it is sound.</summary>
    public string? Fault()
    {
        if (Pages.Count == 0) return "it has no pages";
        foreach (var page in Pages)
            if (page.Width is <= 0 or > AtlasBuilder.PageSize || page.Height is <= 0 or > AtlasBuilder.PageSize) return $"a page is {page.Width}x{page.Height} px";
        if (!Fits(White)) return "the white block lies outside its page";
        foreach (var (name, sprite) in Sprites)
            if (!Fits(sprite)) return $"'{name}' lies outside its page";
        return null;
    }

    private bool Fits(AtlasSprite s) =>
        s.Page >= 0 && s.Page < Pages.Count && s.Width > 0 && s.Height > 0 && s.X >= 0 && s.Y >= 0
        && s.X + s.Width <= Pages[s.Page].Width && s.Y + s.Height <= Pages[s.Page].Height;
}

/// <summary>
/// The atlas on the CPU: its index and each page's pixels, premultiplied RGBA rows of the page's width
/// (4 bytes a pixel, no row padding), ready to upload as they are.
/// </summary>
public sealed record AtlasImage(AtlasIndex Index, IReadOnlyList<byte[]> Pages);
