using Quillmarch.Desktop.Placeholder;
using Quillmarch.Engine.Core;

namespace Quillmarch.Desktop.Hosting;

/// <summary>
/// The scenes only the window adds to the game's own (which the game's app run registers), and the scene a
/// window run starts in when none is named.
/// </summary>
public static class SceneCatalog
{
    public const string DefaultScene = PlaceholderScene.Name;

    public static void RegisterAll(Runtime runtime, HostOptions options)
    {
        _ = options; // --autoplay, --map, --viewer, --ads and --offline reach the game from here once it reads them
        PlaceholderScene.Register(runtime);
    }
}
