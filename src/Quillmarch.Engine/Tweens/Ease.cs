/*
 * Turns a tween's linear progress into the eased factor that Tween passes to ApplyAt, with one
 * stateless formula per Ease between two fixed ends.
 */
namespace Quillmarch.Engine.Tweens;

/// <summary>Shapes of a tween's progress. "In" starts slowly, "Out" ends slowly; Back overshoots, Bounce and Elastic settle.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InBounce,
    OutBounce,
    OutElastic,
}

/// <summary>Maps linear progress 0..1 to eased progress; both ends are exact (0 gives 0, 1 gives 1) for every ease.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back eases overrun: OutBack peaks near 1.1 at t = 0.58, and InBack dips
    /// near -0.1 at 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Tween.Lerp returns its target exactly only at 1, and OutElastic's formula alone would
        // end near 1.0005.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // Linear and undefined values fall through to t.
        return ease switch
        {
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * t)) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f,
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Square(t - 1f),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f,
            _ => t,
        };
    }

    private static float Square(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    private static float OutBounce(float t)
    {
        // As n equals d squared, the first arc hits 1 at t = 1/d. Later arcs recentre t and add
        // their low point, meeting at 1: t = 0.5 takes the second and gives 0.015625 + 0.75 =
        // 0.765625.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
