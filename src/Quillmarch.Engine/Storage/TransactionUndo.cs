namespace Quillmarch.Engine.Storage;

/// <summary>
/// A store's transactions in memory: what they changed, so one that fails puts every key back as it was. They
/// nest; only the outermost one ends.
/// </summary>
internal sealed class TransactionUndo
{
    // Entries, not closures: remembering a key allocates nothing but the box of an old value that is a struct.
    private readonly List<Entry> _undo = new();
    private readonly HashSet<(object Table, string Key)> _touched = new();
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
                    e.Restore(e.Table, e.Key, e.Had, e.Before);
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
    public void Remember<T>(Dictionary<string, T> table, string key)
    {
        if (!Open || !_touched.Add((table, key))) return;
        bool had = table.TryGetValue(key, out var before);
        _undo.Add(new Entry(table, key, had, before, Restorer<T>.Restore));
    }

    private readonly record struct Entry(object Table, string Key, bool Had, object? Before, Action<object, string, bool, object?> Restore);

    /// <summary>Puts a key of a table of <typeparamref name="T"/> back: one delegate per kind of table.</summary>
    private static class Restorer<T>
    {
        public static readonly Action<object, string, bool, object?> Restore = static (table, key, had, before) =>
        {
            var entries = (Dictionary<string, T>)table;
            if (had) entries[key] = (T)before!;
            else entries.Remove(key);
        };
    }

    private void Forget()
    {
        _undo.Clear();
        _touched.Clear();
    }
}
