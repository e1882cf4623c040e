using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Tweens;

/// <summary>How a tween of several loops plays them: each from the start again, or back and forth.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// A handle to one tween: configure it fluently right after creating it, control it later.
/// The start value is read when the tween first advances (after its delay), so a tween set up now moves from
/// wherever the target is then. Every control on a killed tween does nothing, so a stale handle is harmless.
/// </summary>
public abstract class Tween
{
    // Float frame times summed in double still fall a hair short of round durations (25 × 0.02f < 0.5).
    private const double Epsilon = 1e-6;

    private enum State { Playing, Paused, Finished, Killed }

    private State _state;
    private double _elapsed;
    private double _delayLeft;
    private int _loopsDone;
    private bool _hasStart;
    private Action? _onComplete;

    protected Tween(float duration, GameObject? link) => Reset(duration, link);

    /// <summary>A fresh tween of <paramref name="duration"/> on <paramref name="link"/>, every setting at its default.</summary>
    private protected void Reset(float duration, GameObject? link)
    {
        Duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        Link = link;
        (_state, _elapsed, _delayLeft, _loopsDone, _hasStart, _onComplete) = (State.Playing, 0, 0, 0, false, null);
        (Delay, Ease, Loops, LoopType, Unscaled, AutoKill, IsComplete) = (0f, Ease.OutQuad, 1, LoopType.Restart, false, true, false);
    }

    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }
    public int Loops { get; private set; }
    public LoopType LoopType { get; private set; }
    public bool Unscaled { get; private set; }

    /// <summary>False for a prepared tween: it stays after completing, ready to <see cref="Restart"/>.</summary>
    public bool AutoKill { get; private set; }

    /// <summary>The object whose life bounds the tween: destroyed, the tween ends silently; inactive, it waits.</summary>
    public GameObject? Link { get; private set; }

    public bool IsActive => _state != State.Killed;
    public bool IsPlaying => _state == State.Playing;

    /// <summary>True once the tween reached its end (stays true after it is killed, until a restart or rewind).</summary>
    public bool IsComplete { get; private set; }

    // ----- set-up -----

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
        if (!_hasStart) _delayLeft = Delay;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1 = forever); completion comes after the last.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Runs on real time: time scale 0 does not hold it.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    public Tween SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }

    public Tween SetLink(GameObject? link) { Link = link; return this; }

    /// <summary>Runs once the final value is set (after the last loop); replaces an earlier callback.</summary>
    public Tween OnComplete(Action? callback) { _onComplete = callback; return this; }

    // ----- control -----

    public Tween Pause()
    {
        if (_state == State.Playing) _state = State.Paused;
        return this;
    }

    public Tween Play()
    {
        if (_state == State.Paused) _state = State.Playing;
        return this;
    }

    /// <summary>Back to the start value (delay included) and playing.</summary>
    public Tween Restart()
    {
        if (Rewind().IsActive) _state = State.Playing;
        return this;
    }

    /// <summary>Back to the start value (delay included), paused.</summary>
    public Tween Rewind()
    {
        if (!IsActive) return this;
        if (_hasStart) ApplyAt(0f);
        _elapsed = 0;
        _loopsDone = 0;
        _delayLeft = Delay;
        IsComplete = false;
        _state = State.Paused;
        return this;
    }

    /// <summary>Jumps to the final value and runs the completion callback.</summary>
    public void Complete()
    {
        if (_state is State.Killed or State.Finished) return;
        Finish();
    }

    /// <summary>Ends the tween where it is, or at its final value with its callback when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        _state = State.Killed;
    }

    // ----- the runner's side -----

    internal void Drop() => _state = State.Killed;

    internal void Advance(double step)
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= step;
            if (_delayLeft > 0) return;
            step = -_delayLeft;
            _delayLeft = 0;
        }
        if (Duration <= Epsilon) { Finish(); return; }
        EnsureStart();
        _elapsed += step;
        while (_elapsed >= Duration - Epsilon)
        {
            _loopsDone++;
            if (Loops >= 0 && _loopsDone >= Loops) { Finish(); return; }
            _elapsed = Math.Max(0, _elapsed - Duration);
        }
        float progress = (float)(_elapsed / Duration);
        bool backwards = LoopType == LoopType.Yoyo && _loopsDone % 2 == 1;
        ApplyAt(Easing.Evaluate(Ease, backwards ? 1f - progress : progress));
    }

    private void Finish()
    {
        EnsureStart();
        bool endsAtStart = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        ApplyAt(endsAtStart ? 0f : 1f);
        IsComplete = true;
        _state = AutoKill ? State.Killed : State.Finished;
        _onComplete?.Invoke();
    }

    private void EnsureStart()
    {
        if (_hasStart) return;
        _hasStart = true;
        CaptureStart();
    }

    /// <summary>Reads the target's current value as the start.</summary>
    protected abstract void CaptureStart();

    /// <summary>Sets the target to the value at eased progress <paramref name="t"/> (exactly start at 0, end at 1).</summary>
    protected abstract void ApplyAt(float t);

    protected static float Lerp(float from, float to, float t) => t == 1f ? to : from + (to - from) * t;

    protected static Vector2 Lerp(Vector2 from, Vector2 to, float t) => new(Lerp(from.X, to.X, t), Lerp(from.Y, to.Y, t));
}
