using System.Diagnostics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game;

/// <summary>
/// Plays whole matches headless as fast as the machine allows, the four fighters all driven by the computer
/// brain, for the host's --simulate, the tests and the benchmarks. The simulation folder owns the simulator,
/// its per-match watcher (<see cref="MatchRecorder"/>) and the results.
/// Rules:
/// - One app run on a fresh memory profile per simulator, seeded, so a seed reproduces every match; the
///   device clock follows game time (the combo window and the hazard ticks behave as in a real match).
/// - Every match is a fresh load of "Game" on the map the map manager picks, after the pool is released,
///   as the next-match button does, the moment the match has ended (the end screen has counted it by then,
///   so the tutorial comes first and the arenas follow). The HUD's clock ends the matches nobody wins.
/// - A match that has not ended after <see cref="GiveUpSeconds"/> of game time is given up and reported as not ended.
/// - The log is at Warning: each match counts the errors (and exceptions) logged while it was played, and the
///   report prints every warning and error where it happened; a match that raised an error fails the run.
/// </summary>
public sealed class MatchSimulator
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Game seconds after which a match that has not ended is given up: the longest clock, its start and a minute more.</summary>
    public const float GiveUpSeconds = 120f;
    private static readonly TimeSpan s_frame = TimeSpan.FromSeconds(FrameTime);

    private readonly ManualClock _clock = new(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local));
    private int _played;
    private double _loadedAt;
    private int _errors, _errorsAtLoad;

    /// <param name="services">The stand-ins' settings (by default no advert fills); nobody watches, so each advert closes by itself.</param>
    /// <param name="presentsFrames">The caller draws the frames, so what only the picture needs is placed as in a window.</param>
    public MatchSimulator(int seed, Log? log = null, ServiceSettings? services = null, bool online = true, bool presentsFrames = false)
    {
        log ??= new Log();
        log.MinimumLevel = LogLevel.Warning;
        log.MessageLogged += e =>
        {
            if (e.Level >= LogLevel.Error) _errors++;
        };
        Run = new AppRun(new RuntimeOptions { Seed = seed, Clock = _clock, Settings = new MemorySettingsStore(), Log = log, InternetReachable = online, PresentsFrames = presentsFrames });
        Run.Autoplay = true;
        if (services is not null) Run.Platform = DesktopServices.Create(services, null, _clock, log);
        Host = new HeadlessHost(Run.Runtime, FrameTime);
        _ = GameScene.PreloadRig(Runtime.Content);
    }

    public AppRun Run { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Run.Runtime;

    /// <summary>The watcher of the match being played (or last played).</summary>
    public MatchRecorder? Recorder { get; private set; }

    /// <summary>Loads a fresh match and runs it to its end.</summary>
    public MatchResult PlayMatch()
    {
        LoadMatch();
        return FinishMatch();
    }

    /// <summary>Runs the loaded match to its end, or gives it up.</summary>
    public MatchResult FinishMatch()
    {
        var manager = GameManager.instance!;
        double deadline = Runtime.Time.Time + GiveUpSeconds;
        while (manager.gameState != GameState.End && Runtime.Time.Time < deadline) Frame();
        return Result(manager, manager.gameState == GameState.End);
    }

    /// <summary>Releases the pool and loads "Game" with a watcher in it, ready for the first frame.</summary>
    public void LoadMatch()
    {
        // Counted from before the load: a map that fails to build fails in the load's frame.
        _errorsAtLoad = _errors;
        ObjectPool.Instance?.ReleaseAll();
        Host.LoadScene(GameScene.Name);
        Recorder = Runtime.CreateObject("MatchRecorder").AddComponent<MatchRecorder>();
        _loadedAt = Runtime.Time.Time;
    }

    /// <summary>One frame of the match, the device clock moving with it.</summary>
    public void Frame()
    {
        _clock.Advance(s_frame);
        Host.RunFrame();
    }

    /// <summary>Plays <paramref name="count"/> matches, one result as each ends.</summary>
    public IEnumerable<MatchResult> PlayMatches(int count)
    {
        for (int i = 0; i < count; i++) yield return PlayMatch();
    }

    private MatchResult Result(GameManager manager, bool ended)
    {
        var recorder = Recorder!;
        return new MatchResult(
            Number: ++_played,
            Map: Map.instance?.Name ?? "?",
            Winner: manager.Winner()?.skinColor ?? MatchResult.NoOne,
            EndedByWin: recorder.endedByWin,
            Ended: ended,
            TimeLeft: MatchRecorder.TimeLeft,
            Played: MatchTally.instance?.playedSeconds ?? 0,
            Simulated: (float)(Runtime.Time.Time - _loadedAt),
            Hits: MatchTally.instance?.hits ?? 0,
            DeadlyZoneKills: MatchTally.instance?.KnockOuts(KnockOutCause.DeadlyZone) ?? 0,
            Stuck: recorder.stuck,
            StuckPlaces: recorder.stuckPlaces.Count == 0 ? [] : [.. recorder.stuckPlaces],
            Errors: _errors - _errorsAtLoad);
    }

    /// <summary>The host's --simulate on a fresh simulator (with the stand-ins' <paramref name="services"/>): see <see cref="Report"/>.</summary>
    public static int PrintMatches(int count, int seed, TextWriter output, ServiceSettings? services = null, bool online = true) =>
        Report(new MatchSimulator(seed, services: services, online: online), count, output);

    /// <summary>
    /// Checks the content, plays the matches, writes a line per match (the log's warnings and errors where they
    /// happen) and the summary, and answers the exit code: 0 when every match ended without an error.
    /// </summary>
    public static int Report(MatchSimulator simulator, int count, TextWriter output)
    {
        simulator.Runtime.Log.MessageLogged += e => output.WriteLine($"  [{e.Level}] {e.Message}");
        if (ContentCheck.FirstProblem(simulator.Runtime) is { } broken)
        {
            output.WriteLine($"The game's content is broken: {broken}");
            return 1;
        }
        var results = new List<MatchResult>(count);
        output.WriteLine($"Simulating {count} matches with seed {simulator.Runtime.Random.Seed}");
        long start = Stopwatch.GetTimestamp();
        foreach (var result in simulator.PlayMatches(count))
        {
            results.Add(result);
            output.WriteLine(result.ToString());
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var summary = new SimulationSummary(results, wall);
        foreach (var line in summary.Lines()) output.WriteLine(line);
        return summary.Passed ? 0 : 1;
    }
}
