using System.Globalization;
using System.Text;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Diagnostics;

/// <summary>
/// Writes the log stream to a text file, one entry per write (its line, then the stack trace indented, so another
/// writer can never split it), flushed per entry; warnings and errors also go to the console.
/// Rules:
/// - The file never grows without bound: an entry that would take it past <c>maxBytes</c> first moves it to
///   <see cref="PreviousPath"/> (replacing the one before) and starts a fresh file; so does opening a file already
///   past it. Two files at most.
/// - A file that cannot be opened or written (a read-only folder, a full disk) never stops the game: the console
///   gets one line saying so, and from then on every entry goes to the console in full.
/// - Entries may come from any thread; they are written one at a time.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    private readonly Log _log;
    private readonly IClock _clock;
    private readonly TextWriter _console;
    private readonly long _maxBytes;
    private readonly Func<string, Stream> _open;
    private readonly Lock _lock = new();
    private Stream? _file;
    private long _length;

    /// <param name="open">Opens the file for appending; tests pass streams that fail.</param>
    public LogFile(Log log, IClock clock, string path, TextWriter console, long maxBytes = DefaultMaxBytes, Func<string, Stream>? open = null)
    {
        _log = log;
        _clock = clock;
        _console = console;
        _maxBytes = maxBytes;
        // Unbuffered: a write that fails leaves nothing behind for a later flush to fail on again.
        _open = open ?? (p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));
        FilePath = Path.GetFullPath(path);
        PreviousPath = Path.ChangeExtension(FilePath, ".previous" + Path.GetExtension(FilePath));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var old = new FileInfo(FilePath);
            if (old.Exists && old.Length > maxBytes) File.Move(FilePath, PreviousPath, overwrite: true);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUp(e);
        }
        log.MessageLogged += Write;
    }

    public string FilePath { get; }

    /// <summary>The log before the current one: quillmarch.previous.log beside quillmarch.log.</summary>
    public string PreviousPath { get; }

    public void Dispose()
    {
        _log.MessageLogged -= Write;
        lock (_lock) Close();
    }

    private void Write(LogEntry e)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{_clock.Now:yyyy-MM-dd HH:mm:ss.fff} [{e.Level}] {e.Message}").AppendLine();
        if (e.StackTrace.Length > 0)
            foreach (var line in e.StackTrace.Split('\n'))
                text.Append("    ").AppendLine(line.TrimEnd());
        lock (_lock)
        {
            if (_file is not null)
            {
                try
                {
                    byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
                    if (_length > 0 && _length + bytes.Length > _maxBytes) RollOver();
                    _file.Write(bytes);
                    _file.Flush();
                    _length += bytes.Length;
                    if (e.Level >= LogLevel.Warning) ToConsole($"[{e.Level}] {e.Message}{Environment.NewLine}");
                    return;
                }
                catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
                {
                    GiveUp(failure);
                }
            }
            ToConsole(text.ToString());
        }
    }

    private void Open()
    {
        _file = _open(FilePath);
        _length = _file.Length;
    }

    private void RollOver()
    {
        Close();
        File.Move(FilePath, PreviousPath, overwrite: true);
        Open();
    }

    private void GiveUp(Exception why)
    {
        Close();
        ToConsole($"The log file {FilePath} cannot be written ({why.Message}); log lines go to the console from now on.{Environment.NewLine}");
    }

    private void Close()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }

    private void ToConsole(string text)
    {
        try { _console.Write(text); }
        catch (IOException) { }
    }
}
