using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Quillmarch.Engine.Core;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmarch.Engine.Physics;

public enum RigidbodyType
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity; pushes dynamic bodies, is never pushed; meets only dynamic bodies.</summary>
    Kinematic,
    /// <summary>Never moves by itself; follows its transform.</summary>
    Static,
}

/// <summary>
/// Makes its object a physics body; the colliders on the object and its children move with it.
/// Rules: the transform and the body stay in step. Before each physics step a body whose transform was moved
/// by code is teleported there (velocity kept); after the step the transform takes the body's position (and
/// rotation unless <see cref="FixedRotation"/>). Gravity is the world's gravity × <see cref="GravityScale"/>.
/// Switching the object off takes the body out of the simulation and clears its velocity and forces;
/// switching it on again puts it back where its transform is. Bodies fall asleep when they come to rest
/// and wake when touched, moved or pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    private readonly Body _body = new();
    // Room for a body box, a foot sensor and two probes: a fighter going live adopts them without growing the list.
    private readonly List<Collider> _colliders = new(4);
    private bool _inWorld;
    private bool _simulated = true;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private Vector2 _syncedPosition;
    private float _syncedRotation;
    // The transform's world version when the two above were taken from it: while it holds, they still are its place.
    private int _syncedVersion;
    private Vector2? _moveTarget;
    private AVector2 _velocityBeforeMove;
    private bool _restoreVelocity;

    public Rigidbody()
    {
        _body.BodyType = AetherBodyType.Dynamic;
        _body.IgnoreGravity = true;
        _body.IgnoreCCD = true;
    }

    /// <summary>The Aether body, in the world from the first use on (on an object built ahead, from its placement).</summary>
    internal Body Body
    {
        get
        {
            if (!_inWorld) EnsureInWorld();
            return _body;
        }
    }

    /// <summary>The Aether body as it is, in the world or not (a collider makes its fixtures for it ahead).</summary>
    internal Body AetherBody => _body;

    /// <summary>When the body entered the world, among the world's bodies: the steps take them in that order.</summary>
    internal int WorldOrder { get; private set; }

    /// <summary>Velocity at the start of the last step, after gravity: what a contact in that step saw.</summary>
    internal Vector2 StepStartVelocity { get; private set; }

    public RigidbodyType BodyType
    {
        get => Body.BodyType switch
        {
            AetherBodyType.Kinematic => RigidbodyType.Kinematic,
            AetherBodyType.Static => RigidbodyType.Static,
            _ => RigidbodyType.Dynamic,
        };
        set
        {
            Body.BodyType = value switch
            {
                RigidbodyType.Kinematic => AetherBodyType.Kinematic,
                RigidbodyType.Static => AetherBodyType.Static,
                _ => AetherBodyType.Dynamic,
            };
            RefreshMass();
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Body.LinearVelocity.ToNumerics();
        set => Body.LinearVelocity = value.ToAether();
    }

    /// <summary>Degrees per second, counter-clockwise; a body with <see cref="FixedRotation"/> keeps 0.</summary>
    public float AngularVelocity
    {
        get => Body.AngularVelocity * AetherMath.RadToDeg;
        set
        {
            if (!Body.FixedRotation) Body.AngularVelocity = value * AetherMath.DegToRad;
        }
    }

    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            Body.Awake = true;
        }
    }

    /// <summary>The body's mass, whatever its colliders' sizes (default 1).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0 ? value : 1f;
            RefreshMass();
        }
    }

    public bool FixedRotation
    {
        get => Body.FixedRotation;
        set
        {
            Body.FixedRotation = value;
            RefreshMass();
        }
    }

    /// <summary>Linear damping: the velocity shrinks by about this fraction per second.</summary>
    public float LinearDrag
    {
        get => Body.LinearDamping;
        set => Body.LinearDamping = value;
    }

    /// <summary>
    /// Sweeps the body between steps so it cannot pass through thin colliders however fast it goes
    /// (off by default: each step then checks positions only; Aether allocates a little for every contact
    /// of a swept body, so keep it for the few bodies that need it).
    /// </summary>
    public bool ContinuousCollision
    {
        get => Body.IsBullet;
        set
        {
            Body.IsBullet = value;
            Body.IgnoreCCD = !value;
        }
    }

    /// <summary>False takes the body and its colliders out of the world while the object stays on.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            UpdateSimulation();
        }
    }

    public bool IsSleeping => !Body.Awake;

    public void WakeUp() => Body.Awake = true;

    /// <summary>A force (mass × acceleration) applied through the next physics step.</summary>
    public void AddForce(Vector2 force)
    {
        Body.ApplyForce(force.ToAether());
        Runtime.Physics.ForceApplied();
    }

    /// <summary>An instant change of momentum: the velocity changes by impulse / mass at once.</summary>
    public void AddImpulse(Vector2 impulse) => Body.ApplyLinearImpulse(impulse.ToAether());

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position)
    {
        _moveTarget = position;
        Body.Awake = true;
    }

    /// <summary>True when one of this body's colliders touched the <paramref name="mask"/> layers in the last step.</summary>
    public bool IsTouchingLayers(LayerMask mask, bool includeTriggers = true)
    {
        if (!_inWorld) return false;
        // One walk over the body's contacts answers for all its colliders: their fixtures are the body's.
        for (var edge = _body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (!contact.IsTouching) continue;
            var (own, other) = contact.FixtureA.Body == _body ? (contact.FixtureA, contact.FixtureB) : (contact.FixtureB, contact.FixtureA);
            var theirs = Collider.Of(other);
            if (!includeTriggers && (Collider.Of(own).IsTrigger || theirs.IsTrigger)) continue;
            if (mask.Contains(theirs.GameObject.Layer)) return true;
        }
        return false;
    }

    protected internal override void OnEnable()
    {
        EnsureInWorld();
        UpdateSimulation();
    }

    protected internal override void OnDisable() => UpdateSimulation();

    protected internal override void OnDestroy()
    {
        for (int i = _colliders.Count - 1; i >= 0; i--) _colliders[i].GoDormant();
        if (_inWorld) Runtime.Physics.RemoveBody(this, _body);
    }

    internal void EnsureInWorld()
    {
        // Built ahead, the body waits for its placement: the world's order of bodies is that of a fresh build.
        if (_inWorld || IsDestroyed || GameObject.IsPrebuilt) return;
        _inWorld = true;
        var p = Transform.Position;
        float r = Transform.Rotation;
        _body.Position = p.ToAether();
        _body.Rotation = r * AetherMath.DegToRad;
        _syncedPosition = p;
        _syncedRotation = r;
        _syncedVersion = Transform.WorldVersion;
        WorldOrder = Runtime.Physics.AddBody(this, _body);
        UpdateSimulation();
        AdoptCollidersBelow(Transform);
    }

    internal void Adopt(Collider collider)
    {
        _colliders.Add(collider);
        RefreshMass();
    }

    internal void Release(Collider collider)
    {
        _colliders.Remove(collider);
        RefreshMass();
    }

    /// <summary>Fixture densities give the centre of mass; the mass itself is ours.</summary>
    internal void RefreshMass()
    {
        if (_body.BodyType != AetherBodyType.Dynamic) return;
        _body.ResetMassData();
        float shapeMass = _body.Mass;
        float shapeInertia = _body.Inertia;
        _body.Mass = _mass;
        if (!_body.FixedRotation && shapeMass > 0 && shapeInertia > 0) _body.Inertia = shapeInertia * _mass / shapeMass;
    }

    /// <summary>Teleports the body to its transform when code moved the transform since the last sync (the world asks only the bodies in the simulation).</summary>
    internal void SyncFromTransform()
    {
        var t = Transform;
        if (t.WorldVersion == _syncedVersion) return;
        var p = t.Position;
        float r = t.Rotation;
        if (p != _syncedPosition || r != _syncedRotation) Teleport(p, r);
        _syncedVersion = t.WorldVersion;
    }

    internal void BeforeStep(Vector2 gravity, float dt)
    {
        SyncFromTransform();
        if (_moveTarget is { } target)
        {
            _moveTarget = null;
            _velocityBeforeMove = _body.LinearVelocity;
            _restoreVelocity = true;
            _body.LinearVelocity = ((target - _body.Position.ToNumerics()) / dt).ToAether();
        }
        else if (_gravityScale != 0 && _body.Awake && _body.BodyType == AetherBodyType.Dynamic)
        {
            _body.LinearVelocity += (gravity * (_gravityScale * dt)).ToAether();
        }
        StepStartVelocity = _body.LinearVelocity.ToNumerics();
    }

    internal void AfterStep()
    {
        if (_body.BodyType == AetherBodyType.Static) return;
        if (_restoreVelocity)
        {
            _restoreVelocity = false;
            _body.LinearVelocity = _velocityBeforeMove;
        }
        if (!_body.Awake) return;
        var t = Transform;
        t.Position = _body.Position.ToNumerics();
        if (!_body.FixedRotation) t.Rotation = _body.Rotation * AetherMath.RadToDeg;
        _syncedPosition = t.Position;
        _syncedRotation = t.Rotation;
        _syncedVersion = t.WorldVersion;
    }

    private void Teleport(Vector2 position, float rotation)
    {
        _body.SetTransform(position.ToAether(), rotation * AetherMath.DegToRad);
        _body.Awake = true;
        _syncedPosition = position;
        _syncedRotation = rotation;
        _syncedVersion = Transform.WorldVersion;
    }

    private void UpdateSimulation()
    {
        if (!_inWorld) return;
        bool on = IsActiveAndEnabled && _simulated;
        if (_body.Enabled == on) return;
        Runtime.Physics.Simulate(this, on);
        if (on)
        {
            _body.Enabled = true;
            Teleport(Transform.Position, Transform.Rotation);
        }
        else
        {
            _body.Enabled = false;
            _body.ResetDynamics();
            _moveTarget = null;
            foreach (var c in _colliders) c.RestartContacts();
        }
    }

    /// <summary>Colliders that went live before this body existed move from their own static bodies onto it.</summary>
    private void AdoptCollidersBelow(Transform t)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsLive: true } c && c.AttachedRigidbody != this && c.GameObject.GetComponentInParent<Rigidbody>() == this)
            {
                c.GoDormant();
                c.GoLive();
            }
        }
        for (int i = 0; i < t.ChildCount; i++) AdoptCollidersBelow(t.GetChild(i));
    }
}
