namespace Quillmarch.Engine.Storage;

/// <summary>
/// A store's transactions in memory: what they changed, so one that fails puts every key back as it was. They
/// nest; only the outermost one ends.
/// </summary>
internal sealed class TransactionUndo
{
    // Entries hold the old value as it was, unboxed: remembering a key allocates nothing once the lists have grown.
    private readonly List<Entry> _undo = new();
    private readonly HashSet<(Dictionary<string, StoredValue> Table, string Key)> _touched = new();
    private int _depth;

    public bool Open => _depth > 0;

    /// <summary>Runs writes given as a plain delegate, as their own state.</summary>
    public static readonly Action<Action> Invoke = static writes => writes();

    /// <summary>Runs <paramref name="writes"/> on <paramref name="state"/>; true when it was the outermost transaction and succeeded (the caller saves then).</summary>
    public bool Run<TState>(TState state, Action<TState> writes)
    {
        _depth++;
        try
        {
            writes(state);
        }
        catch
        {
            if (--_depth == 0)
            {
                for (int i = _undo.Count - 1; i >= 0; i--)
                {
                    var e = _undo[i];
                    if (e.Had) e.Table[e.Key] = e.Before;
                    else e.Table.Remove(e.Key);
                }
                Forget();
            }
            throw;
        }
        if (--_depth > 0) return false;
        Forget();
        return true;
    }

    /// <summary>Within a transaction, keeps <paramref name="key"/>'s entry of <paramref name="table"/> as it was before its first change.</summary>
    public void Remember(Dictionary<string, StoredValue> table, string key)
    {
        if (!Open || !_touched.Add((table, key))) return;
        bool had = table.TryGetValue(key, out var before);
        _undo.Add(new Entry(table, key, had, before));
    }

    /// <summary>
    /// Room now for writing every one of <paramref name="keys"/> to each of <paramref name="tables"/> (the tables a
    /// store's write remembers), in one transaction if need be: each table grows for the keys it lacks.
    /// </summary>
    public void MakeRoom(IReadOnlyList<string> keys, params ReadOnlySpan<Dictionary<string, StoredValue>> tables)
    {
        foreach (var table in tables)
        {
            int lacking = 0;
            for (int i = 0; i < keys.Count; i++)
                if (!table.ContainsKey(keys[i])) lacking++;
            table.EnsureCapacity(table.Count + lacking);
        }
        _undo.EnsureCapacity(tables.Length * keys.Count);
        _touched.EnsureCapacity(tables.Length * keys.Count);
    }

    private readonly record struct Entry(Dictionary<string, StoredValue> Table, string Key, bool Had, StoredValue Before);

    private void Forget()
    {
        _undo.Clear();
        _touched.Clear();
    }
}
