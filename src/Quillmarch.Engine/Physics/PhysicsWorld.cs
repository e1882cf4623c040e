using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Quillmarch.Engine.Core;
using AetherSettings = nkast.Aether.Physics2D.Settings;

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
    // The bodies in the simulation, in the order they entered the world: a pooled object's body waits switched off
    // in the world, and most bodies of a match are such, so the steps walk only the ones that are on.
    private readonly List<Rigidbody> _rigidbodies = new();
    private int _lastBodyOrder;
    private readonly List<Collider> _colliders = new();
    private readonly ContactTracker _contacts = new();
    private int _lastColliderId;
    // Colliders to look at again at the next refresh, in creation order (the order they were all once looked at in,
    // which orders what Aether is told); the second list is the one being refreshed.
    private List<Collider> _stale = new(32);
    private List<Collider> _refreshing = new(32);
    private int _refreshedLayers = -1;
    private bool _writingBack;
    // Aether's step clears every body's force after it; only AddForce gives a body one, so the clearing waits for it.
    private bool _forcesApplied;
    private SolverIterations _iterations = new()
    {
        VelocityIterations = AetherSettings.VelocityIterations,
        PositionIterations = AetherSettings.PositionIterations,
        TOIVelocityIterations = AetherSettings.TOIVelocityIterations,
        TOIPositionIterations = AetherSettings.TOIPositionIterations,
    };

    internal PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        AetherRoom.Make(_world);
        _overlapCallback = OnOverlapCandidate;
        _anyOverlapCallback = OnAnyOverlapCandidate;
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
        RefreshColliders();
        for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].SyncFromTransform();
    }

    internal void Step(float dt)
    {
        RefreshColliders();
        var gravity = Gravity;
        for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].BeforeStep(gravity, dt);
        _iterations.AutoClearForces = _forcesApplied;
        _forcesApplied = false;
        _world.Step(dt, ref _iterations);
        _writingBack = true;
        try
        {
            for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].AfterStep();
        }
        finally
        {
            _writingBack = false;
        }
        _contacts.Update(Runtime.Log);
    }

    /// <summary>A body was given a force for the next step, which clears it after.</summary>
    internal void ForceApplied() => _forcesApplied = true;

    /// <summary>The colliders on <paramref name="gameObject"/> follow its new place or layer at the next refresh.</summary>
    internal void ObjectChanged(GameObject gameObject)
    {
        // A body taking its place back moves the colliders that belong to it; the static ones below it see to
        // themselves (see RefreshColliders).
        if (_writingBack) return;
        var components = gameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { IsLive: true } c) LookAgain(c);
    }

    /// <summary>Puts a live collider on the list for the next refresh.</summary>
    internal void LookAgain(Collider collider)
    {
        if (collider.IsStale) return;
        collider.IsStale = true;
        int at = _stale.Count;
        while (at > 0 && _stale[at - 1].Id > collider.Id) at--;
        _stale.Insert(at, collider);
    }

    private void RefreshColliders()
    {
        if (Layers.Version != _refreshedLayers)
        {
            _refreshedLayers = Layers.Version;
            foreach (var c in _colliders)
                if (c.IsLive) LookAgain(c);
        }
        // Colliders told of a change during the refresh are looked at again at the next one.
        (_stale, _refreshing) = (_refreshing, _stale);
        foreach (var c in _refreshing)
        {
            c.IsStale = false;
            c.Refresh(Layers);
            // A tilemap can be edited without a word; a static collider moved under a body by code moves with it.
            if (c.IsLive && (c.HasOutsideSource || c.IsCarried)) LookAgain(c);
        }
        _refreshing.Clear();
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

    /// <summary>Puts the body into the world; its order of entry, which <see cref="Simulate"/> keeps.</summary>
    internal int AddBody(Rigidbody rigidbody, Body body)
    {
        _world.Add(body);
        if (body.Enabled) _rigidbodies.Add(rigidbody);
        return ++_lastBodyOrder;
    }

    internal void RemoveBody(Rigidbody rigidbody, Body body)
    {
        // A body switched off has left the simulated list already (Simulate), as a destroyed one is first.
        if (body.Enabled) _rigidbodies.Remove(rigidbody);
        _world.Remove(body);
    }

    /// <summary>A body in the world switched on (back in its place by its order of entry) or off.</summary>
    internal void Simulate(Rigidbody rigidbody, bool on)
    {
        if (!on)
        {
            _rigidbodies.Remove(rigidbody);
            return;
        }
        int at = _rigidbodies.Count;
        while (at > 0 && _rigidbodies[at - 1].WorldOrder > rigidbody.WorldOrder) at--;
        _rigidbodies.Insert(at, rigidbody);
    }

    internal Body CreateStaticBody()
    {
        var body = new Body { IgnoreCCD = true };
        _world.Add(body);
        return body;
    }

    internal void RemoveStaticBody(Body body) => _world.Remove(body);
}
