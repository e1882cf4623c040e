using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game;

/// <summary>
/// The sky picture behind the arena. It always fills the main camera's view, drawn a little larger than the
/// view and slid against the camera's travel from its own object's position, so the sky seems far away.
/// </summary>
public sealed class SkyBackground : Renderer
{
    /// <summary>How much bigger than the view the picture is drawn: the room the parallax slides in.</summary>
    public const float Overscan = 1.15f;

    public string? Sprite { get; set; }

    /// <summary>Fraction of the camera's distance from this object by which the sky lags behind.</summary>
    public float Parallax { get; set; } = 0.04f;

    public SkyBackground() => SortingLayer = "Background";

    public override void Draw(DrawList list)
    {
        if (Sprite is null || Runtime.MainCamera is not { } cam) return;
        var view = new Vector2(cam.HalfWidth, cam.OrthographicSize) * 2;
        var size = view * Overscan;
        var room = (size - view) / 2;
        var c = cam.Transform.Position;
        var shift = Vector2.Clamp((Transform.Position - c) * Parallax, -room, room);
        list.Sprite(DrawSpace.World, LayerIndex, OrderInLayer, Sprite, Matrix3x2.CreateTranslation(c + shift), size, new Vector2(0.5f, 0.5f), Color);
    }
}
