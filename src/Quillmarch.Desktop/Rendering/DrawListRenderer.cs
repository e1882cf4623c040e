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
/// A sprite missing from the atlas draws as a magenta box and is logged once by name.
/// </summary>
public sealed class DrawListRenderer(QuadBatch batch, SpriteAtlas atlas, TextDrawer text, Log log)
{
    private static readonly Color s_noCameraBackground = new(24, 20, 32);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public int DrawCalls => batch.DrawCalls;

    /// <param name="over">Drawn over what is already there (a replay's controls over the match): no background first.</param>
    public void Render(DrawList list, Camera? camera, Letterbox box, bool over = false)
    {
        var device = batch.GraphicsDevice;
        device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        batch.Begin(box.Width, box.Height);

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
                case DrawKind.Sprite:
                    if (cmd.Sprite is { } name && atlas.TryGet(name, out var region))
                        batch.Quad(region.Texture, cmd.Transform * toPixels, region.UV, Colors.Premultiplied(cmd.Color));
                    else
                    {
                        ReportMissing(cmd.Sprite);
                        Fill(cmd.Transform * toPixels, Colors.Missing.WithAlpha(cmd.Color.Alpha));
                    }
                    break;
                case DrawKind.Rect:
                    Fill(cmd.Transform * toPixels, cmd.Color);
                    break;
                case DrawKind.Text when cmd.Text is not null:
                    float unit = world ? worldUnitPixels : box.CanvasScale;
                    float canvasSize = world ? cmd.FontSize * worldUnitPixels / box.CanvasScale : cmd.FontSize;
                    text.Draw(batch, cmd.Text, Vector2.Transform(cmd.Transform.Translation, toPixels), cmd.FontSize * unit,
                        canvasSize >= TextDrawer.BoldFromCanvasPixels, cmd.Color, cmd.Align, cmd.Outline * unit, cmd.OutlineColor);
                    break;
            }
        }
        batch.End();
    }

    /// <summary>A solid quad: samples the atlas's white block, so it batches with the sprites around it.</summary>
    public void Fill(in Matrix3x2 unitToPixels, Color color)
    {
        if (color.A == 0) return;
        var white = atlas.White;
        batch.Quad(white.Texture, unitToPixels, white.UV, Colors.Premultiplied(color));
    }

    private void ReportMissing(string? name)
    {
        if (_reportedMissing.Add(name ?? "")) log.Warning($"Sprite '{name}' is not in the art atlas; drawing a magenta box");
    }
}
