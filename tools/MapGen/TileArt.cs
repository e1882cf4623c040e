/*
 * Composes the tile pictures as SVG strings on a 128-unit canvas. All is the single way out: it
 * runs every terrain through Block once per mask, then adds spikes, decorations and markers as
 * name and text pairs. Block owns the outline, clipping and exposed edges, and calls the terrain's
 * Inside delegate for the surface detail in between. The names are a contract with TilesetWriter,
 * whose Image values and sprite bases repeat them as plain strings, so a rename has to be made in
 * both places.
 */
using System.Text;
using static Quillmarch.MapGen.Svg;

namespace Quillmarch.MapGen;

/// <summary>
/// The arena tiles at their native 128 px: three autotile terrains (grass-topped ground, stone platform
/// blocks, lava) in sixteen edge variants each, named "{terrain}_{mask}" where the mask adds 1/2/4/8 for a
/// joined neighbour up/right/down/left; spikes; ground decorations; and the editor-only marker tiles.
/// An exposed side gets the dark outline and rounded outer corners; a joined side runs to the cell edge.
/// </summary>
internal static class TileArt
{
    public const int Px = 128;

    /// <summary>
    /// TopInset is how far an exposed top sits below the cell's upper edge, which leaves ground
    /// room for grass blades. Inside receives the exposed sides in the order up, right, down, left
    /// and returns SVG that Block clips to the shape.
    /// </summary>
    private sealed record Terrain(string Name, string Body, string Shade, string Light, float TopInset, Func<bool, bool, bool, bool, string> Inside);

    private static readonly Terrain[] Terrains =
    [
        new("ground", "#c98b57", "#a8693d", "#e0a874", 10, GroundInside),
        new("stone", "#aab4d2", "#858eb0", "#d8def1", 4, StoneInside),
        new("lava", "#ff7b2f", "#e04a2c", "#ffd04a", 16, LavaInside),
    ];

    public static IEnumerable<string> TerrainNames => Terrains.Select(t => t.Name);

    public static IEnumerable<(string Name, string Svg)> All()
    {
        foreach (var t in Terrains)
            for (int mask = 0; mask < 16; mask++)
                yield return ($"{t.Name}_{mask}", Block(t, mask));
        yield return ("spikes", Spikes());
        foreach (var (name, svg) in Decorations()) yield return (name, svg);
        yield return ("marker_jump", Marker("#4cc35a", "M64 26L94 62H74V100H54V62H34Z"));
        yield return ("marker_jump_fall", Marker("#f2b134", "M30 40H70V22L102 56L70 90V72H30Z"));
        yield return ("marker_back", Marker("#e5484d", "M92 96V56A22 22 0 0 0 48 56V66H62L40 96L18 66H32V56A38 38 0 0 1 108 56V96Z"));
    }

    private static string Block(Terrain t, int mask)
    {
        // A set bit means joined, so these flags are true for exposed sides. Mask 6 joins right
        // and down, which leaves up and left exposed and rounds the top-left corner alone.
        bool up = (mask & 1) == 0, right = (mask & 2) == 0, down = (mask & 4) == 0, left = (mask & 8) == 0;
        // The outline is 6 wide and centred on its path, so a pad of 3 keeps it whole inside the
        // cell. Joined sides go 14 units beyond the cell, where their outline is clipped away and
        // neighbours meet without a seam.
        const float r = 24, pad = 3, over = 14;
        float x0 = left ? pad : -over, x1 = right ? Px - pad : Px + over;
        float y0 = up ? t.TopInset : -over, y1 = down ? Px - pad : Px + over;
        var shape = RoundRect(x0, y0, x1, y1, up && left ? r : 0, up && right ? r : 0, down && right ? r : 0, down && left ? r : 0);
        var sb = new StringBuilder();
        // Clip b is the block's own shape and keeps the filling inside the rounded corners; clip c
        // is the cell and cuts off what the joined sides push past it.
        sb.Append($"<defs><clipPath id=\"b\"><path d=\"{shape}\"/></clipPath><clipPath id=\"c\"><rect width=\"{Px}\" height=\"{Px}\"/></clipPath></defs>\n");
        sb.Append("<g clip-path=\"url(#c)\">\n");
        sb.Append($"<path d=\"{shape}\" fill=\"{t.Body}\"/>\n");
        sb.Append("<g clip-path=\"url(#b)\">\n");
        // An exposed bottom lies at y 125, so the shade starts at 103. The rectangle is larger
        // than needed and clip b trims it to the shape.
        if (down) sb.Append($"<rect x=\"-20\" y=\"{N(y1 - 22)}\" width=\"170\" height=\"40\" fill=\"{t.Shade}\"/>\n");
        sb.Append(t.Inside(up, right, down, left));
        if (t.Name == "ground" && up) sb.Append(Grass(y0));
        sb.Append("</g>\n");
        // Drawn after clip b is closed, since that clip would cut away the outer half of the
        // stroke. Blades come later still, because they rise above the shape and cover the
        // outline.
        sb.Append($"<path d=\"{shape}\" fill=\"none\" stroke=\"{Ink}\" stroke-width=\"6\" stroke-linejoin=\"round\"/>\n");
        if (t.Name == "ground" && up) sb.Append(Blades(y0, x0, x1));
        sb.Append("</g>\n");
        return Doc(Px, Px, sb.ToString());
    }

