using Quillmarch.Engine.Core;
using Quillmarch.Engine.Tilemaps;

namespace Quillmarch.Game;

/// <summary>
/// Picks the match's sky and its map on creation. The sky never repeats the previous match's
/// (<see cref="Config.lastBg"/>); with <see cref="realMap"/> set the map placed in the scene is put away and
/// one is loaded: the tutorial map for the very first match ("PlayedMatchAmount" still 1), else a random
/// "Mapnew/Map{n}" with n from 1 to <see cref="maxMap"/> − 1, never 6 and never the previous one
/// (<see cref="Config.lastMap"/>).
/// </summary>
public sealed class MapManager : Component
{
    public const int NeverDrawn = 6;
    /// <summary>One more than the highest arena number: the default of <see cref="maxMap"/>.</summary>
    public const int ArenaLimit = 20;

    public SkyBackground? bgImg;
    public List<string> skySps = new();
    public bool realMap;
    public int maxMap = ArenaLimit;

    /// <summary>The sky pictures that ship with the game, in the order <see cref="Config.lastBg"/> counts them.</summary>
    public static readonly IReadOnlyList<string> ShippedSkies = ["sky/morning", "sky/noon", "sky/sunset", "sky/night"];

    protected override void Awake()
    {
        PickBackground();
        if (!realMap) return;
        PutAwayPlacedMaps();
        string path;
        if (Profile.PlayedMatchAmount == 1) path = MapTemplate.Tutorial;
        else if (PickMapNumber() is { } number)
        {
            Config.lastMap = number;
            path = MapTemplate.Arena(number);
        }
        else
        {
            Runtime.Log.Error($"No map number from 1 to {maxMap - 1} can follow map {Config.lastMap}.");
            return;
        }
        try
        {
            Runtime.Instantiate(MapTemplate.Load(Runtime, path));
        }
        catch (TiledFormatException e)
        {
            Runtime.Log.Exception(e, "The match map could not be loaded");
        }
    }

    private void PickBackground()
    {
        if (skySps.Count == 0) return;
        int index = 0;
        // With a single picture there is nothing else to show: repeating it beats waiting for a change forever.
        if (skySps.Count > 1)
            do index = Runtime.Random.Range(0, skySps.Count); while (index == Config.lastBg);
        Config.lastBg = index;
        if (bgImg is not null) bgImg.Sprite = skySps[index];
    }

    private int? PickMapNumber()
    {
        bool any = false;
        for (int n = 1; n < maxMap && !any; n++) any = n != NeverDrawn && n != Config.lastMap;
        if (!any) return null;
        int number;
        do number = Runtime.Random.Range(1, maxMap); while (number == NeverDrawn || number == Config.lastMap);
        return number;
    }

    private void PutAwayPlacedMaps()
    {
        var maps = new List<Map>();
        Runtime.Scenes.FindAll(maps);
        foreach (var map in maps) map.GameObject.SetActive(false);
    }

    /// <summary>Every map a match can be played on: the tutorial, then each arena the manager may pick.</summary>
    public static IEnumerable<string> PlayableMaps()
    {
        yield return MapTemplate.Tutorial;
        for (int n = 1; n < ArenaLimit; n++)
            if (n != NeverDrawn) yield return MapTemplate.Arena(n);
    }

    /// <summary>The match scene's map manager: the shipped skies on a sky renderer, loading the map itself.</summary>
    public static MapManager Create(Runtime runtime)
    {
        var go = runtime.CreateObject("MapManager");
        var sky = runtime.CreateObject("Sky", go.Transform).AddComponent<SkyBackground>();
        var manager = go.AddComponent<MapManager>();
        manager.bgImg = sky;
        manager.skySps.AddRange(ShippedSkies);
        manager.realMap = true;
        return manager;
    }
}
