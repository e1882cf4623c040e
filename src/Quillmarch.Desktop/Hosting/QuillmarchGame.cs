using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Quillmarch.Desktop.Atlas;
using Quillmarch.Desktop.Fonts;
using Quillmarch.Desktop.Input;
using Quillmarch.Desktop.Rendering;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game;
using FrameClock = Quillmarch.Engine.Timing.FrameClock;
using IClock = Quillmarch.Engine.Timing.IClock;

namespace Quillmarch.Desktop.Hosting;

/// <summary>
/// The window, and the game's host (<see cref="IAppHost"/>). Each update hands the devices' events and states to
/// the runtime's input and runs one runtime frame; each draw collects the runtime's draw list and renders it
/// letterboxed to 16:9. The window is resizable, runs at a fixed 60 frames per second with vertical sync, and
/// keeps its own keys from the game: F3 debug overlay, F11 or Alt+Enter fullscreen (remembered in the profile),
/// F12 screenshot into the profile. Losing the keyboard to another window lets go of every key and tells the
/// game (a match pauses). With --screenshot it renders a fixed number of frames at a fixed frame time as fast
/// as it can, saves the picture and exits: a capture, which depends on nothing but its options. The game's clock
/// moves with the frames either way (<see cref="GameClock"/>).
/// An atlas that must be drawn (neither the release's nor a healthy cache's) is drawn on a worker from the first
/// frame on, while the splash shows the work (<see cref="AppRun.Loading"/>); a capture, or a run started in another
/// scene, waits for it before its first frame instead.
/// A replay (--replay, or the menu's through <see cref="Watch"/>) plays in a <see cref="ReplayViewer"/>: the devices
/// drive the viewer's controls and the replayed match is drawn beneath them; the game's run stands suspended
/// meanwhile and goes on when the watcher leaves (the window closes instead after --replay).
/// </summary>
public sealed class QuillmarchGame : Microsoft.Xna.Framework.Game, IAppHost
{
    private static readonly TimeSpan s_frameTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
    /// <summary>Drawing the art is about three quarters of a build (measured); packing, saving and the upload are the rest.</summary>
    private const float DrawingShare = 0.75f;

    private readonly GraphicsDeviceManager _graphics;
    private readonly HostOptions _options;
    private readonly ProfileFolder _profile;
    private readonly AppRun _run;
    private readonly Runtime _runtime;
    private readonly Log _log;
    private readonly FontFaces _fonts;
    private readonly Stopwatch _sinceLaunch;
    private readonly Stopwatch _frameWatch = new();
    private readonly Stopwatch _wallWatch = new();
    private readonly Stopwatch _graphicsWatch = new();
    private readonly DrawList _drawList = new();
    private readonly DrawList _controlsList = new();
    private readonly DebugOverlay _overlay;

    private QuadBatch? _batch;
    private SpriteAtlas? _atlas;
    private TextDrawer? _text;
    private DrawListRenderer? _renderer;
    private DesktopInput? _input;
    private Func<Log, AtlasImage>? _drawAtlas;
    private AtlasWorker? _atlasWorker;
    private Point _windowedSize;
    private Point _backBufferSize;
    private bool _applyingSize;
    private bool _screenshotRequested;
    private int _framesDrawn;
    private long _allocationMark;

    /// <summary>Where a capture's clock starts: the same instant every time.</summary>
    public static readonly DateTime CaptureStart = new(2025, 1, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly FrameClock _clock;
    private readonly bool _capturing;
    private ReplayViewer? _viewer;
    /// <summary>The game's run while a replay it asked for plays; none for --replay, which has no run to go back to.</summary>
    private ClassWideState? _suspended;
    private Replay? _toWatch;

    /// <summary>
    /// The game's clock, which moves one frame's time a frame, so every read in a frame sees the same "now" (the
    /// combo window and the hazard ticks measure on it, and a match can be replayed). A capture's (--screenshot)
    /// starts at <see cref="CaptureStart"/> and follows nothing but its frames, however fast or slow the machine
    /// draws them; a window run's keeps to the device's clock.
    /// </summary>
    public static FrameClock GameClock(HostOptions options, IClock device) =>
        options.ScreenshotPath is null ? new FrameClock(device) : new FrameClock(CaptureStart);

    /// <param name="viewer">The replay --replay plays instead of the game's run.</param>
    public QuillmarchGame(HostOptions options, ProfileFolder profile, AppRun run, FontFaces fonts, Stopwatch sinceLaunch, FrameClock clock,
        ReplayViewer? viewer = null)
    {
        _clock = clock;
        _viewer = viewer;
        _options = options;
        _profile = profile;
        _run = run;
        _runtime = run.Runtime;
        _overlay = new(_runtime.Debug);
        _log = _runtime.Log;
        _fonts = fonts;
        _sinceLaunch = sinceLaunch;
        bool capturing = _capturing = options.ScreenshotPath is not null;
        var size = options.Size ?? new WindowSize(1280, 720);
        _windowedSize = new Point(size.Width, size.Height);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = size.Width,
            PreferredBackBufferHeight = size.Height,
            SynchronizeWithVerticalRetrace = !capturing,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = !capturing;
        TargetElapsedTime = s_frameTime;
        IsMouseVisible = true;
        Window.Title = $"Quillmarch {Game.GameVersion.Text}";
        Window.AllowUserResizing = true;
    }

    /// <summary>0 after a normal exit; 1 when the requested screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        _input = new DesktopInput(Window, Heard.Input, _log, _options.Script, WindowKey);
        Window.ClientSizeChanged += (_, _) => FollowWindowSize();
        // A capture depends on its options alone, so the profile's fullscreen is for window runs.
        if (_options.Fullscreen || (!_capturing && Profile.Fullscreen == 1)) ToggleFullscreen(remember: false);
    }

