using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// The run's 2D world over Aether.Physics2D: bodies, colliders, layers, queries and contact callbacks.
/// Units: 1 world unit = 1 tile, seconds, y up. Rules: the world only ever steps by the constant physics step.
/// A step (1) follows what code changed since the last one (shapes, layers, transforms moved by code),
/// (2) adds gravity × each body's scale, (3) solves, (4) writes body positions back to the transforms, then
/// (5) reports contacts, see <see cref="ContactTracker"/>. Between steps the world stands still: queries see
/// the bodies where the last step left them (call <see cref="SyncTransforms"/> to see transforms moved since).
/// Same inputs give the same results: lists keep creation order and nothing depends on hashing or threads.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world = new(nkast.Aether.Physics2D.Common.Vector2.Zero);
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly ContactTracker _contacts = new();
    private int _lastColliderId;

    internal PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _overlapCallback = OnOverlapCandidate;
        _pointCallback = OnPointCandidate;
        _rayCallback = OnRayHit;
        _world.ContactManager.PreSolve = KeepTriggersFromPushing;
        _contacts.Watch(_world.ContactManager);
    }

    internal Runtime Runtime { get; }

    public PhysicsLayers Layers { get; } = new();

    /// <summary>World units per second squared; each dynamic body feels it × its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    internal ShapeBuilder Shapes { get; } = new();

    /// <summary>Brings shapes, layers and bodies up to date with transforms moved since the last step.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Refresh(Layers);
        for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].SyncFromTransform();
    }

    internal void Step(float dt)
    {
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Refresh(Layers);
        var gravity = Gravity;
        for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].BeforeStep(gravity, dt);
        _world.Step(dt);
        for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].AfterStep();
        _contacts.Update(Runtime.Log);
    }

    // Triggers are ordinary fixtures whose contacts are switched off before the solver sees them: Aether's own
    // sensor path tests overlaps with a routine that allocates on every call, this one never does.
    private static void KeepTriggersFromPushing(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if (Collider.Of(contact.FixtureA).IsTrigger || Collider.Of(contact.FixtureB).IsTrigger)
            contact.Enabled = false;
    }

    internal int Track(Collider collider)
    {
        _colliders.Add(collider);
        return ++_lastColliderId;
    }

    internal void Untrack(Collider collider) => _colliders.Remove(collider);

    /// <summary>Every live collider, for the debug overlay.</summary>
    internal IReadOnlyList<Collider> Colliders => _colliders;

    internal void AddBody(Rigidbody rigidbody, Body body)
    {
        _world.Add(body);
        _rigidbodies.Add(rigidbody);
    }

    internal void RemoveBody(Rigidbody rigidbody, Body body)
    {
        _world.Remove(body);
        _rigidbodies.Remove(rigidbody);
    }

    internal Body CreateStaticBody()
    {
        var body = new Body { IgnoreCCD = true };
        _world.Add(body);
        return body;
    }

    internal void RemoveStaticBody(Body body) => _world.Remove(body);
}
