using System.Globalization;
using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Game;

/// <summary>A replay file in the library, with its replay, or why it cannot be played.</summary>
public sealed record ReplayEntry(string Path, bool Pinned, Replay? Replay, string? Problem)
{
    /// <summary>When the match was recorded, from the file's name (so damaged files sort too).</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
}

/// <summary>
/// The replays kept in the profile folder: the last <see cref="Recent"/> matches in <c>replays/</c>, and the
/// favourites the player pinned in <c>replays/pinned/</c>, kept until unpinned. Rules:
/// - A file is named after the time its match began (<c>yyyyMMdd-HHmmss-fff</c>, a number added when taken),
///   so names sort by age.
/// - Keeping a replay drops the oldest unpinned ones beyond <see cref="Recent"/>; pinning moves a file into
///   <c>pinned/</c> and unpinning back, where it ages with the others from the next match on.
/// - The disk failing (full, read-only) costs the replay, with a warning in the log, never the game.
/// </summary>
public sealed class ReplayLibrary(string folder, Log log)
{
    public const int Recent = 20;
    public const string PinnedFolder = "pinned";

    public string Folder { get; } = folder;
    private string Pinned => Path.Combine(Folder, PinnedFolder);

    /// <summary>Writes the replay and drops the oldest unpinned ones beyond <see cref="Recent"/>; false when the disk refused it.</summary>
    public bool Keep(Replay replay)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            string stamp = replay.Recorded.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string path = Path.Combine(Folder, stamp + ReplayFile.Extension);
            for (int n = 1; File.Exists(path) || File.Exists(Path.Combine(Pinned, Path.GetFileName(path))); n++)
                path = Path.Combine(Folder, $"{stamp}-{n.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
            ReplayFile.Write(replay, path);
            foreach (var old in Files(Folder).Skip(Recent)) File.Delete(old);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The match's replay could not be kept in {Folder}: {e.Message}");
            return false;
        }
    }

    /// <summary>Every kept replay, newest first, pinned or not; a file that cannot be played says why.</summary>
    public IReadOnlyList<ReplayEntry> Entries()
    {
        var entries = new List<ReplayEntry>();
        foreach (var (path, pinned) in Files(Folder).Select(p => (p, false)).Concat(Files(Pinned).Select(p => (p, true))))
        {
            try
            {
                entries.Add(new ReplayEntry(path, pinned, ReplayFile.Read(path), null));
            }
            catch (ReplayRefusedException e)
            {
                entries.Add(new ReplayEntry(path, pinned, null, e.Message));
            }
        }
        entries.Sort((a, b) => string.CompareOrdinal(b.Name, a.Name));
        return entries;
    }

    /// <summary>Pins or unpins the replay; answers the entry as it is now (the same when the disk refused the move).</summary>
    public ReplayEntry SetPinned(ReplayEntry entry, bool pinned)
    {
        if (entry.Pinned == pinned) return entry;
        string target = Path.Combine(pinned ? Pinned : Folder, Path.GetFileName(entry.Path));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(entry.Path, target);
            return entry with { Path = target, Pinned = pinned };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replay {entry.Name} could not be {(pinned ? "pinned" : "unpinned")}: {e.Message}");
            return entry;
        }
    }

    /// <summary>The replay files of one folder, newest first.</summary>
    private static IEnumerable<string> Files(string folder) => !Directory.Exists(folder)
        ? []
        : Directory.GetFiles(folder, "*" + ReplayFile.Extension).OrderByDescending(Path.GetFileName, StringComparer.Ordinal);
}
