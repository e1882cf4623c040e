using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using Quillmarch.Engine.Core;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// A shape on an object. A trigger (<see cref="IsTrigger"/>) reports overlaps and never pushes back.
/// Rules: a collider is live while it is enabled and its object is active; only then does it collide and
/// answer queries. It belongs to the <see cref="Rigidbody"/> on its object or nearest ancestor, found when
/// it goes live; without one it is a static body of its own that follows its transform, so markers and
/// pickups placed by code stay where they are put. Scale (a negative one mirrors) and, on a child of its
/// body, the child's offset and turn shape it; changing any of them, or its size, rebuilds its fixtures at
/// the next physics step. Switching it off and on again reuses the fixtures it already has, and a box or circle
/// taking again one of its last few shapes (the same size, offset, matrix to the same body and trigger flag)
/// takes back the fixtures it had for it: a pooled pickup takes its kind's size at every use.
/// </summary>
public abstract class Collider : Component
{
    private const int EarlierShapesKept = 4;

    private List<Fixture> _fixtures = new(1);
    private readonly List<EarlierShape> _earlier = new();
    private Vector4? _builtKey;
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;
    private Vector2 _offset;

    private Body? _body;
    private Body? _ownBody;
    private Body? _builtFor;
    private Matrix3x2 _builtToBody;
    private bool _shapeDirty = true;
    private int _filterLayer = int.MinValue;
    private int _filterVersion = -1;
    private Vector2 _ownPosition;
    private float _ownRotation;
    private int? _refreshedFrame;
    // Read by the per-step check, taken when going live: the object's transform and its body's (null for a static body of its own).
    private Transform? _liveTransform;
    private Transform? _bodyTransform;
    private Vector2 _refreshedBodyScale;

    /// <summary>Creation order in the world: contact delivery and query ties follow it.</summary>
    internal int Id { get; private set; }

    /// <summary>Moves on whenever this collider's contacts must start over (switched off, trigger flag flipped).</summary>
    internal int Generation { get; private set; }

    internal int QueryStamp { get; set; }
    internal int QueryIndex { get; set; }
    internal bool IsLive => _body is not null;
    /// <summary>The body holding this collider's fixtures while it is live.</summary>
    internal Body? LiveBody => _body;

