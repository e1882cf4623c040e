using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game;

/// <summary>
/// Watching a replay: the match plays in its own run (<see cref="ReplayRun"/>) and the watcher's controls
/// (<see cref="ReplayControls"/>) in a small run of the engine's own, drawn over it, which alone hears the
/// devices. Rules:
/// - Each window frame the controls run one frame; the match runs as many recorded frames as the speed asks for
///   (0.5×, 1×, 2×, 4×), none while paused, so a paused replay still answers its buttons.
/// - Where the recorded match stood still (its pause panel, an advert) the viewer passes at once.
/// - At its end the replay holds its last frame; restarting plays it again from a fresh run.
/// - It sounds as the watcher's settings say: silent with their sound off, at their levels; a match played with
///   its sound off is silent (its music was never drawn).
/// </summary>
public sealed class ReplayViewer
{
    public static readonly IReadOnlyList<float> Speeds = [0.5f, 1f, 2f, 4f];

    /// <summary>The most recorded frames a window frame runs when passing a stretch where the match stood still.</summary>
    private const int MaxStepsPerFrame = 240;

    private readonly RuntimeOptions _options;
    private readonly ISettingsStore? _watcher;
    private double _due;

    /// <param name="options">The host's audio, content and log, and whether it shows the frames.</param>
    /// <param name="watcher">The watcher's own profile, for their sound switch and levels; none plays it at the defaults.</param>
    public ReplayViewer(Replay replay, RuntimeOptions options, ISettingsStore? watcher = null)
    {
        Replay = replay;
        _watcher = watcher;
        _options = watcher is not null && watcher.GetInt(StringDefine.Sound, 1) != 1 ? options with { Audio = new NullAudioBackend() } : options;
        Seconds = replay.Seconds();
        Match = new ReplayRun(replay, _options, watcher);
        Controls = new Runtime(new RuntimeOptions { Content = options.Content, Log = options.Log, Clock = new ManualClock(replay.Recorded), PresentsFrames = options.PresentsFrames });
        Controls.Scenes.Register(ReplayControls.SceneName, runtime => ReplayControls.Build(runtime, this));
        Controls.Scenes.LoadScene(ReplayControls.SceneName);
        Controls.Frame(0);
    }

    public Replay Replay { get; }

    /// <summary>The match being replayed: drawn first, with its camera.</summary>
    public ReplayRun Match { get; private set; }

    /// <summary>The watcher's buttons: drawn over the match; the devices' input goes here.</summary>
    public Runtime Controls { get; }

    public float Speed { get; private set; } = 1f;
    public bool Paused { get; private set; }
    public bool AtEnd => Match.AtEnd;

    /// <summary>The watcher has left the replay.</summary>
    public bool Closed { get; private set; }

    /// <summary>Seconds the whole recording lasts.</summary>
    public double Seconds { get; }

    public void SetSpeed(float speed) => Speed = speed;

    public void TogglePause() => Paused = !Paused;

    public void Restart()
    {
        AudioManager.instance?.StopAll();
        Match = new ReplayRun(Replay, _options, _watcher);
        _due = 0;
        Paused = false;
    }

    public void Close()
    {
        AudioManager.instance?.StopAll();
        Closed = true;
    }

    /// <summary>One window frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Frame(float deltaTime)
    {
        Controls.Frame(deltaTime);
        if (Paused || Closed || Match.AtEnd) return;
        _due += deltaTime * Speed;
        for (int steps = 0; steps < MaxStepsPerFrame && !Match.AtEnd; steps++)
        {
            bool still = StandsStill;
            if (!still && Match.Seconds >= _due) break;
            Match.Step();
            if (still) _due = Math.Max(_due, Match.Seconds);
        }
    }

    /// <summary>The recorded match was held: its pause panel or an advert stopped its time.</summary>
    private bool StandsStill => Config.Pause || Match.Runtime.Time.EffectiveScale == 0;
}
