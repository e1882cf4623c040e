using System.Globalization;
using SkiaSharp;

namespace RigGen;

/// <summary>
/// The banner words "READY?" and "FIGHT!" and the game's name on the splash and the menu as SVG paths (the
/// art never depends on the player's fonts): glyph outlines from a bold system sans, filled with a warm
/// gradient over a thick dark outline and a drop shadow. Run once; the SVGs are committed.
/// </summary>
internal static class TextArt
{
    public static int Write(string artDir)
    {
        using var face = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold)
            ?? throw new InvalidOperationException("no bold sans font found (install fonts-dejavu-core)");
        string fx = Path.Combine(artDir, "fx"), ui = Path.Combine(artDir, "ui");
        Directory.CreateDirectory(fx);
        Directory.CreateDirectory(ui);
        Word(face, "READY?", ("#fff6b0", "#ffcf3d", "#ff9d2e"), Path.Combine(fx, "ready_text.svg"), 760, 220);
        Word(face, "FIGHT!", ("#ffe0d0", "#ff6a3d", "#e8384a"), Path.Combine(fx, "fight_text.svg"), 760, 220);
        Word(face, "QUILLMARCH", ("#fff6c4", "#ffd23f", "#e39b17"), Path.Combine(ui, "logo.svg"), 1400, 280);
        return 0;
    }

    private static void Word(SKTypeface face, string text, (string Top, string Mid, string Bottom) fill, string path, int W, int H)
    {
        using var font = new SKFont(face, 150) { Embolden = true };
        using var glyphs = font.GetTextPath(text, new SKPoint(0, 0));
        var b = glyphs.TightBounds;
        // Fit inside the picture with room for the outline and shadow; a slight lean adds energy.
        float scale = Math.Min((W - 60) / b.Width, (H - 60) / b.Height);
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateSkew(-0.12f, 0))
            .PostConcat(SKMatrix.CreateTranslation(W / 2f, H / 2f - 4));
        using var placed = new SKPath(glyphs);
        placed.Transform(m);
        string d = System.Text.RegularExpressions.Regex.Replace(placed.ToSvgPathData(), @"-?\d+\.\d+",
            x => float.Parse(x.Value, CultureInfo.InvariantCulture).ToString("0.#", CultureInfo.InvariantCulture));
        string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
        var svg = $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="0 0 {W} {H}">
              <defs>
                <linearGradient id="fill" x1="0" y1="0" x2="0" y2="1">
                  <stop offset="0" stop-color="{fill.Top}"/>
                  <stop offset="0.5" stop-color="{fill.Mid}"/>
                  <stop offset="1" stop-color="{fill.Bottom}"/>
                </linearGradient>
              </defs>
              <path d="{d}" transform="translate(6 9)" fill="#2b2235" stroke="#2b2235" stroke-width="22" stroke-linejoin="round"/>
              <path d="{d}" fill="#2b2235" stroke="#2b2235" stroke-width="20" stroke-linejoin="round"/>
              <path d="{d}" fill="#ffffff" stroke="#ffffff" stroke-width="8" stroke-linejoin="round"/>
              <path d="{d}" fill="url(#fill)"/>
              <path d="{d}" fill="none" stroke="#ffffff" stroke-opacity="0.45" stroke-width="2" transform="translate(-1.5 -2.5)"/>
            </svg>

            """;
        File.WriteAllText(path, svg.Replace("\r\n", "\n"));
        Console.WriteLine($"{path}: {text} ({F(b.Width * scale)} px wide)");
    }
}
