namespace Quillmarch.Desktop.Hosting;

/// <summary>
/// The player's profile folder: settings database (the SQLite store names its own file), log, the one-instance
/// lock (<see cref="ProfileLock"/>), caches, screenshots. On Linux it follows the XDG
/// base directories ($XDG_DATA_HOME/Quillmarch when that is an absolute path, else ~/.local/share/Quillmarch);
/// elsewhere it is the platform's local application data folder. --data-dir overrides both.
/// </summary>
public sealed class ProfileFolder
{
    public const string AppFolderName = "Quillmarch";

    public ProfileFolder(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }
    public string LogPath => Path.Combine(Root, "quillmarch.log");
    public string LockPath => Path.Combine(Root, "quillmarch.lock");
    public string CacheFolder => Path.Combine(Root, "cache");
    public string ScreenshotFolder => Path.Combine(Root, "screenshots");

    public static ProfileFolder ForThisMachine(string? dataDirOverride) =>
        new(Resolve(dataDirOverride, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
            f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify)));

    /// <summary>Where the profile lives, given the environment (passed in so every platform's rule can be checked anywhere).</summary>
    public static string Resolve(string? dataDirOverride, Func<string, string?> environment, bool followsXdg,
        Func<Environment.SpecialFolder, string> specialFolder)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOverride)) return Path.GetFullPath(dataDirOverride);
        if (followsXdg)
        {
            // The XDG rules say a relative value is invalid and must be ignored.
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
            string home = environment("HOME") is { Length: > 0 } h ? h : specialFolder(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolderName);
        }
        return Path.Combine(specialFolder(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
    }

    /// <summary>Creates the folder and its cache folder.</summary>
    public void Prepare()
    {
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(CacheFolder);
    }
}
