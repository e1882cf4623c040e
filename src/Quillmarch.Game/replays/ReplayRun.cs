using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game;

/// <summary>
/// A replay playing in a run of its own: a fresh app run on a memory profile, put where the recorded run stood
/// when the match scene was built, then fed the recorded frames one by one. Its clock only moves as the
/// recording says. Nothing of it reaches the player's profile.
/// </summary>
public sealed class ReplayRun
{
    private readonly ManualClock _clock;
    private int _next;
    private float _frameTime;
    private long _clockStep;

    /// <param name="options">The host's audio, content and log; its clock, profile and seed are the replay's own.</param>
    /// <param name="watcher">The watcher's profile, whose sound levels the replay plays at.</param>
    public ReplayRun(Replay replay, RuntimeOptions? options = null, ISettingsStore? watcher = null)
    {
        Replay = replay;
        _clock = new ManualClock(replay.Start.Clock);
        var store = new MemorySettingsStore();
        if (watcher is not null)
            foreach (var key in ReplayStart.WatcherKeys)
                if (watcher.HasKey(key)) store.SetInt(key, watcher.GetInt(key));
        var start = replay.Start;
        options = (options ?? new RuntimeOptions()) with { Clock = _clock, Settings = store, InternetReachable = start.Online };
        Run = new AppRun(options);
        Run.Platform = DesktopServices.Create(start.Adverts, null, _clock, Runtime.Log);
        start.Prepare(Run);
        Runtime.Scenes.LoadScene(GameScene.Name);
        Runtime.Frame(0);
        start.Resume(Run);
    }

    public Replay Replay { get; }
    public AppRun Run { get; }
    public Runtime Runtime => Run.Runtime;

    /// <summary>Recorded frames played so far.</summary>
    public int Frame { get; private set; }

    public bool AtEnd => Frame >= Replay.Frames;

    /// <summary>How the match ended in this run; none before it has.</summary>
    public ReplayOutcome? Outcome { get; private set; }

    /// <summary>Seconds of the recording played (every frame's own time).</summary>
    public double Seconds { get; private set; }

    /// <summary>Plays the next recorded frame: its input first, then the clock's step, then the frame.</summary>
    public void Step()
    {
        if (AtEnd) return;
        var events = Replay.Events;
        while (_next < events.Count && events[_next].Frame == Frame) Apply(events[_next++]);
        _clock.Advance(TimeSpan.FromTicks(_clockStep));
        Runtime.Frame(_frameTime);
        Seconds += _frameTime;
        if (Outcome is null && ReplayOutcome.Of(Frame) is { } outcome) Outcome = outcome;
        Frame++;
    }

    /// <summary>Plays every recorded frame left, as fast as the machine allows.</summary>
    public void PlayToEnd()
    {
        while (!AtEnd) Step();
    }

    private void Apply(in ReplayEvent e)
    {
        var input = Runtime.Input;
        switch (e.Kind)
        {
            case ReplayEventKind.FrameTime: _frameTime = e.Value; break;
            case ReplayEventKind.ClockStep: _clockStep = e.Ticks; break;
            case ReplayEventKind.Button: input.SetButton(e.Name!, e.On); break;
            case ReplayEventKind.Axis: input.SetAxis(e.Name!, e.Value); break;
            case ReplayEventKind.Pointer: input.SetPointer(new(e.Value, e.Y), e.On); break;
            case ReplayEventKind.Typed: input.AddTypedChar((char)e.Ticks); break;
            case ReplayEventKind.DevicePress: input.AddDevicePress((InputDevice)e.Ticks, e.Name!); break;
            case ReplayEventKind.AppPaused: Runtime.SetAppPaused(e.On); break;
            case ReplayEventKind.AppFocused: Runtime.SetAppFocused(e.On); break;
        }
    }

    /// <summary>
    /// Plays the replay headless to its end and compares how the match ended with the recording: null when it
    /// ended exactly as recorded, else what differs.
    /// </summary>
    public static string? Verify(Replay replay, RuntimeOptions? options = null)
    {
        var run = new ReplayRun(replay, options);
        run.PlayToEnd();
        var recorded = replay.Info.Outcome;
        return run.Outcome switch
        {
            null => $"The match was recorded as: {recorded}; replayed, it had not ended by its last recorded frame.",
            { } replayed when replayed != recorded => $"The match was recorded as: {recorded}; replayed: {replayed}.",
            _ => null,
        };
    }

    /// <summary>
    /// The host's --replay FILE --verify: reads the file, plays it headless and prints the verdict (and any warning
    /// or error logged meanwhile); 0 when it ended exactly as recorded without an error, else 1.
    /// </summary>
    public static int PrintVerdict(string path, TextWriter output)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayRefusedException e)
        {
            output.WriteLine($"{path}: {e.Message}");
            return 1;
        }
        var log = new Log { MinimumLevel = LogLevel.Warning };
        int errors = 0;
        log.MessageLogged += e =>
        {
            output.WriteLine($"  [{e.Level}] {e.Message}");
            if (e.Level >= LogLevel.Error) errors++;
        };
        string? difference = Verify(replay, new RuntimeOptions { Log = log });
        if (difference is null && errors > 0) difference = $"It ended as recorded, but logged {errors} errors.";
        output.WriteLine(difference is null ? $"{path}: ends as recorded: {replay.Info.Outcome}" : $"{path}: {difference}");
        return difference is null ? 0 : 1;
    }
}
