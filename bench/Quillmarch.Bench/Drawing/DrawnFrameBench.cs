using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillmarch.Desktop.Atlas;
using Quillmarch.Desktop.Fonts;
using Quillmarch.Desktop.Rendering;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game;
using Color = Microsoft.Xna.Framework.Color;
using Vector2 = System.Numerics.Vector2;
using XnaGame = Microsoft.Xna.Framework.Game;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillmarch.Bench.Drawing;

/// <summary>
/// A drawn match frame in a 1280×720 window, side by side with a bare MonoGame loop drawing as many quads:
/// - <see cref="DrawnFrame"/>: what the host does each frame after the runtime's update: clear, collect and sort
///   the draw list, render it (the sky, the arena, the fighters, the HUD and its text) and present. The match
///   stands still three seconds in, so every operation draws the same picture.
/// - <see cref="BareLoop"/> (the baseline): clear, one SpriteBatch with the atlas page drawing one quad for every
///   quad the drawn frame sent (the sprites and fills at their own pixel boxes, the glyphs as glyph-sized quads
///   at their text's anchor), and present.
/// The Ratio column is the renderer's cost over the bare loop; "draw calls" is the drawn frame's calls per frame.
/// <see cref="Scale"/> is the atlas's: 2 is what screens over 1200 px high draw with, on more pages.
/// Needs a GL context: run it under Xvfb (docs/performance.md). Targets: ratio at most 1.15, fewer than 8 calls.
/// </summary>
[Config(typeof(Config))]
public class DrawnFrameBench
{
    private const int Width = 1280, Height = 720;
    private static int s_quads;

    private readonly DrawList _list = new();
    private readonly List<BareQuad> _bareQuads = new();
    private BenchWindow _window = null!;
    private SpriteAtlas _atlas = null!;
    private QuadBatch _batch = null!;
    private TextDrawer _text = null!;
    private DrawListRenderer _renderer = null!;
    private SpriteBatch _sprites = null!;
    private MatchSimulator _simulator = null!;
    private Letterbox _box;

    [Params(1f, 2f)]
    public float Scale { get; set; }

    private GraphicsDevice Device => _window.GraphicsDevice;

    [GlobalSetup]
    public void Setup()
    {
        _window = new BenchWindow();
        _window.RunOneFrame();
        var log = new Log();
        _simulator = new MatchSimulator(5, presentsFrames: true);
        var content = _simulator.Runtime.Content;
        string cache = Path.Combine(Path.GetTempPath(), "quillmarch-bench", "cache");
        Directory.CreateDirectory(cache);
        var art = AtlasBuilder.ArtSet.Read(Path.Combine(content.Root, "art"), Scale);
        var atlasCache = new AtlasCache(cache);
        _atlas = new SpriteAtlas(Device, AtlasBuilder.TryLoad(art, atlasCache, log) ?? AtlasBuilder.BuildAndSave(art, atlasCache, log));
        _batch = new QuadBatch(Device);
        _text = new TextDrawer(SystemFonts.Find(), Device);
        _renderer = new DrawListRenderer(_batch, _text, log) { Atlas = _atlas };
        _sprites = new SpriteBatch(Device);
        _box = Letterbox.Fit(Width, Height);

        Profile.PlayedMatchAmount = 10;
        Profile.LastPlayTurn = 10;
        _simulator.LoadMatch();
        for (int i = 0; i < 180; i++) _simulator.Frame();
        for (int i = 0; i < 10; i++) DrawnFrame();
        s_quads = _batch.Quads;
        File.WriteAllText(FiguresPath(Scale), string.Create(CultureInfo.InvariantCulture, $"{_renderer.DrawCalls} {s_quads}"));
        CollectBareQuads();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sprites.Dispose();
        _text.Dispose();
        _batch.Dispose();
        _atlas.Dispose();
        _window.Dispose();
    }

    [Benchmark]
    public void DrawnFrame()
    {
        var device = Device;
        device.Viewport = new Viewport(0, 0, Width, Height);
        device.Clear(Color.Black);
        var runtime = _simulator.Runtime;
        runtime.Draw(_list);
        _renderer.Render(_list, runtime.MainCamera, _box);
        device.Present();
    }

