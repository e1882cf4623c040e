using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// Turns a collider's boxes and circles, given in its object's local space, into Aether shapes in the frame
/// of the body they go on. The matrix carries the object's scale (a negative scale mirrors) and, for a
/// collider on a child of its body, the child's offset and turn. Shapes too small to have an area are
/// left out: the solver cannot take a zero-area polygon.
/// </summary>
internal sealed class ShapeBuilder
{
    private const float MinExtent = 1e-4f;

    private readonly List<Shape> _shapes = new();
    private Matrix3x2 _toBody;
    private float _density;

    public IReadOnlyList<Shape> Shapes => _shapes;

    public void Begin(in Matrix3x2 toBody, float density)
    {
        _shapes.Clear();
        _toBody = toBody;
        _density = density;
    }

    public void AddBox(Vector2 center, Vector2 size)
    {
        var half = size * 0.5f;
        Span<Vector2> corners =
        [
            center + new Vector2(-half.X, -half.Y),
            center + new Vector2(half.X, -half.Y),
            center + new Vector2(half.X, half.Y),
            center + new Vector2(-half.X, half.Y),
        ];
        var vertices = new Vertices(4);
        foreach (var c in corners) vertices.Add(Vector2.Transform(c, _toBody).ToAether());
        if (MathF.Abs(vertices.GetSignedArea()) < MinExtent * MinExtent) return;
        // A mirroring matrix turns the winding; Aether wants counter-clockwise corners.
        vertices.ForceCounterClockWise();
        _shapes.Add(new PolygonShape(vertices, _density));
    }

    public void AddCircle(Vector2 center, float radius)
    {
        float scale = MathF.Max(new Vector2(_toBody.M11, _toBody.M12).Length(), new Vector2(_toBody.M21, _toBody.M22).Length());
        float r = radius * scale;
        if (r < MinExtent) return;
        _shapes.Add(new CircleShape(r, _density) { Position = Vector2.Transform(center, _toBody).ToAether() });
    }
}
