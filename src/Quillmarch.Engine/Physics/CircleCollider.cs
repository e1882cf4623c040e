using System.Numerics;

namespace Quillmarch.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider.Offset"/>; the larger scale axis sizes it.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    internal override Vector2? ShapeSize => new(_radius);

    internal override void BuildShapes(ShapeBuilder builder) => builder.AddCircle(Offset, _radius);
}
