using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Quillmarch.Desktop.Atlas;
using Quillmarch.Desktop.Fonts;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Desktop.Rendering;

/// <summary>
/// Draws a frame's sorted draw list into the letterboxed viewport: the camera's background, world commands
/// through the main camera (skipped while there is none), then canvas commands scaled from 1920×1080.
/// A sprite missing from the atlas draws as a magenta box and is logged once by name. Until there is an atlas
/// (it is still being drawn at start-up) sprites are left out, none reported, and fills and text draw as ever.
/// </summary>
public sealed class DrawListRenderer
{
    private static readonly Color s_noCameraBackground = new(24, 20, 32);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly QuadBatch _batch;
    private readonly TextDrawer _text;
    private readonly Log _log;
    private SpriteAtlas? _atlas;

    public DrawListRenderer(QuadBatch batch, TextDrawer text, Log log)
    {
        (_batch, _text, _log) = (batch, text, log);
        batch.AddWhite(text.White);
    }

    /// <summary>Where sprites come from; null until the atlas is ready. Owned by the host.</summary>
    public SpriteAtlas? Atlas
    {
        get => _atlas;
        set
        {
            _atlas = value;
            if (value is not null) _batch.AddWhite(value.White);
        }
    }

    public int DrawCalls => _batch.DrawCalls;

    /// <param name="over">Drawn over what is already there (a replay's controls over the match): no background first.</param>
    public void Render(DrawList list, Camera? camera, Letterbox box, bool over = false)
    {
        var device = _batch.GraphicsDevice;
        device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        _batch.Begin(box.Width, box.Height);

        var viewportSize = new Vector2(box.Width, box.Height);
        if (!over) Fill(Matrix3x2.CreateScale(viewportSize), camera?.Background ?? s_noCameraBackground);

        var worldToPixels = camera?.WorldToPixels(viewportSize) ?? Matrix3x2.Identity;
        float worldUnitPixels = camera is null ? 0 : box.Height / (2 * camera.OrthographicSize);
        var canvasToPixels = Matrix3x2.CreateScale(box.CanvasScale);

        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            bool world = cmd.Space == DrawSpace.World;
            if (world && camera is null) continue;
            var toPixels = world ? worldToPixels : canvasToPixels;
            switch (cmd.Kind)
            {
                case DrawKind.Sprite when _atlas is { } atlas:
                    if (cmd.Sprite is { } name && atlas.TryGet(name, out var region))
                        _batch.Quad(region.Texture, cmd.Transform * toPixels, region.UV, Colors.Premultiplied(cmd.Color));
                    else
                    {
                        ReportMissing(cmd.Sprite);
                        Fill(cmd.Transform * toPixels, Colors.Missing.WithAlpha(cmd.Color.Alpha));
                    }
                    break;
                case DrawKind.Rect:
                    Fill(cmd.Transform * toPixels, cmd.Color);
                    break;
                case DrawKind.Text:
                    float unit = world ? worldUnitPixels : box.CanvasScale;
                    float canvasSize = world ? cmd.FontSize * worldUnitPixels / box.CanvasScale : cmd.FontSize;
                    _text.Draw(_batch, cmd.Text.Span, Vector2.Transform(cmd.Transform.Translation, toPixels), cmd.FontSize * unit,
                        canvasSize >= TextDrawer.BoldFromCanvasPixels, cmd.Color, cmd.Align, cmd.Outline * unit, cmd.OutlineColor);
                    break;
            }
        }
        _batch.End();
    }

    /// <summary>A solid quad: it batches with the sprites or the text around it.</summary>
    public void Fill(in Matrix3x2 unitToPixels, Color color)
    {
        if (color.A == 0) return;
        _batch.Solid(unitToPixels, Colors.Premultiplied(color), _atlas?.White ?? _text.White);
    }



    private void ReportMissing(string? name)
    {
        if (_reportedMissing.Add(name ?? "")) _log.Warning($"Sprite '{name}' is not in the art atlas; drawing a magenta box");
    }
}
