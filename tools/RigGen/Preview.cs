/*
 * Run draws chosen animations as rows of sampled times, while Skins and Hats hand a list of looks
 * to Lineup, which draws each one at a single time. Both paths only queue row callbacks; Sheet
 * later lays out the cells, calls back for each and writes the PNG. A callback goes through
 * DrawPosed, which poses a fresh skeleton, and DrawSkeleton, which paints its slots with pictures
 * from ArtCache. Ppu and Ground are static state shared by all of this, so they must be set before
 * Sheet runs.
 */
using System.Numerics;
using Quillmarch.Engine.Animation;
using SkiaSharp;
using Svg.Skia;

namespace RigGen;

/// <summary>
/// Poses written rigs with the engine's own runtime and composes their part SVGs into PNG contact sheets,
/// drawing each slot with its full attachment matrix and tint, as the game's renderer will.
/// A missing sprite shows as a magenta box, as in the game.
/// </summary>
internal static class Preview
{
    private const int CellW = 330, CellH = 341;
    /// <summary>
    /// Sheet pixels per skeleton unit, scaled by the zoom option; unrelated to FighterRig.Ppu,
    /// which measures the part art.
    /// </summary>
    private static float Ppu = 110;
    /// <summary>
    /// Height of the skeleton's origin above the cell's bottom edge. DrawPosed and Sheet both use
    /// it, which keeps the feet on the painted floor.
    /// </summary>
    private static float Ground = 50;

    public static int Run(string root, string output, string rig, string[] anims, Options o)
    {
        var data = Load(root, rig);
        using var art = new ArtCache(root, o.ArtDirs);
        Ppu = 110 * o.Zoom;
        Ground = o.Centre ? CellH / 2f : 50;
        var hat = o.Hat is null ? null : Load(root, "hat");
        // Explicit times win over a frame count, and a count below one is raised to one.
        int frames = o.At?.Length ?? Math.Max(1, o.Frames);
        var rows = new List<(string Label, Action<SKCanvas, int> Draw)>();
        foreach (var anim in anims)
        {
            var clip = data.FindAnimation(anim) ?? throw new ArgumentException($"{rig} has no animation '{anim}'");
            rows.Add(($"{anim} ({clip.Duration:0.00}s){(clip.Events.Count > 0 ? "  events: " + string.Join(" ", clip.Events) : "")}", (canvas, i) =>
            {
                // Samples run evenly from start to end inclusive: five frames of a 0.4 s clip give
                // 0, 0.1, 0.2, 0.3 and 0.4. A single frame takes time 0, which avoids dividing by
                // zero.
                float t = o.At is { } at ? at[i] : frames == 1 ? 0 : clip.Duration * i / (frames - 1);
                DrawPosed(canvas, art, data, anim, t, o.Skin, hat, o.Hat);
                Label(canvas, t.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "s");
            }
            ));
        }
        Sheet(output, rows, frames);
        return 0;
    }

    /// <summary>Every skin of the fighter side by side in one pose.</summary>
    public static int Skins(string root, string output, Options o)
    {
        var data = Load(root, "fighter");
        // The hat name is null for each look, so DrawPosed leaves the hat out even though Lineup
        // loads that rig.
        return Lineup(root, output, o, data.SkinNames.Select(n => (n, n, (string?)null)).ToList());
    }

