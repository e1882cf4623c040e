/*
 * Loads shipped maps one at a time and checks what a match needs from their data. ShippedMaps
 * feeds the paths to two theories: one looks at the Map component's own tables and limits, the
 * other sends point queries to the physics world to find death below and ground under the spawns.
 * The last test looks closely at the triggers of one arena. The tests that query physics run a
 * frame after loading and before the first query.
 */
using System.Numerics;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tilemaps;

namespace Quillmarch.Game.Tests;

/// <summary>Every map that ships: it loads, it can seat four fighters, it has markers, room for the camera and death under every gap.</summary>
public sealed class MapContentTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so a map never meets objects or logged errors left
    /// by another.
    /// </summary>
    private readonly GameFixture game = new();

    public static TheoryData<string> ShippedMaps()
    {
        var data = new TheoryData<string> { MapTemplate.Tutorial };
        // The tutorial and arenas 1 to 19 make twenty cases for each theory.
        for (int n = 1; n < 20; n++) data.Add(MapTemplate.Arena(n));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void A_shipped_map_loads_and_plays(string path)
    {
        var map = game.Runtime.Instantiate(MapTemplate.Load(game.Runtime, path)).GetComponent<Map>()!;

        // Map logs some faults and carries on, so a load without an exception is not proof enough.
        Assert.Empty(game.Errors);
        // The statistics screen and the lifetime record's keys name a map by its path before it loads.
        Assert.Equal(MapTemplate.NameOf(path), map.Name);
        Assert.True(map.maxPos.Count >= 4, $"{path}: only {map.maxPos.Count} spawn entries");
        Assert.True(game.Runtime.Scenes.Find("Holes")!.Transform.ChildCount > 0, $"{path}: no markers");
        var span = map.maxTf!.Position - map.minTf!.Position;
        // The view is 15 units high. The limits must lie strictly further apart than one view, or
        // the camera would have no room to move.
        float viewHeight = 2 * 7.5f, viewWidth = viewHeight * Camera.Aspect;
        Assert.True(span.X > viewWidth && span.Y > viewHeight, $"{path}: camera limits {span} are not more than one view apart");
        // The tutorial and Map6 may go without a reward point.
        Assert.True(map.adRewardTf is not null || path == MapTemplate.Tutorial || map.Name == "Map6", $"{path}: no AdReward");
    }

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void Every_column_falls_into_the_deadly_zone_and_every_spawn_entry_stands_on_solid_ground(string path)
    {
        var map = game.Runtime.Instantiate(MapTemplate.Load(game.Runtime, path)).GetComponent<Map>()!;
        game.Host.RunFrame();
        var physics = game.Runtime.Physics;
        var die = physics.Layers.GetMask("Die");
        var ground = physics.Layers.GetMask("Ground");
        // A map without hazard tiles has a null dmgOverTime, which OfType drops.
        var solid = new[] { map.collider!, map.dmgOverTime }.OfType<Tilemap>().ToList();

        for (int x = (int)MathF.Floor(map.minTf!.Position.X); x < map.maxTf!.Position.X; x++)
        {
            // The lowest tile of either layer in this column; a column with no tiles counts as 0.
            int lowest = solid.SelectMany(t => Enumerable.Range(t.YMin, t.Height).Where(y => t.HasTile(x, y))).DefaultIfEmpty(0).Min();
            // Probes the column's centre, half a unit below its lowest tile or below a line two
            // units above the limit, whichever is lower. With the limit at -8, a lowest tile at -3
            // gives -6.5 and one at -7 gives -7.5.
            var below = new Vector2(x + 0.5f, Math.Min(lowest, map.minTf.Position.Y + 2) - 0.5f);
            var hit = physics.OverlapPoint(below, die);
            Assert.True(hit is { IsTrigger: true } && hit.CompareTag("Die"), $"{path}: nothing deadly below column {x} at {below}");
        }
        // An entry holds the tile's lower left corner, so half a unit each way reaches its middle.
        // Triggers are left out because a fighter cannot stand on one.
        foreach (var (column, at) in map.maxPos)
            Assert.True(physics.OverlapPoint(at + new Vector2(0.5f, 0.5f), ground, includeTriggers: false) is { } g && g.CompareTag("Ground"), $"{path}: spawn column {column} is not on solid ground");
    }

    [Fact]
    public void Markers_and_walls_are_triggers_on_the_marker_layer()
    {
        game.Runtime.Instantiate(MapTemplate.Load(game.Runtime, MapTemplate.Arena(9)));
        game.Host.RunFrame();
        var markers = game.Runtime.Physics.Layers.GetMask("Marker");

        var holes = game.Runtime.Scenes.Find("Holes")!.Transform;
        for (int i = 0; i < holes.ChildCount; i++)
        {
            var marker = holes.GetChild(i);
            // A marker's position is at its foot, so the probe goes half a unit up. Comparing the
            // objects rules out a hit on a neighbouring marker.
            var hit = game.Runtime.Physics.OverlapPoint(marker.Position + new Vector2(0, 0.5f), markers);
            Assert.True(hit is { IsTrigger: true } && hit.GameObject == marker.GameObject, $"marker {i} at {marker.Position}");
        }
        var wall = game.Runtime.Scenes.Find("Wall")!;
        Assert.Same(wall, game.Runtime.Physics.OverlapPoint(wall.Transform.Position, markers)?.GameObject);
    }
}
