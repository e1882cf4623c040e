/*
 * Runs the program from command line to exit code. Options that only print or check something, and
 * the headless simulation and replay check, return before any profile folder is touched. A
 * windowed start then goes through fixed stages: profile folder, lock, log, settings and services,
 * content check, and either a replay viewer or a starting scene. Only after these is the game
 * window created and run. Objects declared with using are released in reverse order on each
 * return, so the log file closes before the profile lock is let go.
 */
using System.Diagnostics;
using Quillmarch.Desktop.Atlas;
using Quillmarch.Desktop.Audio;
using Quillmarch.Desktop.Fonts;
using Quillmarch.Desktop.Hosting;
using Quillmarch.Desktop.Rendering;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Tilemaps;
using Quillmarch.Engine.Timing;
using Quillmarch.Game;

// Exit codes: 0 fine, 1 failed, 2 bad command line.
var sinceLaunch = Stopwatch.StartNew();
var parsed = CommandLineParser.Parse(args);
// No options means parsing failed, and parsed.Error then holds the reason.
if (parsed.Options is not { } options)
{
    Console.Error.WriteLine($"Quillmarch: {parsed.Error}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLineParser.HelpText);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLineParser.HelpText);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine($"Quillmarch {GameVersion.Text}");
    return 0;
}
if (options.CheckPngPath is { } png)
{
    // A negative count marks an unreadable file. It also falls short of the minimum, so unreadable
    // and blank pictures both end with code 1 and only the message tells them apart.
    int colours = PngImages.CountColours(png);
    bool real = colours >= PngImages.MinimumDistinctColours;
    Console.WriteLine(colours < 0 ? $"{png}: not a readable PNG"
        : real ? $"{png}: a real picture (at least {colours} colours)" : $"{png}: looks blank (only {colours} colours)");
    return real ? 0 : 1;
}

// Headless: no window, no profile folder; the game's simulator plays and reports.
if (options.SimulateMatches is { } matches)
    return MatchSimulator.PrintMatches(matches, options.Seed ?? unchecked((int)new SystemClock().Now.Ticks), Console.Out,
        Services(CommandLineParser.ServicesBase(options), options.Ads), online: !options.Offline);

// Headless too: a replay played against its recording.
if (options is { ReplayPath: { } verified, Verify: true }) return ReplayRun.PrintVerdict(verified, Console.Out);

var profile = ProfileFolder.ForThisMachine(options.DataDir);
// The log does not exist yet, so failures here go to the error stream. Only file and permission
// errors are turned into a message; others escape, as the general catch below starts later.
try
{
    profile.Prepare();
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Quillmarch: the profile folder {profile.Root} cannot be used: {e.Message}");
    return 1;
}
// Taken before the log opens, so a second start neither rolls nor writes the running game's log.
using var profileLock = ProfileLock.Take(profile.LockPath);
if (profileLock is null)
{
    Console.Error.WriteLine($"Quillmarch: another Quillmarch is running with the profile in {profile.Root}; close it first, or give this one its own --data-dir.");
    return 1;
}
// The methods the last start compiled are compiled again on spare cores as this one starts.
System.Runtime.ProfileOptimization.SetProfileRoot(profile.CacheFolder);
// Needs the profile root set just before; without it this call has no effect.
System.Runtime.ProfileOptimization.StartProfile("startup.jit");
var clock = new SystemClock();
var log = new Log { MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info };
using var logFile = new LogFile(log, clock, profile.LogPath, Console.Error);
log.Info($"Quillmarch starting; profile in {profile.Root}");

try
{
    var fonts = SystemFonts.Find();
    var audio = MonoGameAudioBackend.CreateOrSilent(log);
    // Rendering the clips is skipped when there is no audio to play them. The result is discarded,
    // so startup does not wait here.
    if (audio.IsAvailable) _ = SoundLibrary.RenderInBackground();
    var settings = SqliteSettingsStore.Open(profile.Root, log, clock);
    // The runtime and the window's game share this clock, while the log, the settings store and
    // the fallback seed use the system clock.
    var gameClock = QuillmarchGame.GameClock(options, clock);
    // Without a given seed, the low 32 bits of the tick count serve: unchecked lets the cast wrap,
    // so 4294967301 would become 5.
    var run = new AppRun(new RuntimeOptions
    {
        Seed = options.Seed ?? unchecked((int)clock.Now.Ticks),
        Clock = gameClock,
        Audio = audio,
        Log = log,
        Settings = settings,
        InternetReachable = !options.Offline,
        PresentsFrames = true,
    });
    run.Autoplay = options.Autoplay;
    // Order decides precedence: the command line's base, then the profile's settings file, then
    // the ads pairs, which therefore win. The simulator above skips the file because it runs
    // without a profile.
    var services = Services(DesktopServices.ReadSettingsFile(CommandLineParser.ServicesBase(options), Path.Combine(profile.Root, DesktopServices.SettingsFileName), log), options.Ads);
    using var platform = run.Platform = DesktopServices.Create(services, profile.Root, run.Runtime.Clock, log);
    log.Info($"Services: {services.Describe()}{(options.Offline ? "; offline" : "")}");
    var runtime = run.Runtime;
    _ = GameScene.PreloadRig(runtime.Content);
    _ = AtlasBuilder.WarmUpUnlessDrawn(Path.Combine(runtime.Content.Root, "art"), new AtlasCache(profile.CacheFolder), AtlasCache.Shipped());
    // Checked before a replay or scene is loaded, so broken content ends the start with one logged
    // problem and no window.
    if (ContentCheck.FirstProblem(runtime) is { } broken)
    {
        log.Error($"The game's content is broken: {broken}");
        return 1;
    }
    // Stays null in a normal run; further down, that decides whether the game becomes the run's
    // host.
    ReplayViewer? viewer = null;
    // Watching a replay bypasses the replay library, the map and the starting scene. Its runtime
    // options carry no seed, clock or network setting from this start, but audio, log and settings
    // store are shared.
    if (options.ReplayPath is { } watched)
    {
        try
        {
            // The replay's own run takes the game's class-wide state from here on: the window plays it alone.
            viewer = new ReplayViewer(ReplayFile.Read(watched), new RuntimeOptions { Audio = audio, Log = log, PresentsFrames = true }, settings);
        }
        catch (ReplayRefusedException e)
        {
            Console.Error.WriteLine($"Quillmarch: {watched}: {e.Message}");
            return 1;
        }
        log.Info($"Watching the replay {watched}");
    }
    else
    {
        run.Replays = new ReplayLibrary(profile.ReplayFolder, log);
        if (options.MapPath is { } map)
        {
            // An unusable map counts as a bad command line and gives 2, as an unknown scene does
            // below, whereas a refused replay gives 1.
            try
            {
                MapViewScene.Choose(run, map);
            }
            catch (TiledFormatException e)
            {
                Console.Error.WriteLine($"Quillmarch: the map {e.File} cannot be used: {e.Problem}");
                return 2;
            }
        }
        string scene = SceneCatalog.StartScene(options);
        // Asked before loading, so a mistyped name is answered with the list of valid ones.
        if (!runtime.Scenes.HasScene(scene))
        {
            Console.Error.WriteLine($"Quillmarch: there is no scene named '{scene}'; the scenes are {string.Join(", ", runtime.Scenes.Names)}");
            return 2;
        }
        runtime.Scenes.LoadScene(scene);
        log.Info($"Run seeded with {runtime.Random.Seed}, starting in scene '{scene}'");
    }

    // Has to precede the game's construction, which starts SDL: SDL can install its own SIGINT and
    // SIGTERM handlers, and StopRequests below needs those signals.
    SdlNative.LeaveStopSignalsToTheProgram();
    using var game = new QuillmarchGame(options, profile, run, fonts, sinceLaunch, gameClock, viewer);
    // Without a display SDL opens a window on a stand-in that shows nothing: say so rather than run unseen.
    if (SdlNative.IsHeadlessDriver(SdlNative.VideoDriver))
    {
        Console.Error.WriteLine("Quillmarch: there is no display to open the window on; start it from a desktop session, or in a virtual screen with xvfb-run");
        return 1;
    }
    if (viewer is null) run.Host = game;
    // The signals are intercepted only while the game runs. Once Run returns the registrations are
    // gone, so a stop request during the cleanup below ends the process in the usual way.
    using (StopRequests.Close(game.Exit)) game.Run();
    (audio as IDisposable)?.Dispose();
    (settings as IDisposable)?.Dispose();
    // Read after Run has returned, and evaluated before the using declarations release the game
    // and the platform.
    return game.ExitCode;
}
catch (FontNotFoundException e)
{
    log.Error(e.Message);
    return 1;
}
catch (Exception e)
{
    // The log file is declared outside the try, so it is still open here although the game and
    // platform have already been disposed.
    log.Exception(e, "Quillmarch stopped");
    Console.Error.WriteLine(e);
    return 1;
}

// The command line's pairs over the base settings (checked when the command line was read).
static ServiceSettings Services(ServiceSettings settings, string? ads) =>
    ads is not null && settings.TryApply(ads, out var applied, out _) ? applied : settings;
