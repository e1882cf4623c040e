/*
 * Writes the three catalogue files into a uniquely named temporary folder, starts an app run on it
 * with in-memory settings, and collects the warnings logged from then on. A test can replace any
 * one catalogue's text and keep the defaults for the rest. The catalogues are reached through
 * static members such as SkinData.skinDatas, which follow the newest run, so the Skin and Hat
 * helpers need a fixture to exist first.
 */
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Storage;

namespace Quillmarch.Game.Tests;

/// <summary>
/// An app run on a small catalogue of its own, written to a temporary content folder, and a fresh memory
/// profile: three skins (priced, free, default), four hats (free, priced, two defaults) and the four colours.
/// </summary>
public sealed class CatalogueFixture : IDisposable
{
    /// <summary>
    /// Price -1 marks the free entry. The default one is marked by defaultHat, a flag that skins
    /// share with hats.
    /// </summary>
    public const string Skins = """
        [
          { "id": 1, "name": "Frost", "price": 500, "ads": 3, "skinType": "Vip", "skinColor": "Blue", "avatar": "avatars/Frost" },
          { "id": 2, "name": "Spark", "price": -1, "ads": 0, "skinType": "Epic", "skinColor": "Yellow", "avatar": "avatars/Spark" },
          { "id": 3, "name": "Shade", "price": 0, "ads": 0, "defaultHat": true, "skinType": "Legend", "skinColor": "Purple", "avatar": "avatars/Shade" }
        ]
        """;

    /// <summary>
    /// Two default hats, 5 before 12, let tests tell catalogue order from the order of asking.
    /// </summary>
    public const string Hats = """
        [
          { "id": 0, "name": "None", "price": -1, "ads": 0 },
          { "id": 4, "name": "Cap", "price": 100, "ads": 2 },
          { "id": 5, "name": "Crown", "price": 0, "ads": 0, "defaultHat": true },
          { "id": 12, "name": "Halo", "price": 0, "ads": 0, "defaultHat": true }
        ]
        """;

    public const string Colours = """
        [
          { "skinColor": "Red", "sprite": "swatches/Red", "avatar": "avatars/Red" },
          { "skinColor": "Blue", "sprite": "swatches/Blue", "avatar": "avatars/Blue" },
          { "skinColor": "Yellow", "sprite": "swatches/Yellow", "avatar": "avatars/Yellow" },
          { "skinColor": "Purple", "sprite": "swatches/Purple", "avatar": "avatars/Purple" }
        ]
        """;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillmarch-catalogue-" + Guid.NewGuid().ToString("N"));

    public CatalogueFixture(string skins = Skins, string hats = Hats, string colours = Colours)
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "Skin.json"), skins);
        File.WriteAllText(Path.Combine(_root, "Hat.json"), hats);
        File.WriteAllText(Path.Combine(_root, "Color.json"), colours);
        Run = new AppRun(new RuntimeOptions { Content = new ContentStore(_root), Settings = Settings });
        Run.Runtime.Log.MessageLogged += e => { if (e.Level == LogLevel.Warning) Warnings.Add(e.Message); };
    }

    /// <summary>
    /// This initialiser runs before the constructor body, so the store exists when it is passed to
    /// the run.
    /// </summary>
    public MemorySettingsStore Settings { get; } = new();
    public AppRun Run { get; }
    public List<string> Warnings { get; } = new();

    /// <summary>
    /// An unknown id gives null here despite the "!", and fails only where the caller uses it.
    /// </summary>
    public static SkinData Skin(int id) => Array.Find(SkinData.skinDatas, s => s.id == id)!;

    /// <summary>
    /// GetHatByName takes the id, whatever its name says.
    /// </summary>
    public static HatData Hat(int id) => HatData.GetHatByName(id)!;

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
