using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Tilemaps;
using Quillmarch.Game;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quillmarch.Bench;

/// <summary>
/// One physics step of a shipped arena, side by side: through the engine's physics layer (<see cref="Layer"/>)
/// and the same bodies in raw Aether.Physics2D (<see cref="RawAether"/>, the baseline), so the Ratio column is
/// what the layer costs on top of the world step. The arena: the ground cells of Map1 on the game's layers,
/// four fighters built as the game builds them (body box, a trigger at the feet, the brain's probe circle in
/// front), ten items resting on the floor as triggers. Every step each fighter runs to and fro and jumps now and
/// then when it stands on ground, found the way the fighters find it (touching the ground layer and a circle
/// overlap at the feet). The raw side does the same with Aether's own calls: the same rectangles, fixtures,
/// collision filter and probes, triggers switched off before the solver, no contact events.
/// The "Ratio in turn" column is the one to read on a shared machine: the Ratio column divides means taken seconds
/// apart, and the load swings more between them than the layer costs.
/// Targets: ratio at most 1.2; 0 bytes per step.
/// </summary>
[Config(typeof(PhysicsStepBenchConfig))]
public class PhysicsStepBench
{
    private const int Fighters = 4, WarmSteps = 300, Rounds = 12, StepsPerRound = 10_000;
    // Columns of Map1 over its two floors, where a fighter runs six tiles right and back without falling off.
    private static readonly int[] s_fighterColumns = [-22, -12, 5, 15];
    private static readonly int[] s_itemColumns = [-24, -21, -15, -8, -4, 5, 9, 14, 17, 25];
    private static readonly Vector2 s_feetSensor = new(GameScene.BodySize.X * 0.7f, 0.2f);

    private Runtime _runtime = null!;
    private Rigidbody[] _fighters = [];
    private LayerMask _ground;
    private RawArena _raw = null!;
    private int _step;

    /// <summary>Layer over RawAether: the median of rounds of each in turn, in this process, measured at setup.</summary>
    internal static double InTurnRatio { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        var physics = _runtime.Physics;
        var layers = physics.Layers;
        GameScene.SetUpLayers(layers);
        physics.Gravity = new Vector2(0, -9.81f);
        _ground = layers.GetMask("Ground");

        var map = new TiledLoader(_runtime.Content).Load(MapTemplate.Arena(1));
        var ground = _runtime.CreateObject("Ground");
        ground.Tag = "Ground";
        ground.Layer = layers.IndexOf("Ground");
        var tiles = ground.AddComponent<Tilemap>();
        TiledSceneBuilder.Fill(tiles, map.FindLayer<TiledTileLayer>("Ground")!.Cells);
        var groundCollider = ground.AddComponent<TilemapCollider>();

        var fighters = Array.ConvertAll(s_fighterColumns, x => FloorAt(tiles, x));
        var items = Array.ConvertAll(s_itemColumns, x => FloorAt(tiles, x));
        _fighters = new Rigidbody[Fighters];
        for (int i = 0; i < Fighters; i++) _fighters[i] = AddFighter(i, fighters[i]);
        foreach (var at in items) AddItem(at);
        _runtime.StepPhysics();

        _raw = new RawArena(layers, groundCollider.Rectangles, fighters, items);
        for (int i = 0; i < WarmSteps; i++)
        {
            Layer();
            RawAether();
        }
        InTurnRatio = MeasureInTurn();
    }

