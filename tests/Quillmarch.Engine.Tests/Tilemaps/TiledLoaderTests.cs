/*
 * Checks how map files become TiledMap objects: the decoding of tile data, the change from pixels
 * with y down to tile units with y up, the naming of tiles, and the exact error for input that
 * cannot be used. Each test writes a map into its own TiledFixture folder, loads it by its
 * resource name without the extension, and inspects the layers or the TiledFormatException. Sound
 * maps are mostly built from objects, while broken ones come from the raw JSON helpers Map,
 * Chunked and Layer, which leave one thing wrong at a time. The last test covers when a loaded map
 * is reused.
 */
using System.Numerics;
using Quillmarch.Engine.Tilemaps;
using static Quillmarch.Engine.Tests.Tilemaps.TiledFixture;

namespace Quillmarch.Engine.Tests.Tilemaps;

public sealed class TiledLoaderTests : IDisposable
{
    private readonly TiledFixture _fx = new();
    public void Dispose() => _fx.Dispose();

    // Row 0 (top) holds a "jump" marker; row 2 (bottom) is ground, its last tile flipped horizontally.
    private static readonly uint[] Gids = [0, 0, 2, 0, 0, 0, 0, 0, 1, 1, 1, 0x80000001];

    public static TheoryData<string, string> Encodings => new() { { "csv", "" }, { "base64", "" }, { "base64", "zlib" }, { "base64", "gzip" } };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Every_encoding_gives_the_same_cells_with_rows_turned_y_up_and_flip_bits_stripped(string encoding, string compression)
    {
        // Only csv carries the gids as a JSON array; the base64 cases carry the same twelve
        // numbers as one string.
        object data = encoding == "csv" ? Gids : Base64(Gids, compression);

        var map = _fx.LoadMap([TileLayer("Ground", data, encoding, compression)]);

        // Empty gids make no cell, so five remain, in file order from the top row. Row r of a map
        // 3 high lands at y = 3 − 1 − r: the marker in row 0 gets y 2 and the ground in row 2 gets
        // y 0.
        var cells = Assert.IsType<TiledTileLayer>(Assert.Single(map.Layers)).Cells;
        Assert.Equal(
            ["jump@2,2", "ground@0,0", "ground@1,0", "ground@2,0", "ground@3,0"],
            cells.Select(c => $"{c.Tile.Name}@{c.X},{c.Y}"));
        Assert.Equal(TileFlip.Horizontal, cells[^1].Flip);
        // The flipped gid 0x80000001 must resolve to the very tile of gid 1: the flip belongs to
        // the cell, not to the tile.
        Assert.Same(cells[1].Tile, cells[^1].Tile);
    }

    [Fact]
    public void Tiles_take_their_name_from_the_property_then_the_class_then_the_image_and_their_sprite_from_the_image_under_art()
    {
        // One cell for each tile of the tileset, in gid order, so the index into the list below is
        // the tile's id.
        var map = _fx.LoadMap([TileLayer("L", new uint[] { 1, 2, 3, 4, 0, 0, 0, 0, 0, 0, 0, 0 })]);

        var tiles = ((TiledTileLayer)map.Layers[0]).Cells.Select(c => c.Tile).ToList();
        Assert.Equal(["ground", "jump", "flower", "rock"], tiles.Select(t => t.Name));
        Assert.Equal(["tiles/grass", "tiles/marker_jump", "tiles/flower", "tiles/rock"], tiles.Select(t => t.Sprite));
        // The grass image is 64×80 px on 64 px tiles, hence 1 wide and 80 / 64 = 1.25 high.
        Assert.Equal(new Vector2(1, 1.25f), tiles[0].Size);
        Assert.Equal("jump", tiles[1].Class);
        Assert.Equal([false, false, false, true], tiles.Select(t => t.Autotile));
    }

