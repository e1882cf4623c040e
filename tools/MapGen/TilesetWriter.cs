/*
 * Turns the fixed Tiles table into Tiled's JSON tileset format and into the global ids used in map
 * data. Json describes each entry with its picture and custom properties, while Gid looks an entry
 * up by name. Both read the same Id, so maps and tileset agree as long as a tile keeps its number;
 * renumbering one changes what already written maps show.
 */
using System.Text.Json;

namespace Quillmarch.MapGen;

/// <summary>
/// The arena tileset (content/tiles/arena.tsj), an image collection over content/art/tiles. Autotile
/// terrains show their lone-block variant in the editor and carry the sprite base the game autotiles from.
/// Ids are fixed: the layouts' characters map to them through <see cref="Gid"/>.
/// </summary>
internal static class TilesetWriter
{
    public sealed record Entry(int Id, string Name, string Image, bool Autotile = false, string Class = "");

    public static readonly Entry[] Tiles =
    [
        new(0, "ground", "ground_0", Autotile: true),
        new(1, "stone", "stone_0", Autotile: true),
        new(2, "lava", "lava_0", Autotile: true),
        new(3, "spikes", "spikes"),
        new(4, "jump", "marker_jump", Class: "jump"),
        new(5, "jump_fall", "marker_jump_fall", Class: "jump_fall"),
        new(6, "back", "marker_back", Class: "back"),
        new(7, "tuft", "deco_tuft", Class: "deco"),
        new(8, "flowers", "deco_flowers", Class: "deco"),
        new(9, "bush", "deco_bush", Class: "deco"),
        new(10, "mushroom", "deco_mushroom", Class: "deco"),
        new(11, "rock", "deco_rock", Class: "deco"),
    ];

    public const int FirstGid = 1;

    /// <summary>
    /// Single throws when a name is missing or listed twice, so a misspelt name stops the run.
    /// Gid("spikes") is 1 + 3 = 4; Tiled reserves 0 for an empty cell, so FirstGid must stay above
    /// it.
    /// </summary>
    public static int Gid(string name) => FirstGid + Tiles.Single(t => t.Name == name).Id;

    public static string Json()
    {
        var tiles = Tiles.Select(t =>
        {
            // The list holds object because the anonymous types differ; the serializer then writes
            // each item by its runtime type.
            var props = new List<object> { new { name = "name", type = "string", value = t.Name } };
            if (t.Autotile)
            {
                props.Add(new { name = "autotile", type = "bool", value = (object)true });
                // The base name has no mask suffix, unlike the image, which is fixed to variant 0.
                props.Add(new { name = "sprite", type = "string", value = (object)("tiles/" + t.Name) });
            }
            return new { id = t.Id, type = t.Class, image = $"../art/tiles/{t.Image}.svg", imagewidth = TileArt.Px, imageheight = TileArt.Px, properties = props };
        });
        return JsonSerializer.Serialize(new
        {
            type = "tileset", version = "1.10", tiledversion = "1.10.2", name = "arena",
            tilewidth = TileArt.Px, tileheight = TileArt.Px, tilecount = Tiles.Length, columns = 0, margin = 0, spacing = 0,
            grid = new { orientation = "orthogonal", width = 1, height = 1 },
            tiles,
        }, new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
