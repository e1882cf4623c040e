using System.Collections.Concurrent;
using System.Globalization;

namespace Quillmarch.Game;

/// <summary>
/// The player's stored values with their types and their defaults when absent, in one place. Each property
/// reads or writes the store at once. Times are texts in one fixed, culture-independent pattern each
/// (<see cref="LastSpinFormat"/>, <see cref="LastLogOutFormat"/>); one that does not read counts as no record.
/// A fresh profile plays the plain colour Red with no coins, sound on, no name and no flag, and its first
/// match is the tutorial.
/// A stored number that cannot mean anything (a negative balance, a negative count of matches started such as a
/// counter that once wrapped, a tried hat that is not in the catalogue) reads as its default, with one warning
/// per key in a run; it is left stored as it is. Values whose every number has a meaning keep it
/// ("PlayedMatchAmount" 0 plays the last hit-point band).
/// Counters and the balance grow with <see cref="Plus"/>, which stops at the largest int instead of wrapping.
/// </summary>
public static class Profile
{
    public const string LastSpinFormat = "yyyy/MM/dd HH:mm:ss";
    public const string LastLogOutFormat = "yyyy-MM-dd HH:mm:ss";

    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    // Each entry's keys composed once: the skin and hat lists and the wheel's deal read every entry's state again
    // and again. Shared by every run, hence the concurrent table.
    private static readonly ConcurrentDictionary<(string Name, int Id), string> s_entryKeys = new();

    /// <summary>Part of the app run's reset: a new run warns afresh.</summary>
    internal static void Reset() => s_warned.Clear();

    /// <summary>Colour name or catalogue skin name of the player's look.</summary>
    public static string CurrentSkin { get => PlayerPrefs.GetString(StringDefine.CurrentSkin, nameof(SkinColor.Red)); set => PlayerPrefs.SetString(StringDefine.CurrentSkin, value); }

    /// <summary>Skin tried for the next match; "" when none.</summary>
    public static string TrialSkinName { get => PlayerPrefs.GetString(StringDefine.TrialSkinName, ""); set => PlayerPrefs.SetString(StringDefine.TrialSkinName, value); }

    /// <summary>Id of the worn hat; -100 until one was stored.</summary>
    public static int PickedHat { get => PlayerPrefs.GetInt(StringDefine.PickedHat, -100); set => PlayerPrefs.SetInt(StringDefine.PickedHat, value); }

    /// <summary>Hat tried for the next match; -1 when none.</summary>
    public static int TrialHatId
    {
        get
        {
            int id = PlayerPrefs.GetInt(StringDefine.TrialHatId, -1);
            return id == -1 || HatData.GetHatByName(id) is not null ? id : Rejected(StringDefine.TrialHatId, id, -1, "not a hat of the catalogue");
        }
        set => PlayerPrefs.SetInt(StringDefine.TrialHatId, value);
    }

    /// <summary>Coin balance as the counter shows it.</summary>
    public static int Coin { get => Count(StringDefine.Coin, Config.fullUnlock ? 100000 : 0); set => PlayerPrefs.SetInt(StringDefine.Coin, value); }

    /// <summary>The player's fighter name; "" means the default name of the look.</summary>
    public static string CurrentCharName { get => PlayerPrefs.GetString(StringDefine.CurrentCharName, ""); set => PlayerPrefs.SetString(StringDefine.CurrentCharName, value); }

    /// <summary>Key of the player's country flag; "" when none was chosen.</summary>
    public static string PlayerFlagName { get => PlayerPrefs.GetString(StringDefine.PlayerFlagName, ""); set => PlayerPrefs.SetString(StringDefine.PlayerFlagName, value); }

    /// <summary>1 = sound and music on; any other value is off.</summary>
    public static int Sound { get => PlayerPrefs.GetInt(StringDefine.Sound, 1); set => PlayerPrefs.SetInt(StringDefine.Sound, value); }

    /// <summary>Matches started on this device.</summary>
    public static int LastPlayTurn { get => Count(StringDefine.LastPlayTurn, 0); set => PlayerPrefs.SetInt(StringDefine.LastPlayTurn, value); }

    /// <summary>One more than the matches finished on this device (1 selects the tutorial map).</summary>
    public static int PlayedMatchAmount { get => PlayerPrefs.GetInt(StringDefine.PlayedMatchAmount, 1); set => PlayerPrefs.SetInt(StringDefine.PlayedMatchAmount, value); }

    /// <summary>1 once the rating prompt has been shown.</summary>
    public static int ShowRateDialog { get => PlayerPrefs.GetInt(StringDefine.ShowRateDialog, 0); set => PlayerPrefs.SetInt(StringDefine.ShowRateDialog, value); }

    /// <summary>Local time of the last free lucky spin; none when never spun (or unreadable).</summary>
    public static DateTime? LastSpin { get => ReadTime(StringDefine.LastSpin, LastSpinFormat); set => WriteTime(StringDefine.LastSpin, LastSpinFormat, value); }

