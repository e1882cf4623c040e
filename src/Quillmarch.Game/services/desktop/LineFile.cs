using System.Text;
using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Game;

/// <summary>
/// A text file of the profile folder that the stand-ins append lines to, flushed per line so nothing is lost
/// when the game is killed. It is opened at the first line; a file that has grown past <see cref="MaxBytes"/>
/// then becomes the one previous file (<c>name.previous.ext</c>), so it never grows without bound. A write
/// that fails is a warning (never an error, which would reach the crash reporter) and ends the file's writes
/// for the run. Without a path nothing is written.
/// </summary>
public sealed class LineFile(string? path, Log log) : IDisposable
{
    public const long MaxBytes = 4 * 1024 * 1024;

    private StreamWriter? _writer;
    private bool _failed;

    public string? Path { get; } = path;

    public static string PreviousPath(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, System.IO.Path.GetFileNameWithoutExtension(path) + ".previous" + System.IO.Path.GetExtension(path));

    public void WriteLine(string line)
    {
        if (Path is null || _failed) return;
        try
        {
            _writer ??= Open(Path);
            _writer.Write(line);
            _writer.Write('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            log.Warning($"{Path} cannot be written, so it stays as it is for this run: {e.Message}");
        }
    }

    private static StreamWriter Open(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var file = new FileInfo(path);
        if (file.Exists && file.Length > MaxBytes) File.Move(path, PreviousPath(path), overwrite: true);
        return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Closes the file; later lines are not written.</summary>
    public void Dispose()
    {
        _failed = true;
        _writer?.Dispose();
        _writer = null;
    }
}
