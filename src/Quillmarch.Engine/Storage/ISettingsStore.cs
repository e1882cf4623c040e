namespace Quillmarch.Engine.Storage;

/// <summary>
/// The player's stored profile: a flat table of named 32-bit integers and texts, read with a default when
/// the name is absent. A write that returns is durable unless <see cref="SaveProblem"/> says why it is not;
/// such a write is kept and tried again. Reading a key as the other kind answers the default.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);

    /// <summary>
    /// Runs <paramref name="writes"/> as one change: its writes reach the file in one transaction when it returns
    /// (or, kept, all together later), so the profile never holds some of them without the others; if it throws,
    /// none of them stays, in memory either. Transactions nest: the outermost one writes.
    /// </summary>
    void Transaction(Action writes);

    /// <summary><see cref="Transaction(Action)"/> handing <paramref name="state"/> to the writes, which then need no closure.</summary>
    void Transaction<TState>(TState state, Action<TState> writes) => Transaction(() => writes(state));

    /// <summary>
    /// Makes room now (in a load, where allocating is fine) for writing every one of <paramref name="keys"/>, in
    /// one transaction if need be, so that a first write of a key later grows no table. Nothing by default.
    /// </summary>
    void MakeRoomFor(IReadOnlyList<string> keys) { }

    /// <summary>Why changes are not reaching the disk now, in words for the player; null while every write is saved.</summary>
    string? SaveProblem { get; }

    /// <summary>Gives the writes the disk did not take another try; the runtime calls it once a second. Cheap when none are kept.</summary>
    void RetryWrites();
}