    /// <summary>
    /// Ignores the side flags, which are there to fit the Inside delegate, so pebbles sit at the
    /// same spots in all sixteen variants. Each lies wholly within the cell, so none is cut at a
    /// joined side.
    /// </summary>
    private static string GroundInside(bool up, bool right, bool down, bool left)
    {
        var sb = new StringBuilder();
        (float X, float Y, float R)[] pebbles = [(30, 74, 9), (88, 60, 7), (104, 104, 10), (52, 108, 6), (72, 86, 5), (16, 100, 4)];
        foreach (var (x, y, rad) in pebbles)
        {
            sb.Append($"<ellipse cx=\"{N(x)}\" cy=\"{N(y)}\" rx=\"{N(rad * 1.3f)}\" ry=\"{N(rad)}\" fill=\"#a8693d\"/>");
            sb.Append($"<ellipse cx=\"{N(x - rad * 0.4f)}\" cy=\"{N(y - rad * 0.4f)}\" rx=\"{N(rad * 0.45f)}\" ry=\"{N(rad * 0.3f)}\" fill=\"#e0a874\"/>\n");
        }
        return sb.ToString();
    }

    private static string Grass(float top)
    {
        var sb = new StringBuilder();
        // The darker, deeper band goes first so that its scallops show below the lighter one.
        // Bands begin 20 above the top and are trimmed by clip b. Their period of 32 fits four
        // times into 128, so the edge continues from tile to tile.
        sb.Append($"<path d=\"{Scallops(top - 20, top + 36, 12)}\" fill=\"#5fb548\"/>\n");
        sb.Append($"<path d=\"{Scallops(top - 20, top + 27, 10)}\" fill=\"#78cf56\"/>\n");
        sb.Append($"<rect x=\"-20\" y=\"{N(top)}\" width=\"170\" height=\"9\" fill=\"#a6ea7c\"/>\n");
        return sb.ToString();
    }

    private static string Blades(float top, float x0, float x1)
    {
        var sb = new StringBuilder();
        foreach (float x in new float[] { 22, 60, 96 })
        {
            // Keeps blades away from the corners. With both sides exposed the limits are 17 and
            // 111: a blade at 96 needs 108 and stays, while one at 100 would need 112 and be
            // dropped.
            if (x < x0 + 14 || x + 12 > x1 - 14) continue;
            sb.Append($"<path d=\"M{N(x)} {N(top + 2)}L{N(x + 4)} {N(top - 8)}L{N(x + 10)} {N(top + 2)}Z\" fill=\"#78cf56\" stroke=\"{Ink}\" stroke-width=\"3\" stroke-linejoin=\"round\"/>\n");
        }
        return sb.ToString();
    }

    private static string StoneInside(bool up, bool right, bool down, bool left)
    {
        var sb = new StringBuilder();
        if (up) sb.Append("<rect x=\"-20\" y=\"0\" width=\"170\" height=\"16\" fill=\"#d8def1\"/>\n");
        const string joint = "stroke=\"#6e7799\" stroke-width=\"4\" stroke-linecap=\"round\"";
        // The horizontal joint overshoots both sides so that it continues into the neighbouring
        // tile. The vertical joints are staggered, at 44 above it and 100 below, for a brick
        // pattern.
        sb.Append($"<path d=\"M-20 64H150\" {joint}/><path d=\"M44 4V64M100 64V124\" {joint}/>\n");
        sb.Append("<rect x=\"54\" y=\"22\" width=\"28\" height=\"6\" rx=\"3\" fill=\"#d8def1\"/><rect x=\"12\" y=\"82\" width=\"22\" height=\"6\" rx=\"3\" fill=\"#d8def1\"/>\n");
        return sb.ToString();
    }

