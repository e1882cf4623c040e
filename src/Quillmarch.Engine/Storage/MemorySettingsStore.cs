namespace Quillmarch.Engine.Storage;

/// <summary>
/// A profile that lives in memory only: tests and the headless simulator, and the run whose profile cannot be
/// opened at all (then <paramref name="saveProblem"/> says why nothing is saved).
/// </summary>
public sealed class MemorySettingsStore(string? saveProblem = null) : ISettingsStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly TransactionUndo _transaction = new();

    /// <summary>Everything stored (an int or a text per key): what a test compares two profiles by.</summary>
    public IReadOnlyDictionary<string, StoredValue> Values => _values;

    public string? SaveProblem { get; } = saveProblem;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v.IntOr(defaultValue) : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v.TextOr(defaultValue) : defaultValue;
    public void SetInt(string key, int value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value);
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void Transaction(Action writes) => _transaction.Run(writes, TransactionUndo.Invoke);
    public void Transaction<TState>(TState state, Action<TState> writes) => _transaction.Run(state, writes);
    public void RetryWrites() { }

    public void MakeRoomFor(IReadOnlyList<string> keys)
    {
        _transaction.MakeRoom(keys, _values);
    }

    private void Set(string key, StoredValue value)
    {
        _transaction.Remember(_values, key);
        _values[key] = value;
    }
}
