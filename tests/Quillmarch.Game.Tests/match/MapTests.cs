/*
 * Builds small maps from lists of cells and checks what Map derives from them on creation: the
 * spawn table, the markers and the references to scene objects. MakeMap assembles a template with
 * Layer and instantiates it, and the map has done its work by the time that returns. Scene objects
 * such as CharGenPoint, and any listener on the log, must therefore be in place before MakeMap is
 * called. Row and Entries write out the cells and the expected table.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Tilemaps;

namespace Quillmarch.Game.Tests;

public sealed class MapTests
{
    private readonly GameFixture game = new();
    private static readonly Tile Ground = new("ground", "tiles/ground");

    /// <summary>Ground cells as (x, y); damage cells the same; spawn limits as the x of CharGenPoint's children.</summary>
    public static TheoryData<string, (int X, int Y)[], (int X, int Y)[], (float Lo, float Hi)?, (int Column, float X, float Y)[]> SpawnCases => new()
    {
        { "a flat floor from -10 to 10 gives every other column, edges removed", Row(-10, 10), [], null, Entries(-8, 8, 2) },
        {
            "a damage column neither gets an entry nor keeps its neighbour from one",
            Row(-5, 5), [(-1, 3)], null, [(-3, -3, 0), (0, 0, 0), (2, 2, 0), (4, 4, 0)]
        },
        { "a damage column is not an edge column", Row(-5, 6), [(6, 0)], null, Entries(-3, 3, 2) },
        { "the spawn limits themselves are excluded", Row(-10, 10), [], (-6f, 6f), Entries(-4, 4, 2) },
        { "without CharGenPoint the limits are -100 and 100", Row(-102, 102), [], null, Entries(-98, 98, 2) },
        {
            "a chosen column keeps its highest tile and a higher row's cell beside chosen columns is skipped",
            [.. Row(-4, 4), (1, 3), (2, 3), (3, 3)], [], null, [(-2, -2, 0), (0, 0, 0), (2, 2, 3)]
        },
    };

    /// <summary>
    /// On a floor from -10 to 10 the edge columns drop out and every other column remains, -8 to 8.
    /// Damage restarts the spacing: on -5 to 5 with damage at -1 the entries are -3, 0, 2 and 4,
    /// because -2 is skipped after -3 and 0 is the next free column. With damage at 6 on a floor
    /// from -5 to 6, column 5 is the edge, so 3 is the last entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpawnCases))]
    public void The_spawn_table_follows_the_ground(string why, (int X, int Y)[] ground, (int X, int Y)[] damage, (float Lo, float Hi)? limits, (int Column, float X, float Y)[] expected)
    {
        // Without limits no CharGenPoint is made, and the map falls back to its own.
        if (limits is { } l)
        {
            var gen = game.Runtime.CreateObject("CharGenPoint");
            game.Runtime.CreateObject("Min", gen.Transform).Transform.Position = new Vector2(l.Lo, 0);
            game.Runtime.CreateObject("Max", gen.Transform).Transform.Position = new Vector2(l.Hi, 0);
        }

        var map = MakeMap(ground, damage, jump: []);

        // Sorted by column, since a dictionary promises no order and SequenceEqual compares place
        // by place.
        var actual = map.maxPos.OrderBy(e => e.Key).Select(e => (e.Key, e.Value.X, e.Value.Y));
        Assert.True(expected.SequenceEqual(actual), $"{why}: got {string.Join(" ", actual)}");
    }

    [Fact]
    public void Creation_publishes_the_map_makes_a_tagged_marker_per_marker_tile_hides_the_marker_layer_and_logs()
    {
        var debug = new List<string>();
        // Subscribed before the map is made, because the message comes during its creation.
        game.Runtime.Log.MessageLogged += e => { if (e.Level == LogLevel.Debug) debug.Add(e.Message); };

        var map = MakeMap(Row(-3, 3), [], jump: [("jump", 0, 1), ("jump_fall", 2, 1), ("back", -2, 1), ("odd", 1, 4)]);

        Assert.Same(map, Map.instance);
        var holes = game.Runtime.Scenes.Find("Holes")!.Transform;
        var markers = Enumerable.Range(0, holes.ChildCount).Select(i => holes.GetChild(i)).Select(t => (t.GameObject.Tag, t.Position)).ToList();
        // Markers come row by row from the bottom and left to right within a row, whatever order
        // the tiles were given in. Cell (-2, 1) becomes (-1.5, 1): centred across, at the foot of
        // the cell. A tile name without a tag of its own, such as "odd", gives "Hole".
        Assert.Equal([("Back", new Vector2(-1.5f, 1)), ("Jump", new Vector2(0.5f, 1)), ("JumpFall", new Vector2(2.5f, 1)), ("Hole", new Vector2(1.5f, 4))], markers);
        Assert.False(map.Transform.Find("Jump")!.GameObject.ActiveSelf);
        Assert.Contains("Awake Map", debug);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_scene_objects_CharGenPoint_and_AdReward_are_remembered()
    {
        // These must exist before the map, which looks for them while it is created.
        var gen = game.Runtime.CreateObject("CharGenPoint");
        game.Runtime.CreateObject("Min", gen.Transform);
        game.Runtime.CreateObject("Max", gen.Transform);
        var reward = game.Runtime.CreateObject("AdReward");

        var map = MakeMap(Row(-3, 3), [], jump: []);

        Assert.Same(gen.Transform, map.CharGenPoint);
        Assert.Same(reward.Transform, map.adRewardTf);
    }

    [Fact]
    public void A_map_without_a_marker_layer_still_builds_its_spawn_table_and_logs_the_fault()
    {
        // Null leaves the layer out altogether, unlike the empty list of the other tests, which
        // makes a layer with no tiles.
        var map = MakeMap(Row(-10, 10), [], jump: null);

        // Columns -8 to 8 in steps of two make nine entries, so the missing layer did not cut
        // creation short.
        Assert.Equal(9, map.maxPos.Count);
        Assert.Contains(game.Errors, e => e.Contains("no \"Jump\" tile layer", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty damage list leaves dmgOverTime null. For jump, null means no such layer and an
    /// empty list means an empty layer.
    /// </summary>
    private Map MakeMap((int X, int Y)[] ground, (int X, int Y)[] damage, (string Name, int X, int Y)[]? jump)
    {
        // Layers and fields are set inside the template's callback, so they are ready when the map
        // reads them during Instantiate.
        var template = new Template("TestMap", root =>
        {
            var map = root.AddComponent<Map>();
            map.holePf = MapTemplate.HolePf;
            map.collider = Layer(root, "Ground", ground.Select(c => (Ground, c.X, c.Y)));
            if (damage.Length > 0) map.dmgOverTime = Layer(root, "DamageOverTime", damage.Select(c => (new Tile("lava", "tiles/lava"), c.X, c.Y)));
            if (jump is not null) Layer(root, "Jump", jump.Select(m => (new Tile(m.Name, null), m.X, m.Y)));
        });
        return game.Runtime.Instantiate(template).GetComponent<Map>()!;
    }

    /// <summary>
    /// The layer becomes a child of the map's root under the given name, and the name matters: the
    /// marker layer is looked up as "Jump".
    /// </summary>
    private Tilemap Layer(GameObject root, string name, IEnumerable<(Tile Tile, int X, int Y)> cells)
    {
        var tiles = game.Runtime.CreateObject(name, root.Transform).AddComponent<Tilemap>();
        TiledSceneBuilder.Fill(tiles, cells.Select(c => new TiledCell(c.X, c.Y, c.Tile, TileFlip.None)).ToList());
        return tiles;
    }

    /// <summary>
    /// Both ends are included: -10 to 10 gives 21 cells, all at height 0.
    /// </summary>
    private static (int, int)[] Row(int from, int to) => Enumerable.Range(from, to - from + 1).Select(x => (x, 0)).ToArray();

    /// <summary>
    /// The whole-number division counts the steps and one is added for the first column: -8 to 8 by
    /// 2 gives 16 / 2 + 1 = 9 entries at height 0.
    /// </summary>
    private static (int, float, float)[] Entries(int from, int to, int step) =>
        Enumerable.Range(0, (to - from) / step + 1).Select(i => (from + i * step, (float)(from + i * step), 0f)).ToArray();
}
