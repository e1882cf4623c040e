using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Tilemaps;

namespace Quillmarch.Game;

/// <summary>
/// Makes the map template from a Tiled map resource: the tree of <see cref="TiledSceneBuilder"/> with a
/// <see cref="Map"/> on its root, wired to the layers and objects a map must have (docs/maps.md):
/// tile layers "Ground" (required), "DamageOverTime" (optional) and "Jump" (required, its tiles named
/// jump / jump_fall / back); a rectangle "CameraLimits" whose corners become "minTf" and "maxTf"; a
/// rectangle "CharGenPoint" whose left and right edges become its two children, the spawn limits; a point
/// "AdReward"; the deadly zone (tag "Die") and the "Wall" / "Hole" markers. A map missing a required
/// piece fails to load with a message naming the file and the piece.
/// Physics: the ground and damage tiles are solid tilemap colliders on the "Ground" layer (fighters stand
/// on lava and spikes while they hurt); the deadly zone's rectangles are triggers on the "Die" layer; wall,
/// hole and jump markers are triggers on the "Marker" layer.
/// </summary>
public static class MapTemplate
{
    public const string Tutorial = "Map/MapTut";

    public static string Arena(int number) => string.Format(CultureInfo.InvariantCulture, "Mapnew/Map{0}", number);

    /// <summary>The name a map loaded from <paramref name="resourcePath"/> goes by (<see cref="Map"/>'s object, the lifetime record's keys).</summary>
    public static string NameOf(string resourcePath) => resourcePath[(resourcePath.LastIndexOf('/') + 1)..];

    /// <summary>The computer fighters' marker, standing on its cell's bottom centre; each takes its tag from its tile's name.</summary>
    public static readonly Template HolePf = new("Hole", go =>
    {
        go.Tag = "Hole";
        go.Layer = go.Runtime.Physics.Layers.IndexOf("Marker");
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.5f, 2);
        box.Offset = new Vector2(0, 1);
        box.IsTrigger = true;
    });

    public static Template Load(Runtime runtime, string resourcePath)
    {
        var map = new TiledLoader(runtime.Content).Load(resourcePath);
        Require(map.FindLayer<TiledTileLayer>("Ground") is not null, map, "missing tile layer 'Ground'");
        Require((map.FindLayer<TiledTileLayer>("Jump") ?? map.FindLayer<TiledTileLayer>("jump")) is not null, map, "missing tile layer 'Jump' (the marker tiles)");
        Require(FindObject(map, "CameraLimits") is { Shape: TiledShape.Rectangle }, map, "missing rectangle object 'CameraLimits'");
        var hooks = new TiledBuildHooks { TileLayerBuilt = AddGround, ObjectBuilt = AddObjectParts };
        return new Template(map.Name, root =>
        {
            TiledSceneBuilder.Build(root, map, hooks);
            var m = root.AddComponent<Map>();
            m.holePf = HolePf;
            m.collider = root.Transform.Find("Ground")?.GameObject.GetComponent<Tilemap>();
            m.dmgOverTime = root.Transform.Find("DamageOverTime")?.GameObject.GetComponent<Tilemap>();
            var limits = Find(root.Transform, "CameraLimits")!;
            m.minTf = limits.Find("minTf");
            m.maxTf = limits.Find("maxTf");
            root.AddComponent<MapDebugRenderer>();
        });
    }

    private static void AddGround(GameObject go, TiledTileLayer layer, Tilemap tiles)
    {
        if (go.Tag is not ("Ground" or "DamageOverTime")) return;
        go.Layer = go.Runtime.Physics.Layers.IndexOf("Ground");
        go.AddComponent<TilemapCollider>();
    }

    /// <summary>Zones and markers get trigger boxes; rectangles that stand for pairs of points get those points.</summary>
    private static void AddObjectParts(GameObject go, TiledObject o)
    {
        if (o.Shape == TiledShape.Rectangle && go.Tag is "Die" or "Wall" or "Hole")
        {
            go.Layer = go.Runtime.Physics.Layers.IndexOf(go.Tag == "Die" ? "Die" : "Marker");
            var box = go.AddComponent<BoxCollider>();
            box.Size = o.Size;
            box.IsTrigger = true;
        }
        var half = o.Size / 2;
        switch (o.Name)
        {
            case "CameraLimits":
                Point(go, "minTf", -half);
                Point(go, "maxTf", half);
                break;
            case "CharGenPoint":
                Point(go, "Min", new Vector2(-half.X, 0));
                Point(go, "Max", new Vector2(half.X, 0));
                break;
        }
    }

    private static void Point(GameObject parent, string name, Vector2 local) =>
        parent.Runtime.CreateObject(name, parent.Transform).Transform.LocalPosition = local;

    private static void Require(bool ok, TiledMap map, string problem)
    {
        if (!ok) throw new TiledFormatException(map.File, problem);
    }

    private static TiledObject? FindObject(TiledMap map, string name) => FindObject(map.Layers, name);

    private static TiledObject? FindObject(IReadOnlyList<TiledLayer> layers, string name)
    {
        foreach (var layer in layers)
        {
            var found = layer switch
            {
                TiledObjectLayer o => o.Objects.FirstOrDefault(x => x.Name == name),
                TiledGroupLayer g => FindObject(g.Layers, name),
                _ => null,
            };
            if (found is not null) return found;
        }
        return null;
    }

    private static Transform? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == name) return child;
            if (Find(child, name) is { } inner) return inner;
        }
        return null;
    }
}