    protected override void LoadContent()
    {
        _graphicsWatch.Start();
        _batch = new QuadBatch(GraphicsDevice);
        _text = new TextDrawer(_fonts, GraphicsDevice);
        _renderer = new DrawListRenderer(_batch, _text, _log);
        var art = AtlasBuilder.ArtSet.Read(Path.Combine(_runtime.Content.Root, "art"), AtlasBuilder.ScaleFor(GraphicsDevice.Adapter.CurrentDisplayMode.Height));
        var cache = new AtlasCache(_profile.CacheFolder);
        if (AtlasBuilder.TryLoad(art, cache, _log, AtlasCache.Shipped()) is { } ready)
            UseAtlas(ready);
        // Only the splash shows start-up work (a replay from the command line shows none), and a capture's frames
        // must not depend on how fast the art is drawn.
        else if (!_capturing && _viewer is null && SceneCatalog.StartScene(_options) == SplashScene.Name)
        {
            var work = _run.Loading = new StartupWork();
            _drawAtlas = log => AtlasBuilder.BuildAndSave(art, cache, log, drawn => work.Report(drawn * DrawingShare));
        }
        else
            UseAtlas(AtlasBuilder.BuildAndSave(art, cache, _log));
    }

    private void UseAtlas(AtlasImage image)
    {
        _atlas = new SpriteAtlas(GraphicsDevice, image);
        _renderer!.Atlas = _atlas;
        _log.Info($"Graphics ready in {_graphicsWatch.ElapsedMilliseconds} ms: {image.Index.Sprites.Count} sprites at scale {image.Index.Scale}, font '{_fonts.Family}'{(_fonts.Bold is null ? " (no bold face)" : "")}");
    }

    protected override void Update(GameTime gameTime)
    {
        _frameWatch.Restart();
        var box = Letterbox.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        _input!.BeforeFrame(box, IsActive);
        if (_atlasWorker?.Poll(_log) is { } drawn)
        {
            _atlasWorker = null;
            UseAtlas(drawn);
            _run.Loading.Complete();
        }

        // A capture steps the nominal frame time, so the same seed always gives the same picture; the clock moves with the frames.
        var frame = _capturing ? s_frameTime : gameTime.ElapsedGameTime;
        if (_viewer is { } viewer)
        {
            _clock.Advance(frame);
            viewer.Frame((float)frame.TotalSeconds);
            if (viewer.Closed) LeaveReplay();
        }
        else if (_runtime.Debug.TakeFrame())
        {
            frame *= _runtime.Debug.TimeScale;
            _clock.Advance(frame);
            _runtime.Frame((float)frame.TotalSeconds);
            if (_toWatch is { } replay) StartReplay(replay);
        }
        base.Update(gameTime);
        _frameWatch.Stop();
    }

    protected override void Draw(GameTime gameTime)
    {
        _frameWatch.Start();
        var pp = GraphicsDevice.PresentationParameters;
        var box = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);

        Drawn.Draw(_drawList);
        _renderer!.Render(_drawList, Drawn.MainCamera, box);
        if (_viewer is not null)
        {
            Heard.Draw(_controlsList);
            _renderer.Render(_controlsList, null, box, over: true);
        }
        _frameWatch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (Drawn.Debug.Overlay)
        {
            _overlay.Record(_wallWatch.Elapsed.TotalSeconds, _frameWatch.Elapsed.TotalSeconds, allocated - _allocationMark, _drawList.Count, _renderer.DrawCalls);
            _overlay.Draw(_renderer, _batch!, _text!, box);
        }
        _wallWatch.Restart();
        _allocationMark = GC.GetAllocatedBytesForCurrentThread();