    [Benchmark(Baseline = true)]
    public void BareLoop()
    {
        var device = Device;
        device.Viewport = new Viewport(0, 0, Width, Height);
        device.Clear(Color.Black);
        var page = _atlas.White.Texture;
        _sprites.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var q in _bareQuads) _sprites.Draw(page, q.Position, q.Source, Color.White, q.Rotation, XnaVector2.Zero, q.Scale, q.Mirror, 0);
        _sprites.End();
        device.Present();
    }

    /// <summary>
    /// Every sprite and fill of the drawn list as the same box on screen (turned, scaled and mirrored as drawn),
    /// then glyph-sized quads along the text commands up to the drawn frame's count of quads.
    /// </summary>
    private void CollectBareQuads()
    {
        var camera = _simulator.Runtime.MainCamera!;
        var worldToPixels = camera.WorldToPixels(new Vector2(_box.Width, _box.Height));
        var canvasToPixels = System.Numerics.Matrix3x2.CreateScale(_box.CanvasScale);
        var white = Source(_atlas.White);
        _bareQuads.Add(new BareQuad(System.Numerics.Matrix3x2.CreateScale(_box.Width, _box.Height), white));
        var texts = new List<System.Numerics.Matrix3x2>();
        foreach (ref readonly var cmd in _list.Items)
        {
            var m = cmd.Transform * (cmd.Space == DrawSpace.World ? worldToPixels : canvasToPixels);
            if (cmd.Kind == DrawKind.Text)
            {
                float size = cmd.FontSize * (cmd.Space == DrawSpace.World ? worldToPixels.M22 * -1 : _box.CanvasScale);
                texts.Add(new System.Numerics.Matrix3x2(size * 0.6f, 0, 0, size, m.M31, m.M32));
                continue;
            }
            _bareQuads.Add(new BareQuad(m, cmd.Sprite is { } name && _atlas.TryGet(name, out var region) ? Source(region) : white));
        }
        for (int i = 0; _bareQuads.Count < s_quads && texts.Count > 0; i++)
        {
            var glyph = texts[i % texts.Count];
            glyph.M31 += i / texts.Count % 8 * glyph.M11;
            _bareQuads.Add(new BareQuad(glyph, white));
        }
    }

    /// <summary>A unit square mapped onto the screen as SpriteBatch takes it: position, turn, scale and mirror of a source rectangle.</summary>
    private readonly record struct BareQuad(XnaVector2 Position, Rectangle Source, float Rotation, XnaVector2 Scale, SpriteEffects Mirror)
    {
        public BareQuad(in System.Numerics.Matrix3x2 unitToPixels, Rectangle source)
            : this(default, source, 0, default, SpriteEffects.None)
        {
            var m = unitToPixels;
            float width = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), height = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            Position = new XnaVector2(m.M31, m.M32);
            Rotation = MathF.Atan2(m.M12, m.M11);
            Scale = new XnaVector2(width / source.Width, height / source.Height);
            Mirror = m.M11 * m.M22 - m.M12 * m.M21 < 0 ? SpriteEffects.FlipVertically : SpriteEffects.None;
        }
    }

    private static Rectangle Source(AtlasRegion region)
    {
        var t = region.Texture;
        var uv = region.UV;
        return new Rectangle((int)(uv.X * t.Width), (int)(uv.Y * t.Height), Math.Max(1, (int)((uv.Z - uv.X) * t.Width)), Math.Max(1, (int)((uv.W - uv.Y) * t.Height)));
    }

    /// <summary>Written by the benchmark's process, read by the summary's.</summary>
    private static string FiguresPath(float scale) =>
        Path.Combine(Path.GetTempPath(), "quillmarch-bench", string.Create(CultureInfo.InvariantCulture, $"drawn-frame-{scale}.txt"));

    private static string? Figure(BenchmarkCase benchmarkCase, int index) =>
        FiguresPath((float)benchmarkCase.Parameters[nameof(Scale)]) is var path && File.Exists(path) ? File.ReadAllText(path).Split(' ')[index] : null;

    /// <summary>A window and its graphics device, driven by the benchmark rather than by a game loop.</summary>
    private sealed class BenchWindow : XnaGame
    {
        public BenchWindow()
        {
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = Width,
                PreferredBackBufferHeight = Height,
                SynchronizeWithVerticalRetrace = false,
                GraphicsProfile = GraphicsProfile.HiDef,
            };
            IsFixedTimeStep = false;
        }
    }

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // Out of process: MonoGame answers graphics calls only on the thread that first used it, and in this
            // process every benchmark runs on a thread of its own. The generated project is restored without a
            // configuration, so it must not pick the runtime identifier a Release build's ReadyToRun step sets.
            AddJob(Job.ShortRun.WithIterationCount(8).WithId("Window").WithArguments([new MsBuildArgument("/p:ReadyToRunOnBuild=false")]));
            AddDiagnoser(MemoryDiagnoser.Default);
            AddColumn(new FigureColumn("draw calls", "Draw calls of one drawn frame", static (_, benchmarkCase) =>
                FigureColumn.MethodOf(benchmarkCase) == nameof(DrawnFrame) ? Figure(benchmarkCase, 0) : null));
            AddColumn(new FigureColumn("quads", "Quads of one frame (the bare loop draws as many)", static (_, benchmarkCase) => Figure(benchmarkCase, 1)));
        }
    }
}
