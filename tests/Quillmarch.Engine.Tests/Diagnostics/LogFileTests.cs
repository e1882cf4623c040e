/*
 * Checks how a LogFile turns the entries of a Log into a file on disk and, for warnings or a file
 * it cannot use, into console text. Each test gets its own folder path, a clock set to one moment,
 * a fresh Log and a StringWriter in place of the console. The LogFile is attached before the
 * entries are logged and is still open when its output is read back, so the asserted text was
 * written without waiting for a close. The last test attaches no LogFile and checks how the Log
 * itself treats a subscriber that throws.
 */
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test, so the GUID gives each test a path of its own.
    /// The field only names the folder; it does not create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillmarch-log-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 14, 9, 30, 5));
    private readonly Log _log = new();
    private readonly StringWriter _console = new();

    /// <summary>
    /// Runs after the test method, whose `using` has by then closed the LogFile, so no open handle
    /// stands in the way of the delete. A test that never makes the folder is why its existence is
    /// checked.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string LogPath => Path.Combine(_folder, "quillmarch.log");

    [Fact]
    public void The_file_rolls_over_while_the_game_runs_and_never_passes_its_cap()
    {
        using var file = new LogFile(_log, _clock, LogPath, _console, maxBytes: 400);

        // A line is 80 characters (24 of timestamp, 7 of level, 9 of "entry 00 ", 40 of x) plus
        // its line break, so four fit under 400 bytes and a fifth does not: 40 entries force many
        // rollovers.
        for (int i = 0; i < 40; i++) _log.Info($"entry {i:00} " + new string('x', 40));

        Assert.InRange(new FileInfo(LogPath).Length, 1, 400);
        Assert.InRange(new FileInfo(file.PreviousPath).Length, 1, 400);
        Assert.Equal(Path.Combine(_folder, "quillmarch.previous.log"), file.PreviousPath);
        Assert.EndsWith("entry 39 " + new string('x', 40), File.ReadAllLines(LogPath)[^1]);
        // Two files after that many rollovers show that an older previous log is replaced, not
        // kept beside the newer one.
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void A_file_already_past_its_cap_starts_afresh_and_becomes_the_previous_log()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(LogPath, new string('o', 500));

        using var file = new LogFile(_log, _clock, LogPath, _console, maxBytes: 400);
        _log.Info("new run");

        // The old file is moved whole: its 500 bytes stay above the cap, which limits only what
        // this run writes.
        Assert.Equal(500, new FileInfo(file.PreviousPath).Length);
        Assert.Equal("2026-03-14 09:30:05.000 [Info] new run", Assert.Single(File.ReadAllLines(LogPath)));
    }

    [Fact]
    public void An_entry_with_a_stack_trace_is_one_block_and_warnings_are_echoed_to_the_console()
    {
        using var file = new LogFile(_log, _clock, LogPath, _console);

        _log.Info("quiet");
        _log.Exception(new InvalidOperationException("boom"), "Loading");

        string[] lines = File.ReadAllLines(LogPath);
        Assert.Equal("2026-03-14 09:30:05.000 [Exception] Loading: InvalidOperationException: boom", lines[1]);
        // Comparing the whole console text shows two things at once: "quiet" was not echoed, and
        // the echo carries no timestamp, unlike the line in the file.
        Assert.Equal($"[Exception] Loading: InvalidOperationException: boom{Environment.NewLine}", _console.ToString());
    }

    [Fact]
    public void A_log_that_cannot_be_opened_goes_to_the_console_and_says_so_once()
    {
        // A folder where the file should be fails to open as a read-only profile folder does, even for root.
        Directory.CreateDirectory(LogPath);

        using var file = new LogFile(_log, _clock, LogPath, _console);
        _log.Info("first");
        _log.Info("second");

        string[] lines = _console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Collection(lines,
            l => Assert.StartsWith($"The log file {LogPath} cannot be written (", l),
            l => Assert.Equal("2026-03-14 09:30:05.000 [Info] first", l),
            l => Assert.Equal("2026-03-14 09:30:05.000 [Info] second", l));
    }

    [Fact]
    public void A_disk_that_fills_up_moves_the_log_to_the_console_with_one_line_and_no_failure_storm()
    {
        var others = new List<string>();
        // Subscribed ahead of the LogFile, this listener would also hear a "Log subscriber failed"
        // report if the LogFile let its IOException escape. Exactly 50 messages means it did not.
        _log.MessageLogged += e => others.Add(e.Message);
        using var file = new LogFile(_log, _clock, LogPath, _console, open: _ => new FullDisk(allowedBytes: 100));

        for (int i = 0; i < 50; i++) _log.Info($"entry {i}");

        string console = _console.ToString();
        Assert.Equal(1, Count(console, "cannot be written (No space left on device)"));
        Assert.Contains("[Info] entry 49", console);
        Assert.Equal(50, others.Count);
        Assert.DoesNotContain(others, m => m.StartsWith("Log subscriber failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_subscriber_that_fails_on_every_entry_is_reported_once()
    {
        var seen = new List<string>();
        _log.MessageLogged += _ => throw new IOException("No space left on device");
        _log.MessageLogged += e => seen.Add(e.Message);

        for (int i = 0; i < 3; i++) _log.Warning($"entry {i}");

        // The report comes before "entry 0" because the throwing subscriber is called first, and
        // its failure is logged before that entry reaches the second one.
        Assert.Equal(["Log subscriber failed: IOException: No space left on device", "entry 0", "entry 1", "entry 2"], seen);
    }

    /// <summary>
    /// Split gives one piece more than there are matches: "a-b-c" split on "-" is three pieces, so
    /// two matches.
    /// </summary>
    private static int Count(string text, string part) => text.Split(part).Length - 1;

    /// <summary>A file on a disk that has room for <paramref name="allowedBytes"/> more.</summary>
    private sealed class FullDisk(long allowedBytes) : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Length is what has been written so far. With 100 bytes allowed, two lines of 38
            // characters and a line break fit, and the third throws.
            if (Length + buffer.Length > allowedBytes) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }
}
