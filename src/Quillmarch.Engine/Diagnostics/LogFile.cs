using System.Globalization;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Diagnostics;

/// <summary>Writes the log stream to a text file (one line per entry, stack traces indented), flushed per line.</summary>
public sealed class LogFile : IDisposable
{
    private readonly Log _log;
    private readonly IClock _clock;
    private readonly StreamWriter _writer;

    public LogFile(Log log, IClock clock, string path)
    {
        _log = log;
        _clock = clock;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        FilePath = path;
        log.MessageLogged += Write;
    }

    public string FilePath { get; }

    private void Write(LogEntry e)
    {
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_clock.Now:yyyy-MM-dd HH:mm:ss.fff} [{e.Level}] {e.Message}"));
        if (e.StackTrace.Length > 0)
            foreach (var line in e.StackTrace.Split('\n'))
                _writer.WriteLine("    " + line.TrimEnd());
    }

    public void Dispose()
    {
        _log.MessageLogged -= Write;
        _writer.Dispose();
    }
}
