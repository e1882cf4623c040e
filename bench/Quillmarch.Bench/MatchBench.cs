using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillmarch.Game;

namespace Quillmarch.Bench;

/// <summary>
/// Whole matches as the simulator plays them: the "Game" scene loaded fresh, the four fighters on the brain,
/// items dropping, shots flying, at 60 frames a second of game time.
/// - <see cref="WholeMatch"/>: the next match of a seeded run, from the load of the scene to its end (the map
///   manager picks the maps, so matches differ); the mean game time of all the matches played (the HUD's
///   lead-in included) over the mean wall time is the speed as a multiple of real time (column "x real time").
/// - <see cref="WarmFrames"/>: frames in the middle of a match, after three seconds of play, the scene and the
///   pools warm; one operation is one frame, so the allocation column is the bytes per frame.
/// - <see cref="MatchAfterLoad"/>: a whole match from its first frame to its end, its load (in which the match
///   manager builds the four fighters, placed in the first frame) done beforehand, so the allocation column is
///   what a match allocates apart from its load.
/// - Column "thread B/op": the bytes the match's own thread allocated per operation, over every iteration the
///   benchmark ran. The memory diagnoser's "Allocated" counts one extra iteration across the whole process, and
///   in process (<see cref="QuickConfig"/>) that can take in the harness's own work on its other threads (a few
///   KB an iteration, none of it the game's).
/// - <see cref="Adverts"/>: the simulated advert network fills every request at once (the banner shows, the
///   adverts wait loaded, one that the fighter's pickup asks for runs to its end), or fills none.
/// </summary>
[Config(typeof(MatchBenchConfig))]
public class MatchBench
{
    public const int FramesPerOp = 600;
    private const int Seed = 5;
    private MatchSimulator _simulator = null!;

    [Params(false, true)]
    public bool Adverts { get; set; }

    private static double s_simulated;
    private static int s_matches;
    private static readonly Dictionary<(string Method, bool Adverts), (long Bytes, long Operations)> s_threadBytes = new();

    /// <summary>The match thread's bytes per operation of a benchmark, or null when it was not run.</summary>
    public static double? ThreadBytesPerOperation(string method, bool adverts) =>
        s_threadBytes.GetValueOrDefault((method, adverts)) is { Operations: > 0 } counted ? (double)counted.Bytes / counted.Operations : null;

    /// <summary>Mean seconds of game time of the matches the benchmark has played, from the load to the end.</summary>
    public static double MeanSimulatedSeconds => s_matches == 0 ? 0 : s_simulated / s_matches;

    [GlobalSetup(Target = nameof(WholeMatch))]
    public void WarmRun()
    {
        _simulator = FreshRun();
        _simulator.PlayMatch();
    }

    [Benchmark]
    public MatchResult WholeMatch()
    {
        var result = _simulator.PlayMatch();
        s_simulated += result.Simulated;
        s_matches++;
        return result;
    }

    [GlobalSetup(Target = nameof(WarmFrames))]
    public void WarmUp()
    {
        _simulator = FreshRun();
        for (int i = 0; i < 3; i++) _simulator.PlayMatch();
    }

    [GlobalSetup(Target = nameof(MatchAfterLoad))]
    public void WarmForMatches()
    {
        _simulator = FreshRun();
        for (int i = 0; i < 3; i++) _simulator.PlayMatch();
    }

    [IterationSetup(Target = nameof(MatchAfterLoad))]
    public void LoadNextMatch() => _simulator.LoadMatch();

    [Benchmark]
    public MatchResult MatchAfterLoad()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = _simulator.FinishMatch();
        CountThread(nameof(MatchAfterLoad), before, 1);
        return result;
    }

    [IterationSetup(Target = nameof(WarmFrames))]
    public void StartMatch()
    {
        _simulator.LoadMatch();
        for (int i = 0; i < 180; i++) _simulator.Frame();
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void WarmFrames()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FramesPerOp; i++) _simulator.Frame();
        CountThread(nameof(WarmFrames), before, FramesPerOp);
    }

    private void CountThread(string method, long before, int operations)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var key = (method, Adverts);
        var (sum, count) = s_threadBytes[key];
        s_threadBytes[key] = (sum + bytes, count + operations);
    }

    /// <summary>A run past the tutorial and the two long first matches: an arena with the usual 30-second clock.</summary>
    private MatchSimulator FreshRun()
    {
        // Made here, not at the first count: the counting allocates nothing itself.
        s_threadBytes.TryAdd((nameof(WarmFrames), Adverts), default);
        s_threadBytes.TryAdd((nameof(MatchAfterLoad), Adverts), default);
        ServiceSettings.Headless.TryApply("fill=1,latency=0,init=0", out var filled, out _);
        var simulator = new MatchSimulator(Seed, services: Adverts ? filled : null);
        Profile.PlayedMatchAmount = 10;
        Profile.LastPlayTurn = 10;
        return simulator;
    }
}

public sealed class MatchBenchConfig : ManualConfig
{
    public MatchBenchConfig()
    {
        Add(new QuickConfig());
        AddColumn(new FigureColumn("x real time", "Seconds of game time per second of wall time", static (summary, benchmarkCase) =>
            FigureColumn.MethodOf(benchmarkCase) != nameof(MatchBench.WholeMatch) ? null
            : summary[benchmarkCase]?.ResultStatistics is { Mean: > 0 } stats
                ? (MatchBench.MeanSimulatedSeconds * 1e9 / stats.Mean).ToString("0", CultureInfo.InvariantCulture)
                : "?"));
        AddColumn(new FigureColumn("thread B/op", "Bytes the match's thread allocated per operation, over every iteration run", static (_, benchmarkCase) =>
            MatchBench.ThreadBytesPerOperation(FigureColumn.MethodOf(benchmarkCase), (bool)benchmarkCase.Parameters["Adverts"])
                ?.ToString("0.0", CultureInfo.InvariantCulture)));
    }
}
