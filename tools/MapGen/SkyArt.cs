/*
 * Builds each sky as SVG text from one palette row, with no drawing library involved. All hands
 * every Mood to Sky, which stacks the layers from back to front: gradient, stars, glow, disc,
 * clouds, far hills, near hills. SVG paints in document order, so the order of the Append calls is
 * the depth order. Nothing depends on the clock or a random source: hills and stars come from
 * fixed integer formulas, so repeated runs give the same text.
 */
using System.Text;
using static Quillmarch.MapGen.Svg;

namespace Quillmarch.MapGen;

/// <summary>
/// The four sky backgrounds (1920×1080): a gradient sky, a sun or moon with a soft glow, clouds, and two
/// rows of rolling hills, one palette per mood. Hills are outlined like the arena, clouds only lightly,
/// so the playfield in front stays the boldest thing on screen.
/// </summary>
internal static class SkyArt
{
    private const int W = 1920, H = 1080;

    /// <summary>
    /// Coordinates and radii are in pixels of the 1920 by 1080 canvas. Sky lists the gradient from
    /// top to bottom, and Stars also turns on the two darker spots on the disc.
    /// </summary>
    private sealed record Mood(string Name, string[] Sky, string Sun, float SunX, float SunY, float SunR, string Cloud, string CloudShade,
        string FarHill, string NearHill, string NearLight, bool Stars);

    private static readonly Mood[] Moods =
    [
        new("morning", ["#8fd3ff", "#cdeeff", "#ffe9c7"], "#fff3b8", 420, 330, 90, "#ffffff", "#e3f1ff", "#a6d6c4", "#7cc587", "#a9e39d", false),
        new("noon", ["#2f95f5", "#79c4ff", "#c9ecff"], "#fffbe0", 1540, 170, 80, "#ffffff", "#d6ecff", "#96cf94", "#5cb85c", "#8ed67c", false),
        new("sunset", ["#4f3f8f", "#c9628a", "#ff9a66", "#ffd58a"], "#ffb24a", 1180, 700, 150, "#ffc2b0", "#e8939b", "#a6617f", "#6a4677", "#8c5f93", false),
        new("night", ["#0c1233", "#1f2c63", "#3a4c8a"], "#fff6d5", 1480, 230, 70, "#5b6a99", "#46527d", "#2c3e6e", "#1d2a50", "#2e4170", true),
    ];

    public static IEnumerable<(string Name, string Svg)> All() => Moods.Select(m => (m.Name, Sky(m)));

    private static string Sky(Mood m)
    {
        var sb = new StringBuilder("<defs>\n<linearGradient id=\"sky\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\">");
        // Spreads the colours evenly: three give offsets 0, 0.5 and 1, four give 0, 0.33, 0.67 and
        // 1. A palette needs at least two, since one would divide zero by zero.
        for (int i = 0; i < m.Sky.Length; i++)
            sb.Append($"<stop offset=\"{N(i / (float)(m.Sky.Length - 1))}\" stop-color=\"{m.Sky[i]}\"/>");
        sb.Append("</linearGradient>\n");
        sb.Append($"<radialGradient id=\"glow\"><stop offset=\"0\" stop-color=\"{m.Sun}\" stop-opacity=\"0.6\"/><stop offset=\"1\" stop-color=\"{m.Sun}\" stop-opacity=\"0\"/></radialGradient>\n</defs>\n");
        sb.Append($"<rect width=\"{W}\" height=\"{H}\" fill=\"url(#sky)\"/>\n");
        if (m.Stars) sb.Append(Stars());
        sb.Append($"<circle cx=\"{N(m.SunX)}\" cy=\"{N(m.SunY)}\" r=\"{N(m.SunR * 3)}\" fill=\"url(#glow)\"/>\n");
        sb.Append($"<circle cx=\"{N(m.SunX)}\" cy=\"{N(m.SunY)}\" r=\"{N(m.SunR)}\" fill=\"{m.Sun}\"/>\n");
        if (m.Stars)
            sb.Append($"<circle cx=\"{N(m.SunX - 22)}\" cy=\"{N(m.SunY - 12)}\" r=\"14\" fill=\"#e9dfb8\"/><circle cx=\"{N(m.SunX + 20)}\" cy=\"{N(m.SunY + 22)}\" r=\"9\" fill=\"#e9dfb8\"/>\n");
        foreach (var (x, y, s) in new (float, float, float)[] { (260, 190, 1.1f), (900, 120, 0.8f), (1250, 300, 1f), (1700, 420, 0.7f), (620, 430, 0.6f) })
            sb.Append(Cloud(x, y, s, m.Cloud, m.CloudShade));
        sb.Append(Hills(720, 90, 260, 3, m.FarHill, 0.5f, "none"));
        // The near row drawn light, then again a little lower in its own colour: a lit lip under the crest.
        sb.Append(Hills(860, 70, 210, 7, m.NearLight, 4, Ink));
        // Period and phase must equal those of the light row above, or the crests would no longer
        // run parallel; only the base is 16 pixels lower. A stroke of 0 leaves the outline to the
        // light row.
        sb.Append(Hills(876, 70, 210, 7, m.NearHill, 0, "none"));
        return Doc(W, H, sb.ToString());
    }

