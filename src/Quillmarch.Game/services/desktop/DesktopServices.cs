using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game;

/// <summary>
/// Makes the desktop stand-ins of the phone platform's services and names their files in the profile folder:
/// <see cref="SettingsFileName"/> (read), <see cref="AnalyticsFileName"/>, <see cref="KitsLogName"/> and
/// <see cref="CrashFolderName"/> (written). Without a folder (tests, the simulator) they run the same way and
/// write nothing.
/// </summary>
public static class DesktopServices
{
    public const string SettingsFileName = "services.cfg";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string KitsLogName = "kits.log";
    public const string CrashFolderName = "crashes";

    public static ServicePlatform Create(ServiceSettings settings, string? profileFolder, IClock clock, Log log)
    {
        string? In(string name) => profileFolder is null ? null : Path.Combine(profileFolder, name);
        var network = new SimulatedAdNetwork(settings);
        var kits = new DesktopKits(new LineFile(In(KitsLogName), log), clock, note => network.Screen?.ShowNote(note));
        return new ServicePlatform(
            network,
            network.AppOpen,
            new AnalyticsFile(new LineFile(In(AnalyticsFileName), log), clock, settings.AnalyticsAvailable),
            new CrashFiles(In(CrashFolderName), clock, log),
            kits, kits, kits,
            settings.AttributionKey);
    }

    /// <summary>
    /// <paramref name="defaults"/> with the settings file's pairs applied. A missing file changes nothing; a bad
    /// pair is a warning and the rest of the file still counts, so the game always starts.
    /// </summary>
    public static ServiceSettings ReadSettingsFile(ServiceSettings defaults, string path, Log log)
    {
        string[] lines;
        try
        {
            if (!File.Exists(path)) return defaults;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path} cannot be read, so its settings are not used: {e.Message}");
            return defaults;
        }
        var settings = defaults;
        for (int i = 0; i < lines.Length; i++)
        {
            if (settings.TryApply(lines[i], out var next, out string error)) settings = next;
            else log.Warning($"{path}, line {i + 1}: {error}; the line is skipped");
        }
        return settings;
    }
}
