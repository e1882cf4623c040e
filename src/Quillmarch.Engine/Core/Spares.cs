namespace Quillmarch.Engine.Core;

/// <summary>
/// Idle objects kept for reuse by their owner: one is made when none is idle, or ahead (in a load) so that a
/// frame that first needs that many makes none.
/// </summary>
internal sealed class Spares<T>(Func<T> make, int capacity = 0) where T : class
{
    private readonly Stack<T> _idle = new(capacity);
    private int _made;

    public T Take() => _idle.TryPop(out var spare) ? spare : Make();

    public void Return(T spare) => _idle.Push(spare);

    /// <summary>Makes spares now until <paramref name="count"/> have been made in all; past it they grow as before.</summary>
    public void Reserve(int count)
    {
        _idle.EnsureCapacity(count);
        while (_made < count) _idle.Push(Make());
    }

    private T Make()
    {
        _made++;
        return make();
    }
}
