using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Tweens;

/// <summary>What a tween drives: a transform channel, or the alpha of the object's renderer.</summary>
public enum TweenProperty { Position, LocalPosition, LocalScale, LocalRotation, Alpha }

/// <summary>Drives one transform channel (not <see cref="TweenProperty.Alpha"/>); rotation in degrees travels in X.</summary>
internal sealed class TransformTween : Tween
{
    private Transform _transform;
    private TweenProperty _channel;
    private Vector2 _to;
    private Vector2 _from;

    public TransformTween(Transform transform, TweenProperty channel, Vector2 to, float duration) : base(duration, transform.GameObject) =>
        (_transform, _channel, _to) = (transform, channel, to);

    /// <summary>A spare, idle until <see cref="Reuse"/> gives it a transform.</summary>
    public TransformTween() : base(0f, null)
    {
        _transform = null!;
        IsSpare = true;
    }

    /// <summary>Started without a handle (see <see cref="TweenRunner.Play"/>): nobody can steer it, so it goes back to the runner's spares when it ends.</summary>
    public bool IsSpare { get; }

    /// <summary>A spare made a fresh tween again.</summary>
    public void Reuse(Transform transform, TweenProperty channel, Vector2 to, float duration)
    {
        Reset(duration, transform.GameObject);
        (_transform, _channel, _to) = (transform, channel, to);
    }

    /// <summary>Ended, back among the spares: it lets go of its object and callback, which may belong to a scene gone since.</summary>
    public void Retire()
    {
        Reset(0f, null);
        _transform = null!;
    }

    protected override void CaptureStart() => _from = _channel switch
    {
        TweenProperty.Position => _transform.Position,
        TweenProperty.LocalPosition => _transform.LocalPosition,
        TweenProperty.LocalScale => _transform.LocalScale,
        _ => new Vector2(_transform.LocalRotation, 0f),
    };

    protected override void ApplyAt(float t)
    {
        var value = Lerp(_from, _to, t);
        switch (_channel)
        {
            case TweenProperty.Position: _transform.Position = value; break;
            case TweenProperty.LocalPosition: _transform.LocalPosition = value; break;
            case TweenProperty.LocalScale: _transform.LocalScale = value; break;
            default: _transform.LocalRotation = value.X; break;
        }
    }
}
