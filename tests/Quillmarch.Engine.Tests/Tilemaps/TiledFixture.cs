/*
 * Builds a private content folder under the system's temp path, so that tilemap tests read real
 * files through a real ContentStore. The constructor lays down the folders and the shared tileset
 * before a test adds maps of its own, either as objects turned into JSON or as raw text that may
 * be malformed on purpose. The static helpers shape layers, properties and packed gids for those
 * maps. Whoever creates the fixture owns the folder and must dispose it.
 */
using System.IO.Compression;
using System.Text.Json;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Tilemaps;

namespace Quillmarch.Engine.Tests.Tilemaps;

/// <summary>
/// A throw-away content folder with one external tileset (gid 1 "ground" by property, 2 "jump" by class,
/// 3 named by its image, 4 an autotile "rock") and helpers that write maps as JSON.
/// </summary>
public sealed class TiledFixture : IDisposable
{
    public TiledFixture()
    {
        // The GUID keeps tests that run at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "qm-tiled-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "tiles"));
        Directory.CreateDirectory(Path.Combine(Root, "Map"));
        Content = new ContentStore(Root);
        Write("tiles/test.tsj", new
        {
            type = "tileset", name = "test", tilewidth = 64, tileheight = 64, tilecount = 4, columns = 0,
            tiles = new object[]
            {
                new { id = 0, image = "../art/tiles/grass.svg", imagewidth = 64, imageheight = 80, properties = new[] { new { name = "name", type = "string", value = "ground" } } },
                new { id = 1, type = "jump", image = "../art/tiles/marker_jump.svg" },
                new { id = 2, image = "../art/tiles/flower.svg" },
                new { id = 3, image = "../art/tiles/rock.svg", properties = new object[] { new { name = "autotile", type = "bool", value = true } } },
            },
        });
    }

    public string Root { get; }
    public ContentStore Content { get; }
    /// <summary>
    /// Each read makes a new loader over the one ContentStore, so a map that two loads return as
    /// the same object was not kept by a loader instance.
    /// </summary>
    public TiledLoader Loader => new(Content);

    public static readonly object[] Tilesets = [new { firstgid = 1, source = "../tiles/test.tsj" }];

    public void Write(string relative, object json) => WriteText(relative, JsonSerializer.Serialize(json));

    public void WriteText(string relative, string text) => File.WriteAllText(Path.Combine(Root, relative), text);

    /// <summary>A finite 4×3 map (64 px tiles) with the given layers.</summary>
    public TiledMap LoadMap(object[] layers, object[]? properties = null, bool infinite = false, string name = "Test")
    {
        Write($"Map/{name}.tmj", new
        {
            type = "map", orientation = "orthogonal", width = 4, height = 3, tilewidth = 64, tileheight = 64,
            infinite, tilesets = Tilesets, layers, properties = properties ?? [],
        });
        return Loader.Load("Map/" + name);
    }

    /// <summary>
    /// The size is fixed at 4×3, so sound data holds 12 gids, row by row from the top.
    /// </summary>
    public static object TileLayer(string name, object data, string? encoding = null, string? compression = null, object[]? properties = null, bool visible = true) =>
        new { type = "tilelayer", name, width = 4, height = 3, data, encoding = encoding ?? "csv", compression = compression ?? "", visible, properties = properties ?? [] };

    public static object Property(string name, object value) => new { name, type = value is int ? "int" : value is bool ? "bool" : "string", value };

    /// <summary>Gids as Tiled writes them in base64: little-endian, optionally compressed.</summary>
    public static string Base64(uint[] gids, string compression)
    {
        var raw = new byte[gids.Length * 4];
        for (int i = 0; i < gids.Length; i++) BitConverter.TryWriteBytes(raw.AsSpan(i * 4), gids[i]);
        if (compression == "") return Convert.ToBase64String(raw);
        using var output = new MemoryStream();
        // The packer must be closed before the bytes are taken, because it writes its last block
        // on closing; ToArray still works on the MemoryStream that closes with it.
        using (Stream pack = compression == "zlib" ? new ZLibStream(output, CompressionLevel.Fastest) : new GZipStream(output, CompressionLevel.Fastest))
            pack.Write(raw);
        return Convert.ToBase64String(output.ToArray());
    }

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
