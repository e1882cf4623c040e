using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Bench.Storage;

/// <summary>
/// Cost of the stored profile on a profile the size of a long-played one: a read (answered from memory), a
/// durable write (one WAL sync each), and a match's end written as one transaction (a dozen counters and a text,
/// one sync), in the file store the game opens and in the memory store the simulator and the tests use.
/// </summary>
[Config(typeof(QuickConfig))]
[MemoryDiagnoser]
public class ProfileStoreBenchmarks
{
    public enum Kind { File, Memory }

    /// <summary>The counters a match's end adds to, as the lifetime record names them.</summary>
    private static readonly string[] s_record =
    [
        "PlayedMatchAmount", "Coin", "StatCoinsEarned", "StatMatches", "StatMatchesOnMap2", "StatMatchesAsRed",
        "StatWins", "StatWinsOnMap2", "StatWinsAsRed", "StatWinStreak", "StatKnockOutsStrike", "StatPickedSword",
    ];

    private string _folder = null!;
    private ISettingsStore _store = null!;
    private int _coins;

    [Params(Kind.File, Kind.Memory)]
    public Kind Store { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quillmarch-bench-" + Environment.ProcessId);
        _store = Store == Kind.File ? SqliteSettingsStore.Open(_folder, new Log(), new SystemClock()) : new MemorySettingsStore();
        for (int id = 0; id < 100; id++)
        {
            _store.SetInt("UnlockedSkin" + id, id % 2);
            _store.SetInt("CurrentAdsHat" + id, id % 3);
        }
        _store.SetString("CurrentSkin", "Purple");
        foreach (var key in s_record) _store.SetInt(key, 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        (_store as IDisposable)?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int ReadInt() => _store.GetInt("Coin");

    [Benchmark]
    public string ReadText() => _store.GetString("CurrentSkin", "Red");

    [Benchmark]
    public void WriteInt() => _store.SetInt("Coin", ++_coins);

    [Benchmark]
    public void WriteMatchEnd() => _store.Transaction(this, static bench =>
    {
        var store = bench._store;
        store.SetString("TrialSkinName", "");
        foreach (var key in s_record) store.SetInt(key, store.GetInt(key) + 1);
    });
}