    private static string LavaInside(bool up, bool right, bool down, bool left)
    {
        var sb = new StringBuilder();
        sb.Append("<circle cx=\"34\" cy=\"78\" r=\"9\" fill=\"#ffb347\"/><circle cx=\"31\" cy=\"75\" r=\"3\" fill=\"#fff2b0\"/>\n");
        sb.Append("<circle cx=\"92\" cy=\"98\" r=\"12\" fill=\"#ffb347\"/><circle cx=\"88\" cy=\"94\" r=\"4\" fill=\"#fff2b0\"/>\n");
        sb.Append("<circle cx=\"70\" cy=\"58\" r=\"5\" fill=\"#ffd04a\"/><circle cx=\"112\" cy=\"50\" r=\"4\" fill=\"#ffd04a\"/>\n");
        if (up)
        {
            // A negative depth turns the scallops upwards: edge 34 with depth -10 arches to 29, as
            // a quadratic curve covers half the way to its control point. The paler band must
            // follow, since it lies on top of this one.
            sb.Append($"<path d=\"{Scallops(0, 34, -10)}\" fill=\"#ffb347\"/>\n");
            sb.Append($"<path d=\"{Scallops(0, 24, -8)}\" fill=\"#ffe27a\"/>\n");
        }
        return sb.ToString();
    }

    private static string Spikes()
    {
        var sb = new StringBuilder();
        sb.Append($"<defs><clipPath id=\"c\"><rect width=\"{Px}\" height=\"{Px}\"/></clipPath></defs>\n<g clip-path=\"url(#c)\">\n");
        for (int i = 0; i < 4; i++)
        {
            // Four spikes of width 31 starting at 2 fill the range 2 to 126.
            float x = 2 + i * 31;
            sb.Append($"<path d=\"M{N(x)} 86L{N(x + 15.5f)} 16L{N(x + 31)} 86Z\" fill=\"#dfe5f2\"/>");
            sb.Append($"<path d=\"M{N(x + 15.5f)} 16L{N(x + 31)} 86H{N(x + 15.5f)}Z\" fill=\"#aeb6cc\"/>");
            // The red tip ends at y 43, where the spike is 15.5 * 27 / 70, or about 6, wide on
            // either side of its axis; hence 21.5 and 9.5. Changing the height or width means
            // working these out again.
            sb.Append($"<path d=\"M{N(x + 15.5f)} 16L{N(x + 21.5f)} 43H{N(x + 9.5f)}Z\" fill=\"#e8413c\"/>");
            sb.Append($"<path d=\"M{N(x)} 86L{N(x + 15.5f)} 16L{N(x + 31)} 86\" fill=\"none\" stroke=\"{Ink}\" stroke-width=\"5\" stroke-linejoin=\"round\"/>\n");
        }
        // Drawn after the spikes to hide their feet, which end at 86 while the plate begins at 80.
        // Its lower end at 140 is cut by the cell clip, so the plate appears to run into the tile
        // below.
        sb.Append($"<rect x=\"3\" y=\"80\" width=\"122\" height=\"60\" rx=\"10\" fill=\"#6b7190\" stroke=\"{Ink}\" stroke-width=\"6\"/>\n");
        sb.Append("<rect x=\"12\" y=\"88\" width=\"104\" height=\"7\" rx=\"3.5\" fill=\"#8f96b5\"/>\n");
        foreach (float bx in new float[] { 22, 64, 106 })
            sb.Append($"<circle cx=\"{N(bx)}\" cy=\"110\" r=\"5\" fill=\"#4a4f6a\"/>");
        sb.Append("\n</g>\n");
        return Doc(Px, Px, sb.ToString());
    }

