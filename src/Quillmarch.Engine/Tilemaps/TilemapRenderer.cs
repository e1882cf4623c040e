using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tilemaps;

/// <summary>
/// Draws the <see cref="Tilemap"/> on its object, one atlas sprite per cell, only the cells the main
/// camera sees. An autotile tile draws the variant "<c>{Sprite}_{mask}</c>", where the mask adds
/// 1 (up), 2 (right), 4 (down) and 8 (left) for each neighbour that joins it: a neighbour in the same
/// map with the same sprite, or any tile of a map in <see cref="JoinWith"/>. Sprite choices are worked out
/// again only when a map's <see cref="Tilemap.Version"/> changes, so a steady frame allocates nothing.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    private Tilemap? _map;
    private string?[] _sprites = [];
    private int _builtVersion = -1;
    private int _builtJoinVersion = -1;
    private readonly Dictionary<Tile, string[]> _variants = new();

    /// <summary>Other maps whose tiles count as joined neighbours (e.g. damage tiles set into the ground).</summary>
    public List<Tilemap> JoinWith { get; } = new();

    public override void Draw(DrawList list)
    {
        var map = _map ??= GetComponent<Tilemap>();
        if (map is null || map.Width == 0 || Color.A == 0) return;
        Refresh(map);

        int x0 = map.XMin, x1 = map.XMax - 1, y0 = map.YMin, y1 = map.YMax - 1;
        if (Runtime.MainCamera is { } cam)
        {
            var c = cam.Transform.Position;
            var half = new Vector2(cam.HalfWidth, cam.OrthographicSize);
            var (ax, ay) = map.WorldToCell(c - half);
            var (bx, by) = map.WorldToCell(c + half);
            // One cell of margin on each side: tall sprites reach into the cell above.
            x0 = Math.Max(x0, Math.Min(ax, bx) - 1); x1 = Math.Min(x1, Math.Max(ax, bx) + 1);
            y0 = Math.Max(y0, Math.Min(ay, by) - 2); y1 = Math.Min(y1, Math.Max(ay, by) + 1);
        }

        var world = Transform.LocalToWorld;
        var cell = map.CellSize;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = (y - map.YMin) * map.Width + (x - map.XMin);
                var sprite = _sprites[i];
                if (sprite is null) continue;
                var tile = map.GetTile(x, y)!;
                var at = Matrix3x2.CreateTranslation(x * cell.X, y * cell.Y) * world;
                list.Sprite(DrawSpace.World, LayerIndex, OrderInLayer, sprite, at, tile.Size * cell, Vector2.Zero, Color);
            }
        }
    }

    /// <summary>The sprite drawn at a cell (after autotiling), or null.</summary>
    public string? SpriteAt(int x, int y)
    {
        var map = _map ??= GetComponent<Tilemap>();
        if (map is null || !map.InBounds(x, y)) return null;
        Refresh(map);
        return _sprites[(y - map.YMin) * map.Width + (x - map.XMin)];
    }

    private void Refresh(Tilemap map)
    {
        int joinVersion = 0;
        foreach (var other in JoinWith) joinVersion = joinVersion * 31 + other.Version;
        if (map.Version == _builtVersion && joinVersion == _builtJoinVersion && _sprites.Length == map.Width * map.Height) return;
        _builtVersion = map.Version;
        _builtJoinVersion = joinVersion;
        _sprites = new string?[map.Width * map.Height];
        for (int y = map.YMin; y < map.YMax; y++)
        {
            for (int x = map.XMin; x < map.XMax; x++)
            {
                if (map.GetTile(x, y) is not { Sprite: { } sprite } tile) continue;
                _sprites[(y - map.YMin) * map.Width + (x - map.XMin)] = tile.Autotile ? Variants(tile)[Mask(map, x, y, tile)] : sprite;
            }
        }
    }

    private int Mask(Tilemap map, int x, int y, Tile tile) =>
        (Joins(map, x, y + 1, tile) ? 1 : 0) | (Joins(map, x + 1, y, tile) ? 2 : 0) |
        (Joins(map, x, y - 1, tile) ? 4 : 0) | (Joins(map, x - 1, y, tile) ? 8 : 0);

    private bool Joins(Tilemap map, int x, int y, Tile tile)
    {
        if (map.GetTile(x, y) is { } n && n.Sprite == tile.Sprite) return true;
        if (JoinWith.Count == 0) return false;
        var centre = map.CellCenterWorld(x, y);
        foreach (var other in JoinWith)
        {
            var (ox, oy) = other.WorldToCell(centre);
            if (other.HasTile(ox, oy)) return true;
        }
        return false;
    }

    private string[] Variants(Tile tile)
    {
        if (_variants.TryGetValue(tile, out var names)) return names;
        names = new string[16];
        for (int m = 0; m < 16; m++) names[m] = tile.Sprite + "_" + m.ToString(CultureInfo.InvariantCulture);
        _variants[tile] = names;
        return names;
    }
}
