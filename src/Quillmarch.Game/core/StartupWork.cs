namespace Quillmarch.Game;

/// <summary>
/// Work the host does at start-up that the player would otherwise wait for in a frozen window (drawing the art
/// into its atlas on a first start). The host reports from any thread; the splash reads on the main thread,
/// shows the progress and opens the menu only once the work is done.
/// </summary>
public sealed class StartupWork
{
    private float _fraction;
    private volatile bool _done;

    /// <summary>No work: done from the start.</summary>
    public static StartupWork None { get; } = Finished();

    /// <summary>How much is done, 0 to 1.</summary>
    public float Fraction => Volatile.Read(ref _fraction);

    public bool IsDone => _done;

    /// <summary>
    /// Reports how much is done. The share only moves forward: workers on several threads report out of order, and a
    /// late smaller share must not take the bar back.
    /// </summary>
    public void Report(float fraction)
    {
        fraction = float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 0f;
        float seen = Volatile.Read(ref _fraction);
        while (fraction > seen)
        {
            float before = Interlocked.CompareExchange(ref _fraction, fraction, seen);
            if (before == seen) return;
            seen = before;
        }
    }

    public void Complete()
    {
        Report(1f);
        _done = true;
    }

    private static StartupWork Finished()
    {
        var work = new StartupWork();
        work.Complete();
        return work;
    }
}