    /// <summary>
    /// The collider a fixture of the world belongs to, without a type test: the world holds no other fixtures
    /// (<see cref="Build"/> makes them all, each tagged with its collider).
    /// </summary>
    internal static Collider Of(Fixture fixture) => Unsafe.As<Collider>(fixture.Tag);
    internal int FixtureCount => _fixtures.Count;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Generation++;
            foreach (var f in _fixtures) f.Shape.Density = value ? 0f : 1f;
            AttachedRigidbody?.RefreshMass();
        }
    }

    /// <summary>Coulomb friction, mixed with the other side's as the square root of the product.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            ApplySurface();
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed; the larger of the two sides wins.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            ApplySurface();
        }
    }

    /// <summary>Where the shape sits in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => SetShapeValue(ref _offset, value);
    }

    /// <summary>The body this collider moves with; null when it is a static body of its own (or not live).</summary>
    public Rigidbody? AttachedRigidbody { get; private set; }

    /// <summary>World box around the live shape; an empty box at the object when not live.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_body is null || _fixtures.Count == 0)
            {
                var p = Transform.Position;
                return new Bounds(p, p);
            }
            _body.GetTransform(out ATransform xf);
            Bounds? result = null;
            foreach (var f in _fixtures)
            {
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out var aabb, ref xf, child);
                    var b = new Bounds(aabb.LowerBound.ToNumerics(), aabb.UpperBound.ToNumerics());
                    result = result is { } r ? r.Encapsulate(b) : b;
                }
            }
            return result!.Value;
        }
    }

    /// <summary>
    /// True when this collider touched a collider on one of the <paramref name="mask"/> layers in the last
    /// physics step (trigger overlaps count unless <paramref name="includeTriggers"/> is false).
    /// </summary>
    public bool IsTouchingLayers(LayerMask mask, bool includeTriggers = true)
    {
        if (_body is null) return false;
        for (var edge = _body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (!contact.IsTouching) continue;
            Fixture other;
            if (contact.FixtureA.Tag == this) other = contact.FixtureB;
            else if (contact.FixtureB.Tag == this) other = contact.FixtureA;
            else continue;
            var c = Of(other);
            if (!includeTriggers && (_isTrigger || c._isTrigger)) continue;
            if (mask.Contains(c.GameObject.Layer)) return true;
        }
        return false;
    }

    /// <summary>Adds this collider's shapes, in its object's local space.</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    /// <summary>The values the shape is made of besides the offset (a box's size, a circle's radius); null when its fixtures are not worth keeping for later.</summary>
    internal virtual Vector2? ShapeSize => null;

    /// <summary>True when the source of the shapes changed behind the collider's back (a tilemap edit).</summary>
    internal virtual bool IsShapeOutdated => false;

    /// <summary>True when <see cref="IsShapeOutdated"/> can turn true without a word to the world: it is asked at every step.</summary>
    internal virtual bool HasOutsideSource => false;

    /// <summary>On a static body of its own, yet below a rigidbody (put there by code): it follows that body's moves.</summary>
    internal bool IsCarried => AttachedRigidbody is null && GameObject.GetComponentInParent<Rigidbody>() is not null;

    /// <summary>Waiting in the world's list of colliders to look at again at the next refresh.</summary>
    internal bool IsStale { get; set; }

    internal virtual void OnShapesBuilt() { }

    /// <summary>Stores a value the shape is made from; a change rebuilds the fixtures at the next step.</summary>
    protected void SetShapeValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _shapeDirty = true;
        if (IsLive) Runtime.Physics.LookAgain(this);
    }

    protected internal sealed override void OnEnable() => GoLive();
    protected internal sealed override void OnDisable() => GoDormant();

    protected internal sealed override void OnDestroy()
    {
        GoDormant();
        if (Id == 0) return;
        var physics = Runtime.Physics;
        if (_ownBody is not null) physics.RemoveStaticBody(_ownBody);
        _ownBody = null;
        physics.Untrack(this);
    }

    /// <summary>Puts the fixtures into the body this collider belongs to.</summary>
    internal void GoLive()
    {
        if (_body is not null || !IsActiveAndEnabled) return;
        var physics = Runtime.Physics;
        if (Id == 0) Id = physics.Track(this);

        var rb = GameObject.GetComponentInParent<Rigidbody>();
        AttachedRigidbody = rb;
        Body body;
        if (rb is not null)
        {
            rb.EnsureInWorld();
            body = rb.Body;
        }
        else
        {
            body = _ownBody ??= physics.CreateStaticBody();
            MoveOwnBody(force: true);
        }

        TryGetBodyMatrix(rb, out var toBody);
        if (!IsBuiltFor(body, toBody)) Build(body, toBody);
        foreach (var f in _fixtures) body.Add(f);
        _body = body;
        _refreshedFrame = null;
        (_liveTransform, _bodyTransform) = (Transform, rb?.Transform);
        _liveTransform.LiveColliders++;
        physics.LookAgain(this);
        ApplyFilter(force: true);
        rb?.Adopt(this);
    }

    /// <summary>
    /// Makes, out of the world, the fixtures of the shape the collider has now (its size, offset and the scale
    /// above it, on the body above it) and keeps them with its earlier shapes, so going live or taking that shape
    /// again only adds them: an object that takes a few known shapes in turn (a pooled pickup's kinds) makes each
    /// once, while it is built. Does nothing for a collider without a body above it; not while it is live.
    /// </summary>
    public void KeepShapeAhead()
    {
        if (IsLive) throw new InvalidOperationException($"'{Name}' is live: its shape is kept ahead only while it is off.");
        if (GameObject.GetComponentInParent<Rigidbody>() is not { } rb) return;
        TryGetBodyMatrix(rb, out var toBody);
        if (!IsBuiltFor(rb.AetherBody, toBody)) Build(rb.AetherBody, toBody);
    }

    private bool IsBuiltFor(Body body, in Matrix3x2 toBody) =>
        !_shapeDirty && !IsShapeOutdated && _builtFor == body && AetherMath.NearlyEqual(toBody, _builtToBody);

    /// <summary>Takes the fixtures out of their body; contacts end and are reported as exits at the next step.</summary>
    internal void GoDormant()
    {
        if (_body is null) return;
        foreach (var f in _fixtures) _body.Remove(f);
        _body = null;
        _liveTransform!.LiveColliders--;
        var rb = AttachedRigidbody;
        AttachedRigidbody = null;
        rb?.Release(this);
        Generation++;
    }

    internal void RestartContacts() => Generation++;

    /// <summary>
    /// Before a physics step, when the world was told something changed (its place or its object's layer, its
    /// shape, the layer matrix, or it went live): follow shape, layer and transform changes made since the last one.
    /// </summary>
    internal void Refresh(PhysicsLayers layers)
    {
        if (_body is not { } body) return;
        // Nothing between this collider and its body changed (a move of the body or above it moves both versions
        // alike), nor the body's scale; or, on a static body of its own, nothing on the way up to the world: the
        // matrix to the body and the static body's place are as they were.
        int frame = _liveTransform!.WorldVersion;
        var bodyScale = Vector2.One;
        if (_bodyTransform is { } top)
        {
            frame -= top.WorldVersion;
            bodyScale = top.LossyScale;
        }
        if (frame == _refreshedFrame && bodyScale == _refreshedBodyScale && !_shapeDirty && !IsShapeOutdated)
        {
            if (_liveTransform.GameObject.Layer != _filterLayer || layers.Version != _filterVersion) ApplyFilter(force: false);
            return;
        }
        Follow(body, AttachedRigidbody, frame, bodyScale);
    }

    /// <summary>Refresh's part for a collider that moved against its body or changed its shape: kept apart, so the check above stays short.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Follow(Body body, Rigidbody? rb, int frame, Vector2 bodyScale)
    {
        (_refreshedFrame, _refreshedBodyScale) = (frame, bodyScale);
        if (!TryGetBodyMatrix(rb, out var toBody))
        {
            // Moved out from under its body by re-parenting: find the body it belongs to now.
            GoDormant();
            GoLive();
            return;
        }
        if (_shapeDirty || IsShapeOutdated || !AetherMath.NearlyEqual(toBody, _builtToBody))
        {
            foreach (var f in _fixtures) body.Remove(f);
            Build(body, toBody);
            foreach (var f in _fixtures) body.Add(f);
            ApplyFilter(force: true);
            AttachedRigidbody?.RefreshMass();
        }
        else
        {
            ApplyFilter(force: false);
        }
        if (AttachedRigidbody is null) MoveOwnBody(force: false);
    }

    private void Build(Body body, in Matrix3x2 toBody)
    {
        Vector4? key = ShapeSize is { } size ? new Vector4(Offset, size.X, size.Y) : null;
        EarlierShape? leaving = _builtKey is { } builtKey && _builtFor is { } builtFor
            ? new EarlierShape(builtFor, _builtToBody, builtKey, _isTrigger, _fixtures) : null;
        int earlier = _earlier.Count - 1;
        while (earlier >= 0 && !_earlier[earlier].Is(body, toBody, key, _isTrigger)) earlier--;
        if (earlier >= 0)
        {
            _fixtures = _earlier[earlier].Fixtures;
            _earlier.RemoveAt(earlier);
            foreach (var f in _fixtures)
            {
                f.Friction = _friction;
                f.Restitution = _bounciness;
            }
        }
        else
        {
            if (leaving is null) _fixtures.Clear();
            else _fixtures = new List<Fixture>(1);
            var builder = Runtime.Physics.Shapes;
            builder.Begin(toBody, _isTrigger ? 0f : 1f);
            BuildShapes(builder);
            foreach (var shape in builder.Shapes)
            {
                _fixtures.Add(new Fixture(shape)
                {
                    Friction = _friction,
                    Restitution = _bounciness,
                    Tag = this,
                });
            }
        }
        if (leaving is { } kept)
        {
            if (_earlier.Count == EarlierShapesKept) _earlier.RemoveAt(0);
            _earlier.Add(kept);
        }
        _builtFor = body;
        _builtToBody = toBody;
        _builtKey = key;
        _shapeDirty = false;
        OnShapesBuilt();
    }

    /// <summary>Fixtures built before, with what they were built from; their density follows the trigger flag they had.</summary>
    private readonly record struct EarlierShape(Body Body, Matrix3x2 ToBody, Vector4 Key, bool IsTrigger, List<Fixture> Fixtures)
    {
        public bool Is(Body body, in Matrix3x2 toBody, Vector4? key, bool isTrigger) =>
            Body == body && ToBody == toBody && Key == key && IsTrigger == isTrigger;
    }

    /// <summary>Maps this collider's local space into its body's frame; false when the body is no longer above it.</summary>
    private bool TryGetBodyMatrix(Rigidbody? rb, out Matrix3x2 toBody)
    {
        if (rb is null)
        {
            toBody = Matrix3x2.CreateScale(Transform.LossyScale);
            return true;
        }
        // Walk the local matrices up to the body's object: exact, so an unchanged rig never looks changed.
        toBody = Matrix3x2.Identity;
        var top = rb.Transform;
        for (var t = Transform; t != top; t = t.Parent)
        {
            if (t is null) return false;
            toBody *= AetherMath.LocalMatrix(t);
        }
        toBody *= Matrix3x2.CreateScale(top.LossyScale);
        return true;
    }

    private void ApplyFilter(bool force)
    {
        var layers = Runtime.Physics.Layers;
        int layer = GameObject.Layer;
        if (!force && layer == _filterLayer && layers.Version == _filterVersion) return;
        if (layer != _filterLayer && (uint)layer >= PhysicsLayers.MaxLayers)
            Runtime.Log.Error($"'{Name}' is on layer {layer}, outside 0..{PhysicsLayers.MaxLayers - 1}; it collides as Default.");
        _filterLayer = layer;
        _filterVersion = layers.Version;
        if ((uint)layer >= PhysicsLayers.MaxLayers) layer = 0;
        var category = (Category)(1 << layer);
        var collidesWith = (Category)layers.CollisionMask(layer);
        foreach (var f in _fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = collidesWith;
        }
    }

    private void MoveOwnBody(bool force)
    {
        var p = Transform.Position;
        float r = Transform.Rotation;
        if (!force && p == _ownPosition && r == _ownRotation) return;
        _ownBody!.SetTransform(p.ToAether(), r * AetherMath.DegToRad);
        _ownPosition = p;
        _ownRotation = r;
    }

    /// <summary>Friction and restitution go to the fixtures and to the contacts they already have.</summary>
    private void ApplySurface()
    {
        foreach (var f in _fixtures)
        {
            f.Friction = _friction;
            f.Restitution = _bounciness;
        }
        if (_body is null) return;
        for (var edge = _body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA.Tag != this && contact.FixtureB.Tag != this) continue;
            contact.ResetFriction();
            contact.ResetRestitution();
        }
    }
}
