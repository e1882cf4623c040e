using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Tweens;

/// <summary>What a tween drives: a transform channel, or the alpha of the object's renderer.</summary>
public enum TweenProperty { Position, LocalPosition, LocalScale, LocalRotation, Alpha }

/// <summary>Drives one transform channel (not <see cref="TweenProperty.Alpha"/>); rotation in degrees travels in X.</summary>
internal sealed class TransformTween(Transform transform, TweenProperty channel, Vector2 to, float duration)
    : Tween(duration, transform.GameObject)
{
    private Vector2 _from;

    protected override void CaptureStart() => _from = channel switch
    {
        TweenProperty.Position => transform.Position,
        TweenProperty.LocalPosition => transform.LocalPosition,
        TweenProperty.LocalScale => transform.LocalScale,
        _ => new Vector2(transform.LocalRotation, 0f),
    };

    protected override void ApplyAt(float t)
    {
        var value = Lerp(_from, to, t);
        switch (channel)
        {
            case TweenProperty.Position: transform.Position = value; break;
            case TweenProperty.LocalPosition: transform.LocalPosition = value; break;
            case TweenProperty.LocalScale: transform.LocalScale = value; break;
            default: transform.LocalRotation = value.X; break;
        }
    }
}
