using System.Globalization;
using System.Text;

namespace Quillmarch.MapGen;

/// <summary>Small helpers to write SVG text with invariant numbers and the house outline colour.</summary>
internal static class Svg
{
    public const string Ink = "#2b2235";

    public static string N(float v) => MathF.Round(v, 2).ToString(CultureInfo.InvariantCulture);

    public static string Doc(int width, int height, string body) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\">\n{body}</svg>\n";

    /// <summary>A rectangle path with its own radius at each corner (top-left, top-right, bottom-right, bottom-left).</summary>
    public static string RoundRect(float x0, float y0, float x1, float y1, float tl, float tr, float br, float bl)
    {
        var sb = new StringBuilder();
        sb.Append($"M{N(x0 + tl)} {N(y0)}H{N(x1 - tr)}");
        if (tr > 0) sb.Append($"A{N(tr)} {N(tr)} 0 0 1 {N(x1)} {N(y0 + tr)}");
        sb.Append($"V{N(y1 - br)}");
        if (br > 0) sb.Append($"A{N(br)} {N(br)} 0 0 1 {N(x1 - br)} {N(y1)}");
        sb.Append($"H{N(x0 + bl)}");
        if (bl > 0) sb.Append($"A{N(bl)} {N(bl)} 0 0 1 {N(x0)} {N(y1 - bl)}");
        sb.Append($"V{N(y0 + tl)}");
        if (tl > 0) sb.Append($"A{N(tl)} {N(tl)} 0 0 1 {N(x0 + tl)} {N(y0)}");
        return sb.Append('Z').ToString();
    }

    /// <summary>A horizontal band from y=top down to a scalloped edge, seamless from tile to tile (period 32).</summary>
    public static string Scallops(float top, float edge, float depth, float from = -32, float to = 160)
    {
        var sb = new StringBuilder($"M{N(from)} {N(top)}H{N(to)}V{N(edge)}");
        for (float x = to - 32; x >= from - 0.1f; x -= 32)
            sb.Append($"Q{N(x + 16)} {N(edge + depth)} {N(x)} {N(edge)}");
        return sb.Append('Z').ToString();
    }
}