    [Fact]
    public void An_infinite_map_reads_its_chunks_and_the_origin_properties_shift_every_cell_and_object()
    {
        // Chunk positions are in tiles and may be negative, and the origin takes the place of the
        // map height when y is turned. The gid at column −16, row 0 lands at x = −16 − 10 = −26
        // and y = 2 − 1 − 0 = 1. The second gid of the other chunk is at column 0, row −16 + 1 =
        // −15, which gives x = −10 and y = 2 − 1 + 15 = 16.
        _fx.Write("Map/Inf.tmj", new
        {
            type = "map", orientation = "orthogonal", width = 4, height = 4, tilewidth = 64, tileheight = 64, infinite = true,
            tilesets = Tilesets,
            properties = new[] { Property("originX", 10), Property("originY", 2) },
            layers = new object[]
            {
                new
                {
                    type = "tilelayer", name = "Ground", encoding = "csv",
                    chunks = new[]
                    {
                        new { x = -16, y = 0, width = 2, height = 1, data = new uint[] { 1, 0 } },
                        new { x = 0, y = -16, width = 1, height = 2, data = new uint[] { 0, 0x40000004 } },
                    },
                },
                new { type = "objectgroup", name = "Points", objects = new[] { new { id = 1, name = "AdReward", point = true, x = 640, y = 0 } } },
            },
        });

        var map = _fx.Loader.Load("Map/Inf");

        var cells = ((TiledTileLayer)map.Layers[0]).Cells;
        Assert.Equal([(-26, 1), (-10, 16)], cells.Select(c => (c.X, c.Y)));
        Assert.Equal(TileFlip.Vertical, cells[1].Flip);
        // An object is a point, not a cell, so no 1 is taken off its y: 640 / 64 − 10 = 0 across
        // and 2 − 0 = 2 up.
        Assert.Equal(new Vector2(0, 2), map.FindLayer<TiledObjectLayer>("Points")!.Objects[0].Position);
    }

    [Fact]
    public void Objects_come_in_world_units_with_their_shape_class_and_properties()
    {
        // Pixels are divided by 64 and y is measured up from the bottom of the map, which is 3
        // tiles high. The layer offset has its y turned as well, so −64 px becomes +1, and it is
        // kept on the layer rather than added to the objects.
        var map = _fx.LoadMap([new
        {
            type = "objectgroup", name = "Objects", offsetx = 32, offsety = -64,
            properties = new[] { Property("tag", "Die") },
            objects = new object[]
            {
                new { id = 1, name = "CharGenPoint", x = 64, y = 64, width = 128, height = 64 },
                new { id = 2, name = "AdReward", type = "Reward", point = true, x = 96, y = 32, properties = new[] { Property("weight", 3) } },
                new { id = 3, name = "Slope", x = 0, y = 192, polygon = new[] { new { x = 0, y = 0 }, new { x = 64, y = -64 } } },
            },
        }]);

        var layer = Assert.IsType<TiledObjectLayer>(map.Layers[0]);
        Assert.Equal(new Vector2(0.5f, 1), layer.Offset);
        Assert.Equal("Die", layer.Properties.GetString("tag"));
        var (rect, point, poly) = (layer.Objects[0], layer.Objects[1], layer.Objects[2]);
        // Position is the top left corner: 64 px down is 3 − 1 = 2 up. The centre lies half the
        // size to the right and below, at (1 + 1, 2 − 0.5).
        Assert.Equal((TiledShape.Rectangle, new Vector2(1, 2), new Vector2(2, 1), new Vector2(2, 1.5f)), (rect.Shape, rect.Position, rect.Size, rect.Center));
        Assert.Equal((TiledShape.Point, "Reward", new Vector2(1.5f, 2.5f), 3), (point.Shape, point.Class, point.Position, point.Properties.GetInt("weight", 0)));
        // Polygon points stay relative to their object, with only the scale and the direction of y
        // changed.
        Assert.Equal([Vector2.Zero, new Vector2(1, 1)], poly.Points);
    }

