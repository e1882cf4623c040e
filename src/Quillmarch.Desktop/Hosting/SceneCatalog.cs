using Quillmarch.Desktop.Placeholder;
using Quillmarch.Engine.Core;

namespace Quillmarch.Desktop.Hosting;

/// <summary>The scenes a window run can start in, and the one it starts in when none is named.</summary>
public static class SceneCatalog
{
    public const string DefaultScene = PlaceholderScene.Name;

    public static void RegisterAll(Runtime runtime, HostOptions options)
    {
        _ = options; // the game's scenes will read --autoplay, --map, --ads and --offline from here
        PlaceholderScene.Register(runtime);
        // The game's scenes ("Menu", "Game", the splash) register here once they exist.
    }
}
