using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.UI;

/// <summary>
/// Something a canvas draws inside an object's <see cref="UI.RectTransform"/>. Graphics are not renderers:
/// only their canvas asks them to draw, in hierarchy order. A graphic with <see cref="RaycastTarget"/> catches
/// the pointer over its rect, so a panel's background keeps touches from reaching what lies beneath.
/// </summary>
public abstract class Graphic : UiComponent
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Keeps the colour and replaces its alpha (0..1).</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);

    /// <summary>Adds this graphic's commands; called by the canvas once per drawn frame.</summary>
    protected internal abstract void Populate(in UiDrawContext context);
}

/// <summary>What a graphic draws with: the frame's list, its canvas's layer and order, and the faded alpha of the groups above it.</summary>
public readonly struct UiDrawContext
{
    internal UiDrawContext(DrawList list, int layer, int order, float alpha)
    {
        List = list;
        Layer = layer;
        Order = order;
        Alpha = alpha;
    }

    public DrawList List { get; }
    public int Layer { get; }
    public int Order { get; }
    public float Alpha { get; }

    internal UiDrawContext WithAlpha(float alpha) => new(List, Layer, Order, alpha);

    public Color Fade(Color color) => Alpha >= 1f ? color : color.WithAlpha(color.Alpha * Alpha);

    /// <summary>A sprite (or a solid rect when <paramref name="sprite"/> is null) filling <paramref name="local"/>.</summary>
    public void Quad(string? sprite, in Matrix3x2 localToCanvas, UiRect local, Color color)
    {
        color = Fade(color);
        if (color.A == 0 || local.Width <= 0 || local.Height <= 0) return;
        List.Add(new DrawCommand
        {
            Kind = sprite is null ? DrawKind.Rect : DrawKind.Sprite,
            Space = DrawSpace.Canvas,
            Layer = Layer,
            Order = Order,
            Sprite = sprite,
            Transform = new Matrix3x2(local.Width, 0, 0, local.Height, local.X, local.Y) * localToCanvas,
            Color = color,
        });
    }

    /// <summary>Text whose line box (one font size tall) has its top at <paramref name="anchor"/>'s y and its
    /// left edge, centre or right edge at its x, as <paramref name="align"/> says.</summary>
    public void Text(ReadOnlyMemory<char> text, Vector2 anchor, float fontSize, Color color, TextAlign align, float outline, Color outlineColor)
    {
        color = Fade(color);
        if (color.A == 0) return;
        List.Text(DrawSpace.Canvas, Layer, Order, text, anchor, fontSize, color, align, outline, Fade(outlineColor));
    }
}
