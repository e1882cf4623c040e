namespace Quillmarch.Desktop.Hosting;

/// <summary>Where the platform wants an app's files: the XDG base directories, macOS's Library, or Windows's AppData.</summary>
public enum FolderConvention { Xdg, MacOS, Windows }

/// <summary>
/// The player's profile folder: settings database (the SQLite store names its own file), log, the one-instance
/// lock (<see cref="ProfileLock"/>), screenshots, replays; and the
/// cache folder beside it, which holds only what the game can make again (the art atlas). On Linux both follow the
/// XDG base directories ($XDG_DATA_HOME/Quillmarch, else ~/.local/share/Quillmarch; $XDG_CACHE_HOME/Quillmarch,
/// else ~/.cache/Quillmarch; a relative value is ignored, as the XDG rules say). On macOS the profile is in
/// ~/Library/Application Support and the cache in ~/Library/Caches; on Windows both in %LOCALAPPDATA%\Quillmarch.
/// --data-dir keeps everything in that one folder.
/// </summary>
public sealed class ProfileFolder
{
    public const string AppFolderName = "Quillmarch";

    public ProfileFolder(string root, string? cacheFolder = null)
    {
        Root = Path.GetFullPath(root);
        CacheFolder = Path.GetFullPath(cacheFolder ?? Path.Combine(Root, "cache"));
    }

    public string Root { get; }
    public string CacheFolder { get; }
    public string LogPath => Path.Combine(Root, "quillmarch.log");
    public string LockPath => Path.Combine(Root, "quillmarch.lock");
    public string ScreenshotFolder => Path.Combine(Root, "screenshots");
    public string ReplayFolder => Path.Combine(Root, "replays");

    public static FolderConvention ThisMachine =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? FolderConvention.Xdg
        : OperatingSystem.IsMacOS() ? FolderConvention.MacOS
        : FolderConvention.Windows;

    public static ProfileFolder ForThisMachine(string? dataDirOverride) =>
        Resolve(dataDirOverride, Environment.GetEnvironmentVariable, ThisMachine,
            f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>Where the profile and the cache live, given the environment (passed in so every platform's rule can be checked anywhere).</summary>
    public static ProfileFolder Resolve(string? dataDirOverride, Func<string, string?> environment, FolderConvention convention,
        Func<Environment.SpecialFolder, string> specialFolder)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOverride)) return new ProfileFolder(dataDirOverride);
        string Home() => environment("HOME") is { Length: > 0 } h ? h : specialFolder(Environment.SpecialFolder.UserProfile);
        string Xdg(string variable, string underHome) =>
            environment(variable) is { Length: > 0 } dir && Path.IsPathRooted(dir) ? dir : Path.Combine(Home(), underHome);
        return convention switch
        {
            FolderConvention.Xdg => new ProfileFolder(
                Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolderName),
                Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), AppFolderName)),
            FolderConvention.MacOS => new ProfileFolder(
                Path.Combine(specialFolder(Environment.SpecialFolder.LocalApplicationData), AppFolderName),
                Path.Combine(Home(), "Library", "Caches", AppFolderName)),
            _ => new ProfileFolder(Path.Combine(specialFolder(Environment.SpecialFolder.LocalApplicationData), AppFolderName)),
        };
    }

    /// <summary>
    /// Creates the profile folder. The cache folder is made by whoever first writes into it, and a cache that
    /// cannot be made does not stop the game.
    /// </summary>
    public void Prepare() => Directory.CreateDirectory(Root);
}
