using System.Collections.Concurrent;
using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Desktop.Atlas;

/// <summary>
/// Draws the atlas on a worker thread while the window goes on drawing frames. The worker logs into a log of its
/// own, and <see cref="Poll"/>, on the main thread, hands its entries on to the run's log: the run's log
/// subscribers (the crash reporter among them) are main-thread objects and never hear from the worker.
/// </summary>
public sealed class AtlasWorker
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();
    private readonly Task<AtlasImage> _build;

    public AtlasWorker(Func<Log, AtlasImage> build)
    {
        var log = new Log();
        log.MessageLogged += _entries.Enqueue;
        _build = Task.Run(() => build(log));
    }

    /// <summary>
    /// Hands the worker's entries so far on to <paramref name="log"/>, and gives the atlas once it is drawn (null
    /// until then). A build that failed throws its exception here, as it would have on the main thread.
    /// </summary>
    public AtlasImage? Poll(Log log)
    {
        // Read before the entries are handed on, so a build that ends meanwhile leaves none of its entries behind.
        bool ended = _build.IsCompleted;
        while (_entries.TryDequeue(out var entry)) log.Forward(entry);
        return ended ? _build.GetAwaiter().GetResult() : null;
    }
}
