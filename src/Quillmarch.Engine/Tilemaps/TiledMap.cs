using System.Globalization;
using System.Numerics;

namespace Quillmarch.Engine.Tilemaps;

/// <summary>
/// A Tiled map as loaded, already in world terms: cells and points are in tiles with y up, so the
/// builder and the game never see Tiled's pixels or its downward rows. The map's custom properties
/// <c>originX</c>/<c>originY</c> say where the world origin sits: cell x = column − originX and
/// cell y = originY − row − 1 (originY defaults to the map height, or 0 for an infinite map).
/// </summary>
public sealed class TiledMap
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public required Vector2 TilePixels { get; init; }
    public required IReadOnlyList<TiledLayer> Layers { get; init; }
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;

    /// <summary>Depth-first search of the layers (groups included) by exact name.</summary>
    public T? FindLayer<T>(string name) where T : TiledLayer => Find<T>(Layers, name);

    private static T? Find<T>(IReadOnlyList<TiledLayer> layers, string name) where T : TiledLayer
    {
        foreach (var layer in layers)
        {
            if (layer is T t && layer.Name == name) return t;
            if (layer is TiledGroupLayer g && Find<T>(g.Layers, name) is { } inner) return inner;
        }
        return null;
    }
}

/// <summary>A layer: name, class, custom properties, visibility and offset (in tiles, y up).</summary>
public abstract class TiledLayer
{
    public required string Name { get; init; }
    public string Class { get; init; } = "";
    public bool Visible { get; init; } = true;
    public Vector2 Offset { get; init; }
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;
}

/// <summary>One placed tile; <see cref="Flip"/> keeps Tiled's flip bits for anyone who needs them.</summary>
public readonly record struct TiledCell(int X, int Y, Tile Tile, TileFlip Flip);

[Flags]
public enum TileFlip : byte { None = 0, Horizontal = 1, Vertical = 2, Diagonal = 4 }

public sealed class TiledTileLayer : TiledLayer
{
    public required IReadOnlyList<TiledCell> Cells { get; init; }
}

public sealed class TiledObjectLayer : TiledLayer
{
    public required IReadOnlyList<TiledObject> Objects { get; init; }
}

public sealed class TiledGroupLayer : TiledLayer
{
    public required IReadOnlyList<TiledLayer> Layers { get; init; }
}

public enum TiledShape : byte { Rectangle, Point, Ellipse, Polygon, Polyline, Tile, Text }

/// <summary>
/// A placed object. <see cref="Position"/> is Tiled's anchor converted to world (for a rectangle its
/// top-left corner, for a tile object its bottom-left); <see cref="Size"/> is in tiles;
/// <see cref="Rotation"/> is in degrees counter-clockwise about the anchor; polygon points are
/// relative to the anchor, y up.
/// </summary>
public sealed class TiledObject
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    public string Class { get; init; } = "";
    public TiledShape Shape { get; init; }
    public Vector2 Position { get; init; }
    public Vector2 Size { get; init; }
    public float Rotation { get; init; }
    public bool Visible { get; init; } = true;
    public IReadOnlyList<Vector2> Points { get; init; } = [];
    public Tile? Tile { get; init; }
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;

    /// <summary>The centre of the rectangle/ellipse (the anchor itself for points and polygons), rotation applied.</summary>
    public Vector2 Center
    {
        get
        {
            var half = Shape switch
            {
                TiledShape.Rectangle or TiledShape.Ellipse or TiledShape.Text => new Vector2(Size.X / 2, -Size.Y / 2),
                TiledShape.Tile => new Vector2(Size.X / 2, Size.Y / 2),
                _ => Vector2.Zero,
            };
            return Position + Vector2.Transform(half, Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f)));
        }
    }
}

/// <summary>Custom properties by name, typed values kept as invariant text.</summary>
public sealed class TiledProperties
{
    public static readonly TiledProperties Empty = new(new Dictionary<string, string>());

    private readonly IReadOnlyDictionary<string, string> _values;

    public TiledProperties(IReadOnlyDictionary<string, string> values) => _values = values;

    public int Count => _values.Count;
    public bool Has(string name) => _values.ContainsKey(name);
    public IEnumerable<string> Names => _values.Keys;

    public string? GetString(string name) => _values.TryGetValue(name, out var v) ? v : null;

    public string GetString(string name, string fallback) => GetString(name) ?? fallback;

    public int GetInt(string name, int fallback) =>
        _values.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : fallback;

    public float GetFloat(string name, float fallback) =>
        _values.TryGetValue(name, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : fallback;

    public bool GetBool(string name, bool fallback) =>
        _values.TryGetValue(name, out var v) && bool.TryParse(v, out bool b) ? b : fallback;
}
