using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Platform;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game;

/// <summary>
/// Everything of a run that a match reads when its scene is built, taken just before the build: the randomness
/// where it stands, the run's times and physics backlog (which frames step, and when waits end), the clock,
/// autoplay, the internet's reachability and the advert network (its settings, and its state once started), the
/// run-wide settings of <see cref="Config"/> and the session's wins that a match reads, the profile values a
/// match reads (<see cref="ProfileKeys"/>), and the input as the last frame left it.
/// </summary>
public sealed record ReplayStart(
    RngState Random,
    GameTimeState Time,
    double PhysicsBacklog,
    DateTime Clock,
    bool Autoplay,
    bool Online,
    ServiceSettings Adverts,
    SimulatedAdNetwork.Snapshot? AdvertState,
    int LastMap,
    int LastSky,
    int LastMusic,
    SkinColor OldColour,
    int MatchesInSession,
    IReadOnlyList<KeyValuePair<string, string>> Names,
    IReadOnlyList<KeyValuePair<string, string>> Flags,
    IReadOnlyList<KeyValuePair<string, int>> Wins,
    IReadOnlyList<KeyValuePair<string, object>> Profile,
    InputSnapshot Input)
{
    /// <summary>
    /// The stored values a match reads (with whether each is a text), carried so the replay sees them as the
    /// match did. Those it reads that decide nothing in it are not (<see cref="DecidesNothing"/>).
    /// </summary>
    public static readonly IReadOnlyList<(string Key, bool Text)> ProfileKeys =
    [
        (StringDefine.CurrentSkin, true),
        (StringDefine.TrialSkinName, true),
        (StringDefine.CurrentCharName, true),
        (StringDefine.PlayerFlagName, true),
        (StringDefine.PickedHat, false),
        (StringDefine.TrialHatId, false),
        (StringDefine.Sound, false),
        (StringDefine.LastPlayTurn, false),
        (StringDefine.PlayedMatchAmount, false),
        (StringDefine.ShowRateDialog, false),
        (StringDefine.Coin, false),
        (StringDefine.OnScreenControls, true),
        (StringDefine.AttackCharge, true),
    ];

    /// <summary>The sound levels and the window's fullscreen: a replay plays with the watcher's own.</summary>
    public static readonly IReadOnlyList<string> WatcherKeys = [StringDefine.MusicVolume, StringDefine.EffectsVolume, StringDefine.Fullscreen];

    /// <summary>
    /// Stored values a match reads that change nothing of what happens in it: the statistics (only added to), the
    /// watcher's own settings, and what the services keep for themselves.
    /// </summary>
    public static bool DecidesNothing(string key) =>
        LifetimeStats.IsStatistic(key) || WatcherKeys.Contains(key) || key is StringDefine.FirstLogin or Device.IdentifierKey;

    /// <summary>The run as it stands now, before the match scene is built.</summary>
    public static ReplayStart Capture(AppRun run)
    {
        var runtime = run.Runtime;
        var store = runtime.Settings;
        var profile = new List<KeyValuePair<string, object>>(ProfileKeys.Count);
        foreach (var (key, text) in ProfileKeys)
            if (Stored(store, key, text) is { } value) profile.Add(new(key, value));
        var network = run.Platform.Ads as SimulatedAdNetwork;
        return new ReplayStart(
            runtime.Random.State, runtime.Time.State, runtime.PhysicsBacklog, runtime.Clock.Now, run.Autoplay, runtime.Device.InternetReachable,
            network?.Settings ?? ServiceSettings.Headless, network?.Screen is null ? null : network.Capture(),
            Config.lastMap, Config.lastBg, Config.lastMusic, Config.oldColor, Config.playedMatchInSession,
            [.. Config.CharNames], [.. Config.FlagSprites], [.. CharacterData.CharacterWin],
            profile, runtime.Input.Capture());
    }

    /// <summary>The value stored under the key, when it is of the kind asked (one of the other kind reads as absent, and so it stays).</summary>
    private static object? Stored(ISettingsStore store, string key, bool text)
    {
        // Only a stored value answers the same whatever the default.
        if (text) return store.GetString(key, "a") == store.GetString(key, "b") ? store.GetString(key) : null;
        return store.GetInt(key, 0) == store.GetInt(key, 1) ? store.GetInt(key) : null;
    }

    /// <summary>
    /// Puts a fresh run (on a memory profile, its advert network made from <see cref="Adverts"/>, reaching the internet
    /// as <see cref="Online"/> says) where the recorded one stood, up to the build of the match scene.
    /// </summary>
    public void Prepare(AppRun run)
    {
        var runtime = run.Runtime;
        foreach (var (key, value) in Profile)
        {
            if (value is string text) runtime.Settings.SetString(key, text);
            else runtime.Settings.SetInt(key, (int)value);
        }
        run.Autoplay = Autoplay;
        Config.lastMap = LastMap;
        Config.lastBg = LastSky;
        Config.lastMusic = LastMusic;
        Config.oldColor = OldColour;
        Config.playedMatchInSession = MatchesInSession;
        foreach (var (colour, name) in Names) Config.CharNames[colour] = name;
        foreach (var (colour, flag) in Flags) Config.FlagSprites[colour] = flag;
        foreach (var (colour, wins) in Wins) CharacterData.CharacterWin[colour] = wins;
        runtime.Random.State = Random;
        // The load's own frame counts one.
        runtime.Time.State = Time with { FrameCount = Time.FrameCount - 1 };
    }

    /// <summary>After the build: the backlog, the advert network (started by the build) and the input the first frame meets.</summary>
    public void Resume(AppRun run)
    {
        var runtime = run.Runtime;
        runtime.PhysicsBacklog = PhysicsBacklog;
        if (AdvertState is not null && run.Platform.Ads is SimulatedAdNetwork network) network.Restore(AdvertState);
        runtime.Input.Restore(Input);
    }
}
