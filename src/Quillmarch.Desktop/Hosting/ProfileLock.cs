namespace Quillmarch.Desktop.Hosting;

/// <summary>
/// One running game per profile: the lock file in the profile folder is held locked for as long as the game runs,
/// so a second start on the same profile is refused instead of both writing the same counters (each undoing the
/// other's changes) and mixing their log lines. The operating system lets go of the lock when the process ends,
/// however it ends, so a crash never leaves a profile locked; the file itself stays and is reused.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    private readonly FileStream? _file;

    private ProfileLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the lock; null when another process holds it. A folder where the lock file cannot even be made (a
    /// read-only folder) is not guarded: nothing can be written there, so nothing can be lost between two games.
    /// </summary>
    public static ProfileLock? Take(string lockPath)
    {
        try
        {
            return new ProfileLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            // The file is there and readable by anyone: what refuses it is the other game's lock.
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ProfileLock(null);
        }
    }

    public void Dispose() => _file?.Dispose();
}
