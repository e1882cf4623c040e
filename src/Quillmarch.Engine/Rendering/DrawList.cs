using System.Numerics;

namespace Quillmarch.Engine.Rendering;

/// <summary>Which coordinate system a command is in: world units (y up, through the camera) or canvas pixels (1920×1080, y down).</summary>
public enum DrawSpace : byte { World, Canvas }

public enum DrawKind : byte { Sprite, Rect, Text }

public enum TextAlign : byte { Left, Center, Right }

/// <summary>
/// One thing to draw. For sprites and rects, <see cref="Transform"/> maps the unit square (u right, v down
/// in image space, 0..1) onto the target space, so any scale, mirror and rotation is one matrix.
/// For text, <see cref="Transform"/> places the anchor point (its translation) and <see cref="FontSize"/>
/// is in target units (pixels on the canvas, world units in the arena).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public DrawSpace Space;
    public int Layer;
    public int Order;
    internal int Sequence;
    public string? Sprite;
    public Matrix3x2 Transform;
    public Color Color;
    /// <summary>A text's characters: a string's, or a number's in its label's own buffer (read them while drawing this frame).</summary>
    public ReadOnlyMemory<char> Text;
    public float FontSize;
    public TextAlign Align;
    public float Outline;
    public Color OutlineColor;
}

/// <summary>
/// The frame's drawing, filled by renderers and read by the host. The buffer grows once and is reused,
/// so a warm frame allocates nothing. <see cref="Sort"/> orders by space (world first), layer, order,
/// then submission, which keeps hierarchy order for the canvas.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[512];
    private static readonly Comparison<DrawCommand> s_compare = Compare;

    public int Count { get; private set; }
    public ref DrawCommand this[int index] => ref _items[index];
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = command;
        _items[Count].Sequence = Count;
        Count++;
    }

    /// <summary>A sprite of <paramref name="size"/> whose <paramref name="pivot"/> (0..1, y up) sits at the origin of <paramref name="world"/>.</summary>
    public void Sprite(DrawSpace space, int layer, int order, string sprite, in Matrix3x2 world, Vector2 size, Vector2 pivot, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Sprite, Space = space, Layer = layer, Order = order, Sprite = sprite, Transform = Quad(space, size, pivot) * world, Color = color });

    public void Rect(DrawSpace space, int layer, int order, in Matrix3x2 world, Vector2 size, Vector2 pivot, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Space = space, Layer = layer, Order = order, Transform = Quad(space, size, pivot) * world, Color = color });

    public void Text(DrawSpace space, int layer, int order, ReadOnlyMemory<char> text, Vector2 position, float fontSize, Color color, TextAlign align = TextAlign.Center, float outline = 0, Color outlineColor = default) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Space = space, Layer = layer, Order = order, Text = text, Transform = Matrix3x2.CreateTranslation(position), FontSize = fontSize, Color = color, Align = align, Outline = outline, OutlineColor = outlineColor });

    public void Sort() => _items.AsSpan(0, Count).Sort(s_compare);

    /// <summary>Unit square → a box of <paramref name="size"/> around the pivot; flips v for y-up world space.</summary>
    private static Matrix3x2 Quad(DrawSpace space, Vector2 size, Vector2 pivot) => space == DrawSpace.World
        ? new Matrix3x2(size.X, 0, 0, -size.Y, -pivot.X * size.X, (1 - pivot.Y) * size.Y)
        : new Matrix3x2(size.X, 0, 0, size.Y, -pivot.X * size.X, -pivot.Y * size.Y);

    private static int Compare(DrawCommand a, DrawCommand b)
    {
        int c = ((byte)a.Space).CompareTo((byte)b.Space); // an enum's own CompareTo boxes both sides
        if (c != 0) return c;
        c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
