/*
 * Runs AtlasWorker builds on their own thread and polls them from the test thread, as a game loop
 * would. Each test passes a build delegate, and the log handler set in the constructor records
 * every entry with the thread it was raised on. Poll gives null while the build runs, then the
 * atlas, or throws what the build threw.
 */
using Quillmarch.Desktop.Atlas;
using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Desktop.Tests.Atlas;

public sealed class AtlasWorkerTests
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    private readonly Log _log = new();
    private readonly List<(LogEntry Entry, int Thread)> _heard = new();

    public AtlasWorkerTests() => _log.MessageLogged += e => _heard.Add((e, Environment.CurrentManagedThreadId));

    private AtlasImage? PollUntilEnded(AtlasWorker worker)
    {
        AtlasImage? atlas = null;
        // The spin ends at the first atlas, so Poll is not called again after that; an exception
        // from Poll passes straight through to the caller.
        Assert.True(SpinWait.SpinUntil(() => (atlas = worker.Poll(_log)) is not null, s_patience), "the build never ended");
        return atlas;
    }

    [Fact]
    public void The_workers_entries_reach_the_log_on_the_polling_thread_as_they_were_logged_and_the_atlas_once_drawn()
    {
        // These two events fix the order of the threads: the first says an entry is waiting, the
        // second holds the build open so that the next poll surely finds it unfinished.
        using var logged = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        var blank = AtlasBuilder.Build([], "blank", 1f, _log);
        var logs = new List<LogEntry>();
        var worker = new AtlasWorker(log =>
        {
            log.MessageLogged += logs.Add;
            log.Info("drawing");
            logged.Set();
            finish.Wait();
            log.Error("art 'broken.svg' could not be drawn");
            return blank;
        });

        Assert.True(logged.Wait(s_patience));
        Assert.Null(worker.Poll(_log));
        Assert.Equal(["drawing"], _heard.Select(h => h.Entry.Message));

        finish.Set();
        Assert.Same(blank, PollUntilEnded(worker));

        // The build's own log collected these entries, so equality shows they were passed on in
        // order.
        Assert.Equal(logs, _heard.Select(h => h.Entry));
        Assert.Equal(["drawing", "art 'broken.svg' could not be drawn"], _heard.Select(h => h.Entry.Message));
        Assert.All(_heard, h => Assert.Equal(Environment.CurrentManagedThreadId, h.Thread));
    }

    [Fact]
    public void A_build_that_fails_throws_its_own_exception_where_it_is_polled()
    {
        var worker = new AtlasWorker(_ => throw new IOException("the art folder cannot be read"));

        var thrown = Assert.Throws<IOException>(() => PollUntilEnded(worker));

        Assert.Equal("the art folder cannot be read", thrown.Message);
    }
}
