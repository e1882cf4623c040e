using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Tilemaps;

namespace Quillmarch.Game;

/// <summary>
/// The arena of the match, published in <see cref="instance"/>. On creation it reads its tiles once: the
/// spawn table <see cref="maxPos"/> (ground column → world position of that column's highest ground tile)
/// for fighters and item drops, and the computer fighters' markers made from the "Jump" tile layer.
/// Nothing is recomputed during the match; the match manager consumes <see cref="maxPos"/>.
/// Rules of the spawn table: columns holding any damage tile are left out entirely; chosen columns are never
/// neighbours (walking the cells row by row from the bottom, x fastest); only columns strictly inside the
/// spawn limits (the x of "CharGenPoint"'s two children, else −100 and 100) get an entry; the leftmost and
/// rightmost ground columns never do.
/// </summary>
public sealed class Map : Component
{
    public const float DefaultLowerLimit = -100, DefaultUpperLimit = 100;

    public static Map? instance;

    /// <summary>The marker made for each tile of the marker layer.</summary>
    public Template? holePf;
    public Tilemap? collider;
    public Transform? minTf;
    public Transform? maxTf;
    public Tilemap? dmgOverTime;
    public readonly Dictionary<int, Vector2> maxPos = new();
    public Transform? CharGenPoint;
    public Transform? adRewardTf;

    /// <summary>The scene object "Holes" holding the markers made on creation.</summary>
    internal Transform? holes;

    protected override void Awake()
    {
        instance = this;
        float lower = DefaultLowerLimit, upper = DefaultUpperLimit;
        if (Runtime.Scenes.Find("CharGenPoint") is { } gen)
        {
            CharGenPoint = gen.Transform;
            if (CharGenPoint.ChildCount >= 2)
            {
                lower = CharGenPoint.GetChild(0).Position.X;
                upper = CharGenPoint.GetChild(1).Position.X;
            }
            else Runtime.Log.Warning("CharGenPoint needs two children (the spawn limits); using -100 and 100.");
        }
        adRewardTf = Runtime.Scenes.Find("AdReward")?.Transform;
        if (collider is not null) FillSpawnTable(maxPos, collider, dmgOverTime, lower, upper);
        MakeMarkers();
        Runtime.Log.Debug("Awake Map");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Fills <paramref name="table"/> from the ground tiles (see the rules above).</summary>
    public static void FillSpawnTable(Dictionary<int, Vector2> table, Tilemap ground, Tilemap? damage, float lower, float upper)
    {
        var damageColumns = new HashSet<int>();
        if (damage is not null)
            for (int y = damage.YMin; y < damage.YMax; y++)
                for (int x = damage.XMin; x < damage.XMax; x++)
                    if (damage.HasTile(x, y)) damageColumns.Add(x);

        var chosen = new HashSet<int>();
        int leftmost = int.MaxValue, rightmost = int.MinValue;
        for (int y = ground.YMin; y < ground.YMax; y++)
        {
            for (int x = ground.XMin; x < ground.XMax; x++)
            {
                if (!ground.HasTile(x, y) || damageColumns.Contains(x)) continue;
                leftmost = Math.Min(leftmost, x);
                rightmost = Math.Max(rightmost, x);
                if (chosen.Contains(x - 1) || chosen.Contains(x + 1)) continue;
                chosen.Add(x);
                if (x <= lower || x >= upper) continue;
                var at = ground.CellToWorld(x, y);
                if (!table.TryGetValue(x, out var entry) || at.Y > entry.Y) table[x] = at;
            }
        }
        table.Remove(leftmost);
        table.Remove(rightmost);
    }

    private void MakeMarkers()
    {
        holes = Runtime.CreateObject("Holes").Transform;
        var layer = Transform.Find("Jump") ?? Transform.Find("jump");
        if (layer?.GameObject.GetComponent<Tilemap>() is not { } markers)
        {
            Runtime.Log.Error($"Map '{Name}' has no \"Jump\" tile layer: the computer fighters get no jump markers.");
            return;
        }
        if (holePf is null)
        {
            Runtime.Log.Error($"Map '{Name}' has no marker template.");
            return;
        }
        for (int y = markers.YMin; y < markers.YMax; y++)
        {
            for (int x = markers.XMin; x < markers.XMax; x++)
            {
                if (markers.GetTile(x, y) is not { } tile) continue;
                var marker = Runtime.Instantiate(holePf, markers.CellToWorld(x, y) + new Vector2(0.5f, 0), 0, holes);
                if (MarkerTag(tile.Name) is { } tag) marker.Tag = tag;
            }
        }
        layer.GameObject.SetActive(false);
    }

    /// <summary>The tag of a marker made from a tile of that name; null keeps the template's own.</summary>
    public static string? MarkerTag(string tileName) => tileName switch
    {
        "jump" => "Jump",
        "jump_fall" => "JumpFall",
        "back" => "Back",
        _ => null,
    };
}
