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
using ManualClock = Quillmarch.Engine.Timing.ManualClock;

namespace Quillmarch.Desktop.Hosting;

/// <summary>
/// The window, and the game's host (<see cref="IAppHost"/>). Each update hands the devices' events and states to
/// the runtime's input and runs one runtime frame; each draw collects the runtime's draw list and renders it
/// letterboxed to 16:9. The window is resizable, runs at a fixed 60 frames per second with vertical sync, and
/// keeps its own keys from the game: F3 debug overlay, F11 or Alt+Enter fullscreen (remembered in the profile),
/// F12 screenshot into the profile. Losing the keyboard to another window lets go of every key and tells the
/// game (a match pauses). With --screenshot it renders a fixed number of frames at a fixed frame time as fast
/// as it can, saves the picture and exits: a capture, which depends on nothing but its options (the game's
/// clock moves with the frames, see <see cref="CaptureClock"/>).
/// An atlas that must be drawn (neither the release's nor a healthy cache's) is drawn on a worker from the first
/// frame on, while the splash shows the work (<see cref="AppRun.Loading"/>); a capture, or a run started in another
/// scene, waits for it before its first frame instead.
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
    private readonly DebugOverlay _overlay = new();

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

    private readonly ManualClock? _captureClock;

    /// <summary>
    /// The game's clock for a capture (--screenshot): it starts at <see cref="CaptureStart"/> and moves one
    /// frame time a frame, as the frames do, however fast or slow the machine draws them; the game measures
    /// its combo window and hazard ticks on this clock. Null for a window run, which uses the device's clock.
    /// </summary>
    public static ManualClock? CaptureClock(HostOptions options) => options.ScreenshotPath is null ? null : new ManualClock(CaptureStart);

    public QuillmarchGame(HostOptions options, ProfileFolder profile, AppRun run, FontFaces fonts, Stopwatch sinceLaunch, ManualClock? captureClock)
    {
        _captureClock = captureClock;
        _options = options;
        _profile = profile;
        _run = run;
        _runtime = run.Runtime;
        _log = _runtime.Log;
        _fonts = fonts;
        _sinceLaunch = sinceLaunch;
        bool capturing = options.ScreenshotPath is not null;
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
        _input = new DesktopInput(Window, _runtime.Input, _log, _options.Script, WindowKey);
        Window.ClientSizeChanged += (_, _) => FollowWindowSize();
        // A capture depends on its options alone, so the profile's fullscreen is for window runs.
        if (_options.Fullscreen || (_captureClock is null && Profile.Fullscreen == 1)) ToggleFullscreen(remember: false);
    }

    protected override void LoadContent()
    {
        _graphicsWatch.Start();
        _batch = new QuadBatch(GraphicsDevice);
        _text = new TextDrawer(_fonts, GraphicsDevice);
        _renderer = new DrawListRenderer(_batch, _text, _log);
        var art = AtlasBuilder.ArtSet.Read(Path.Combine(_runtime.Content.Root, "art"), AtlasBuilder.ScaleFor(GraphicsDevice.Adapter.CurrentDisplayMode.Height));
        var cache = new AtlasCache(_profile.CacheFolder);
        var shipped = new AtlasCache(Path.Combine(AppContext.BaseDirectory, AtlasCache.ShippedFolderName));
        if (AtlasBuilder.TryLoad(art, cache, _log, shipped) is { } ready)
            UseAtlas(ready);
        // Only the splash shows start-up work, and a capture's frames must not depend on how fast the art is drawn.
        else if (_captureClock is null && SceneCatalog.StartScene(_options) == SplashScene.Name)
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

        // A capture steps the nominal frame time and its clock with it, so the same seed always gives the same picture.
        float dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        if (_captureClock is not null)
        {
            dt = (float)s_frameTime.TotalSeconds;
            _captureClock.Advance(s_frameTime);
        }
        _runtime.Frame(dt);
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

        _runtime.Draw(_drawList);
        _renderer!.Render(_drawList, _runtime.MainCamera, box);
        _frameWatch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_runtime.ShowDebug)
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
                $"quillmarch-{_runtime.Clock.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.png"));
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
        _runtime.SetAppFocused(true);
        base.OnActivated(sender, args);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        _input?.Mapper.ReleaseAll();
        _runtime.SetAppFocused(false);
        base.OnDeactivated(sender, args);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // The closest a desktop gets to a phone sending the app to the background: let the game save.
        _runtime.SetAppPaused(true);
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

    // ----- the game's host -----

    public bool IsFullscreen => _graphics.IsFullScreen;

    public void SetFullscreen(bool on)
    {
        if (on != _graphics.IsFullScreen) ToggleFullscreen(remember: true);
    }

    public void ApplyBindings() => _input?.ApplyBindings();

    public void Quit() => Exit();

    /// <summary>The window's own keys; true when <paramref name="key"/> is one, so the game never sees it.</summary>
    private bool WindowKey(Keys key)
    {
        var mapper = _input!.Mapper;
        bool alt = mapper.IsHeld(Keys.LeftAlt) || mapper.IsHeld(Keys.RightAlt);
        switch (key)
        {
            case Keys.F3: _runtime.ShowDebug = !_runtime.ShowDebug; return true;
            case Keys.F11: ToggleFullscreen(remember: true); return true;
            case Keys.Enter when alt: ToggleFullscreen(remember: true); return true;
            case Keys.F12: _screenshotRequested = true; return true;
            default: return false;
        }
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
