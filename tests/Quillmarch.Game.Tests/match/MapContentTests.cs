using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tilemaps;

namespace Quillmarch.Game.Tests;

/// <summary>Every map that ships: it loads, it can seat four fighters, it has markers, room for the camera and death under every gap.</summary>
public sealed class MapContentTests
{
    private readonly GameFixture game = new();

    public static TheoryData<string> ShippedMaps()
    {
        var data = new TheoryData<string> { MapTemplate.Tutorial };
        for (int n = 1; n < 20; n++) data.Add(MapTemplate.Arena(n));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void A_shipped_map_loads_and_plays(string path)
    {
        var map = game.Runtime.Instantiate(MapTemplate.Load(game.Runtime, path)).GetComponent<Map>()!;

        Assert.Empty(game.Errors);
        Assert.True(map.maxPos.Count >= 4, $"{path}: only {map.maxPos.Count} spawn entries");
        Assert.True(game.Runtime.Scenes.Find("Holes")!.Transform.ChildCount > 0, $"{path}: no markers");
        var span = map.maxTf!.Position - map.minTf!.Position;
        float viewHeight = 2 * 7.5f, viewWidth = viewHeight * Camera.Aspect;
        Assert.True(span.X > viewWidth && span.Y > viewHeight, $"{path}: camera limits {span} are not more than one view apart");
        Assert.True(map.adRewardTf is not null || path == MapTemplate.Tutorial || map.Name == "Map6", $"{path}: no AdReward");
    }

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void Every_column_of_the_arena_has_the_deadly_zone_below_its_lowest_tile(string path)
    {
        var tiled = new TiledLoader(game.Runtime.Content).Load(path);
        var map = game.Runtime.Instantiate(MapTemplate.Load(game.Runtime, path)).GetComponent<Map>()!;
        var die = tiled.Layers.OfType<TiledObjectLayer>()
            .SelectMany(l => l.Objects.Where(o => (o.Properties.GetString("tag") ?? (o.Class != "" ? o.Class : l.Properties.GetString("tag") ?? l.Class)) == "Die"))
            .ToList();
        var solid = new[] { map.collider!, map.dmgOverTime }.OfType<Tilemap>().ToList();

        for (int x = (int)MathF.Floor(map.minTf!.Position.X); x < map.maxTf!.Position.X; x++)
        {
            int lowest = solid.SelectMany(t => Enumerable.Range(t.YMin, t.Height).Where(y => t.HasTile(x, y))).DefaultIfEmpty(int.MaxValue).Min();
            float centre = x + 0.5f;
            Assert.True(die.Any(o => o.Position.X <= centre && centre <= o.Position.X + o.Size.X && o.Position.Y <= Math.Min(lowest, map.minTf.Position.Y + 2)),
                $"{path}: column {x} has no deadly zone below it");
        }
    }
}
