using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game;

/// <summary>The hit-point bar over a fighter: a dark frame and a fill that shrinks from the right, in world units.</summary>
public sealed class HpBar : Renderer
{
    private const float Border = 0.06f;

    public float maxValue = 1;
    public float value = 1;
    public Vector2 Size { get; set; } = new(1.6f, 0.22f);
    public Color FrameColor { get; set; } = new(43, 34, 53);
    public Color BackColor { get; set; } = new(90, 78, 100);

    /// <summary>Filled share, 0 to 1.</summary>
    public float Fraction => maxValue <= 0 ? 0 : Math.Clamp(value / maxValue, 0f, 1f);

    public override void Draw(DrawList list)
    {
        var world = Transform.LocalToWorld;
        var inner = Size - new Vector2(2 * Border);
        list.Rect(DrawSpace.World, LayerIndex, OrderInLayer, world, Size, new Vector2(0.5f, 0.5f), FrameColor);
        list.Rect(DrawSpace.World, LayerIndex, OrderInLayer + 1, world, inner, new Vector2(0.5f, 0.5f), BackColor);
        float fill = Fraction;
        if (fill <= 0) return;
        // The fill keeps its left edge where the empty bar's left edge is.
        var left = Matrix3x2.CreateTranslation(-inner.X / 2, 0) * world;
        list.Rect(DrawSpace.World, LayerIndex, OrderInLayer + 2, left, new Vector2(inner.X * fill, inner.Y), new Vector2(0f, 0.5f), Color);
    }
}
