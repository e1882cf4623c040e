using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Quillmarch.MapGen;

/// <summary>
/// Turns an ASCII layout into a Tiled map. Legend (see docs/maps.md): '#' ground, '=' stone platform,
/// '~' lava and '^' spikes (damage over time), 'J' / 'F' / 'B' jump / jump_fall / back marker tiles,
/// 'W' a wall marker (one cell wide, two high), 'H' a hole marker, 'A' the rewarded item's point,
/// '&lt;' and '&gt;' the spawn limits (default: the outermost ground columns), anything else empty.
/// The bottom row of the layout is world row 0 and its middle column world column 0. Derived here:
/// decorations on open grass, the camera limits (3 columns of sky beyond the ground, from 3 below the
/// bottom to at least 18 above that) and the deadly zone below and beside the camera limits.
/// </summary>
internal static class MapWriter
{
    private const int Px = TileArt.Px, PadTop = 6, PadBottom = 4, PadSide = 10;

    public static string Write(Layout layout)
    {
        var rows = layout.Rows;
        int h = rows.Length, w = rows.Max(r => r.Length);
        int tw = w + 2 * PadSide, th = h + PadTop + PadBottom;
        int originX = PadSide + w / 2, originY = PadTop + h;
        char At(int c, int r) => r >= 0 && r < h && c >= 0 && c < rows[r].Length ? rows[r][c] : '.';
        float WorldX(int c) => c - w / 2;
        float WorldY(int r) => h - r - 1;

        var deco = new int[tw * th];
        var ground = new int[tw * th];
        var damage = new int[tw * th];
        var jump = new int[tw * th];
        var walls = new List<(float X, float Y)>();
        var holes = new List<(float X, float Y)>();
        Vector2? reward = null;
        float? spawnL = null, spawnR = null;
        float xL = float.MaxValue, xR = float.MinValue;
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                int i = (r + PadTop) * tw + c + PadSide;
                char ch = At(c, r);
                switch (ch)
                {
                    case '#': ground[i] = TilesetWriter.Gid("ground"); break;
                    case '=': ground[i] = TilesetWriter.Gid("stone"); break;
                    case '~': damage[i] = TilesetWriter.Gid("lava"); break;
                    case '^': damage[i] = TilesetWriter.Gid("spikes"); break;
                    case 'J': jump[i] = TilesetWriter.Gid("jump"); break;
                    case 'F': jump[i] = TilesetWriter.Gid("jump_fall"); break;
                    case 'B': jump[i] = TilesetWriter.Gid("back"); break;
                    case 'W': walls.Add((WorldX(c), WorldY(r))); break;
                    case 'H': holes.Add((WorldX(c), WorldY(r))); break;
                    case 'A': reward = new Vector2(WorldX(c) + 0.5f, WorldY(r) + 0.9f); break;
                    case '<': spawnL = WorldX(c); break;
                    case '>': spawnR = WorldX(c); break;
                }
                if (ch is '#' or '=' or '~' or '^') { xL = Math.Min(xL, WorldX(c)); xR = Math.Max(xR, WorldX(c)); }
                // Open grass gets a decoration now and then, from a hash so the output never churns.
                if (ch == '#' && At(c, r - 1) == '.' && r > 0 && Hash(layout.Name, c, r) % 100 < 30)
                    deco[(r - 1 + PadTop) * tw + c + PadSide] = TilesetWriter.Gid(Decorations[Hash(layout.Name, r, c) % Decorations.Length]);
            }
        }

        var camMin = new Vector2(xL - 3, -3);
        var camMax = new Vector2(xR + 4, Math.Max(h + 5, camMin.Y + 18));
        float px(float x) => (x + originX) * Px;
        float py(float y) => (originY - y) * Px;
        int nextId = 1;
        object Rect(string name, string cls, float x0, float y0, float x1, float y1) =>
            new { id = nextId++, name, type = cls, x = px(x0), y = py(y1), width = (x1 - x0) * Px, height = (y1 - y0) * Px, rotation = 0, visible = true };

        var points = new List<object>
        {
            Rect("CameraLimits", "", camMin.X, camMin.Y, camMax.X, camMax.Y),
            Rect("CharGenPoint", "", spawnL ?? xL, 0, spawnR ?? xR, 1),
        };
        if (reward is { } a) points.Add(new { id = nextId++, name = "AdReward", type = "", point = true, x = px(a.X), y = py(a.Y), width = 0, height = 0, rotation = 0, visible = true });
        var markers = walls.Select(m => Rect("Wall", "Wall", m.X, m.Y, m.X + 1, m.Y + 2))
            .Concat(holes.Select(m => Rect("Hole", "Hole", m.X, m.Y, m.X + 1, m.Y + 1))).ToList();
        var die = new List<object>
        {
            Rect("DieBottom", "", camMin.X - 8, -9, camMax.X + 8, -1.5f),
            Rect("DieLeft", "", camMin.X - 8, -9, camMin.X, camMax.Y + 12),
            Rect("DieRight", "", camMax.X, -9, camMax.X + 8, camMax.Y + 12),
        };

        var data = new List<int[]>();
        object TileLayer(int id, string name, int[] gids, object[] props, float offsetY = 0, float opacity = 1)
        {
            data.Add(gids);
            return new { id, name, type = "tilelayer", x = 0, y = 0, width = tw, height = th, opacity, visible = true, offsetx = 0, offsety = offsetY, properties = props, data = $"@@DATA{data.Count - 1}@@" };
        }
        static object Prop(string name, string value) => new { name, type = "string", value };
        object ObjectLayer(int id, string name, string cls, List<object> objects) =>
            new { id, name, type = "objectgroup", @class = cls, x = 0, y = 0, opacity = 1, visible = true, draworder = "topdown", objects };

        var layers = new object[]
        {
            TileLayer(1, "Deco", deco, [], offsetY: 10),
            TileLayer(2, "Ground", ground, [Prop("tag", "Ground"), Prop("autotileWith", "DamageOverTime")]),
            TileLayer(3, "DamageOverTime", damage, [Prop("tag", "DamageOverTime"), Prop("autotileWith", "Ground")]),
            TileLayer(4, "Jump", jump, [], opacity: 0.7f),
            ObjectLayer(5, "Points", "", points),
            ObjectLayer(6, "Markers", "", markers),
            ObjectLayer(7, "Die", "Die", die),
        };
        var json = JsonSerializer.Serialize(new
        {
            type = "map", version = "1.10", tiledversion = "1.10.2", orientation = "orthogonal", renderorder = "right-down",
            width = tw, height = th, tilewidth = Px, tileheight = Px, infinite = false, compressionlevel = -1,
            nextlayerid = 8, nextobjectid = nextId,
            properties = new[] { Prop("title", layout.Title), new { name = "originX", type = "int", value = (object)originX }, new { name = "originY", type = "int", value = (object)originY } },
            tilesets = new[] { new { firstgid = TilesetWriter.FirstGid, source = "../tiles/arena.tsj" } },
            layers,
        }, new JsonSerializerOptions { WriteIndented = true });
        for (int i = 0; i < data.Count; i++) json = json.Replace($"\"@@DATA{i}@@\"", Rows(data[i], tw));
        return json + "\n";
    }

    private static readonly string[] Decorations = ["tuft", "tuft", "flowers", "bush", "mushroom", "rock", "tuft", "flowers"];

    private static int Hash(string name, int a, int b)
    {
        uint x = 2166136261;
        foreach (char ch in name) x = (x ^ ch) * 16777619;
        x = (x ^ (uint)a) * 16777619;
        x = (x ^ (uint)b) * 16777619;
        x ^= x >> 13;
        return (int)(x % 10007);
    }

    /// <summary>The gids as a JSON array with one map row per line, so diffs of a layout read as diffs of rows.</summary>
    private static string Rows(int[] gids, int width)
    {
        var sb = new StringBuilder("[\n");
        for (int i = 0; i < gids.Length; i += width)
        {
            sb.Append("        ");
            sb.AppendJoin(',', gids.Skip(i).Take(width).Select(g => g.ToString(CultureInfo.InvariantCulture)));
            sb.Append(i + width < gids.Length ? ",\n" : "\n");
        }
        return sb.Append("      ]").ToString();
    }
}

/// <summary>One arena as ASCII, top row first; <see cref="Title"/> is a designer's label, kept as a map property.</summary>
internal sealed record Layout(string Name, string Folder, string Title, string[] Rows);
