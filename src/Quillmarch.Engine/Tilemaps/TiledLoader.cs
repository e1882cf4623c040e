/*
 * Turns a Tiled map file into a TiledMap measured in tiles with y pointing up, where the file
 * counts pixels and rows downwards. Load resolves the resource name and LoadFile answers from a
 * static cache, or parses the file and hands it to a MapReader. The reader must take the tile size
 * and origin first, then the tilesets, then the layers, because cells and objects are converted
 * with the former and look their gids up in the latter. A tileset in its own file gets a second
 * MapReader, so that its errors carry its own name. Callers get the cached map itself, not a copy.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Quillmarch.Engine.Content;

namespace Quillmarch.Engine.Tilemaps;

/// <summary>A map or tileset that cannot be read; the message names the file and what is wrong with it.</summary>
public sealed class TiledFormatException(string file, string problem, Exception? inner = null)
    : Exception($"{file}: {problem}", inner)
{
    /// <summary>
    /// Tileset compares this with the tileset's name to tell whether an error still has to be put
    /// in terms of the map that uses it.
    /// </summary>
    public string File { get; } = file;
    public string Problem { get; } = problem;
}

/// <summary>
/// Reads Tiled JSON maps (<c>.tmj</c>) with their tilesets (embedded or external <c>.tsj</c>) from the
/// content folder. Supported: orthogonal maps, finite or infinite (chunked); tile data as CSV arrays or
/// base64, uncompressed, zlib or gzip; object layers (rectangles, points, ellipses, polygons, polylines,
/// tile objects); group layers; custom properties; visibility and offsets. Flip bits are stripped from
/// every gid. A tile's name is its "name" property, else its class, else its image's file name; its sprite
/// is its "sprite" property, else its image's path under content/art without the extension.
/// Anything malformed fails here with a <see cref="TiledFormatException"/>, never later in the game. A hostile
/// file cannot make it run away either: a map declares at most <see cref="MaxTiles"/> tiles, a compressed layer
/// is unpacked no further than the tiles it declares, every position lies within <see cref="MaxCoordinate"/>
/// tiles of the origin (cell arithmetic is done wide and checked), and a tileset must lie in the content folder.
/// A map is read once and shared while neither its file nor its tilesets change (a loaded map is read-only): every
/// match loads its arena again, and reading it took about a third of the match's load.
/// </summary>
public sealed class TiledLoader(ContentStore content)
{
    /// <summary>
    /// Keyed by the resolved path and static, so separate loaders share it. Files holds the stamp
    /// of the map and of each external tileset it read; one outdated stamp makes the entry stale,
    /// and the next successful read replaces it.
    /// </summary>
    private static readonly Dictionary<string, (FileStamp[] Files, TiledMap Map)> s_read = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards the dictionary only. Reading happens outside it, so two threads that miss together
    /// both read the map and the later one's result stays in the cache.
    /// </summary>
    private static readonly Lock s_lock = new();

    /// <summary>
    /// The three flags are the top bits of a raw gid, and the mask clears the top four bits. For
    /// example 0x80000005 is gid 5 flipped horizontally.
    /// </summary>
    private const uint FlipH = 0x80000000, FlipV = 0x40000000, FlipD = 0x20000000, GidMask = 0x0FFFFFFF;

    /// <summary>The most tiles a map may declare over all its layers and chunks: four layers of 1024 × 1024, hundreds of arenas' worth.</summary>
    public const int MaxTiles = 1 << 22;

    /// <summary>How far from the origin, in tiles, anything may lie: floats hold whole pixels that far, and two such values add up without overflowing.</summary>
    public const int MaxCoordinate = 1 << 24;

    /// <summary>Loads a map by resource path: "Map/MapTut" reads content/Map/MapTut.tmj.</summary>
    public TiledMap Load(string resourcePath)
    {
        string path;
        try
        {
            // An ArgumentException from resolving becomes a TiledFormatException, so callers have
            // one exception type to handle for a bad name and a bad file alike.
            path = content.Resolve(resourcePath, ".tmj");
        }
        catch (ArgumentException)
        {
            throw new TiledFormatException(resourcePath, "not a map of the content folder: name it from there, as Mapnew/Map7");
        }
        return LoadFile(path);
    }

    private TiledMap LoadFile(string path)
    {
        var name = Describe(path);
        if (!System.IO.File.Exists(path)) throw new TiledFormatException(name, "the map file does not exist");
        lock (s_lock)
        {
            if (s_read.TryGetValue(path, out var hit) && Array.TrueForAll(hit.Files, static f => f.IsCurrent)) return hit.Map;
        }
        // Stamped before reading, so an edit made while it is read is read again next time.
        var reader = new MapReader(this, path, name);
        reader.Files.Add(FileStamp.Of(path));
        // The document is disposed when this method returns, so the map may not keep any
        // JsonElement; the reader copies out strings and numbers instead.
        using var doc = ReadJson(path, name);
        TiledMap map;
        try
        {
            // The JSON calls throw InvalidOperationException when an element has the wrong kind,
            // such as a number where a layer object belongs. The catch below gives such failures
            // the map's name, while a TiledFormatException passes through it unchanged.
            map = reader.Read(doc.RootElement);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            throw new TiledFormatException(name, "unexpected value: " + e.Message, e);
        }
        // Stored only after a complete read, so a map that failed is read again on the next call.
        lock (s_lock) s_read[path] = ([.. reader.Files], map);
        return map;
    }

    private bool InContent(string fullPath) => content.Holds(fullPath);

    private string Describe(string fullPath)
    {
        // Gives a path relative to the content root with '/' on every platform, or the full path
        // when the file lies outside. The result goes into messages and into the map's File.
        return content.Holds(fullPath) ? Path.GetRelativePath(content.Root, fullPath).Replace('\\', '/') : fullPath;
    }

    private static JsonDocument ReadJson(string path, string name)
    {
        try
        {
            return JsonDocument.Parse(System.IO.File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so the first line is reported as 1.
            throw new TiledFormatException(name, $"bad JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TiledFormatException(name, "cannot be read: " + e.Message, e);
        }
    }

    /// <summary>A tileset's tiles as seen from one map; an atlas tileset makes plain tiles for ids it does not list.</summary>
    private sealed class TilesetRange(int firstGid, int count, Dictionary<int, Tile> tiles, Func<int, Tile>? fallback)
    {
        /// <summary>
        /// The gid of this tileset's local id 0: with FirstGid 101, gid 105 is local id 4.
        /// </summary>
        public int FirstGid { get; } = firstGid;
        public int Count { get; } = count;

        public Tile? Get(int localId)
        {
            // Listed tiles are looked up before any range check, so a sparse id is found even when
            // it exceeds the declared tile count. Only ids made by the fallback are held to 0 up
            // to Count - 1; null means there is no such tile, and Resolve turns that into an
            // error.
            if (tiles.TryGetValue(localId, out var t)) return t;
            if (fallback is null || localId < 0 || localId >= Count) return null;
            var made = fallback(localId);
            // Kept, so that cells with the same id share one Tile instead of each getting a new
            // one.
            tiles[localId] = made;
            return made;
        }
    }

    /// <summary>One map read: keeps the file's name for every message and the conversion to world terms.</summary>
    private sealed class MapReader(TiledLoader loader, string path, string name)
    {
        private readonly List<TilesetRange> _tilesets = new();
        /// <summary>
        /// The map's tile size in pixels, held as floats so that dividing pixels by it keeps
        /// fractions. Read refuses zero and negative sizes before anything is divided.
        /// </summary>
        private float _tw, _th;
        /// <summary>
        /// The file's column and row that become x 0 and y 0 in the loaded map.
        /// </summary>
        private int _originX, _originY;
        /// <summary>
        /// One allowance for the whole map: each layer or chunk takes its size from it, so many
        /// moderate chunks are refused just like one huge layer.
        /// </summary>
        private long _tilesLeft = MaxTiles;

        /// <summary>The map's file and the tileset files it read, as they were before reading.</summary>
        public List<FileStamp> Files { get; } = new();

        public TiledMap Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("the file is not a JSON object");
            if (Str(root, "type", "map") != "map") throw Fail($"type '{Str(root, "type", "")}' is not a map");
            var orientation = Str(root, "orientation", "orthogonal");
            if (orientation != "orthogonal") throw Fail($"orientation '{orientation}' is not supported (only orthogonal)");
            _tw = Int(root, "tilewidth", "the map");
            _th = Int(root, "tileheight", "the map");
            if (_tw <= 0 || _th <= 0) throw Fail("tilewidth and tileheight must be positive");
            bool infinite = Bool(root, "infinite", false);
            // An infinite map need not state a usable height, so 0 stands in and the default
            // origin is its row 0.
            int height = infinite ? 0 : Int(root, "height", "the map");
            var props = Properties(root, "the map");
            _originX = props.GetInt("originX", 0);
            // With the default, the bottom row of a finite map lands at y 0: for height 10, row 9
            // gives 10 - 9 - 1 = 0. The map's own properties can move the origin.
            _originY = props.GetInt("originY", height);

            if (root.TryGetProperty("tilesets", out var sets))
                foreach (var set in Array(sets, "tilesets"))
                    _tilesets.Add(Tileset(set));
            // Resolve walks this list from the end and depends on ascending first gids; the file's
            // order is not relied on.
            _tilesets.Sort(static (a, b) => a.FirstGid.CompareTo(b.FirstGid));

            if (!root.TryGetProperty("layers", out var layers)) throw Fail("the map has no 'layers'");
            return new TiledMap
            {
                Name = Path.GetFileNameWithoutExtension(path),
                File = name,
                TilePixels = new Vector2(_tw, _th),
                Layers = Layers(layers, infinite),
                Properties = props,
            };
        }

        /// <summary>
        /// Calls itself through Layer for groups. The JSON parser's default depth limit of 64
        /// bounds how deep that nesting can go.
        /// </summary>
        private List<TiledLayer> Layers(JsonElement array, bool infinite)
        {
            var list = new List<TiledLayer>();
            foreach (var layer in Array(array, "layers")) list.Add(Layer(layer, infinite));
            return list;
        }

        private TiledLayer Layer(JsonElement e, bool infinite)
        {
            var layerName = Str(e, "name", "");
            var where = $"layer '{layerName}'";
            var type = Str(e, "type", "");
            // Pixels become tiles and y changes sign: an offsety of 32 with 32-pixel tiles is -1.
            // A group's offset stays on the group and is not added to the layers inside it.
            var offset = World(new Vector2(Float(e, "offsetx", 0) / _tw, -Float(e, "offsety", 0) / _th), where);
            var cls = Str(e, "class", "");
            bool visible = Bool(e, "visible", true);
            var props = Properties(e, where);
            // An image layer becomes a group without children, so it keeps its place, name and
            // properties though its image is not read. An unknown type fails rather than being
            // dropped silently.
            return type switch
            {
                "tilelayer" => new TiledTileLayer { Name = layerName, Class = cls, Visible = visible, Offset = offset, Properties = props, Cells = Cells(e, where, infinite) },
                "objectgroup" => new TiledObjectLayer { Name = layerName, Class = cls, Visible = visible, Offset = offset, Properties = props, Objects = Objects(e, where) },
                "group" => new TiledGroupLayer { Name = layerName, Class = cls, Visible = visible, Offset = offset, Properties = props, Layers = e.TryGetProperty("layers", out var inner) ? Layers(inner, infinite) : [] },
                "imagelayer" => new TiledGroupLayer { Name = layerName, Class = cls, Visible = visible, Offset = offset, Properties = props, Layers = [] },
                _ => throw Fail($"{where} has an unknown type '{type}'"),
            };
        }

        // ----- tiles -----

        private List<TiledCell> Cells(JsonElement e, string where, bool infinite)
        {
            var encoding = Str(e, "encoding", "csv");
            var compression = Str(e, "compression", "");
            var cells = new List<TiledCell>();
            // The presence of 'chunks' decides, not the infinite flag. Encoding and compression
            // are read from the layer and apply to each of its chunks, and a layer without chunks
            // is one grid starting at column 0, row 0.
            if (e.TryGetProperty("chunks", out var chunks))
            {
                foreach (var chunk in Array(chunks, where + " chunks"))
                {
                    var cw = $"{where} chunk at ({Int(chunk, "x", where + " chunk")}, {Int(chunk, "y", where + " chunk")})";
                    Grid(chunk, cw, encoding, compression, Int(chunk, "x", cw), Int(chunk, "y", cw), cells);
                }
            }
            else if (infinite && !e.TryGetProperty("data", out _)) throw Fail($"{where} has neither 'chunks' nor 'data'");
            else Grid(e, where, encoding, compression, 0, 0, cells);
            return cells;
        }

        /// <summary>Reads one rectangle of gids (a finite layer or a chunk) whose top-left tile is (col0, row0).</summary>
        private void Grid(JsonElement e, string where, string encoding, string compression, int col0, int row0, List<TiledCell> cells)
        {
            int w = Int(e, "width", where), h = Int(e, "height", where);
            if (w < 0 || h < 0) throw Fail($"{where} has a negative size {w}×{h}");
            // Multiplied as long, because 65536 × 65536 would wrap to 0 in an int and slip past
            // the limit.
            long declared = (long)w * h;
            // Taken off before the data is touched, so an oversized layer is refused before any
            // array is made for it. It also bounds the size enough for the cast to int below.
            _tilesLeft -= declared;
            if (_tilesLeft < 0) throw Fail($"{where} declares {w}×{h} tiles, past the {MaxTiles} a map may hold in all");
            if (!e.TryGetProperty("data", out var data)) throw Fail($"{where} has no 'data' (missing tile data)");
            var gids = encoding switch
            {
                "csv" => CsvGids(data, where),
                "base64" => Base64Gids(data, compression, where, (int)declared),
                _ => throw Fail($"{where} has an unknown encoding '{encoding}'"),
            };
            // Besides catching short or long data, this makes the loop below sound for a width of
            // 0: nothing is declared, so no gid may be present and the division by w is never
            // reached.
            if (gids.Length != declared) throw Fail($"{where} has {gids.Length} tiles, expected {w}×{h} = {declared}");
            for (int i = 0; i < gids.Length; i++)
            {
                // A gid of 0 is an empty tile and adds nothing, so the list holds filled cells
                // only.
                if (gids[i] == 0) continue;
                // The data runs row by row: with w = 5, index 7 is column 2, row 1 of the
                // rectangle. The sums are long because a chunk's own position can be near the int
                // limits.
                long col = (long)col0 + i % w, row = (long)row0 + i / w;
                var at = $"{where} at column {col}, row {row}";
                var (tile, flip) = Resolve(gids[i], at);
                // Rows count down and cells count up. The extra -1 is there because a row is named
                // by its top edge and a cell by its bottom one: with origin 10, row 0 is y 9.
                cells.Add(new TiledCell(Cell(col - _originX, at), Cell(_originY - row - 1, at), tile, flip));
            }
        }

        private uint[] CsvGids(JsonElement data, string where)
        {
            if (data.ValueKind != JsonValueKind.Array) throw Fail($"{where}: 'data' is not an array (set encoding \"base64\" for text data)");
            var gids = new uint[data.GetArrayLength()];
            int i = 0;
            foreach (var v in data.EnumerateArray())
            {
                // Read as unsigned because a flipped gid exceeds an int: 2147483653 is gid 5 with
                // the horizontal flag. Negative numbers, fractions and text fail here.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetUInt32(out gids[i]))
                    throw Fail($"{where}: entry {i} of 'data' is not a gid");
                i++;
            }
            return gids;
        }

        /// <summary>Little-endian gids; compressed data is unpacked no further than <paramref name="declared"/> gids, so a bomb is refused before it grows.</summary>
        private uint[] Base64Gids(JsonElement data, string compression, string where, int declared)
        {
            if (data.ValueKind != JsonValueKind.String) throw Fail($"{where}: base64 'data' is not a string");
            byte[] bytes;
            try { bytes = Convert.FromBase64String(data.GetString()!); }
            catch (FormatException) { throw Fail($"{where}: 'data' is not valid base64"); }
            if (compression is "zlib" or "gzip")
            {
                try
                {
                    using var input = new MemoryStream(bytes);
                    using Stream unpack = compression == "zlib" ? new ZLibStream(input, CompressionMode.Decompress) : new GZipStream(input, CompressionMode.Decompress);
                    // One byte more than declared is allowed, which tells an exact fit from an
                    // overrun: 4 tiles are 16 bytes, so reading stops at 17 and the check below
                    // refuses it. Data that is too short is caught by the later length checks.
                    bytes = ReadAtMost(unpack, declared * 4L + 1);
                }
                catch (InvalidDataException) { throw Fail($"{where}: 'data' is not valid {compression} data"); }
                if (bytes.Length > declared * 4L) throw Fail($"{where}: 'data' unpacks to more than the {declared} tiles the layer declares");
            }
            else if (compression != "") throw Fail($"{where}: compression '{compression}' is not supported (use zlib, gzip or none)");
            if (bytes.Length % 4 != 0) throw Fail($"{where}: base64 'data' is {bytes.Length} bytes, not a whole number of gids");
            var gids = new uint[bytes.Length / 4];
            for (int i = 0; i < gids.Length; i++) gids[i] = BitConverter.ToUInt32(bytes, i * 4);
            // BitConverter reads in the machine's byte order, so a big-endian machine has to swap
            // each gid back.
            if (!BitConverter.IsLittleEndian) for (int i = 0; i < gids.Length; i++) gids[i] = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(gids[i]);
            return gids;
        }

        private (Tile Tile, TileFlip Flip) Resolve(uint raw, string where)
        {
            var flip = ((raw & FlipH) != 0 ? TileFlip.Horizontal : 0) | ((raw & FlipV) != 0 ? TileFlip.Vertical : 0) | ((raw & FlipD) != 0 ? TileFlip.Diagonal : 0);
            int gid = (int)(raw & GidMask);
            // The last tileset starting at or below the gid owns it. With tilesets at 1 and 101,
            // gid 105 is local id 4 of the second and gid 50 is local id 49 of the first. If the
            // owner lacks the tile the map fails; earlier tilesets are not tried.
            for (int i = _tilesets.Count - 1; i >= 0; i--)
            {
                var set = _tilesets[i];
                if (gid < set.FirstGid) continue;
                var tile = set.Get(gid - set.FirstGid) ?? throw Fail($"bad gid {gid} in {where}: no such tile in its tileset");
                return (tile, flip);
            }
            throw Fail($"bad gid {gid} in {where}: no tileset covers it");
        }

        private TilesetRange Tileset(JsonElement e)
        {
            int firstGid = Int(e, "firstgid", "a tileset");
            // Without a 'source' the tileset is embedded, so its image paths and its errors belong
            // to the map's own file.
            if (!e.TryGetProperty("source", out var source)) return TilesetData(e, firstGid, path, name);
            var rel = source.GetString() ?? "";
            if (!rel.EndsWith(".tsj", StringComparison.OrdinalIgnoreCase) && !rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                throw Fail($"unknown tileset '{rel}': only JSON tilesets (.tsj) can be read");
            // Relative to the map's folder. The path is made full first so that '..' steps are
            // resolved before the content folder check sees it.
            var full = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, rel));
            if (!loader.InContent(full)) throw Fail($"tileset '{rel}' lies outside the content folder");
            if (!System.IO.File.Exists(full)) throw Fail($"unknown tileset '{rel}': the file does not exist");
            var setName = loader.Describe(full);
            // Stamped before it is read, as the map is, so that editing the tileset alone also
            // makes the cached map stale.
            Files.Add(FileStamp.Of(full));
            using var doc = ReadJson(full, setName);
            try
            {
                return TilesetData(doc.RootElement, firstGid, full, setName);
            }
            catch (TiledFormatException e2) when (e2.File == setName)
            {
                // The message then names both files, the map first and the tileset with its
                // problem after it. Unparsable JSON fails before this try and names only the
                // tileset.
                throw new TiledFormatException(name, $"tileset {e2.Message}", e2);
            }
        }

        private TilesetRange TilesetData(JsonElement e, int firstGid, string setPath, string setName)
        {
            // The second reader serves only for its JSON helpers, whose errors then name the
            // tileset's file. Its own tileset list stays empty.
            var reader = setPath == path ? this : new MapReader(loader, setPath, setName) { _tw = _tw, _th = _th };
            var tsName = Str(e, "name", Path.GetFileNameWithoutExtension(setPath));
            var where = $"tileset '{tsName}'";
            int count = reader.Int(e, "tilecount", where);
            float cellW = Float(e, "tilewidth", _tw), cellH = Float(e, "tileheight", _th);
            var tiles = new Dictionary<int, Tile>();
            if (e.TryGetProperty("tiles", out var list))
            {
                foreach (var t in reader.Array(list, where + " tiles"))
                {
                    int id = reader.Int(t, "id", where + " tile");
                    var props = reader.Properties(t, $"{where} tile {id}");
                    var cls = Str(t, "type", Str(t, "class", ""));
                    var image = Str(t, "image", "");
                    // Sizes are in map tiles, not pixels: a 64-pixel image on a map of 32-pixel
                    // tiles is 2. A tile without its own image size takes the tileset's cell size.
                    var size = new Vector2(Float(t, "imagewidth", cellW) / _tw, Float(t, "imageheight", cellH) / _th);
                    // A repeated id replaces the earlier tile. A tile with neither name, class nor
                    // image is called after its tileset and id, such as "ground:12".
                    tiles[id] = new Tile(
                        props.GetString("name") ?? (cls != "" ? cls : image != "" ? Path.GetFileNameWithoutExtension(image) : $"{tsName}:{id}"),
                        props.GetString("sprite") ?? loader.SpriteOf(setPath, image))
                    {
                        Class = cls,
                        Size = size,
                        Autotile = props.GetBool("autotile", false),
                        Properties = props,
                    };
                    if (id >= count && e.TryGetProperty("image", out _)) throw reader.Fail($"{where} tile {id} is beyond its tilecount {count}");
                }
            }
            // Image collections may number their tiles sparsely; an atlas covers every id below its count.
            bool atlas = e.TryGetProperty("image", out _);
            // A collection with a tilecount of 2 and the ids 0 and 7 gets the range 8, so its
            // highest id still falls inside.
            int range = atlas ? count : (tiles.Count == 0 ? count : Math.Max(count, tiles.Keys.Max() + 1));
            var cellSize = new Vector2(cellW / _tw, cellH / _th);
            // Unlisted atlas tiles are made on demand with a name and size but no sprite; a
            // collection has no fallback, so an id it does not list is an error.
            return new TilesetRange(firstGid, range, tiles, atlas ? id => new Tile($"{tsName}:{id}", null) { Size = cellSize } : null);
        }

        // ----- objects -----

        private List<TiledObject> Objects(JsonElement e, string where)
        {
            var list = new List<TiledObject>();
            if (!e.TryGetProperty("objects", out var objects)) return list;
            foreach (var o in Array(objects, where + " objects"))
            {
                int id = Int(o, "id", where + " object");
                var ow = $"{where} object {id}";
                if (o.TryGetProperty("template", out _)) throw Fail($"{ow} uses an object template; templates are not supported (detach it)");
                float x = Float(o, "x", 0), y = Float(o, "y", 0);
                var shape = TiledShape.Rectangle;
                Tile? tile = null;
                var points = new List<Vector2>();
                // The first marker that matches decides the shape, and an object with none of them
                // is a rectangle.
                if (Bool(o, "point", false)) shape = TiledShape.Point;
                else if (Bool(o, "ellipse", false)) shape = TiledShape.Ellipse;
                else if (o.TryGetProperty("polygon", out var poly)) { shape = TiledShape.Polygon; Points(poly, ow, points); }
                else if (o.TryGetProperty("polyline", out var line)) { shape = TiledShape.Polyline; Points(line, ow, points); }
                else if (o.TryGetProperty("text", out _)) shape = TiledShape.Text;
                else if (o.TryGetProperty("gid", out var gid))
                {
                    shape = TiledShape.Tile;
                    if (gid.ValueKind != JsonValueKind.Number || !gid.TryGetUInt32(out uint raw)) throw Fail($"{ow}: 'gid' is not a gid");
                    // Only the tile is kept; the flip flags of a tile object are dropped here.
                    tile = Resolve(raw, ow).Tile;
                }
                // Positions are points, so unlike cells they need no extra -1: with 32-pixel tiles
                // and origin (0, 10), pixel (64, 96) becomes (2, 7). Rotation changes sign because
                // turning y over reverses the direction of a turn.
                list.Add(new TiledObject
                {
                    Id = id,
                    Name = Str(o, "name", ""),
                    Class = Str(o, "type", Str(o, "class", "")),
                    Shape = shape,
                    Position = World(new Vector2(x / _tw - _originX, _originY - y / _th), ow),
                    Size = World(new Vector2(Float(o, "width", 0) / _tw, Float(o, "height", 0) / _th), ow),
                    Rotation = -Float(o, "rotation", 0),
                    Visible = Bool(o, "visible", true),
                    Points = points,
                    Tile = tile,
                    Properties = Properties(o, ow),
                });
            }
            return list;
        }

        private void Points(JsonElement array, string where, List<Vector2> points)
        {
            // Points are relative to their object, so the origin is not applied, only the scale
            // and the turned y: pixel (32, 64) becomes (1, -2) with 32-pixel tiles.
            foreach (var p in Array(array, where + " points"))
                points.Add(World(new Vector2(Float(p, "x", 0) / _tw, -Float(p, "y", 0) / _th), where));
        }

        // ----- JSON helpers, all failing with the file's name -----

        private TiledProperties Properties(JsonElement e, string where)
        {
            if (!e.TryGetProperty("properties", out var list)) return TiledProperties.Empty;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in Array(list, where + " properties"))
            {
                var key = Str(p, "name", "");
                if (key == "") throw Fail($"{where} has a property without a name");
                if (!p.TryGetProperty("value", out var v)) throw Fail($"{where}: property '{key}' has no value");
                // Values are kept as text whatever their type. Numbers, objects and null keep
                // their raw JSON, so 1.50 stays "1.50". When a name is repeated, the last value
                // wins.
                values[key] = v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => v.GetRawText(),
                };
            }
            return new TiledProperties(values);
        }

        private JsonElement.ArrayEnumerator Array(JsonElement e, string what) =>
            e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fail($"'{what}' is not an array");

        private int Int(JsonElement e, string field, string where)
        {
            if (!e.TryGetProperty(field, out var v)) throw Fail($"{where} has no '{field}'");
            // Unlike the optional readers below, this one has no fallback: a missing field, a
            // fraction or a number beyond 32 bits is an error.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Fail($"{where}: '{field}' is not a whole number");
            return i;
        }

        /// <summary>A cell coordinate computed wide, refused when it lies too far out for the tilemaps' arithmetic.</summary>
        private int Cell(long value, string where) =>
            Math.Abs(value) <= MaxCoordinate ? (int)value : throw Fail($"{where} lies beyond {MaxCoordinate} tiles from the origin");

        /// <summary>
        /// Tests for finite values first, since an infinite or NaN coordinate can come out of an
        /// extreme number in the file. Both axes must pass.
        /// </summary>
        private Vector2 World(Vector2 v, string where) =>
            float.IsFinite(v.X) && float.IsFinite(v.Y) && MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate
                ? v : throw Fail($"{where} lies beyond {MaxCoordinate} tiles from the origin ({v.X}, {v.Y})");

        /// <summary>
        /// A missing field and one of the wrong type both give the fallback, without an error; Bool
        /// and Str do the same.
        /// </summary>
        private static float Float(JsonElement e, string field, float fallback) =>
            e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

        private static bool Bool(JsonElement e, string field, bool fallback) =>
            e.TryGetProperty(field, out var v) ? v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => fallback } : fallback;

        private static string Str(JsonElement e, string field, string fallback) =>
            e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write 'throw' inside
        /// expressions and the compiler sees that the path ends there.
        /// </summary>
        private TiledFormatException Fail(string problem) => new(name, problem);
    }

    private static byte[] ReadAtMost(Stream stream, long limit)
    {
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        // Each read is cut to what is left of the limit, so the output never exceeds it. A read of
        // 0 bytes is the end of the stream and ends the loop early.
        while (output.Length < limit && (read = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, limit - output.Length))) > 0)
            output.Write(buffer, 0, read);
        return output.ToArray();
    }

    /// <summary>Sprite name of an image: its path under content/art, '/'-separated, without extension.</summary>
    private string? SpriteOf(string tilesetPath, string image)
    {
        if (image == "") return null;
        var full = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(tilesetPath)!, image));
        // The trailing separator keeps a sibling folder such as "art2" from passing as part of
        // art.
        var art = Path.Combine(content.Root, "art") + Path.DirectorySeparatorChar;
        if (!full.StartsWith(art, StringComparison.Ordinal)) return null;
        var rel = full[art.Length..].Replace('\\', '/');
        // For example art/Tiles/grass.png gives "Tiles/grass". An image outside the art folder has
        // already given null, which leaves the tile without a sprite.
        return rel[..^Path.GetExtension(rel).Length];
    }
}
