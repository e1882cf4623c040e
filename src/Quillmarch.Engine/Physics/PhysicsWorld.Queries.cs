using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quillmarch.Engine.Physics;

// Queries. Rules: none allocates once warm; they see live colliders where the last step (or SyncTransforms)
// left them; a collider counts once however many fixtures it has; triggers count unless the caller says no.
// Overlap results come nearest first — by the distance from the query's centre to the centre of the
// collider's nearest overlapping fixture box — ties in creation order, and only as many as the buffer holds.
public sealed partial class PhysicsWorld
{
    private static readonly Comparison<Hit> ByDistance = static (a, b) =>
        a.DistanceSquared != b.DistanceSquared ? a.DistanceSquared.CompareTo(b.DistanceSquared) : a.Collider.Id.CompareTo(b.Collider.Id);

    private readonly QueryReportFixtureDelegate _overlapCallback;
    private readonly QueryReportFixtureDelegate _anyOverlapCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly CircleShape _queryCircle = new(1f, 0f);
    private readonly PolygonShape _queryBox = new(UnitBox(), 0f);
    private readonly List<Hit> _hits = new(16);

    private int _queryStamp;
    private Shape _queryShape = null!;
    private ATransform _queryTransform;
    private Vector2 _queryCenter;
    private LayerMask _queryMask;
    private bool _queryTriggers;
    private bool _anyFound;
    private Collider? _rayCollider;
    private RaycastHit _rayHit;

    private readonly record struct Hit(Collider Collider, float DistanceSquared);

    /// <summary>Colliders on the <paramref name="mask"/> layers overlapping the circle, nearest first, into <paramref name="results"/>.</summary>
    public int OverlapCircle(Vector2 center, float radius, LayerMask mask, Span<Collider> results, bool includeTriggers = true)
    {
        if (!(radius > 0f)) return 0;
        var aabb = PrepareCircle(center, radius);
        BeginQuery(center, mask, includeTriggers);
        return Overlap(aabb, results);
    }

    /// <summary>Whether a collider on the <paramref name="mask"/> layers overlaps the circle: <see cref="OverlapCircle"/>'s count above 0, found without looking further than the first.</summary>
    public bool CheckCircle(Vector2 center, float radius, LayerMask mask, bool includeTriggers = true)
    {
        if (!(radius > 0f)) return false;
        var aabb = PrepareCircle(center, radius);
        // Nothing is recorded, so the overlap queries' stamp and hits are left alone.
        (_queryMask, _queryTriggers, _anyFound) = (mask, includeTriggers, false);
        _world.QueryAABB(_anyOverlapCallback, ref aabb);
        return _anyFound;
    }

    /// <summary>Makes the query circle the query shape; answers its bounds.</summary>
    private AABB PrepareCircle(Vector2 center, float radius)
    {
        // Aether works the circle's mass out again at every change of radius.
        if (_queryCircle.Radius != radius) _queryCircle.Radius = radius;
        (_queryShape, _queryTransform) = (_queryCircle, new ATransform(center.ToAether(), 0f));
        var extent = new AVector2(radius, radius);
        return new AABB(_queryTransform.p - extent, _queryTransform.p + extent);
    }

    /// <summary>Colliders overlapping the box of <paramref name="size"/> turned by <paramref name="angle"/> degrees, nearest first.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, LayerMask mask, Span<Collider> results, bool includeTriggers = true)
    {
        if (!(size.X > 0f && size.Y > 0f)) return 0;
        var half = size * 0.5f;
        // Resize the box in place: the corners keep their order, so the stored edge normals stay right.
        var corners = _queryBox.Vertices;
        for (int i = 0; i < corners.Count; i++)
            corners[i] = new AVector2(MathF.Sign(corners[i].X) * half.X, MathF.Sign(corners[i].Y) * half.Y);
        var xf = new ATransform(center.ToAether(), angle * AetherMath.DegToRad);
        _queryBox.ComputeAABB(out var aabb, ref xf, 0);
        (_queryShape, _queryTransform) = (_queryBox, xf);
        BeginQuery(center, mask, includeTriggers);
        return Overlap(aabb, results);
    }

    /// <summary>The first-created collider on the <paramref name="mask"/> layers containing the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, LayerMask mask, bool includeTriggers = true)
    {
        BeginQuery(point, mask, includeTriggers);
        var p = point.ToAether();
        var extent = new AVector2(AetherSettings.Epsilon, AetherSettings.Epsilon);
        var aabb = new AABB(p - extent, p + extent);
        _world.QueryAABB(_pointCallback, ref aabb);
        Collider? first = null;
        foreach (var hit in _hits)
            if (first is null || hit.Collider.Id < first.Id) first = hit.Collider;
        _hits.Clear();
        return first;
    }

