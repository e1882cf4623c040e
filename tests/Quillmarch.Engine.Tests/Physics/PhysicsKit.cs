using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Tilemaps;

namespace Quillmarch.Engine.Tests.Physics;

/// <summary>Small arenas for the physics tests: tile floors, boxes, triggers, and a contact recorder.</summary>
internal static class PhysicsKit
{
    public static readonly Tile Block = new("block", null);

    /// <summary>A tilemap object with the given filled cells and a collider over them.</summary>
    public static GameObject Tiles(Runtime runtime, string name, IEnumerable<(int X, int Y)> cells, string layer = "Ground")
    {
        var go = runtime.CreateObject(name);
        go.Tag = "Ground";
        go.Layer = runtime.Physics.Layers.IndexOf(layer);
        var map = go.AddComponent<Tilemap>();
        var list = cells.ToList();
        map.SetBounds(list.Min(c => c.X), list.Min(c => c.Y), list.Max(c => c.X) - list.Min(c => c.X) + 1, list.Max(c => c.Y) - list.Min(c => c.Y) + 1);
        foreach (var (x, y) in list) map.SetTile(x, y, Block);
        go.AddComponent<TilemapCollider>();
        return go;
    }

    /// <summary>A row of floor cells from x0 to x1 (inclusive) at row y: its top surface is at y + 1.</summary>
    public static GameObject Floor(Runtime runtime, int x0 = -10, int x1 = 10, int y = -1) =>
        Tiles(runtime, "floor", Enumerable.Range(x0, x1 - x0 + 1).Select(x => (x, y)));

    public static Rigidbody Box(Runtime runtime, string name, Vector2 position, Vector2? size = null, string layer = "Default", bool trigger = false)
    {
        var go = runtime.CreateObject(name);
        go.Transform.Position = position;
        go.Layer = runtime.Physics.Layers.IndexOf(layer);
        var rb = go.AddComponent<Rigidbody>();
        rb.FixedRotation = true;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector2.One;
        box.IsTrigger = trigger;
        return rb;
    }

    /// <summary>A static trigger zone (no body of its own: it follows its transform).</summary>
    public static BoxCollider Zone(Runtime runtime, string name, Vector2 position, Vector2 size, string layer = "Marker")
    {
        var go = runtime.CreateObject(name);
        go.Transform.Position = position;
        go.Layer = runtime.Physics.Layers.IndexOf(layer);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A floor and a box let fall on it from <paramref name="height"/> for <paramref name="steps"/> steps, with the box's contact log.</summary>
    public static (Rigidbody Box, ContactLog Log) BoxOnFloor(Runtime runtime, float height, int steps)
    {
        Floor(runtime);
        var box = Box(runtime, "box", new Vector2(0, height));
        var log = box.GameObject.Log();
        runtime.Steps(steps);
        return (box, log);
    }

    public static ContactLog Log(this GameObject go) => go.GetComponent<ContactLog>() ?? go.AddComponent<ContactLog>();

    public static void Steps(this Runtime runtime, int count)
    {
        for (int i = 0; i < count; i++) runtime.StepPhysics();
    }

    public static int Count(this IEnumerable<string> events, string item) => events.Count(e => e == item);
}

/// <summary>Writes every contact callback as "enter floor", "stay zone", "exit box" (trigger or collision alike), and keeps the collisions entered and stayed.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Events { get; } = new();
    public List<Collision> Collisions { get; } = new();
    public List<Collision> Stays { get; } = new();
    public Action<string, Collider>? OnEvent { get; set; }

    protected internal override void OnTriggerEnter(Collider other) => Add("enter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("stay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("exit", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Add("enter", collision.Collider);
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        Stays.Add(collision);
        Add("stay", collision.Collider);
    }
    protected internal override void OnCollisionExit(Collision collision) => Add("exit", collision.Collider);

    private void Add(string phase, Collider other)
    {
        Events.Add($"{phase} {other.Name}");
        OnEvent?.Invoke(phase, other);
    }
}

/// <summary>Vectors equal within a tolerance on each axis.</summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
    public int GetHashCode(Vector2 v) => 0;
}
