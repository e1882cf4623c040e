using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Quillmarch.Game;

namespace Quillmarch.Bench;

/// <summary>
/// <c>Quillmarch --simulate 50 --seed 1</c> as someone would start it: a fresh process of the host, so the
/// runtime's start, the JIT's warm-up and the first loads are all in the figure. <see cref="Program"/> "build" runs
/// the Release build beside the benchmarks; "release" the release of this platform (a native image), which
/// <c>tools/release out/release linux-x64</c> makes beforehand. The column "x real time" is the
/// game time of those fifty matches (the lead-ins included; the same seed plays the same matches here, in this
/// process, once) over the median wall time of a run.
/// Not the quick configuration: one operation is a whole process of several seconds, so one warm-up run and three
/// measured ones are all it takes, and all there is time for.
/// </summary>
[Config(typeof(Config))]
public class SimulateProcessBench
{
    public const int Matches = 50, Seed = 1;
    private static double s_simulated;

    private string _program = "";
    private string[] _arguments = [];

    [Params("build", "release")]
    public string Program { get; set; } = "build";

    [GlobalSetup]
    public void Setup()
    {
        string[] simulate = ["--simulate", Matches.ToString(CultureInfo.InvariantCulture), "--seed", Seed.ToString(CultureInfo.InvariantCulture)];
        (_program, _arguments) = Program == "build" ? ("dotnet", [Path.Combine(AppContext.BaseDirectory, "Quillmarch.dll"), .. simulate]) : (ReleaseProgram(), simulate);
        // The same seed plays the same matches whichever program runs them.
        if (s_simulated == 0) s_simulated = new MatchSimulator(Seed).PlayMatches(Matches).Sum(r => (double)r.Simulated);
    }

    [Benchmark]
    public void Simulate50()
    {
        var start = new ProcessStartInfo(_program, _arguments)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The host did not start.");
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"The host exited with {process.ExitCode}.");
    }

    private static string ReleaseProgram()
    {
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (repository is not null && !File.Exists(Path.Combine(repository.FullName, "Quillmarch.slnx"))) repository = repository.Parent;
        // This version's release, as tools/release names it: an older one left beside it is never the one measured.
        string name = $"Quillmarch-{GameVersion.Text}-{RuntimeInformation.RuntimeIdentifier}";
        var program = repository is null ? null : Path.Combine(repository.FullName, "out", "release", name, "Quillmarch");
        return program is not null && File.Exists(program)
            ? program
            : throw new InvalidOperationException($"No release {name} to run: make it first with tools/release out/release {RuntimeInformation.RuntimeIdentifier}.");
    }

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithWarmupCount(1).WithIterationCount(3)
                .WithToolchain(InProcessEmitToolchain.Instance).WithId("Process"));
            AddColumn(new FigureColumn("x real time", "Seconds of game time per second of wall time, cold process included", static (summary, benchmarkCase) =>
                summary[benchmarkCase]?.ResultStatistics is { Median: > 0 } stats
                    ? (s_simulated * 1e9 / stats.Median).ToString("0", CultureInfo.InvariantCulture)
                    : "?"));
        }
    }
}
