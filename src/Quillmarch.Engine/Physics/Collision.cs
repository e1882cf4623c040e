using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// A solid contact as the receiving component sees it. <see cref="Collider"/> is the other side and
/// <see cref="OtherCollider"/> the receiver's own collider. <see cref="Normal"/> points from the other side
/// towards the receiver (a box landing on the floor sees (0, 1)); <see cref="RelativeVelocity"/> is the other
/// side's velocity minus the receiver's, both taken at the start of the step; <see cref="Point"/> is one
/// world point of the contact (for an exit, where they last touched).
/// </summary>
public readonly record struct Collision(Collider Collider, Collider OtherCollider, Vector2 Normal, Vector2 RelativeVelocity, Vector2 Point)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>The nearest collider along a ray: where it was hit, its surface normal there, and how far along.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance);
