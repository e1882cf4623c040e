using Quillmarch.Desktop.Rendering;

namespace Quillmarch.Desktop.Tests.Rendering;

/// <summary>A quad may be drawn earlier, in the latest run of its texture, only past quads it does not touch.</summary>
public sealed class QuadRunsTests
{
    private const string Sprites = "atlas", Glyphs = "glyphs";

    // Quads as (texture, x) on one row, each 10 px wide: x apart by 10 or more means they do not meet.
    public static TheoryData<string, (string Texture, float X)[], int[]> Frames => new()
    {
        { "one texture is one run", [(Sprites, 0), (Sprites, 5), (Sprites, 40)], [0, 0, 0] },
        { "names beside flags: two runs", [(Glyphs, 0), (Sprites, 20), (Glyphs, 40), (Sprites, 60)], [0, 1, 0, 1] },
        { "text on its panel stays above it", [(Sprites, 0), (Glyphs, 2), (Sprites, 4)], [0, 1, 2] },
        { "boxes that only touch do not meet", [(Sprites, 0), (Glyphs, 10), (Sprites, 20)], [0, 1, 0] },
        { "a later run of the other texture it meets keeps it out", [(Sprites, 0), (Glyphs, 50), (Sprites, 52), (Glyphs, 58)], [0, 1, 2, 3] },
        { "text over a sprite that moved back stays above it", [(Sprites, 0), (Glyphs, 50), (Sprites, 100), (Glyphs, 105)], [0, 1, 0, 1] },
        { "a gap between two quads of a later run is free", [(Sprites, 0), (Glyphs, 50), (Glyphs, 100), (Sprites, 75)], [0, 1, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Quads_join_the_latest_run_of_their_texture_unless_something_drawn_since_lies_under_them(string frame, (string Texture, float X)[] quads, int[] expected)
    {
        var runs = new QuadRuns<string>();
        var placed = quads.Select(q => runs.Place(q.Texture, new Box(q.X, 0, q.X + 10, 10))).ToArray();
        Assert.True(expected.SequenceEqual(placed), $"{frame}: runs {string.Join(",", placed)}");
        Assert.Equal(quads.Length, Enumerable.Range(0, runs.Count).Sum(runs.QuadsIn));
    }
}
