using System.Diagnostics;

namespace Quillmarch.Engine.Diagnostics;

public enum LogLevel { Debug, Info, Warning, Error, Exception }

/// <summary>One message of the log stream. Errors and exceptions carry a stack trace.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace);

/// <summary>
/// The run's log: a stream of entries that others subscribe to (the log file, the crash reporter, tests).
/// A subscriber that throws is dropped from that entry, never crashing the caller, and reported to the others the
/// first time only: one failing on every entry (a full disk) must not flood the rest.
/// Subscribers hear an entry on the thread that logged it: work on a worker that must not reach them there logs into
/// a log of its own and has the main thread <see cref="Forward"/> its entries.
/// </summary>
public sealed class Log
{
    private readonly HashSet<Delegate> _failed = new();

    public event Action<LogEntry>? MessageLogged;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void Debug(string message) => Write(LogLevel.Debug, message, "");
    public void Info(string message) => Write(LogLevel.Info, message, "");
    public void Warning(string message) => Write(LogLevel.Warning, message, "");
    public void Error(string message) => Write(LogLevel.Error, message, new StackTrace(1, false).ToString());

    public void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Exception, context is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}",
            exception.StackTrace ?? "");

    /// <summary>An entry made by another log, passed on as it is: its level, message and stack trace.</summary>
    public void Forward(in LogEntry entry) => Write(entry.Level, entry.Message, entry.StackTrace);

    private void Write(LogLevel level, string message, string stackTrace)
    {
        if (level < MinimumLevel) return;
        var handlers = MessageLogged;
        if (handlers is null) return;
        var entry = new LogEntry(level, message, stackTrace);
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<LogEntry>)d)(entry); }
            catch (Exception e)
            {
                bool first;
                lock (_failed) first = _failed.Add(d);
                if (first) Write(LogLevel.Exception, $"Log subscriber failed: {e.GetType().Name}: {e.Message}", e.StackTrace ?? "");
            }
        }
    }
}
