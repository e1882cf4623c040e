using System.Diagnostics;
using Quillmarch.Desktop.Audio;
using Quillmarch.Desktop.Hosting;
using Quillmarch.Desktop.Rendering;
using Quillmarch.Desktop.Fonts;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;
using Quillmarch.Game;

// Exit codes: 0 fine, 1 failed, 2 bad command line.
var sinceLaunch = Stopwatch.StartNew();
var parsed = CommandLineParser.Parse(args);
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
    int colours = PngImages.CountColours(png);
    bool real = colours >= PngImages.MinimumDistinctColours;
    Console.WriteLine(colours < 0 ? $"{png}: not a readable PNG"
        : real ? $"{png}: a real picture (at least {colours} colours)" : $"{png}: looks blank (only {colours} colours)");
    return real ? 0 : 1;
}

// Headless: no window, no profile folder; the game's simulator plays and reports.
if (options.SimulateMatches is { } matches)
    return MatchSimulator.PrintMatches(matches, options.Seed ?? unchecked((int)new SystemClock().Now.Ticks), Console.Out);

var profile = ProfileFolder.ForThisMachine(options.DataDir);
try
{
    profile.Prepare();
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Quillmarch: the profile folder {profile.Root} cannot be used: {e.Message}");
    return 1;
}
// The methods the last start compiled are compiled again on spare cores as this one starts.
System.Runtime.ProfileOptimization.SetProfileRoot(profile.CacheFolder);
System.Runtime.ProfileOptimization.StartProfile("startup.jit");
var clock = new SystemClock();
var log = new Log { MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info };
using var logFile = new LogFile(log, clock, profile.LogPath);
log.MessageLogged += e =>
{
    if (e.Level >= LogLevel.Warning) Console.Error.WriteLine($"[{e.Level}] {e.Message}");
};
log.Info($"Quillmarch starting; profile in {profile.Root}");

try
{
    var fonts = SystemFonts.Find();
    var audio = MonoGameAudioBackend.CreateOrSilent(log);
    if (audio.IsAvailable) _ = SoundLibrary.RenderInBackground();
    var settings = SqliteSettingsStore.Open(profile.Root, log, clock);
    var run = new AppRun(new RuntimeOptions
    {
        Seed = options.Seed ?? unchecked((int)clock.Now.Ticks),
        Clock = clock,
        Audio = audio,
        Log = log,
        Settings = settings,
    });
    run.Autoplay = options.Autoplay;
    var runtime = run.Runtime;
    _ = GameScene.PreloadRig(runtime.Content);
    string startScene = SceneCatalog.RegisterAll(runtime, options);
    string scene = options.Scene ?? startScene;
    if (!runtime.Scenes.HasScene(scene))
    {
        Console.Error.WriteLine($"Quillmarch: there is no scene named '{scene}'");
        return 2;
    }
    runtime.Scenes.LoadScene(scene);
    log.Info($"Run seeded with {runtime.Random.Seed}, starting in scene '{scene}'");

    using var game = new QuillmarchGame(options, profile, runtime, fonts, sinceLaunch);
    game.Run();
    (audio as IDisposable)?.Dispose();
    (settings as IDisposable)?.Dispose();
    return game.ExitCode;
}
catch (FontNotFoundException e)
{
    log.Error(e.Message);
    return 1;
}
catch (Exception e)
{
    log.Exception(e, "Quillmarch stopped");
    Console.Error.WriteLine(e);
    return 1;
}