        if (++_framesDrawn == 1)
        {
            _log.Info($"First frame drawn {_sinceLaunch.ElapsedMilliseconds} ms after launch");
            // Only now: drawn beside the first frame, the art slowed that frame down to as late as before.
            if (_drawAtlas is { } draw) _atlasWorker = new AtlasWorker(draw);
            _drawAtlas = null;
        }
        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            SaveScreenshot(Path.Combine(_profile.ScreenshotFolder,
                $"quillmarch-{_clock.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.png"));
        }
        if (_options.ScreenshotPath is { } path && _framesDrawn == _options.ScreenshotFrames)
        {
            if (!SaveScreenshot(path)) ExitCode = 1;
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        Heard.SetAppFocused(true);
        base.OnActivated(sender, args);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        _input?.Mapper.ReleaseAll();
        Heard.SetAppFocused(false);
        base.OnDeactivated(sender, args);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // The closest a desktop gets to a phone sending the app to the background: let the game save.
        Heard.SetAppPaused(true);
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _input?.Dispose();
        _text?.Dispose();
        _batch?.Dispose();
        _atlas?.Dispose();
        base.UnloadContent();
    }

    /// <summary>The run whose picture fills the window: the game's, or the replayed match under the viewer's controls.</summary>
    private Runtime Drawn => _viewer?.Match.Runtime ?? _runtime;

    /// <summary>The run the devices drive: the game's, or the viewer's controls.</summary>
    private Runtime Heard => _viewer?.Controls ?? _runtime;

    /// <summary>Between the game's frames: its class-wide state is set aside for the replay's run, which the devices now drive.</summary>
    private void StartReplay(Replay replay)
    {
        _toWatch = null;
        _suspended = AppRun.Current.Suspend();
        _viewer = new ReplayViewer(replay, new RuntimeOptions { Audio = _runtime.Audio, Content = _runtime.Content, Log = _log, PresentsFrames = true }, _runtime.Settings);
        _input!.Retarget(_viewer.Controls.Input);
    }

    private void LeaveReplay()
    {
        if (_suspended is null)
        {
            Exit();
            return;
        }
        _viewer = null;
        _suspended.Restore();
        _suspended = null;
        _input!.Retarget(_runtime.Input);
    }

    // ----- the game's host -----

    public bool IsFullscreen => _graphics.IsFullScreen;

    public void SetFullscreen(bool on)
    {
        if (on != _graphics.IsFullScreen) ToggleFullscreen(remember: true);
    }

    public void ApplyBindings() => _input?.ApplyBindings();

    public void Quit() => Exit();

    public void Watch(Replay replay) => _toWatch = replay;

    /// <summary>The window's own keys; true when <paramref name="key"/> is one, so the game never sees it.</summary>
    private bool WindowKey(Keys key)
    {
        var mapper = _input!.Mapper;
        bool alt = mapper.IsHeld(Keys.LeftAlt) || mapper.IsHeld(Keys.RightAlt);
        switch (key)
        {
            case Keys.F3: Drawn.Debug.Overlay = !Drawn.Debug.Overlay; return true;
            case Keys.F5 or Keys.F6 or Keys.F7 or Keys.F8 when Drawn.Debug.Overlay && _viewer is null: DebugSwitch(key); return true;
            case Keys.F11: ToggleFullscreen(remember: true); return true;
            case Keys.Enter when alt: ToggleFullscreen(remember: true); return true;
            case Keys.F12: _screenshotRequested = true; return true;
            default: return false;
        }
    }

    // Only while the overlay shows, so a player's stray key never slows or stops the game.
    private void DebugSwitch(Keys key)
    {
        var switches = _runtime.Debug;
        switch (key)
        {
            case Keys.F5: switches.NextTimeScale(); break;
            case Keys.F6: switches.ToggleHold(); break;
            case Keys.F7: switches.Step(); break;
            case Keys.F8: switches.AiOff = !switches.AiOff; break;
        }
        _log.Info($"Debug switches: {(switches.Any ? switches.Describe() : "all off")}");
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            PngImages.SaveBackBuffer(GraphicsDevice, path);
            _log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Screenshot could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Switches fullscreen; <paramref name="remember"/> stores the new state for the next start (--fullscreen does not).</summary>
    private void ToggleFullscreen(bool remember)
    {
        _applyingSize = true;
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        else
        {
            _windowedSize = new Point(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        _graphics.ApplyChanges();
        _applyingSize = false;
        OnBackBufferResized();
        if (remember) Profile.Fullscreen = _graphics.IsFullScreen ? 1 : 0;
    }

    private void FollowWindowSize()
    {
        if (_applyingSize || _graphics.IsFullScreen) return;
        var client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0) return;
        if (client.Width != _graphics.PreferredBackBufferWidth || client.Height != _graphics.PreferredBackBufferHeight)
        {
            _applyingSize = true;
            _graphics.PreferredBackBufferWidth = client.Width;
            _graphics.PreferredBackBufferHeight = client.Height;
            _graphics.ApplyChanges();
            _applyingSize = false;
        }
        OnBackBufferResized();
    }

    /// <summary>Glyphs rasterised for the old size will not be drawn again.</summary>
    private void OnBackBufferResized()
    {
        var size = new Point(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        if (size == _backBufferSize) return;
        _backBufferSize = size;
        _text?.Reset();
    }
}
