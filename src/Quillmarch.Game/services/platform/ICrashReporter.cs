namespace Quillmarch.Game;

/// <summary>The crash reporter: report lines (errors from the log) and caught exceptions.</summary>
public interface ICrashReporter
{
    void Log(string report);
    void LogException(Exception exception);
}
