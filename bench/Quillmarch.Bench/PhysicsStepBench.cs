using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Tilemaps;

namespace Quillmarch.Bench;

/// <summary>
/// One physics step of a match-sized arena: a tile floor with walls, platforms and a stepped hill (about 280 cells), four
/// fighter-sized bodies running, turning and jumping, ten pickups resting on the floor as triggers,
/// each fighter probing the ground the way the game's fighters do. Target: 0 bytes per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private readonly Collider[] _buffer = new Collider[5];
    private Runtime _runtime = null!;
    private Rigidbody[] _fighters = [];
    private LayerMask _ground;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        var layers = _runtime.Physics.Layers;
        _runtime.Physics.Gravity = new Vector2(0, -9.81f * 4);
        _ground = layers.GetMask("Ground");

        var map = _runtime.CreateObject("ground");
        map.Tag = "Ground";
        map.Layer = layers.IndexOf("Ground");
        var tiles = map.AddComponent<Tilemap>();
        tiles.SetBounds(-30, -3, 60, 24);
        var block = new Tile("ground", null);
        for (int x = -30; x < 30; x++)
            for (int y = -3; y < 0; y++) tiles.SetTile(x, y, block);                 // floor: 180
        for (int y = 0; y < 10; y++)
        {
            tiles.SetTile(-30, y, block);                                           // walls: 20
            tiles.SetTile(29, y, block);
        }
        foreach (var (x0, y) in new[] { (-22, 4), (-6, 7), (8, 4), (-14, 11), (2, 14) })
            for (int x = x0; x < x0 + 10; x++) tiles.SetTile(x, y, block);          // platforms: 50
        for (int x = -20; x < -10; x++)
            for (int y = 0; y < 5; y++)
                if (y < 2 || x % 3 == 0) tiles.SetTile(x, y, block);                // a stepped hill: 29
        map.AddComponent<TilemapCollider>();

        _fighters = new Rigidbody[4];
        for (int i = 0; i < 4; i++)
        {
            var go = _runtime.CreateObject($"fighter{i}");
            go.Layer = layers.IndexOf(i == 0 ? "Player" : "Enemy");
            go.Transform.Position = new Vector2(-8 + 6 * i, 3);
            var rb = go.AddComponent<Rigidbody>();
            rb.FixedRotation = true;
            go.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 1.6f);
            var feet = _runtime.CreateObject("GroundCheck", go.Transform);
            feet.Transform.LocalPosition = new Vector2(0, -0.8f);
            var sensor = feet.AddComponent<BoxCollider>();
            sensor.Size = new Vector2(0.6f, 0.2f);
            sensor.IsTrigger = true;
            _fighters[i] = rb;
        }
        for (int i = 0; i < 10; i++)
        {
            var item = _runtime.CreateObject($"item{i}");
            item.Tag = "Item";
            item.Layer = layers.IndexOf("Item");
            item.Transform.Position = new Vector2(-25 + 5 * i, 0.32f);
            item.AddComponent<Rigidbody>().GravityScale = 0;
            var box = item.AddComponent<BoxCollider>();
            box.Size = new Vector2(0.2f, 0.64f);
            box.IsTrigger = true;
        }
        for (int i = 0; i < 300; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        _step++;
        for (int i = 0; i < _fighters.Length; i++)
        {
            var f = _fighters[i];
            var p = f.Transform.Position;
            bool onGround = f.IsTouchingLayers(_ground) && _runtime.Physics.OverlapCircle(p, 0.2f, _ground, _buffer) > 0 && MathF.Abs(f.Velocity.Y) <= 0.1f;
            float vx = (_step / 80 + i) % 2 == 0 ? 10 : -10;
            float vy = onGround && (_step + 20 * i) % 60 == 0 ? 20 : f.Velocity.Y;
            f.Velocity = new Vector2(vx, vy);
        }
        _runtime.StepPhysics();
    }
}
