namespace Quillmarch.Desktop.Hosting;

/// <summary>
/// The scene a window run starts in: the one --scene names, else the splash, which leads to the menu and the
/// matches; with --map the view of that arena, with --viewer the animation viewer. Every scene is the game's own:
/// its app run registers them all.
/// </summary>
public static class SceneCatalog
{
    public static string StartScene(HostOptions options) =>
        options.Scene
        ?? (options.Viewer ? Game.ViewerScene.Name
        : options.MapPath is not null ? Game.MapViewScene.Name
        : Game.SplashScene.Name);
}
