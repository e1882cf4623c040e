using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Platform;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game;

/// <summary>
/// Everything of a run that a match reads when its scene is built, taken just before the build: the randomness
/// where it stands, the physics backlog and the time scale (which frames step), the clock, autoplay, the
/// run-wide settings of <see cref="Config"/> and the session's wins that a match reads, the profile values a
/// match reads (<see cref="ProfileKeys"/>), and the input as the last frame left it.
/// </summary>
public sealed record ReplayStart(
    RngState Random,
    double PhysicsBacklog,
    float TimeScale,
    DateTime Clock,
    bool Autoplay,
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

    /// <summary>
    /// Stored values a match reads that change nothing of what happens in it: the statistics (only added to), the
    /// sound levels (a replay plays at the watcher's own), and what the services keep for themselves.
    /// </summary>
    public static bool DecidesNothing(string key) => LifetimeStats.IsStatistic(key)
        || key is StringDefine.MusicVolume or StringDefine.EffectsVolume or StringDefine.FirstLogin or Device.IdentifierKey;

    /// <summary>The run as it stands now, before the match scene is built.</summary>
    public static ReplayStart Capture(AppRun run)
    {
        var runtime = run.Runtime;
        var store = runtime.Settings;
        var profile = new List<KeyValuePair<string, object>>(ProfileKeys.Count);
        foreach (var (key, text) in ProfileKeys)
            if (Stored(store, key, text) is { } value) profile.Add(new(key, value));
        return new ReplayStart(
            runtime.Random.State, runtime.PhysicsBacklog, runtime.Time.TimeScale, runtime.Clock.Now, run.Autoplay,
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

    /// <summary>Puts a fresh run (on a memory profile) where the recorded one stood, up to the build of the match scene.</summary>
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
    }

    /// <summary>After the build: the backlog, the time scale and the input the first frame meets.</summary>
    public void Resume(Runtime runtime)
    {
        runtime.PhysicsBacklog = PhysicsBacklog;
        runtime.Time.TimeScale = TimeScale;
        runtime.Input.Restore(Input);
    }
}