    private static string Cloud(float x, float y, float s, string fill, string shade)
    {
        // Both outlines share this path. The shade copy is shifted down by 10 times the scale and
        // drawn first, so it shows just as a rim under the cloud.
        string Puffs(float dy) =>
            $"M{N(x - 150 * s)} {N(y + 40 * s + dy)}C{N(x - 190 * s)} {N(y - 10 * s + dy)} {N(x - 110 * s)} {N(y - 50 * s + dy)} {N(x - 60 * s)} {N(y - 30 * s + dy)}" +
            $"C{N(x - 40 * s)} {N(y - 100 * s + dy)} {N(x + 60 * s)} {N(y - 100 * s + dy)} {N(x + 70 * s)} {N(y - 40 * s + dy)}" +
            $"C{N(x + 140 * s)} {N(y - 60 * s + dy)} {N(x + 190 * s)} {N(y + 10 * s + dy)} {N(x + 150 * s)} {N(y + 40 * s + dy)}Z";
        return $"<path d=\"{Puffs(10 * s)}\" fill=\"{shade}\"/>\n<path d=\"{Puffs(0)}\" fill=\"{fill}\" stroke=\"{Ink}\" stroke-opacity=\"0.25\" stroke-width=\"4\"/>\n";
    }

    /// <summary>A row of hills: a wavy top around <paramref name="baseY"/>, filled to the bottom edge.</summary>
    private static string Hills(float baseY, float amp, float period, int phase, string fill, float stroke, string strokeColour)
    {
        // Starts 40 pixels left of the canvas and 10 below it, and the loop runs past the right
        // side, so the outline's vertical and bottom edges stay out of view.
        var sb = new StringBuilder($"M-40 {H + 10}V{N(baseY)}");
        float x = -40;
        int k = phase;
        while (x < W + 40)
        {
            // Width varies from 0.8 to 1.16 of the period, with k as the only source of variation.
            // For k = 3 and period 260, 111 % 10 is 1, which gives 0.84 * 260 = 218.4.
            float w = period * (0.8f + 0.4f * ((k * 37) % 10) / 10f);
            float peak = baseY - amp * (0.6f + 0.4f * ((k * 53) % 7) / 7f);
            // A quadratic curve rises just halfway to its control point, so the point is set twice
            // as far above the base as the peak. Base 720 and peak 640 need a control point at
            // 560.
            sb.Append($"Q{N(x + w / 2)} {N(peak * 2 - baseY)} {N(x + w)} {N(baseY)}");
            x += w;
            k++;
        }
        sb.Append($"V{H + 10}Z");
        return $"<path d=\"{sb}\" fill=\"{fill}\"" + (stroke > 0 ? $" stroke=\"{strokeColour}\" stroke-width=\"{N(stroke)}\" stroke-linejoin=\"round\"" : "") + "/>\n";
    }

    private static string Stars()
    {
        var sb = new StringBuilder();
        int seed = 7;
        for (int i = 0; i < 70; i++)
        {
            // A linear congruential step from a fixed seed. The product is meant to wrap on int
            // overflow, and the mask clears the sign bit, so the remainders below cannot be
            // negative. Stars fall at x 0 to 1919 and y 0 to 639, above the hills.
            seed = (seed * 1103515245 + 12345) & 0x7fffffff;
            float x = seed % W;
            seed = (seed * 1103515245 + 12345) & 0x7fffffff;
            float y = seed % 640;
            float r = 1.5f + (i % 3);
            sb.Append($"<circle cx=\"{N(x)}\" cy=\"{N(y)}\" r=\"{N(r)}\" fill=\"#fff8e0\" opacity=\"{N(0.5f + 0.15f * (i % 4))}\"/>");
        }
        return sb.Append('\n').ToString();
    }
}
