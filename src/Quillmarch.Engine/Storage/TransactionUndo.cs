namespace Quillmarch.Engine.Storage;

/// <summary>
/// A store's transactions in memory: what they changed, so one that fails puts every key back as it was. They
/// nest; only the outermost one ends.
/// </summary>
internal sealed class TransactionUndo
{
    private readonly List<Action> _undo = new();
    private readonly HashSet<(object Table, string Key)> _touched = new();
    private int _depth;

    public bool Open => _depth > 0;

    /// <summary>Runs <paramref name="writes"/>; true when it was the outermost transaction and succeeded (the caller saves then).</summary>
    public bool Run(Action writes)
    {
        _depth++;
        try
        {
            writes();
        }
        catch
        {
            if (--_depth == 0)
            {
                for (int i = _undo.Count - 1; i >= 0; i--) _undo[i]();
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
        _undo.Add(() =>
        {
            if (had) table[key] = before!;
            else table.Remove(key);
        });
    }

    private void Forget()
    {
        _undo.Clear();
        _touched.Clear();
    }
}
