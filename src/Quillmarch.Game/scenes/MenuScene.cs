using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// Builds the main menu: the run-wide objects when the run has none yet (<see cref="RunWideObjects"/>) and the
/// menu screen. The menu needs the colour profiles, not a match: no match manager lives here.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public static void Build(Runtime runtime)
    {
        RunWideObjects.Ensure(runtime);
        MenuLayout.Build(runtime);
    }
}