    /// <summary>Both sides a round each, in turn, so each round's two sides see the same load; the median of the rounds' ratios.</summary>
    private double MeasureInTurn()
    {
        var ratios = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < StepsPerRound; i++) Layer();
            long layer = Stopwatch.GetTimestamp() - start;
            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < StepsPerRound; i++) RawAether();
            ratios[round] = (double)layer / (Stopwatch.GetTimestamp() - start);
        }
        Array.Sort(ratios);
        return (ratios[Rounds / 2 - 1] + ratios[Rounds / 2]) / 2;
    }

    [Benchmark]
    public void Layer()
    {
        _step++;
        for (int i = 0; i < _fighters.Length; i++)
        {
            var f = _fighters[i];
            bool onGround = f.IsTouchingLayers(_ground) && _runtime.Physics.CheckCircle(f.Transform.Position, 0.2f, _ground);
            f.Velocity = Drive(_step, i, onGround, f.Velocity);
        }
        _runtime.StepPhysics();
    }

    [Benchmark(Baseline = true)]
    public void RawAether() => _raw.Step();

    /// <summary>Runs for 40 steps one way, then back (about six tiles); on the ground it jumps once a second, staggered.</summary>
    private static Vector2 Drive(int step, int fighter, bool onGround, Vector2 velocity)
    {
        float vx = step / 40 % 2 == 0 ? 8 : -8;
        bool jump = onGround && MathF.Abs(velocity.Y) <= 0.1f && (step + 20 * fighter) % 50 == 0;
        return new Vector2(vx, jump ? GameScene.JumpForce2 : velocity.Y);
    }

    /// <summary>The top of the highest filled cell of the column.</summary>
    private static Vector2 FloorAt(Tilemap tiles, int x)
    {
        int y = tiles.YMax - 1;
        while (y > tiles.YMin && !tiles.HasTile(x, y)) y--;
        return new Vector2(x + 0.5f, y + 1);
    }

    private Rigidbody AddFighter(int index, Vector2 feet)
    {
        var layers = _runtime.Physics.Layers;
        var go = _runtime.CreateObject("Fighter");
        go.Layer = layers.IndexOf(index == 0 ? "Player" : "Enemy");
        go.Transform.Position = feet;
        var body = go.AddComponent<Rigidbody>();
        body.GravityScale = GameScene.GravityScale;
        body.FixedRotation = true;
        go.AddComponent(new BoxCollider { Size = GameScene.BodySize, Offset = new Vector2(0, GameScene.BodySize.Y / 2), Friction = 0f });
        var groundCheck = Sensor(go, "GroundCheck", Vector2.Zero);
        groundCheck.AddComponent(new BoxCollider { Size = s_feetSensor, IsTrigger = true });
        Sensor(go, "ColliderCheck", GameScene.ObstacleCheckPoint).AddComponent(new CircleCollider { Radius = 0.2f, IsTrigger = true });
        return body;
    }

    private GameObject Sensor(GameObject fighter, string name, Vector2 at)
    {
        var go = _runtime.CreateObject(name, fighter.Transform);
        go.Transform.LocalPosition = at;
        go.Layer = _runtime.Physics.Layers.IndexOf(GameScene.FeetLayer);
        return go;
    }

    private void AddItem(Vector2 floor)
    {
        var go = _runtime.CreateObject("Item");
        go.Tag = "Item";
        go.Layer = _runtime.Physics.Layers.IndexOf("Item");
        go.Transform.Position = floor + new Vector2(0, RawArena.ItemSize.Y / 2);
        go.AddComponent<Rigidbody>().GravityScale = 0;
        go.AddComponent(new BoxCollider { Size = RawArena.ItemSize, IsTrigger = true });
    }

    /// <summary>The bench's arena in Aether alone, as a game without the layer would write it.</summary>
    private sealed class RawArena
    {
        public static readonly Vector2 ItemSize = new(0.2f, 0.64f);
        private static readonly object s_trigger = new();

        private readonly World _world = new(new AVector2(0, -9.81f * GameScene.GravityScale));
        private readonly Body[] _fighters = new Body[Fighters];
        private readonly CircleShape _probe = new(0.2f, 0f);
        private readonly QueryReportFixtureDelegate _probeCallback;
        private readonly Category _ground;
        private ATransform _probeAt;
        private bool _probeHit;
        private int _step;

        public RawArena(PhysicsLayers layers, IReadOnlyList<TileRect> rectangles, Vector2[] fighters, Vector2[] items)
        {
            _probeCallback = OnProbeCandidate;
            _world.ContactManager.PreSolve = KeepTriggersFromPushing;
            int groundLayer = layers.IndexOf("Ground"), itemLayer = layers.IndexOf("Item"), feetLayer = layers.IndexOf(GameScene.FeetLayer);
            _ground = Filter(layers, groundLayer).Category;

            // No body is swept, as in the layer: Aether's sweeps allocate for every contact.
            var ground = _world.CreateBody(AVector2.Zero, 0, BodyType.Static);
            ground.IgnoreCCD = true;
            foreach (var r in rectangles)
                Add(ground, Box(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), new Vector2(r.Width, r.Height)), layers, groundLayer, trigger: false);

            for (int i = 0; i < Fighters; i++)
            {
                var body = _world.CreateBody(fighters[i].ToAether(), 0, BodyType.Dynamic);
                body.FixedRotation = true;
                body.IgnoreCCD = true;
                int layer = layers.IndexOf(i == 0 ? "Player" : "Enemy");
                var size = GameScene.BodySize;
                Add(body, Box(new Vector2(0, size.Y / 2), size), layers, layer, trigger: false).Friction = 0f;
                Add(body, Box(Vector2.Zero, s_feetSensor), layers, feetLayer, trigger: true);
                Add(body, new CircleShape(0.2f, 0f) { Position = GameScene.ObstacleCheckPoint.ToAether() }, layers, feetLayer, trigger: true);
                body.Mass = GameScene.BodyMass;
                _fighters[i] = body;
            }
            foreach (var at in items)
            {
                var body = _world.CreateBody((at + new Vector2(0, ItemSize.Y / 2)).ToAether(), 0, BodyType.Dynamic);
                body.IgnoreGravity = true;
                body.IgnoreCCD = true;
                Add(body, Box(Vector2.Zero, ItemSize), layers, itemLayer, trigger: true);
            }
        }

        public void Step()
        {
            _step++;
            for (int i = 0; i < _fighters.Length; i++)
            {
                var f = _fighters[i];
                bool onGround = TouchesGround(f) && Probe(f.Position);
                f.LinearVelocity = Drive(_step, i, onGround, f.LinearVelocity.ToNumerics()).ToAether();
            }
            _world.Step(0.02f);
        }

        private bool TouchesGround(Body body)
        {
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
                if (edge.Contact.IsTouching && (edge.Other.FixtureList[0].CollisionCategories & _ground) != 0) return true;
            return false;
        }

        private bool Probe(AVector2 at)
        {
            _probeAt = new ATransform(at, 0);
            _probeHit = false;
            var aabb = new AABB(at - new AVector2(0.2f, 0.2f), at + new AVector2(0.2f, 0.2f));
            _world.QueryAABB(_probeCallback, ref aabb);
            return _probeHit;
        }

        private bool OnProbeCandidate(Fixture fixture)
        {
            if ((fixture.CollisionCategories & _ground) == 0 || fixture.Shape is not PolygonShape polygon) return true;
            fixture.Body.GetTransform(out var xf);
            var manifold = new Manifold();
            nkast.Aether.Physics2D.Collision.Collision.CollidePolygonAndCircle(ref manifold, polygon, ref xf, _probe, ref _probeAt);
            _probeHit = manifold.PointCount > 0;
            return !_probeHit;
        }

        private static void KeepTriggersFromPushing(Contact contact, ref Manifold oldManifold)
        {
            if (contact.FixtureA.Tag == s_trigger || contact.FixtureB.Tag == s_trigger) contact.Enabled = false;
        }

        private static Fixture Add(Body body, Shape shape, PhysicsLayers layers, int layer, bool trigger)
        {
            var (category, collidesWith) = Filter(layers, layer);
            shape.Density = trigger ? 0f : 1f;
            var fixture = body.CreateFixture(shape);
            fixture.CollisionCategories = category;
            fixture.CollidesWith = collidesWith;
            fixture.Friction = 0.4f;
            if (trigger) fixture.Tag = s_trigger;
            return fixture;
        }

        private static (Category Category, Category CollidesWith) Filter(PhysicsLayers layers, int layer)
        {
            int with = 0;
            for (int other = 0; other < layers.Count; other++)
                if (layers.Collides(layer, other)) with |= 1 << other;
            return ((Category)(1 << layer), (Category)with);
        }

        private static PolygonShape Box(Vector2 center, Vector2 size) =>
            new(PolygonTools.CreateRectangle(size.X / 2, size.Y / 2, center.ToAether(), 0), 1f);
    }
}

public sealed class PhysicsStepBenchConfig : ManualConfig
{
    public PhysicsStepBenchConfig()
    {
        Add(new QuickConfig());
        AddColumn(new FigureColumn("Ratio in turn", "Layer / RawAether: the median of twelve rounds of each in turn, in one process", static (_, benchmarkCase) =>
            FigureColumn.MethodOf(benchmarkCase) != nameof(PhysicsStepBench.Layer) ? null
            : PhysicsStepBench.InTurnRatio.ToString("0.00", CultureInfo.InvariantCulture)));
    }
}

internal static class AetherVectors
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
