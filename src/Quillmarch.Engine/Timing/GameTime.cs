namespace Quillmarch.Engine.Timing;

/// <summary>
/// Frame and physics time of a run. Physics always advances by the constant <see cref="FixedDeltaTime"/>;
/// scaled time stops at <see cref="TimeScale"/> 0 while unscaled time goes on. Inside a physics step
/// <see cref="DeltaTime"/> reads the physics step, so code shared by both callbacks sees the right step.
/// While <see cref="Frozen"/> holds, scaled time stands still whatever the time scale says.
/// </summary>
public sealed class GameTime
{
    public const float PhysicsStep = 0.02f;

    private float _timeScale = 1f;

    public float FixedDeltaTime => PhysicsStep;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>
    /// A screen of the platform covers the game (a full-screen advert): physics, animations, scaled tweens and
    /// scaled waits stand still; unscaled time, and with it the UI, goes on. The game's own <see cref="TimeScale"/>
    /// is kept (and may still be set) for when the cover goes.
    /// </summary>
    public bool Frozen { get; set; }

    /// <summary>The scale scaled time advances by: <see cref="TimeScale"/>, or 0 while <see cref="Frozen"/>.</summary>
    public float EffectiveScale => Frozen ? 0f : _timeScale;

    /// <summary>Scaled seconds of this frame (or the physics step inside one).</summary>
    public float DeltaTime => InFixedStep ? PhysicsStep : FrameDelta * EffectiveScale;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the run started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal float FrameDelta { get; private set; }

    /// <summary>Where the run's times stand: restored into another run, its frames count and time theirs from the same values.</summary>
    public GameTimeState State
    {
        get => new(Time, UnscaledTime, FixedTime, FrameCount, _timeScale);
        set => (Time, UnscaledTime, FixedTime, FrameCount, TimeScale) = (value.Time, value.UnscaledTime, value.FixedTime, value.FrameCount, value.TimeScale);
    }

    internal void BeginFrame(float unscaledDelta)
    {
        FrameDelta = unscaledDelta;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        Time += unscaledDelta * EffectiveScale;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += PhysicsStep;
}

public readonly record struct GameTimeState(double Time, double UnscaledTime, double FixedTime, long FrameCount, float TimeScale);
