namespace Quillmarch.Desktop.Hosting;

/// <summary>
/// The scene a window run starts in when none is named: the splash, which leads to the menu and the matches;
/// with --map the view of that arena, with --viewer the animation viewer. Every scene is the game's own: its app
/// run registers them all.
/// </summary>
public static class SceneCatalog
{
    public const string DefaultScene = Game.SplashScene.Name;

    public static string StartScene(HostOptions options) =>
        options.Viewer ? Game.ViewerScene.Name
        : options.MapPath is not null ? Game.MapViewScene.Name
        : DefaultScene;
}
