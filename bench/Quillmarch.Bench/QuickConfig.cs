using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Quillmarch.Bench;

/// <summary>
/// The job every benchmark here uses: a short run in this process (no per-benchmark rebuild), so the whole
/// suite stays within a couple of minutes; figures are steady to a few percent, enough to spot regressions.
/// Use with <c>[Config(typeof(QuickConfig))]</c>; allocations are always reported.
/// </summary>
public sealed class QuickConfig : ManualConfig
{
    public QuickConfig()
    {
        AddJob(Job.ShortRun.WithIterationCount(8).WithToolchain(InProcessEmitToolchain.Instance).WithId("Quick"));
        AddDiagnoser(MemoryDiagnoser.Default);
    }
}
