using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmarch.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics maths and Aether's own vector type.</summary>
internal static class AetherMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>Position, rotation and scale of a transform relative to its parent, as one matrix.</summary>
    public static Matrix3x2 LocalMatrix(Core.Transform t) =>
        Matrix3x2.CreateScale(t.LocalScale)
        * Matrix3x2.CreateRotation(t.LocalRotation * DegToRad)
        * Matrix3x2.CreateTranslation(t.LocalPosition);

    public static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }
}
