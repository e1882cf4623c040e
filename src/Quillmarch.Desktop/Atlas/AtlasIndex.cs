namespace Quillmarch.Desktop.Atlas;

/// <summary>Where one sprite sits in the atlas, in pixels of its page.</summary>
public readonly record struct AtlasSprite(int Page, int X, int Y, int Width, int Height);

/// <summary>The cached atlas: page files (beside the index) and each sprite by its name under content/art.</summary>
public sealed record AtlasIndex
{
    public required string Hash { get; init; }
    public required float Scale { get; init; }
    public required IReadOnlyList<string> Pages { get; init; }
    public required IReadOnlyDictionary<string, AtlasSprite> Sprites { get; init; }

    /// <summary>A small block of opaque white on page 0: solid rectangles sample its middle.</summary>
    public required AtlasSprite White { get; init; }
}
