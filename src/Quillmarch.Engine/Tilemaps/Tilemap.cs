using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Tilemaps;

/// <summary>
/// A kind of tile: its name (read by game rules, e.g. "jump") and the atlas sprite that draws it.
/// <see cref="Size"/> is the sprite's size in cells, drawn from the cell's lower-left corner (a tall grass
/// tile may reach into the cell above). An <see cref="Autotile"/> tile draws one of sixteen variants
/// "<c>{Sprite}_{mask}</c>" chosen by which neighbours join it (see <see cref="TilemapRenderer"/>).
/// </summary>
public sealed record Tile(string Name, string? Sprite)
{
    public string Class { get; init; } = "";
    public Vector2 Size { get; init; } = Vector2.One;
    public bool Autotile { get; init; }
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;
}

/// <summary>
/// A grid of tiles on its object. The Tilemaps folder owns tile grids and the Tiled map format: the
/// <see cref="TiledLoader"/> reads maps into world terms (one tile per unit, y up), the
/// <see cref="TiledSceneBuilder"/> turns them into objects, the <see cref="TilemapRenderer"/> draws them.
/// Rules: a loaded map is already checked (every failure names its file); game vocabulary (tags, markers)
/// lives in the map's own properties and in the game, never here.
/// <para> Cell (x, y) covers the square from its origin, the lower-left corner at
/// local (x, y) × <see cref="CellSize"/>, with y up. Cells are stored densely inside the bounds
/// [<see cref="XMin"/>, <see cref="XMax"/>) × [<see cref="YMin"/>, <see cref="YMax"/>); cells outside hold nothing.
/// <see cref="Version"/> changes with every edit so colliders and renderers know to rebuild.</para>
/// </summary>
public sealed class Tilemap : Component
{
    private Tile?[] _cells = [];

    public Vector2 CellSize { get; set; } = Vector2.One;
    public int XMin { get; private set; }
    public int YMin { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int XMax => XMin + Width;
    public int YMax => YMin + Height;
    public int Version { get; private set; }

    /// <summary>Sets the bounds and empties every cell.</summary>
    public void SetBounds(int xMin, int yMin, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        XMin = xMin;
        YMin = yMin;
        Width = width;
        Height = height;
        _cells = new Tile?[width * height];
        Version++;
    }

    public bool InBounds(int x, int y) => x >= XMin && x < XMax && y >= YMin && y < YMax;

    public Tile? GetTile(int x, int y) => InBounds(x, y) ? _cells[(y - YMin) * Width + (x - XMin)] : null;

    public bool HasTile(int x, int y) => GetTile(x, y) is not null;

    public void SetTile(int x, int y, Tile? tile)
    {
        if (!InBounds(x, y))
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}) is outside the bounds x {XMin}..{XMax - 1}, y {YMin}..{YMax - 1} of '{Name}'.");
        _cells[(y - YMin) * Width + (x - XMin)] = tile;
        Version++;
    }

    /// <summary>World position of the cell's origin (its lower-left corner).</summary>
    public Vector2 CellToWorld(int x, int y) => Transform.TransformPoint(new Vector2(x * CellSize.X, y * CellSize.Y));

    /// <summary>World position of the cell's centre.</summary>
    public Vector2 CellCenterWorld(int x, int y) => Transform.TransformPoint(new Vector2((x + 0.5f) * CellSize.X, (y + 0.5f) * CellSize.Y));

    public (int X, int Y) WorldToCell(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return ((int)MathF.Floor(local.X / CellSize.X), (int)MathF.Floor(local.Y / CellSize.Y));
    }
}
