namespace Quillmarch.Engine.Input;

/// <summary>
/// The level changes of one input (a button, the pointer) that arrived since the frames last took one. Each
/// frame takes at most one, so a press and its release between two frames are one frame down and the next one
/// up, and two taps are two presses. A full queue folds a further change into the last one (a tap beyond
/// <see cref="Capacity"/> within one frame is dropped whole), so the final level is always right.
/// Fixed storage: adding and taking never allocate.
/// </summary>
internal sealed class ChangeQueue<T> where T : struct
{
    public const int Capacity = 8;

    private readonly T[] _items = new T[Capacity];
    private int _head, _count;

    public int Count => _count;

    public void Add(T change)
    {
        if (_count == Capacity)
        {
            // The newest queued change is the opposite of this one: together they are a tap, dropped.
            _count--;
            return;
        }
        _items[(_head + _count) % Capacity] = change;
        _count++;
    }

    /// <summary>The changes waiting, oldest first.</summary>
    public IEnumerable<T> Pending()
    {
        for (int i = 0; i < _count; i++) yield return _items[(_head + i) % Capacity];
    }

    public T Take()
    {
        var change = _items[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return change;
    }
}