    /// <summary>Every hat on a plain colour fighter.</summary>
    public static int Hats(string root, string output, Options o) =>
        Lineup(root, output, o, Enumerable.Range(0, 25).Select(i => { var n = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture); return ("hat " + n, o.Skin ?? "Red", (string?)n); }).ToList());

    private static int Lineup(string root, string output, Options o, List<(string Label, string Skin, string? Hat)> looks)
    {
        var data = Load(root, "fighter");
        var hat = Load(root, "hat");
        using var art = new ArtCache(root, o.ArtDirs);
        Ppu = 110 * o.Zoom;
        Ground = 50;
        var anim = o.Anim ?? "idle";
        const int PerRow = 8;
        var rows = new List<(string, Action<SKCanvas, int>)>();
        for (int r = 0; r * PerRow < looks.Count; r++)
        {
            // Copied inside the loop because the callback runs later, in Sheet, when r has already
            // reached its final value.
            int first = r * PerRow;
            rows.Add(($"{anim} @ {o.Time:0.00}s", (canvas, i) =>
            {
                // The last row may be partly filled: 25 hats at eight per row make four rows, the
                // fourth with one look and seven empty cells.
                if (first + i >= looks.Count) return;
                var (label, skin, hatName) = looks[first + i];
                DrawPosed(canvas, art, data, anim, o.Time, skin, hat, hatName);
                Label(canvas, label);
            }
            ));
        }
        Sheet(output, rows, PerRow);
        return 0;
    }

    private static SkeletonData Load(string root, string rig) =>
        SkeletonJson.Read(File.ReadAllText(Path.Combine(root, "content", "skeletons", rig + ".json")), rig + ".json");

    private static void DrawPosed(SKCanvas canvas, ArtCache art, SkeletonData data, string anim, float time, string? skin, SkeletonData? hat, string? hatName)
    {
        var skeleton = new Skeleton(data);
        if (skin is not null && !skeleton.SetSkin(skin)) throw new ArgumentException($"no skin '{skin}'");
        var state = new AnimationState(data);
        state.SetAnimation(0, anim, loop: false);
        state.Update(time, skeleton);
        // Skeleton y points up and canvas y down, hence the negative scale. At 110 px per unit and
        // a ground of 50, the point (0.5, 1) lands at x = 165 + 55 = 220 and y = 291 - 110 = 181.
        var toCell = Matrix3x2.CreateScale(Ppu, -Ppu) * Matrix3x2.CreateTranslation(CellW / 2f, CellH - Ground);
        DrawSkeleton(canvas, art, skeleton, toCell);
        if (hat is not null && hatName is not null && skeleton.FindBone("hat_tip") is { } tip)
        {
            // The hat is a rig of its own, with one animation per hat, posed at time 0. Only the
            // position of hat_tip is passed on, not its rotation or the root's mirroring, and the
            // hat is painted over the whole fighter.
            var hs = new Skeleton(hat);
            var hst = new AnimationState(hat);
            hst.SetAnimation(0, hatName, true);
            hst.Update(0, hs);
            DrawSkeleton(canvas, art, hs, Matrix3x2.CreateTranslation(tip.SkeletonPosition) * toCell);
        }
    }

    private static void DrawSkeleton(SKCanvas canvas, ArtCache art, Skeleton skeleton, Matrix3x2 toCell)
    {
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Attachment is not { } a) continue;
            var c = slot.Color;
            var tint = slot.Tint;
            var color = new SKColor((byte)(tint.R * c.X), (byte)(tint.G * c.Y), (byte)(tint.B * c.Z), (byte)(tint.A * c.W));
            // Fully transparent slots are skipped before their art is looked up.
            if (color.Alpha == 0) continue;
            var unitToCell = a.QuadToBone * slot.Bone.Matrix * toCell;
            var picture = art.Get(a.Sprite, out var size);
            // Picture pixels are first shrunk to a unit square, which unitToCell then places. With
            // System.Numerics the leftmost matrix applies first, so the order of these products
            // matters.
            var m = Matrix3x2.CreateScale(1 / size.X, 1 / size.Y) * unitToCell;
            canvas.Save();
            var current = canvas.TotalMatrix;
            // SKMatrix takes its values row by row for column vectors, so M21 and M12 swap places
            // against Matrix3x2. PreConcat applies the part's matrix before the cell's translation
            // that is already on the canvas.
            canvas.SetMatrix(current.PreConcat(new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1)));
            // Modulate multiplies each channel by the colour, so white leaves the art unchanged.
            // The magenta box does not use this paint.
            using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate) };
            if (picture is null)
            {
                using var magenta = new SKPaint { Color = new SKColor(255, 0, 255, 200) };
                canvas.DrawRect(0, 0, size.X, size.Y, magenta);
            }
            else canvas.DrawPicture(picture, paint);
            canvas.Restore();
        }
    }

    private static void Label(SKCanvas canvas, string text)
    {
        using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans"), 13);
        using var ink = new SKPaint { Color = new SKColor(0x2b, 0x22, 0x35), IsAntialias = true };
        canvas.DrawText(text, CellW / 2f, CellH - 8, SKTextAlign.Center, font, ink);
    }

    private static void Sheet(string output, List<(string Label, Action<SKCanvas, int> Draw)> rows, int columns)
    {
        const int Header = 22;
        const int cw = CellW, ch = CellH;
        using var bitmap = new SKBitmap(columns * cw, rows.Count * (ch + Header));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xf4, 0xf1, 0xea));
        using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold), 14);
        using var ink = new SKPaint { Color = new SKColor(0x2b, 0x22, 0x35), IsAntialias = true };
        using var cell = new SKPaint { Color = new SKColor(0xdc, 0xe8, 0xf2) };
        using var floor = new SKPaint { Color = new SKColor(0x9c, 0xc0, 0x7a) };
        for (int r = 0; r < rows.Count; r++)
        {
            int y = r * (ch + Header);
            canvas.DrawText(rows[r].Label, 6, y + 16, SKTextAlign.Left, font, ink);
            for (int i = 0; i < columns; i++)
            {
                // Save and Restore keep one cell's offset and clip from reaching the next.
                // Callbacks can therefore draw in cell coordinates, and the clip, 2 px short of
                // the cell, leaves a gap between neighbours.
                canvas.Save();
                canvas.Translate(i * cw, y + Header);
                canvas.ClipRect(new SKRect(0, 0, cw - 2, ch - 2));
                canvas.DrawRect(0, 0, cw - 2, ch - 2, cell);
                canvas.DrawRect(0, ch - Ground, cw - 2, ch, floor);
                rows[r].Draw(canvas, i);
                canvas.Restore();
            }
        }
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(output, png.ToArray());
        Console.WriteLine($"{output}: {rows.Count} rows x {columns}");
    }

    /// <summary>Part pictures by sprite name, looked up in content/art and any extra art folders.</summary>
    private sealed class ArtCache(string root, List<string> extra) : IDisposable
    {
        private readonly Dictionary<string, (SKSvg? Svg, Vector2 Size)> _loaded = new();

        public SKPicture? Get(string sprite, out Vector2 size)
        {
            if (!_loaded.TryGetValue(sprite, out var entry))
            {
                // This entry stands when no file is found or loading yields no picture, giving a
                // 64 x 64 box. It is cached as well, so a missing sprite is searched for once.
                entry = (null, new Vector2(64, 64));
                foreach (var dir in extra.Prepend(Path.Combine(root, "content", "art")))
                {
                    var path = Path.Combine(dir, sprite + ".svg");
                    if (!File.Exists(path)) continue;
                    var svg = new SKSvg();
                    if (svg.Load(path) is { } pic) entry = (svg, new Vector2(pic.CullRect.Width, pic.CullRect.Height));
                    // The first folder holding the file wins, with content/art ahead of the extra
                    // ones, so an extra folder can add sprites but not override them.
                    break;
                }
                _loaded[sprite] = entry;
            }
            size = entry.Size;
            return entry.Svg?.Picture;
        }

        public void Dispose()
        {
            // Pictures belong to their SKSvg, so the cache must outlive the Sheet call that draws
            // them.
            foreach (var (svg, _) in _loaded.Values) svg?.Dispose();
        }
    }
}
