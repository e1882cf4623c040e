using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>
/// Orthographic camera looking at its object's position. <see cref="OrthographicSize"/> is half the view
/// height in world units; the view is always 16:9 (the host letterboxes the window).
/// The first active camera is the main one.
/// </summary>
public sealed class Camera : Component
{
    public const float Aspect = 16f / 9f;

    public float OrthographicSize { get; set; } = 7.5f;
    public Color Background { get; set; } = new(120, 190, 235);

    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>World → normalised view (0..1 both ways, y down), as the canvas and host use it.</summary>
    public Vector2 WorldToViewport(Vector2 world)
    {
        var p = Transform.Position;
        return new((world.X - p.X) / (2 * HalfWidth) + 0.5f, 0.5f - (world.Y - p.Y) / (2 * OrthographicSize));
    }

    public Vector2 ViewportToWorld(Vector2 viewport)
    {
        var p = Transform.Position;
        return new(p.X + (viewport.X - 0.5f) * 2 * HalfWidth, p.Y + (0.5f - viewport.Y) * 2 * OrthographicSize);
    }

    /// <summary>World → view pixels for a target of the given size (y down).</summary>
    public Matrix3x2 WorldToPixels(Vector2 target)
    {
        var p = Transform.Position;
        float ppu = target.Y / (2 * OrthographicSize);
        return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(target.X / 2, target.Y / 2);
    }

    protected internal override void OnEnable() => Runtime.Cameras.Add(this);
    protected internal override void OnDisable() => Runtime.Cameras.Remove(this);
}
