using System.Numerics;

namespace Quillmarch.Engine.Physics;

/// <summary>A box of <see cref="Size"/> centred on <see cref="Collider.Offset"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set => SetShapeValue(ref _size, value);
    }

    internal override Vector2? ShapeSize => _size;

    internal override void BuildShapes(ShapeBuilder builder) => builder.AddBox(Offset, _size);
}
