using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tweens;

/// <summary>Starts tweens on transforms and renderers through their run's <see cref="TweenRunner"/>, linked to their object.</summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this Transform transform, Vector2 position, float duration) =>
        Start(transform, TweenProperty.Position, position, duration);

    public static Tween LocalMoveTo(this Transform transform, Vector2 localPosition, float duration) =>
        Start(transform, TweenProperty.LocalPosition, localPosition, duration);

    /// <summary>Moves to <paramref name="position"/>, then calls <paramref name="onComplete"/>; without a handle, so it allocates nothing once the runner has a spare.</summary>
    public static void MoveTo(this Transform transform, Vector2 position, float duration, Action onComplete) =>
        transform.GameObject.Runtime.Tweens.Play(transform, TweenProperty.Position, position, duration, onComplete);

    /// <summary>The local-position counterpart of <see cref="MoveTo(Transform, Vector2, float, Action)"/>.</summary>
    public static void LocalMoveTo(this Transform transform, Vector2 localPosition, float duration, Action onComplete) =>
        transform.GameObject.Runtime.Tweens.Play(transform, TweenProperty.LocalPosition, localPosition, duration, onComplete);

    public static Tween ScaleTo(this Transform transform, Vector2 localScale, float duration) =>
        Start(transform, TweenProperty.LocalScale, localScale, duration);

    public static Tween ScaleTo(this Transform transform, float localScale, float duration) =>
        Start(transform, TweenProperty.LocalScale, new Vector2(localScale), duration);

    /// <summary>Turns the local rotation to <paramref name="degrees"/> (no wrapping: 0 to 720 turns twice).</summary>
    public static Tween RotateTo(this Transform transform, float degrees, float duration) =>
        Start(transform, TweenProperty.LocalRotation, new Vector2(degrees, 0f), duration);

    /// <summary>Fades the renderer's colour alpha to <paramref name="alpha"/> (0..1).</summary>
    public static Tween FadeTo(this Renderer renderer, float alpha, float duration) =>
        renderer.Runtime.Tweens.Add(Fade(renderer, alpha, duration));

    /// <summary>The fade of <see cref="FadeTo"/>, not yet handed to the runner.</summary>
    internal static Tween Fade(Renderer renderer, float alpha, float duration) =>
        new FloatTween(() => renderer.Color.Alpha, a => renderer.Color = renderer.Color.WithAlpha(a), alpha, duration).SetLink(renderer.GameObject);

    /// <summary>Kills the tweens of this transform's object; answers how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.GameObject.Runtime.Tweens.Kill(transform.GameObject, complete);

    internal static Tween Start(Transform transform, TweenProperty channel, Vector2 to, float duration) =>
        transform.GameObject.Runtime.Tweens.Add(new TransformTween(transform, channel, to, duration));
}
