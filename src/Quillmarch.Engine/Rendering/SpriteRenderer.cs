using System.Numerics;

namespace Quillmarch.Engine.Rendering;

/// <summary>A named atlas sprite drawn at the object's transform, <see cref="Size"/> world units big.</summary>
public sealed class SpriteRenderer : Renderer
{
    public string? Sprite { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Point of the sprite at the object's origin: (0,0) bottom-left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public bool FlipX { get; set; }

    public override void Draw(DrawList list)
    {
        if (Sprite is null || Color.A == 0) return;
        var world = Transform.LocalToWorld;
        if (FlipX) world = Matrix3x2.CreateScale(-1, 1) * world;
        list.Sprite(DrawSpace.World, LayerIndex, OrderInLayer, Sprite, world, Size, Pivot, Color);
    }
}
