using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Bench.Storage;

/// <summary>
/// Cost of the stored profile: a read (prepared statement, page cache) and a durable write (one WAL sync each),
/// on a profile the size of a long-played one.
/// </summary>
[Config(typeof(QuickConfig))]
[MemoryDiagnoser]
public class ProfileStoreBenchmarks
{
    private string _folder = null!;
    private ISettingsStore _store = null!;
    private int _coins;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillmarch-bench-" + Environment.ProcessId);
        _store = SqliteSettingsStore.Open(_folder, new Log(), new SystemClock());
        for (int id = 0; id < 100; id++)
        {
            _store.SetInt("UnlockedSkin" + id, id % 2);
            _store.SetInt("CurrentAdsHat" + id, id % 3);
        }
        _store.SetString("CurrentSkin", "Purple");
        _store.SetInt("Coin", 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ((IDisposable)_store).Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int ReadInt() => _store.GetInt("Coin");

    [Benchmark]
    public string ReadText() => _store.GetString("CurrentSkin", "Red");

    [Benchmark]
    public void WriteInt() => _store.SetInt("Coin", ++_coins);
}
