using System.Collections.Concurrent;
using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Engine.Core;

/// <summary>
/// Work other threads hand to the main thread, such as the completion of a background task that must touch the
/// scene or the settings store. <see cref="Post"/> is safe from any thread; the runtime runs the posted steps
/// at the start of the next frame, right after the input latch, in posting order. A step posted while the queue
/// runs waits for the frame after; a step that throws is logged and the others still run.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Log _log;

    internal MainThreadQueue(Log log) => _log = log;

    public void Post(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _posted.Enqueue(step);
    }

    internal void RunPosted()
    {
        if (_posted.IsEmpty) return;
        for (int due = _posted.Count; due > 0 && _posted.TryDequeue(out var step); due--)
        {
            try { step(); }
            catch (Exception e) { _log.Exception(e, "A step posted to the main thread failed"); }
        }
    }
}
