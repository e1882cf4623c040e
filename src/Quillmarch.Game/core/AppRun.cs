using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// One run of the game, from launch to close: the engine runtime and the game's class-wide state.
/// The core folder holds what every other folder builds on: the event bus, the object pool, the stored
/// profile's names and defaults, the run-wide settings, the shared types, and this run.
/// Rules:
/// - The game publishes its managers in static fields and keeps run-wide settings in static classes. Starting
///   a run resets all of them in <see cref="ResetClassWideState"/>, so a run (and each test) starts clean and
///   nothing of an earlier run leaks in. Every new class-wide field of the game is added to that list.
/// - The stored profile is not class-wide state: it lives in the settings store given in the options and
///   survives runs.
/// - A run can be suspended while another plays (a replay watched from the menu): <see cref="Suspend"/> takes the
///   class-wide state as it stands (<see cref="ClassWideState"/>), and putting it back resumes this run as it was.
/// - Every scene of the game is registered in <see cref="RegisterScenes"/>.
/// </summary>
public sealed class AppRun
{
    private static AppRun? s_current;

    public AppRun(RuntimeOptions options)
    {
        Runtime = new Runtime(options);
        Platform = DesktopServices.Create(ServiceSettings.Headless, null, Runtime.Clock, Runtime.Log);
        ResetClassWideState(this);
        RegisterScenes(Runtime.Scenes);
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// Demo mode, set by the host (--autoplay): the menu presses Play, the computer plays, and the end screen moves
    /// on to the next match by itself.
    /// </summary>
    public bool Autoplay { get; set; }

    /// <summary>The arena the map view shows (--map, through <see cref="MapViewScene.Choose"/>); none: the tutorial map.</summary>
    public Template? ViewedMap { get; set; }

    /// <summary>The host's start-up work the splash waits for and shows; none unless the host sets it before the first frame.</summary>
    public StartupWork Loading { get; set; } = StartupWork.None;

    /// <summary>
    /// The outside services of the run (adverts, analytics, crash reports, kits), set by the host before the
    /// first scene loads; by default the desktop stand-ins with no advert filling and no files written.
    /// </summary>
    public ServicePlatform Platform { get; set; }

    /// <summary>The window's side of the run (fullscreen, bindings, quitting); set by the host, headless otherwise.</summary>
    public IAppHost Host { get; set; } = IAppHost.Headless;

    /// <summary>Where the run keeps the replays of its matches (the profile's replays folder); none headless.</summary>
    public ReplayLibrary? Replays { get; set; }

    /// <summary>A match of this run has been recorded to its end (see <see cref="ReplayRecorder"/>), and kept in <see cref="Replays"/>.</summary>
    public event Action<Replay>? ReplayFinished;

    internal void OnReplayFinished(Replay replay)
    {
        Replays?.Keep(replay);
        ReplayFinished?.Invoke(replay);
    }

    /// <summary>The class-wide state of this run, the current one, to put back once another run has played.</summary>
    public ClassWideState Suspend() =>
        s_current == this ? ClassWideState.Take() : throw new InvalidOperationException("Only the current run can be suspended.");

    /// <summary>The latest run started: the way static game code reaches the runtime.</summary>
    public static AppRun Current => s_current ?? throw new InvalidOperationException("No app run has been started.");

    private static void ResetClassWideState(AppRun run)
    {
        s_current = run;
        PlayerPrefs.Bind(run.Runtime.Settings);
        Profile.Reset();
        Config.Reset();
        CharacterData.Reset();
        EventDispatcher.Instance = null;
        ObjectPool.Instance = null;
        GameData.instance = null;
        Catalogue.Reset();
        Character.ResetAnimationNames();
        Map.instance = null;
        GameManager.instance = null;
        MatchTally.instance = null;
        CameraController.instance = null;
        Player.instance = null;
        KeyboardBridge.instance = null;
        AudioManager.instance = null;
        GameUI.instance = null;
        MenuUI.instance = null;
        AppOpenAdManager.Reset();
        SaveNotice.instance = null;
        AdsManager.instance = null;
        AnalyticsManager.instance = null;
        ControlsVisibility.Reset();
    }

    private static void RegisterScenes(SceneManager scenes)
    {
        scenes.Register(SplashScene.Name, SplashScene.Build);
        scenes.Register(MenuScene.Name, MenuScene.Build);
        scenes.Register(GameScene.Name, GameScene.Build);
        scenes.Register(MapViewScene.Name, MapViewScene.Build);
        scenes.Register(ViewerScene.Name, ViewerScene.Build);
    }
}
