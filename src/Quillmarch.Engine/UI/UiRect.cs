using System.Numerics;

namespace Quillmarch.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas pixels (y down): <see cref="X"/>, <see cref="Y"/> is the top-left corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 point) => point.X >= X && point.Y >= Y && point.X <= X + Width && point.Y <= Y + Height;

    /// <summary>True when <paramref name="inner"/> lies wholly inside this rect (with half a pixel of slack for rounding).</summary>
    public bool Encloses(UiRect inner) =>
        inner.X >= X - 0.5f && inner.Y >= Y - 0.5f && inner.X + inner.Width <= X + Width + 0.5f && inner.Y + inner.Height <= Y + Height + 0.5f;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
