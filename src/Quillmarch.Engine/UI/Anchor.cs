using System.Numerics;

namespace Quillmarch.Engine.UI;

/// <summary>
/// Where an element hangs in its parent: anchor corners (0..1 of the parent rect, (0,0) top-left) and the
/// element's own pivot. The presets pin the pivot to the same spot, so a position offsets from that edge or corner.
/// </summary>
public readonly record struct Anchor(Vector2 Min, Vector2 Max, Vector2 Pivot)
{
    public Anchor(float x, float y) : this(new Vector2(x, y), new Vector2(x, y), new Vector2(x, y)) { }

    public static readonly Anchor TopLeft = new(0, 0);
    public static readonly Anchor Top = new(0.5f, 0);
    public static readonly Anchor TopRight = new(1, 0);
    public static readonly Anchor Left = new(0, 0.5f);
    public static readonly Anchor Center = new(0.5f, 0.5f);
    public static readonly Anchor Right = new(1, 0.5f);
    public static readonly Anchor BottomLeft = new(0, 1);
    public static readonly Anchor Bottom = new(0.5f, 1);
    public static readonly Anchor BottomRight = new(1, 1);

    /// <summary>Fills the parent; the size then grows (positive) or insets (negative) the parent rect.</summary>
    public static readonly Anchor Stretch = new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));

    /// <summary>Full width along the top edge; the size's Y is the height.</summary>
    public static readonly Anchor TopStretch = new(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));

    /// <summary>Full width along the bottom edge.</summary>
    public static readonly Anchor BottomStretch = new(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1));
}

/// <summary>Space kept free inside a layout group's rect, in canvas pixels.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
