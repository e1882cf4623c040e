using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tilemaps;

/// <summary>What a game adds while a map is built: colliders for tile layers and for objects.</summary>
public sealed class TiledBuildHooks
{
    /// <summary>Called for each tile layer once its <see cref="Tilemap"/> is filled.</summary>
    public Action<GameObject, TiledTileLayer, Tilemap>? TileLayerBuilt { get; init; }

    /// <summary>Called for each object of an object layer, after it is placed and tagged.</summary>
    public Action<GameObject, TiledObject>? ObjectBuilt { get; init; }
}

/// <summary>
/// Turns a loaded map into an object tree: the root is named after the map; each layer becomes a child
/// named after the layer (groups nest), offset by the layer's offset. A tile layer carries a
/// <see cref="Tilemap"/> with tight bounds and a <see cref="TilemapRenderer"/> (disabled when the layer is
/// hidden); each object of an object layer becomes a child placed at its centre and rotated as in Tiled.
/// Tags: a layer's or object's "tag" property, else its class; an object without either takes its
/// layer's tag. Layer properties: "sortingLayer" (default "Default"), "order" (default: position in the
/// file) and "autotileWith" (comma-separated names of layers whose tiles count as neighbours for edges).
/// </summary>
public static class TiledSceneBuilder
{
    /// <summary>A template that builds the map's tree under the instantiated root.</summary>
    public static Template Template(TiledMap map, TiledBuildHooks? hooks = null) => new(map.Name, root => Build(root, map, hooks));

    public static void Build(GameObject root, TiledMap map, TiledBuildHooks? hooks = null)
    {
        var renderers = new List<(TilemapRenderer Renderer, string Joins)>();
        int order = 0;
        BuildLayers(root, map.Layers, hooks, renderers, ref order);
        foreach (var (renderer, joins) in renderers)
        {
            foreach (var part in joins.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var other = FindTilemap(root.Transform, part)
                    ?? throw new TiledFormatException(map.File, $"layer '{renderer.Name}': autotileWith names '{part}', which is not a tile layer");
                renderer.JoinWith.Add(other);
            }
        }
    }

    private static void BuildLayers(GameObject parent, IReadOnlyList<TiledLayer> layers, TiledBuildHooks? hooks, List<(TilemapRenderer, string)> renderers, ref int order)
    {
        foreach (var layer in layers)
        {
            var go = parent.Runtime.CreateObject(layer.Name, parent.Transform);
            go.Transform.LocalPosition = layer.Offset;
            go.Tag = TagOf(layer.Properties, layer.Class, "Untagged");
            switch (layer)
            {
                case TiledTileLayer tiles:
                    var map = go.AddComponent<Tilemap>();
                    Fill(map, tiles.Cells);
                    var renderer = go.AddComponent<TilemapRenderer>();
                    renderer.SortingLayer = layer.Properties.GetString("sortingLayer", "Default");
                    renderer.OrderInLayer = layer.Properties.GetInt("order", order);
                    renderer.Enabled = layer.Visible;
                    if (layer.Properties.GetString("autotileWith") is { } joins) renderers.Add((renderer, joins));
                    hooks?.TileLayerBuilt?.Invoke(go, tiles, map);
                    break;
                case TiledObjectLayer objects:
                    foreach (var o in objects.Objects) BuildObject(go, o, hooks);
                    break;
                case TiledGroupLayer group:
                    BuildLayers(go, group.Layers, hooks, renderers, ref order);
                    break;
            }
            order++;
        }
    }

    private static void BuildObject(GameObject layer, TiledObject o, TiledBuildHooks? hooks)
    {
        var go = layer.Runtime.CreateObject(o.Name != "" ? o.Name : o.Class, layer.Transform);
        go.Tag = TagOf(o.Properties, o.Class, layer.Tag);
        go.Transform.LocalPosition = o.Center;
        go.Transform.LocalRotation = o.Rotation;
        if (o.Tile is { Sprite: { } sprite } tile)
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Size = o.Size == default ? tile.Size : o.Size;
            r.Enabled = o.Visible;
        }
        hooks?.ObjectBuilt?.Invoke(go, o);
    }

    /// <summary>Fills the tilemap with the cells, bounds shrunk to the cells actually used.</summary>
    public static void Fill(Tilemap map, IReadOnlyList<TiledCell> cells)
    {
        if (cells.Count == 0) { map.SetBounds(0, 0, 0, 0); return; }
        int xMin = int.MaxValue, yMin = int.MaxValue, xMax = int.MinValue, yMax = int.MinValue;
        foreach (var c in cells)
        {
            xMin = Math.Min(xMin, c.X); xMax = Math.Max(xMax, c.X);
            yMin = Math.Min(yMin, c.Y); yMax = Math.Max(yMax, c.Y);
        }
        map.SetBounds(xMin, yMin, xMax - xMin + 1, yMax - yMin + 1);
        foreach (var c in cells) map.SetTile(c.X, c.Y, c.Tile);
    }

    private static string TagOf(TiledProperties props, string cls, string fallback) =>
        props.GetString("tag") is { Length: > 0 } tag ? tag : cls != "" ? cls : fallback;

    private static Tilemap? FindTilemap(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == name && child.GameObject.GetComponent<Tilemap>() is { } map) return map;
            if (FindTilemap(child, name) is { } inner) return inner;
        }
        return null;
    }
}
