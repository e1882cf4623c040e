using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Tilemaps;

namespace Quillmarch.Game;

/// <summary>
/// Every content file the game reads, loaded once before the first match: a broken one stops the start with one
/// line naming the file and the problem, instead of a match played in an empty arena or an error at every hit.
/// Checked: the catalogues (colours, hats, skins, the lucky wheel's prizes), the fighters' names (one per colour at least), every map a
/// match can be played on with its tileset, and every rig under skeletons/. The art is the atlas's to check.
/// What loads here stays loaded for the run, so the check costs the start little more than the first match would.
/// </summary>
public static class ContentCheck
{
    /// <summary>The first broken file as one line ("names.txt: 3 names, …"), or null when everything loads.</summary>
    public static string? FirstProblem(Runtime runtime)
    {
        var content = runtime.Content;
        Task? maps = null;
        try
        {
            // The maps parse on a worker while the catalogues are read; a problem in both names the catalogue's. The
            // worker also fills the run's flag table, which the first scene would: its sort is the process's first
            // culture-aware comparison (about 10 ms), and the worker is done before the catalogues are.
            maps = Task.Run(() =>
            {
                foreach (var map in MapManager.PlayableMaps()) MapTemplate.Load(runtime, map);
                FlagCatalogue.FillIfEmpty(content);
            });
            _ = ColorData.colorDatas;
            _ = HatData.hatDatas;
            _ = SkinData.skinDatas;
            _ = LuckySpinData.luckySpinDatas;
            int names = GameManager.ReadNames(content).Count;
            if (names < GameManager.NamesNeeded) return $"names.txt: {names} names, the {GameManager.NamesNeeded} fighters need one each";
            maps.GetAwaiter().GetResult();
            foreach (var rig in content.List("skeletons", ".json")) SkeletonCache.Get(content, rig);
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or TiledFormatException or UnauthorizedAccessException)
        {
            return e.Message.Split('\n')[0].TrimEnd();
        }
        finally
        {
            // An answer found before the maps' must not leave the worker reading the run behind the caller's back.
            // Its own problem, if any, is answered above or comes second to the one answered.
            try { maps?.GetAwaiter().GetResult(); }
            catch (Exception) { }
        }
    }
}