    /// <summary>Local time the online-reward timer runs from; none when not started (or unreadable).</summary>
    public static DateTime? LastLogOut { get => ReadTime(StringDefine.LastLogOut, LastLogOutFormat); set => WriteTime(StringDefine.LastLogOut, LastLogOutFormat, value); }

    /// <summary>Online-reward steps claimed: 0, 1 or 2.</summary>
    public static int LastReceivedOnlineReward { get => PlayerPrefs.GetInt(StringDefine.LastReceivedOnlineReward, 0); set => PlayerPrefs.SetInt(StringDefine.LastReceivedOnlineReward, value); }

    /// <summary>Local date of the first online launch with analytics, in <see cref="AnalyticsManager.FirstLoginFormat"/>; "" when absent.</summary>
    public static string FirstLogin { get => PlayerPrefs.GetString(StringDefine.FirstLogin, ""); set => PlayerPrefs.SetString(StringDefine.FirstLogin, value); }

    public static bool HasFirstLogin => PlayerPrefs.HasKey(StringDefine.FirstLogin);

    /// <summary>Music loudness in percent, 0 to 100, under the "Sound" switch.</summary>
    public static int MusicVolume { get => Percent(StringDefine.MusicVolume); set => PlayerPrefs.SetInt(StringDefine.MusicVolume, Math.Clamp(value, 0, 100)); }

    /// <summary>Loudness of every effect and jingle in percent, 0 to 100, under the "Sound" switch.</summary>
    public static int EffectsVolume { get => Percent(StringDefine.EffectsVolume); set => PlayerPrefs.SetInt(StringDefine.EffectsVolume, Math.Clamp(value, 0, 100)); }

    /// <summary>1 = the window fills the screen at start; the host writes it when fullscreen is switched.</summary>
    public static int Fullscreen { get => PlayerPrefs.GetInt(StringDefine.Fullscreen, 0); set => PlayerPrefs.SetInt(StringDefine.Fullscreen, value); }

    public static OnScreenControls OnScreenControls
    {
        get => SettingTexts.Parse(PlayerPrefs.GetString(StringDefine.OnScreenControls, ""), OnScreenControls.Auto);
        set => PlayerPrefs.SetString(StringDefine.OnScreenControls, SettingTexts.Of(value));
    }

    public static AttackCharge AttackCharge
    {
        get => SettingTexts.Parse(PlayerPrefs.GetString(StringDefine.AttackCharge, ""), AttackCharge.Hold);
        set => PlayerPrefs.SetString(StringDefine.AttackCharge, SettingTexts.Of(value));
    }

    private static int Percent(string key) => Math.Clamp(PlayerPrefs.GetInt(key, 100), 0, 100);

    /// <summary>The key of one catalogue entry's value: the name directly followed by the id in plain decimal.</summary>
    public static string EntryKey(string name, int id) => s_entryKeys.GetOrAdd((name, id), static k => k.Name + k.Id.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A per-entry value (<see cref="StringDefine.UnlockedSkin"/>, <see cref="StringDefine.CurrentAdsSkin"/>,
    /// <see cref="StringDefine.UnlockedHat"/>, <see cref="StringDefine.CurrentAdsHat"/>); 0 when absent.
    /// </summary>
    public static int GetEntry(string name, int id) => PlayerPrefs.GetInt(EntryKey(name, id), 0);

    public static void SetEntry(string name, int id, int value) => PlayerPrefs.SetInt(EntryKey(name, id), value);

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, stopping at the ends of the int range instead of wrapping round.</summary>
    public static int Plus(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    /// <summary>The stored count when it is not negative, else the default with a warning.</summary>
    private static int Count(string key, int defaultValue)
    {
        int value = PlayerPrefs.GetInt(key, defaultValue);
        return value >= 0 ? value : Rejected(key, value, defaultValue, "a negative count");
    }

    /// <summary>
    /// A stored local time in its fixed pattern; none when absent. A text that does not read in the pattern
    /// counts as no record, with one warning per key in a run.
    /// </summary>
    private static DateTime? ReadTime(string key, string pattern)
    {
        string text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0) return null;
        if (DateTime.TryParseExact(text, pattern, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var time)) return time;
        if (s_warned.Add(key))
            AppRun.Current.Runtime.Log.Warning($"The stored '{key}' is '{text}', not a time in the pattern {pattern}: it counts as no record.");
        return null;
    }

    private static void WriteTime(string key, string pattern, DateTime? time) =>
        PlayerPrefs.SetString(key, time?.ToString(pattern, CultureInfo.InvariantCulture) ?? "");

    private static int Rejected(string key, int value, int defaultValue, string why)
    {
        if (s_warned.Add(key))
            AppRun.Current.Runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The stored '{key}' is {value}, {why}: it reads as {defaultValue}."));
        return defaultValue;
    }
}
