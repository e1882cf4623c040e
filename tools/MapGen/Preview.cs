/*
 * Draws one map by reading it twice: as plain Tiled layers, which give object names and sizes, and
 * as a live object tree from the runtime, which gives positions, tags and tiles. Render crops to
 * the CameraLimits object, then paints sky, tilemaps and overlays in that order, so later steps
 * cover earlier ones, and finally encodes the surface as PNG. World coordinates grow upwards and
 * canvas ones downwards; the local function Box converts between them. Ppu must be set before
 * Render, and parsed pictures stay in a static cache shared by successive calls.
 */
using System.Numerics;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Tilemaps;
using Quillmarch.Game;
using SkiaSharp;
using Svg.Skia;

namespace Quillmarch.MapGen;

/// <summary>
/// Renders a map's camera area to a PNG the way the game composes it (sky, tiles with their autotile
/// variants, decorations), with the invisible parts drawn over it: markers, walls, holes, the deadly
/// zone, the spawn limits, the spawn entries and the rewarded item's point.
/// </summary>
internal static class Preview
{
    public static float Ppu { get; set; } = 24;
    /// <summary>
    /// Keyed by SVG path. A missing file is stored as null, so the disk is asked about it once and
    /// later draws skip it.
    /// </summary>
    private static readonly Dictionary<string, SKPicture?> s_pictures = new();

    public static void Render(string contentRoot, string resourcePath, string pngPath)
    {
        var store = new ContentStore(contentRoot);
        var map = new TiledLoader(store).Load(resourcePath);
        var runtime = new Runtime(new RuntimeOptions { Content = store });
        var root = runtime.Instantiate(MapTemplate.Load(runtime, resourcePath)).Transform;
        var limits = root.Find("Points")!.Find("CameraLimits")!;
        var size = map.FindLayer<TiledObjectLayer>("Points")!.Objects.First(o => o.Name == "CameraLimits").Size;
        // One world unit of margin on each side keeps the white limits frame inside the image.
        // Limits of 30 by 16 give a 32 by 18 view, which at 24 pixels per unit is 768 by 432
        // pixels.
        var min = limits.Position - size / 2 - new Vector2(1, 1);
        var max = limits.Position + size / 2 + new Vector2(1, 1);
        int wpx = (int)((max.X - min.X) * Ppu), hpx = (int)((max.Y - min.Y) * Ppu);
        using var surface = SKSurface.Create(new SKImageInfo(wpx, hpx));
        var canvas = surface.Canvas;
        // Takes the lower-left and upper-right world corners. Y is flipped by measuring down from
        // max.Y, so b supplies the top edge and a the bottom.
        SKRect Box(Vector2 a, Vector2 b) => new((a.X - min.X) * Ppu, (max.Y - b.Y) * Ppu, (b.X - min.X) * Ppu, (max.Y - a.Y) * Ppu);

        DrawPicture(canvas, Path.Combine(contentRoot, "art", "sky", "noon.svg"), new SKRect(0, 0, wpx, hpx), 255);
        for (int i = 0; i < root.ChildCount; i++)
        {
            var layer = root.GetChild(i).GameObject;
            if (layer.GetComponent<Tilemap>() is not { } tiles) continue;
            var renderer = layer.GetComponent<TilemapRenderer>()!;
            byte alpha = layer.Name == "Jump" ? (byte)150 : (byte)255;
            for (int y = tiles.YMin; y < tiles.YMax; y++)
                for (int x = tiles.XMin; x < tiles.XMax; x++)
                {
                    if (renderer.SpriteAt(x, y) is not { } sprite) continue;
                    var at = tiles.CellToWorld(x, y);
                    DrawPicture(canvas, Path.Combine(contentRoot, "art", sprite + ".svg"), Box(at, at + tiles.GetTile(x, y)!.Size), alpha);
                }
        }

        using var fill = new SKPaint { IsAntialias = true };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        void Zone(Transform t, Vector2 half, SKColor colour, bool filled)
        {
            var r = Box(t.Position - half, t.Position + half);
            if (filled) { fill.Color = colour.WithAlpha(90); canvas.DrawRect(r, fill); }
            line.Color = colour;
            canvas.DrawRect(r, line);
        }
        foreach (var layer in map.Layers.OfType<TiledObjectLayer>())
        {
            var parent = root.Find(layer.Name)!;
            for (int i = 0; i < layer.Objects.Count; i++)
            {
                var o = layer.Objects[i];
                // Object i of the layer is paired with child i of the node of the same name, so
                // the tree must hold one child per object in the same order; otherwise sizes and
                // positions would be mixed up.
                var t = parent.GetChild(i);
                switch (t.GameObject.Tag, o.Name)
                {
                    case ("Die", _): Zone(t, o.Size / 2, SKColors.Red, true); break;
                    case ("Wall", _): Zone(t, o.Size / 2, SKColors.Orange, false); break;
                    case ("Hole", _): Zone(t, o.Size / 2, SKColors.MediumPurple, true); break;
                    case (_, "CameraLimits"): Zone(t, o.Size / 2, SKColors.White, false); break;
                    case (_, "CharGenPoint"):
                        line.Color = SKColors.LimeGreen;
                        foreach (float x in new[] { t.Position.X - o.Size.X / 2, t.Position.X + o.Size.X / 2 })
                            canvas.DrawLine((x - min.X) * Ppu, 0, (x - min.X) * Ppu, hpx, line);
                        break;
                    case (_, "AdReward"):
                        fill.Color = SKColors.Gold;
                        var p = Box(t.Position, t.Position);
                        canvas.DrawCircle(p.Left, p.Top, 8, fill);
                        break;
                }
            }
        }

        fill.Color = SKColors.LimeGreen;
        foreach (var at in root.GameObject.GetComponent<Map>()!.maxPos.Values)
        {
            // The stored point is moved half a unit right and one up before drawing. A box with
            // equal corners has no area, so its Left and Top are just the converted point.
            var p = Box(at + new Vector2(0.5f, 1), at + new Vector2(0.5f, 1));
            canvas.DrawCircle(p.Left, p.Top, Ppu / 5, fill);
        }

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 90);
        using var file = File.Create(pngPath);
        png.SaveTo(file);
    }

    private static void DrawPicture(SKCanvas canvas, string svgPath, SKRect target, byte alpha)
    {
        if (!s_pictures.TryGetValue(svgPath, out var picture))
            s_pictures[svgPath] = picture = File.Exists(svgPath) ? SKSvg.CreateFromFile(svgPath).Picture : null;
        if (picture is null) return;
        var cull = picture.CullRect;
        canvas.Save();
        // Translating before scaling keeps the offset in canvas pixels. A picture 128 wide is
        // drawn at 0.1875 of its size for a 24-pixel target.
        canvas.Translate(target.Left, target.Top);
        canvas.Scale(target.Width / cull.Width, target.Height / cull.Height);
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha(alpha) };
        canvas.DrawPicture(picture, paint);
        canvas.Restore();
    }
}
