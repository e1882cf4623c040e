using System.Globalization;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game;

/// <summary>
/// The desktop's crash reporter: one text file per distinct report under <c>crashes/</c> in the profile folder
/// (made with the first report), named by the UTC time, holding the game's version, the time, the message and
/// the stack trace. Rules:
/// - The same report again in a run is counted, not written again; at the end of the run each file whose
///   report came back says how often it was seen.
/// - At most <see cref="MaxFilesPerRun"/> files a run; further reports are counted and the count goes to the
///   log as a warning at the end.
/// - A file that cannot be written is a warning (never an error, which would come back as a report) and ends
///   the files for the run. Without a folder nothing is written.
/// </summary>
public sealed class CrashFiles(string? folder, IClock clock, Log log) : ICrashReporter, IDisposable
{
    public const int MaxFilesPerRun = 5;

    private sealed class Report(string path, string header, string text)
    {
        public readonly string Path = path, Header = header, Text = text;
        public int Seen = 1;
    }

    private readonly Dictionary<string, Report> _reports = new(StringComparer.Ordinal);
    private int _notWritten;
    private bool _failed;

    public string? Folder { get; } = folder;

    public void Log(string report) => Record(report);

    public void LogException(Exception exception) => Record($"{exception.GetType().FullName}: {exception.Message}{Environment.NewLine}{exception.StackTrace}");

    private void Record(string text)
    {
        if (_reports.TryGetValue(text, out var known))
        {
            known.Seen++;
            return;
        }
        if (Folder is null || _failed) return;
        if (_reports.Count >= MaxFilesPerRun)
        {
            _notWritten++;
            return;
        }
        var now = clock.UtcNow;
        string stamp = now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = System.IO.Path.Combine(Folder, $"crash-{stamp}-{_reports.Count + 1}.txt");
        string header = $"Quillmarch {GameVersion.Text} crash report{Environment.NewLine}Time (UTC): {now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)}{Environment.NewLine}";
        var report = new Report(path, header, text);
        if (Write(report)) _reports.Add(text, report);
    }

    private bool Write(Report report)
    {
        try
        {
            Directory.CreateDirectory(Folder!);
            string seen = report.Seen > 1 ? $"Seen {report.Seen.ToString(CultureInfo.InvariantCulture)} times in this run{Environment.NewLine}" : "";
            File.WriteAllText(report.Path, report.Header + seen + Environment.NewLine + report.Text + Environment.NewLine);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            log.Warning($"Crash reports cannot be written to {Folder}, so none are kept this run: {e.Message}");
            return false;
        }
    }

    /// <summary>The end of the run: repeated reports get their counts, and reports left unwritten are counted in the log.</summary>
    public void Dispose()
    {
        foreach (var report in _reports.Values)
            if (report.Seen > 1 && !_failed) Write(report);
        if (_notWritten > 0) log.Warning($"{_notWritten} more crash reports this run were not written (at most {MaxFilesPerRun} files a run)");
    }
}