    /// <summary>
    /// Each row pairs a file's text with a part of the problem it must report. The size cases are
    /// picked for 32-bit arithmetic: 65536 × 65537 would wrap to 65536, which is under the limit,
    /// and −4 × −3 is 12, just the number of gids supplied. The far chunk ends at column 2147483600
    /// + 15, still a valid int but far past 16777216, while the lowest int as originY would wrap
    /// round as soon as a row is subtracted from it.
    /// </summary>
    public static TheoryData<string, string> BrokenMaps => new()
    {
        { """{ "type": "map", "orientation": "orthogonal", "width": 4, "height": 3, "tilewidth": 64, "tileheight": 64 }""", "the map has no 'layers'" },
        { "{\n  \"type\": \"map\",\n  \"width\": 4,,\n}", "bad JSON at line 3" },
        { Map("""[{ "firstgid": 1, "source": "../tiles/missing.tsj" }]""", "[]"), "unknown tileset '../tiles/missing.tsj'" },
        { Map("""[{ "firstgid": 1, "source": "../tiles/legacy.tsx" }]""", "[]"), "unknown tileset '../tiles/legacy.tsx'" },
        { Map(null, Layer("[0,0,0,0, 0,0,0,0, 0,0,0,9]")), "bad gid 9 in layer 'Ground' at column 3, row 2" },
        { Map(null, Layer("[1,1,1]")), "layer 'Ground' has 3 tiles, expected 4×3 = 12" },
        { Map(null, """[{ "type": "tilelayer", "name": "Ground", "width": 4, "height": 3 }]"""), "layer 'Ground' has no 'data' (missing tile data)" },
        { Map(null, """[{ "type": "tilelayer", "name": "Ground", "width": 4, "height": 3, "encoding": "base64", "compression": "zstd", "data": "AAAA" }]"""), "compression 'zstd' is not supported" },
        { Map(null, """[{ "type": "mystery", "name": "M" }]"""), "layer 'M' has an unknown type 'mystery'" },
        { """{ "type": "map", "orientation": "isometric", "layers": [] }""", "orientation 'isometric' is not supported" },
        // Sizes and positions a hostile or mistyped file could make overflow.
        { Map(null, """[{ "type": "tilelayer", "name": "Ground", "width": 65536, "height": 65537, "data": [] }]"""), "layer 'Ground' declares 65536×65537 tiles, past the 4194304" },
        { Map(null, """[{ "type": "tilelayer", "name": "Ground", "width": -4, "height": -3, "data": [1,1,1,1,1,1,1,1,1,1,1,1] }]"""), "layer 'Ground' has a negative size -4×-3" },
        { Chunked("""{ "x": 2147483600, "y": 0, "width": 16, "height": 1, "data": [0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,1] }"""), "layer 'Ground' chunk at (2147483600, 0) at column 2147483615, row 0 lies beyond 16777216 tiles" },
        { Map(null, Layer("[1,0,0,0, 0,0,0,0, 0,0,0,0]"), """[{ "name": "originY", "type": "int", "value": -2147483648 }]"""), "layer 'Ground' at column 0, row 0 lies beyond 16777216 tiles" },
        { Map(null, """[{ "type": "objectgroup", "name": "Points", "objects": [{ "id": 1, "name": "CameraLimits", "x": 0, "y": 0, "width": 3e38, "height": 640 }] }]"""), "layer 'Points' object 1 lies beyond 16777216 tiles" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_fails_with_the_file_and_the_problem(string json, string problem)
    {
        // Written as text, since some of these files are not valid JSON.
        _fx.WriteText("Map/Broken.tmj", json);

        var e = Assert.Throws<TiledFormatException>(() => _fx.Loader.Load("Map/Broken"));

        Assert.Equal("Map/Broken.tmj", e.File);
        Assert.StartsWith("Map/Broken.tmj: ", e.Message);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_broken_external_tileset_is_reported_through_the_map_with_both_files()
    {
        _fx.Write("tiles/bad.tsj", new { type = "tileset", name = "bad" });
        _fx.WriteText("Map/Uses.tmj", Map("""[{ "firstgid": 1, "source": "../tiles/bad.tsj" }]""", "[]"));

        var e = Assert.Throws<TiledFormatException>(() => _fx.Loader.Load("Map/Uses"));

        // The tileset's own message is nested in the map's, and its path is given from the content
        // folder, not as the map wrote it.
        Assert.Equal("Map/Uses.tmj: tileset tiles/bad.tsj: tileset 'bad' has no 'tilecount'", e.Message);
    }

    [Theory]
    [InlineData("../../{0}")]
    [InlineData("{1}")]
    public void A_tileset_outside_the_content_folder_is_refused_though_it_exists(string source)
    {
        // A sound tileset beside the content folder: only where it lies is wrong.
        string outside = Path.Combine(Path.GetDirectoryName(_fx.Root)!, Path.GetFileName(_fx.Root) + "-outside.tsj");
        // The copy sits next to the content folder, so "../../" from Map/ climbs to it, while the
        // second case names it by its absolute path.
        File.Copy(Path.Combine(_fx.Root, "tiles/test.tsj"), outside);
        try
        {
            string named = string.Format(System.Globalization.CultureInfo.InvariantCulture, source, Path.GetFileName(outside), outside);
            // Serialising the name escapes the backslashes an absolute path may hold, so the JSON
            // stays valid and the path is the only thing refused.
            _fx.WriteText("Map/Escapes.tmj", Map($$"""[{ "firstgid": 1, "source": {{System.Text.Json.JsonSerializer.Serialize(named)}} }]""", "[]"));

            var e = Assert.Throws<TiledFormatException>(() => _fx.Loader.Load("Map/Escapes"));

            Assert.Equal($"Map/Escapes.tmj: tileset '{named}' lies outside the content folder", e.Message);
        }
        finally
        {
            // This file is not under the fixture's folder, so the fixture's Dispose would not
            // remove it.
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_layer_that_unpacks_past_what_it_declares_is_refused_without_unpacking_it()
    {
        const int Inflated = 64 * 1024 * 1024;
        // All zero gids pack into very little, whereas the layer declares only 12 tiles, or 48
        // bytes.
        string bomb = Base64(new uint[Inflated / 4], "zlib");
        _fx.WriteText("Map/Bomb.tmj", Map(null, $$"""[{ "type": "tilelayer", "name": "Ground", "width": 4, "height": 3, "encoding": "base64", "compression": "zlib", "data": "{{bomb}}" }]"""));

        // Read after the packed data is built and written, so only the load is counted, and for
        // this thread alone, so tests running in parallel don't add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<TiledFormatException>(() => _fx.Loader.Load("Map/Bomb"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("Map/Bomb.tmj: layer 'Ground': 'data' unpacks to more than the 12 tiles the layer declares", e.Message);
        // The bound of 8 MB leaves room to read the file itself but not to hold the 64 MB it
        // unpacks to.
        Assert.True(allocated < Inflated / 8, $"{allocated} bytes allocated");
    }

    [Theory]
    [InlineData("Mapnew/Map99", "Mapnew/Map99.tmj: the map file does not exist")]
    [InlineData("/tmp/elsewhere", "/tmp/elsewhere: not a map of the content folder: name it from there, as Mapnew/Map7")]
    [InlineData("../outside", "../outside: not a map of the content folder: name it from there, as Mapnew/Map7")]
    public void A_map_that_is_not_there_names_its_resource(string resource, string message)
    {
        // A name that stays inside the folder is reported with the extension the loader adds; a
        // rooted or climbing name is reported just as it was given.
        var e = Assert.Throws<TiledFormatException>(() => _fx.Loader.Load(resource));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Null tilesets stand for the fixture's sound one, so a test of broken layers has nothing else
    /// wrong.
    /// </summary>
    private static string Map(string? tilesets, string layers, string properties = "[]") =>
        $$"""{ "type": "map", "orientation": "orthogonal", "width": 4, "height": 3, "tilewidth": 64, "tileheight": 64, "tilesets": {{tilesets ?? """[{ "firstgid": 1, "source": "../tiles/test.tsj" }]"""}}, "layers": {{layers}}, "properties": {{properties}} }""";

    /// <summary>
    /// Has no map size, as the cells of an infinite map take their place from the chunks.
    /// </summary>
    private static string Chunked(string chunk) =>
        $$"""{ "type": "map", "orientation": "orthogonal", "tilewidth": 64, "tileheight": 64, "infinite": true, "tilesets": [{ "firstgid": 1, "source": "../tiles/test.tsj" }], "layers": [{ "type": "tilelayer", "name": "Ground", "chunks": [{{chunk}}] }] }""";

    private static string Layer(string data) => $$"""[{ "type": "tilelayer", "name": "Ground", "width": 4, "height": 3, "data": {{data}} }]""";

    [Theory]
    [InlineData(null)]
    [InlineData("Map/Test.tmj")]
    [InlineData("tiles/test.tsj")]
    public void A_map_is_read_again_only_when_its_file_or_its_tileset_was_edited(string? edited)
    {
        // LoadMap and the later Load use different loader instances, so the reuse checked here has
        // to outlast a loader.
        var first = _fx.LoadMap([TileLayer("Ground", Gids)]);
        if (edited is not null)
        {
            // The same bytes, written later: the time alone tells the edit apart.
            var file = Path.Combine(_fx.Root, edited);
            File.WriteAllBytes(file, File.ReadAllBytes(file));
            // A whole minute makes the new time differ however coarse the file system's clock is.
            File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddMinutes(1));
        }

        var again = _fx.Loader.Load("Map/Test");

        if (edited is null) Assert.Same(first, again);
        else
        {
            Assert.NotSame(first, again);
            static IEnumerable<string> Cells(TiledMap map) => map.FindLayer<TiledTileLayer>("Ground")!.Cells.Select(c => $"{c.Tile.Name}@{c.X},{c.Y}");
            // The content did not change, so the map read again must be a new object with equal
            // cells.
            Assert.Equal(Cells(first), Cells(again));
        }
    }
}
