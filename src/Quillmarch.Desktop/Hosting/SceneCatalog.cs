using Quillmarch.Engine.Core;

namespace Quillmarch.Desktop.Hosting;

/// <summary>
/// The scenes only the window adds to the game's own (which the game's app run registers), and the scene a
/// window run starts in when none is named: a match, an arena view (--map) or the animation viewer (--viewer).
/// </summary>
public static class SceneCatalog
{
    public const string DefaultScene = Game.GameScene.Name;

    /// <summary>Registers the window's scenes and answers the scene to start in when none is named.</summary>
    /// <exception cref="Engine.Tilemaps.TiledFormatException">The --map file is missing or broken.</exception>
    public static string RegisterAll(Runtime runtime, HostOptions options)
    {
        Game.ViewerScene.Register(runtime.Scenes);
        if (options.Viewer) return Game.ViewerScene.Name;
        if (options.MapPath is { } map)
        {
            Game.MapViewScene.Register(runtime, map);
            return Game.MapViewScene.Name;
        }
        return DefaultScene;
    }
}