    /// <summary>The nearest collider on the <paramref name="mask"/> layers along the ray; shapes containing the origin are not hit.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        if (direction == Vector2.Zero || !(distance > 0f)) return false;
        distance = MathF.Min(distance, 1e5f);
        BeginQuery(origin, mask, includeTriggers);
        _rayCollider = null;
        var end = origin + Vector2.Normalize(direction) * distance;
        _world.RayCast(_rayCallback, origin.ToAether(), end.ToAether());
        if (_rayCollider is null) return false;
        hit = _rayHit with { Distance = _rayHit.Distance * distance };
        _rayCollider = null;
        return true;
    }

    private void BeginQuery(Vector2 center, LayerMask mask, bool includeTriggers)
    {
        _queryStamp++;
        _hits.Clear();
        _queryCenter = center;
        _queryMask = mask;
        _queryTriggers = includeTriggers;
    }

    /// <summary>The colliders touching the query shape within <paramref name="aabb"/>, nearest first.</summary>
    private int Overlap(AABB aabb, Span<Collider> results)
    {
        _world.QueryAABB(_overlapCallback, ref aabb);
        var hits = CollectionsMarshal.AsSpan(_hits);
        hits.Sort(ByDistance);
        int count = Math.Min(hits.Length, results.Length);
        for (int i = 0; i < count; i++) results[i] = hits[i].Collider;
        _hits.Clear();
        return count;
    }

    private Collider? Candidate(Fixture fixture)
    {
        var c = Collider.Of(fixture);
        if (c.IsTrigger && !_queryTriggers) return null;
        return _queryMask.Contains(c.GameObject.Layer) ? c : null;
    }

    private bool OnOverlapCandidate(Fixture fixture)
    {
        var c = Candidate(fixture);
        if (c is null || !TouchesQuery(fixture, out var bodyXf)) return true;
        fixture.Shape.ComputeAABB(out var box, ref bodyXf, 0);
        float d = Vector2.DistanceSquared(_queryCenter, box.Center.ToNumerics());
        Record(c, d);
        return true;
    }

    /// <summary>Stops the walk at the first overlap.</summary>
    private bool OnAnyOverlapCandidate(Fixture fixture)
    {
        _anyFound = Candidate(fixture) is not null && TouchesQuery(fixture, out _);
        return !_anyFound;
    }

    /// <summary>Whether the query shape touches the fixture's shape where its body is now.</summary>
    private bool TouchesQuery(Fixture fixture, out ATransform bodyXf)
    {
        fixture.Body.GetTransform(out bodyXf);
        return Touches(_queryShape, ref _queryTransform, fixture.Shape, ref bodyXf);
    }

    private bool OnPointCandidate(Fixture fixture)
    {
        var c = Candidate(fixture);
        var p = _queryCenter.ToAether();
        if (c is not null && fixture.TestPoint(ref p)) Record(c, 0f);
        return true;
    }

    private void Record(Collider c, float distanceSquared)
    {
        if (c.QueryStamp == _queryStamp)
        {
            if (distanceSquared < _hits[c.QueryIndex].DistanceSquared) _hits[c.QueryIndex] = new Hit(c, distanceSquared);
            return;
        }
        c.QueryStamp = _queryStamp;
        c.QueryIndex = _hits.Count;
        _hits.Add(new Hit(c, distanceSquared));
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var c = Candidate(fixture);
        if (c is null) return -1f;
        _rayCollider = c;
        _rayHit = new RaycastHit(c, point.ToNumerics(), normal.ToNumerics(), fraction);
        return fraction;
    }

    /// <summary>
    /// Whether two circles or polygons touch, skins included, through the contact manifold routines: the
    /// world's own contacts use them, and unlike Aether's overlap test they allocate nothing.
    /// </summary>
    private static bool Touches(Shape a, ref ATransform xfA, Shape b, ref ATransform xfB)
    {
        var manifold = new Manifold();
        // By shape type: a cast to a shape's own class is a single check, a failed type test is a call.
        switch (a.ShapeType, b.ShapeType)
        {
            case (ShapeType.Circle, ShapeType.Circle): AetherCollision.CollideCircles(ref manifold, (CircleShape)a, ref xfA, (CircleShape)b, ref xfB); break;
            case (ShapeType.Polygon, ShapeType.Circle): AetherCollision.CollidePolygonAndCircle(ref manifold, (PolygonShape)a, ref xfA, (CircleShape)b, ref xfB); break;
            case (ShapeType.Circle, ShapeType.Polygon): AetherCollision.CollidePolygonAndCircle(ref manifold, (PolygonShape)b, ref xfB, (CircleShape)a, ref xfA); break;
            case (ShapeType.Polygon, ShapeType.Polygon): AetherCollision.CollidePolygons(ref manifold, (PolygonShape)a, ref xfA, (PolygonShape)b, ref xfB); break;
            default: return false;
        }
        return manifold.PointCount > 0;
    }

    private static Vertices UnitBox() => new(4)
    {
        new AVector2(-0.5f, -0.5f), new AVector2(0.5f, -0.5f), new AVector2(0.5f, 0.5f), new AVector2(-0.5f, 0.5f),
    };
}
