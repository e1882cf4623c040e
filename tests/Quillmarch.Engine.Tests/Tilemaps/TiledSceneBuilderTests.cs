/*
 * Checks the step from a loaded map to live scene objects, and what the tilemap renderer then
 * shows. The first two tests load a map through TiledFixture, turn it into a template with
 * TiledSceneBuilder, instantiate that in a Runtime and look up the children by layer name. The
 * runtime is given the fixture's ContentStore, the same one the map came from. The last test
 * builds its tilemap by hand, because it is only about which cells reach the draw list.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tilemaps;
using static Quillmarch.Engine.Tests.Tilemaps.TiledFixture;

namespace Quillmarch.Engine.Tests.Tilemaps;

public sealed class TiledSceneBuilderTests : IDisposable
{
    private readonly TiledFixture _fx = new();
    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_tree_has_a_child_per_layer_with_tight_tilemap_bounds_tags_and_placed_objects()
    {
        var map = _fx.LoadMap(
        [
            TileLayer("Ground", new uint[] { 0, 0, 0, 0, 0, 1, 1, 0, 0, 1, 0, 0 }, properties: [Property("tag", "Ground")]),
            TileLayer("Jump", new uint[] { 0, 0, 0, 0, 0, 0, 0, 2, 0, 0, 0, 0 }, visible: false),
            new
            {
                type = "objectgroup", name = "Die", @class = "Die",
                objects = new object[]
                {
                    new { id = 1, name = "Bottom", x = 0, y = 128, width = 256, height = 64 },
                    new { id = 2, name = "Side", type = "Wall", x = 0, y = 0, width = 64, height = 64 },
                },
            },
        ]);
        // The hooks note what they are called for, so the list shows that layers and objects are
        // built in file order.
        var runtime = new Runtime(new RuntimeOptions { Content = _fx.Content });
        var seen = new List<string>();
        var template = TiledSceneBuilder.Template(map, new TiledBuildHooks
        {
            TileLayerBuilt = (go, layer, _) => seen.Add("tiles " + layer.Name),
            ObjectBuilt = (go, o) => seen.Add("object " + o.Name),
        });

        var root = runtime.Instantiate(template).Transform;

        Assert.Equal("Test", root.GameObject.Name);
        var ground = root.Find("Ground")!.GameObject;
        var tiles = ground.GetComponent<Tilemap>()!;
        // The bounds hug the filled cells instead of the 4×3 layer: tiles at (1,1), (2,1) and
        // (1,0) give a 2×2 box from (1,0), in which (2,0) stays empty.
        Assert.Equal(("Ground", 1, 0, 2, 2), (ground.Tag, tiles.XMin, tiles.YMin, tiles.Width, tiles.Height));
        Assert.True(tiles.HasTile(1, 0) && tiles.HasTile(2, 1) && !tiles.HasTile(2, 0));
        // A hidden layer is still built; only its renderer is switched off.
        Assert.False(root.Find("Jump")!.GameObject.GetComponent<TilemapRenderer>()!.Enabled);
        var die = root.Find("Die")!;
        // Bottom has no class and takes the layer's tag, while Side keeps its own. The object is
        // placed by its centre: 128 px across is 2, and 128 + 32 px down is 3 − 2.5 = 0.5 up.
        Assert.Equal(("Die", new Vector2(2, 0.5f)), (die.Find("Bottom")!.GameObject.Tag, die.Find("Bottom")!.Position));
        Assert.Equal("Wall", die.Find("Side")!.GameObject.Tag);
        Assert.Equal(["tiles Ground", "tiles Jump", "object Bottom", "object Side"], seen);
    }

    [Fact]
    public void Autotiles_pick_their_edge_variant_from_joined_neighbours_including_joined_layers()
    {
        // Bottom row: rock rock rock, then a ground tile from another layer that joins the last rock.
        var map = _fx.LoadMap(
        [
            TileLayer("Rocks", new uint[] { 0, 0, 0, 0, 0, 4, 0, 0, 4, 4, 4, 0 }, properties: [Property("autotileWith", "Other")]),
            TileLayer("Other", new uint[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 }),
        ]);
        var runtime = new Runtime(new RuntimeOptions { Content = _fx.Content });
        var rocks = runtime.Instantiate(TiledSceneBuilder.Template(map)).Transform.Find("Rocks")!.GameObject.GetComponent<TilemapRenderer>()!;

        // up 1, right 2, down 4, left 8
        Assert.Equal("tiles/rock_4", rocks.SpriteAt(1, 1));
        // The suffix is the sum of the joined sides. The middle rock has one above, right and
        // left: 1 + 2 + 8 = 11. The last has a rock on its left and the other layer's ground on
        // its right, 8 + 2 = 10, and would be 8 if that layer were not joined.
        Assert.Equal(new string?[] { "tiles/rock_2", "tiles/rock_11", "tiles/rock_10" }, new[] { rocks.SpriteAt(0, 0), rocks.SpriteAt(1, 0), rocks.SpriteAt(2, 0) });
    }

    [Fact]
    public void Only_cells_near_the_camera_view_are_drawn()
    {
        var runtime = new Runtime();
        var go = runtime.CreateObject("Wide");
        var tiles = go.AddComponent<Tilemap>();
        // The bounds span x −100 … 99, just the cells the loop fills, so 200 tiles compete for the
        // view.
        tiles.SetBounds(-100, 0, 200, 1);
        var tile = new Tile("ground", "tiles/ground");
        for (int x = -100; x < 100; x++) tiles.SetTile(x, 0, tile);
        go.AddComponent<TilemapRenderer>();
        runtime.CreateObject("Camera").AddComponent<Camera>().OrthographicSize = 5;
        var list = new DrawList();

        runtime.Draw(list);

        // Half width 5 × 16/9 ≈ 8.9: cells −9 … 8 are in view, plus one of margin on each side.
        Assert.Equal(20, list.Count);
    }
}
