using Quillmarch.Engine.Core;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Sequences;

/// <summary>
/// Timed sequences: iterator routines owned by a component. A routine yields
/// <c>null</c> (resume next frame), <see cref="WaitForSeconds"/> (scaled time: frozen at time scale 0),
/// <see cref="WaitForSecondsRealtime"/> (unscaled), <see cref="WaitUntil"/> (checked every frame),
/// another routine (runs it to its end first) or a <see cref="Sequence"/> (waits for it).
/// Rules: <see cref="Start"/> runs the routine at once up to its first wait; sequences resume once per frame
/// after the frame callbacks; a sequence ends when its owner's object is switched off or destroyed (disabling
/// the component alone does not stop it); an exception inside a routine is logged and ends that sequence only.
/// Wait objects may be cached and reused: the deadline is taken when the wait is yielded.
/// A routine run without a handle (<see cref="Run"/>) takes a spare sequence and gives it back when it ends:
/// nobody holds it, so nobody can stop or await a reused one; a handle once given out is never reused.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly List<Sequence> _running = new();
    private readonly Spares<Sequence> _spares = new(static () => new Sequence());
    private readonly GameTime _time;
    private readonly Diagnostics.Log _log;

    internal SequenceScheduler(GameTime time, Diagnostics.Log log)
    {
        _time = time;
        _log = log;
    }

    public int RunningCount => _running.Count;

    public Sequence Start(Component owner, IEnumerator<object?> routine) => Begin(new Sequence(owner, routine));

    /// <summary><see cref="Start"/> without a handle, on a spare sequence.</summary>
    public void Run(Component owner, IEnumerator<object?> routine) =>
        Begin(_spares.Take().Reuse(owner, routine));

    /// <summary>
    /// Room for <paramref name="routines"/> running at once, made now (in a scene's load) instead of in the frame
    /// that first runs that many: spares up to that number in all, and the lists that hold them. Past it the
    /// spares grow as before.
    /// </summary>
    public void Reserve(int routines)
    {
        _running.EnsureCapacity(routines);
        _spares.Reserve(routines);
    }

    private Sequence Begin(Sequence seq)
    {
        if (!seq.Owner.GameObject.ActiveInHierarchy)
        {
            _log.Warning($"Sequence not started: '{seq.Owner.Name}' is inactive.");
            seq.Finish();
            Recycle(seq);
            return seq;
        }
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    /// <summary>A finished sequence run without a handle goes back to the spares.</summary>
    private void Recycle(Sequence seq)
    {
        if (seq.IsSpare) _spares.Return(seq.Drop());
    }

    public void Stop(Sequence? seq) => seq?.Finish();

    /// <summary>Whether a sequence is running <paramref name="routine"/> as the routine it was started with (a kept routine object that runs again).</summary>
    public bool IsRunning(IEnumerator<object?> routine)
    {
        foreach (var s in _running)
            if (!s.IsDone && s.Routine == routine) return true;
        return false;
    }

    public void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.Finish();
    }

    /// <summary>Resumes every sequence whose wait is over. Sequences started during the pass wait for the next frame.</summary>
    internal void Tick()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var seq = _running[i];
            if (seq.IsDone) continue;
            if (!seq.Owner.GameObject.ActiveInHierarchy || seq.Owner.IsDestroyed) { seq.Finish(); continue; }
            if (seq.WaitIsOver(_time)) Advance(seq);
        }
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var seq = _running[i];
            if (!seq.IsDone) _running[kept++] = seq;
            else Recycle(seq);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private void Advance(Sequence seq)
    {
        try
        {
            // A routine may stop its own sequence; it then goes no further than the step that stopped it.
            while (!seq.IsDone)
            {
                var top = seq.Top!;
                if (!top.MoveNext())
                {
                    if (!seq.Return()) { seq.Finish(); return; }
                    continue;
                }
                switch (top.Current)
                {
                    case IEnumerator<object?> nested:
                        seq.Call(nested);
                        continue;
                    case null:
                        seq.WaitFrame(_time);
                        return;
                    case WaitForSeconds w:
                        seq.WaitScaled(_time.Time + w.Seconds);
                        return;
                    case WaitForSecondsRealtime w:
                        seq.WaitUnscaled(_time.UnscaledTime + w.Seconds);
                        return;
                    case WaitUntil w:
                        if (w.Condition()) continue;
                        seq.WaitFor(w.Condition);
                        return;
                    case Sequence other:
                        if (other.IsDone) continue;
                        seq.WaitFor(other);
                        return;
                    default:
                        throw new InvalidOperationException($"A sequence yielded {top.Current.GetType().Name}, which is not a wait.");
                }
            }
        }
        catch (Exception e)
        {
            _log.Exception(e, $"Sequence of '{seq.Owner}' failed");
            seq.Finish();
        }
    }
}

