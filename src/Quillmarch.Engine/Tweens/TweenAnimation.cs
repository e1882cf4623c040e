using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tweens;

/// <summary>
/// A prepared tween set up on an object in a scene layout (a pulsing badge, a win effect): built once, when the
/// object first wakes or when first controlled, and kept for <see cref="Pause"/>, <see cref="Play"/>,
/// <see cref="Restart"/> and <see cref="Rewind"/> until the object is destroyed. Set it up before it wakes.
/// A layout may make the tween ahead (<see cref="MakeAhead"/>): the wake then only hands it to the runner.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween? _tween;
    private bool _handedToRunner;

    public TweenProperty Property { get; set; } = TweenProperty.LocalPosition;

    /// <summary>End value for position and scale.</summary>
    public Vector2 Target { get; set; }

    /// <summary>End value for rotation (degrees) and alpha (0..1).</summary>
    public float TargetValue { get; set; }

    public float Duration { get; set; } = 1f;
    public Ease Ease { get; set; } = Ease.OutQuad;
    public float Delay { get; set; }
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; }
    public bool Unscaled { get; set; }

    /// <summary>Plays as soon as the object wakes; otherwise it waits, paused, for a control call.</summary>
    public bool AutoPlay { get; set; } = true;

    public Tween Tween
    {
        get
        {
            _tween ??= Make();
            if (!_handedToRunner)
            {
                Runtime.Tweens.Add(_tween);
                _handedToRunner = true;
            }
            return _tween;
        }
    }

    /// <summary>
    /// Makes the tween now (in a scene's load), not yet running: it starts when the object wakes or is first
    /// controlled, from the values and at the time a tween made then would, and the wake allocates nothing.
    /// </summary>
    public TweenAnimation MakeAhead()
    {
        _tween ??= Make();
        return this;
    }

    public void Play() => Tween.Play();
    public void Pause() => Tween.Pause();
    public void Restart() => Tween.Restart();
    public void Rewind() => Tween.Rewind();

    protected internal override void Awake() => _ = Tween;

    protected internal override void OnDestroy() => _tween?.Kill();

    private Tween Make()
    {
        Tween tween = Property switch
        {
            TweenProperty.Alpha => TweenExtensions.Fade(GetComponent<Renderer>()
                ?? throw new InvalidOperationException($"The alpha animation on '{Name}' needs a renderer on its object."), TargetValue, Duration),
            TweenProperty.LocalRotation => new TransformTween(Transform, Property, new Vector2(TargetValue, 0f), Duration),
            _ => new TransformTween(Transform, Property, Target, Duration),
        };
        tween.SetEase(Ease).SetDelay(Delay).SetLoops(Loops, LoopType).SetUnscaled(Unscaled).SetAutoKill(false);
        return AutoPlay ? tween : tween.Pause();
    }
}
