using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Quillmarch.Desktop.Atlas;
using Quillmarch.Desktop.Input;
using Quillmarch.Desktop.Rendering;
using Quillmarch.Desktop.Fonts;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Desktop.Hosting;

/// <summary>
/// The window. Each update polls the devices into the runtime's input and runs one runtime frame; each draw
/// collects the runtime's draw list and renders it letterboxed to 16:9. The window is resizable, runs at a
/// fixed 60 frames per second with vertical sync, and handles the host's own keys: F3 debug overlay, F11 or
/// Alt+Enter fullscreen, F12 screenshot into the profile. With --screenshot it renders a fixed number of
/// frames at a fixed frame time as fast as it can, saves the picture and exits.
/// </summary>
public sealed class QuillmarchGame : Microsoft.Xna.Framework.Game
{
    private static readonly TimeSpan s_frameTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    private readonly GraphicsDeviceManager _graphics;
    private readonly HostOptions _options;
    private readonly ProfileFolder _profile;
    private readonly Runtime _runtime;
    private readonly Log _log;
    private readonly FontFaces _fonts;
    private readonly Stopwatch _sinceLaunch;
    private readonly Stopwatch _frameWatch = new();
    private readonly Stopwatch _wallWatch = new();
    private readonly DrawList _drawList = new();
    private readonly DebugOverlay _overlay = new();

    private QuadBatch? _batch;
    private SpriteAtlas? _atlas;
    private TextDrawer? _text;
    private DrawListRenderer? _renderer;
    private KeyboardState _previousKeys;
    private int _previousWheel;
    private Point _windowedSize;
    private Point _backBufferSize;
    private bool _applyingSize;
    private bool _screenshotRequested;
    private int _framesDrawn;
    private long _allocationMark;

    public QuillmarchGame(HostOptions options, ProfileFolder profile, Runtime runtime, FontFaces fonts, Stopwatch sinceLaunch)
    {
        _options = options;
        _profile = profile;
        _runtime = runtime;
        _log = runtime.Log;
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
        Window.TextInput += (_, e) => _runtime.Input.AddTypedChar(e.Character);
        Window.ClientSizeChanged += (_, _) => FollowWindowSize();
        if (_options.Fullscreen) ToggleFullscreen();
    }

    protected override void LoadContent()
    {
        var watch = Stopwatch.StartNew();
        float scale = AtlasScale(GraphicsDevice.Adapter.CurrentDisplayMode.Height);
        var index = AtlasBuilder.LoadOrBuild(Path.Combine(_runtime.Content.Root, "art"), _profile.CacheFolder, scale, _log);
        _atlas = new SpriteAtlas(GraphicsDevice, index, _profile.CacheFolder);
        _batch = new QuadBatch(GraphicsDevice);
        _text = new TextDrawer(_fonts, GraphicsDevice);
        _renderer = new DrawListRenderer(_batch, _atlas, _text, _log);
        _log.Info($"Graphics ready in {watch.ElapsedMilliseconds} ms: {index.Sprites.Count} sprites at scale {scale}, font '{_fonts.Family}'{(_fonts.Bold is null ? " (no bold face)" : "")}");
    }

    /// <summary>Art is drawn at its native size on screens up to 1200 px high and twice that above, so big windows stay sharp.</summary>
    public static float AtlasScale(int displayHeight) => displayHeight > 1200 ? 2f : 1f;

    protected override void Update(GameTime gameTime)
    {
        _frameWatch.Restart();
        var keys = Keyboard.GetState();
        if (IsActive) HandleHostKeys(keys);
        _previousKeys = keys;

        var box = Letterbox.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        var mouse = Mouse.GetState();
        int wheelDelta = mouse.ScrollWheelValue - _previousWheel;
        _previousWheel = mouse.ScrollWheelValue;
        InputMapper.Apply(_runtime.Input, keys, GamePad.GetState(PlayerIndex.One), mouse, wheelDelta, TouchPanel.GetState(), box, IsActive);

        // Screenshot runs use the nominal frame time, so the same seed always gives the same picture.
        float dt = _options.ScreenshotPath is null ? (float)gameTime.ElapsedGameTime.TotalSeconds : (float)s_frameTime.TotalSeconds;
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
            _log.Info($"First frame drawn {_sinceLaunch.ElapsedMilliseconds} ms after launch");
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

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // The closest a desktop gets to a phone sending the app to the background: let the game save.
        _runtime.SetAppPaused(true);
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _text?.Dispose();
        _batch?.Dispose();
        _atlas?.Dispose();
        base.UnloadContent();
    }

    private void HandleHostKeys(KeyboardState keys)
    {
        bool Pressed(Keys k) => keys.IsKeyDown(k) && !_previousKeys.IsKeyDown(k);
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (Pressed(Keys.F3)) _runtime.ShowDebug = !_runtime.ShowDebug;
        if (Pressed(Keys.F11) || (alt && Pressed(Keys.Enter))) ToggleFullscreen();
        if (Pressed(Keys.F12)) _screenshotRequested = true;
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

    private void ToggleFullscreen()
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