/// <summary>A running timed sequence; a handle to stop it or to wait for it.</summary>
public sealed class Sequence
{
    private enum WaitKind { None, Frame, Scaled, Unscaled, Condition, Sequence }

    private WaitKind _wait;
    private double _until;
    private long _frame;
    private Func<bool>? _condition;
    private Sequence? _awaited;

    internal Sequence(Component owner, IEnumerator<object?> routine)
    {
        Owner = owner;
        Routine = Top = routine;
    }

    /// <summary>A spare, idle until <see cref="Reuse"/> gives it a routine.</summary>
    internal Sequence()
    {
        Owner = null!;
        IsSpare = true;
    }

    public Component Owner { get; private set; }
    /// <summary>Run without a handle: back to the scheduler's spares when it ends.</summary>
    internal bool IsSpare { get; }
    public bool IsDone { get; private set; }
    /// <summary>The routine running now: the started one, or the nested routine it yielded.</summary>
    internal IEnumerator<object?>? Top { get; private set; }
    /// <summary>The routine it was started with.</summary>
    internal IEnumerator<object?>? Routine { get; private set; }

    // Made only when a routine yields another: most never do, and their start allocates no stack.
    private Stack<IEnumerator<object?>>? _callers;

    internal void Call(IEnumerator<object?> nested)
    {
        (_callers ??= new Stack<IEnumerator<object?>>(2)).Push(Top!);
        Top = nested;
    }

    /// <summary>The running routine ended: back to the one that yielded it; false when it was the started one.</summary>
    internal bool Return()
    {
        Top = _callers is { Count: > 0 } ? _callers.Pop() : null;
        return Top is not null;
    }

    internal void Finish()
    {
        IsDone = true;
        _condition = null;
        _awaited = null;
    }

    /// <summary>A spare lets go of its owner and routine: it keeps nothing of a scene that is gone.</summary>
    internal Sequence Drop()
    {
        Owner = null!;
        Routine = Top = null;
        _callers?.Clear();
        return this;
    }

    internal Sequence Reuse(Component owner, IEnumerator<object?> routine)
    {
        Owner = owner;
        Routine = Top = routine;
        IsDone = false;
        _wait = WaitKind.None;
        return this;
    }

    internal void WaitFrame(GameTime t) { _wait = WaitKind.Frame; _frame = t.FrameCount; }
    internal void WaitScaled(double until) { _wait = WaitKind.Scaled; _until = until; }
    internal void WaitUnscaled(double until) { _wait = WaitKind.Unscaled; _until = until; }
    internal void WaitFor(Func<bool> condition) { _wait = WaitKind.Condition; _condition = condition; }

    // Held as a field, not a lambda: a closure over the switch variable would be allocated on every resume.
    internal void WaitFor(Sequence other) { _wait = WaitKind.Sequence; _awaited = other; }

    internal bool WaitIsOver(GameTime t) => _wait switch
    {
        WaitKind.Frame => t.FrameCount > _frame,
        WaitKind.Scaled => t.Time >= _until - 1e-9,
        WaitKind.Unscaled => t.UnscaledTime >= _until - 1e-9,
        WaitKind.Condition => _condition!(),
        WaitKind.Sequence => _awaited!.IsDone,
        _ => true,
    };
}

/// <summary>Waits this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, regardless of the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
