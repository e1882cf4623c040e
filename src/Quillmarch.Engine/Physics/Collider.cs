using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Physics;

/// <summary>A shape on an object; a trigger reports overlaps instead of pushing back.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>A solid contact as the receiving component sees it: <see cref="Collider"/> is the other side.</summary>
public readonly record struct Collision(Collider Collider, Collider OtherCollider, Vector2 Normal)
{
    public GameObject GameObject => Collider.GameObject;
}