    private static IEnumerable<(string, string)> Decorations()
    {
        // Shapes stand on y 128, the bottom edge of the cell, so they touch the ground tile
        // underneath. There is no clip group here, and the coordinates themselves must stay within
        // the canvas.
        string stroke = $"stroke=\"{Ink}\" stroke-width=\"5\" stroke-linejoin=\"round\" stroke-linecap=\"round\"";
        yield return ("deco_tuft", Doc(Px, Px,
            $"<path d=\"M34 128L40 92L50 118L60 80L70 118L82 94L88 128Z\" fill=\"#5fb548\" {stroke}/>\n" +
            "<path d=\"M58 100L60 86L64 104Z\" fill=\"#a6ea7c\"/>\n"));
        // The stems are drawn twice on the same path, 5 wide in the outline colour and then 2 wide
        // in green, which leaves a dark border along a thin line.
        yield return ("deco_flowers", Doc(Px, Px,
            $"<path d=\"M44 128V84M84 128V70\" fill=\"none\" {stroke}/>\n" +
            $"<path d=\"M44 128V84M84 128V70\" fill=\"none\" stroke=\"#5fb548\" stroke-width=\"2\"/>\n" +
            $"<circle cx=\"44\" cy=\"78\" r=\"13\" fill=\"#ff7eb6\" {stroke}/><circle cx=\"44\" cy=\"78\" r=\"5\" fill=\"#ffd04a\"/>\n" +
            $"<circle cx=\"84\" cy=\"62\" r=\"15\" fill=\"#ffd04a\" {stroke}/><circle cx=\"84\" cy=\"62\" r=\"6\" fill=\"#ff9d3a\"/>\n" +
            $"<path d=\"M60 128Q62 110 72 104Q70 118 60 128Z\" fill=\"#78cf56\" {stroke}/>\n"));
        yield return ("deco_bush", Doc(Px, Px,
            $"<path d=\"M8 128C2 104 18 84 38 90C42 66 80 62 88 84C108 78 126 98 120 128Z\" fill=\"#4fa43f\" {stroke}/>\n" +
            "<path d=\"M30 104C32 96 40 94 46 98M62 86C66 78 76 78 80 84\" fill=\"none\" stroke=\"#8fdc6a\" stroke-width=\"6\" stroke-linecap=\"round\"/>\n" +
            "<circle cx=\"96\" cy=\"108\" r=\"5\" fill=\"#ff5a5f\"/><circle cx=\"54\" cy=\"112\" r=\"4\" fill=\"#ff5a5f\"/>\n"));
        yield return ("deco_mushroom", Doc(Px, Px,
            $"<path d=\"M54 128V96H74V128Z\" fill=\"#f4ead8\" {stroke}/>\n" +
            $"<path d=\"M28 98C28 66 100 66 100 98Z\" fill=\"#e8413c\" {stroke}/>\n" +
            "<circle cx=\"50\" cy=\"84\" r=\"6\" fill=\"#fff\"/><circle cx=\"76\" cy=\"80\" r=\"5\" fill=\"#fff\"/><circle cx=\"88\" cy=\"92\" r=\"3.5\" fill=\"#fff\"/>\n"));
        yield return ("deco_rock", Doc(Px, Px,
            $"<path d=\"M22 128C18 104 36 88 60 90C84 84 108 100 106 128Z\" fill=\"#9aa3bd\" {stroke}/>\n" +
            "<path d=\"M84 128C92 114 92 104 86 96C100 100 106 112 104 128Z\" fill=\"#7d85a1\"/>\n" +
            "<path d=\"M40 104C44 98 52 96 58 97\" fill=\"none\" stroke=\"#d3d9ea\" stroke-width=\"6\" stroke-linecap=\"round\"/>\n"));
    }

    /// <summary>
    /// The arrow is path data in the same 128-unit space as the frame. The frame's fill is
    /// translucent, while the arrow is solid and stays readable.
    /// </summary>
    private static string Marker(string colour, string arrow) => Doc(Px, Px,
        $"<rect x=\"6\" y=\"6\" width=\"116\" height=\"116\" rx=\"18\" fill=\"{colour}\" fill-opacity=\"0.35\" stroke=\"{colour}\" stroke-width=\"6\" stroke-dasharray=\"14 8\"/>\n" +
        $"<path d=\"{arrow}\" fill=\"{colour}\" stroke=\"{Ink}\" stroke-width=\"5\" stroke-linejoin=\"round\"/>\n");
}
