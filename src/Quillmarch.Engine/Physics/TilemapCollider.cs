using System.Numerics;
using Quillmarch.Engine.Tilemaps;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// Solid (or trigger) ground made from the filled cells of the <see cref="Tilemap"/> on the same object.
/// Cells merge into as few rectangles as a simple sweep finds: each row's runs of filled cells, stacked with
/// the identical runs of the rows below. Every horizontal run belongs to exactly one rectangle, so a floor
/// or platform top has no seams for a fighter to snag on. The rectangles are rebuilt when the tilemap's
/// <see cref="Tilemap.Version"/> changes.
/// </summary>
public sealed class TilemapCollider : Collider
{
    private readonly List<TileRect> _rects = new();
    private Tilemap? _builtFrom;
    private int _builtVersion = -1;

    /// <summary>The merged rectangles in cells (x, y, width, height), as last built.</summary>
    public IReadOnlyList<TileRect> Rectangles => _rects;

    internal override bool HasOutsideSource => true;

    internal override bool IsShapeOutdated =>
        // Asked every step: the map it was built from answers without a component search while it lives.
        _builtFrom is { IsDestroyed: false } built ? built.Version != _builtVersion : GetComponent<Tilemap>() != _builtFrom;

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var map = GetComponent<Tilemap>();
        _rects.Clear();
        if (map is null)
        {
            Runtime.Log.Warning($"TilemapCollider on '{Name}' has no Tilemap beside it.");
            return;
        }
        MergeCells(map, _rects);
        var cell = map.CellSize;
        foreach (var r in _rects)
        {
            var size = new Vector2(r.Width * cell.X, r.Height * cell.Y);
            var min = new Vector2(r.X * cell.X, r.Y * cell.Y);
            builder.AddBox(Offset + min + size * 0.5f, size);
        }
    }

    internal override void OnShapesBuilt()
    {
        _builtFrom = GetComponent<Tilemap>();
        _builtVersion = _builtFrom?.Version ?? -1;
    }

    /// <summary>Row runs, bottom row first; a run exactly under an open rectangle's span extends it upward.</summary>
    internal static void MergeCells(Tilemap map, List<TileRect> results)
    {
        var open = new List<TileRect>();
        var next = new List<TileRect>();
        for (int y = map.YMin; y < map.YMax; y++)
        {
            next.Clear();
            for (int x = map.XMin; x < map.XMax; x++)
            {
                if (!map.HasTile(x, y)) continue;
                int start = x;
                while (x + 1 < map.XMax && map.HasTile(x + 1, y)) x++;
                int width = x - start + 1;
                int match = IndexOfSpan(open, start, width);
                if (match >= 0)
                {
                    next.Add(open[match] with { Height = open[match].Height + 1 });
                    open.RemoveAt(match);
                }
                else next.Add(new TileRect(start, y, width, 1));
            }
            results.AddRange(open);
            (open, next) = (next, open);
        }
        results.AddRange(open);
        results.Sort(static (a, b) => a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X));
    }

    private static int IndexOfSpan(List<TileRect> rects, int x, int width)
    {
        for (int i = 0; i < rects.Count; i++)
            if (rects[i].X == x && rects[i].Width == width) return i;
        return -1;
    }
}

/// <summary>A rectangle of whole cells: lower-left cell (x, y) and its size in cells.</summary>
public readonly record struct TileRect(int X, int Y, int Width, int Height);
