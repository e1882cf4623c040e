using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// The main menu screen. So far only its published instance exists: the audio manager keeps match effects
/// silent while it is shown.
/// </summary>
public sealed class MenuUI : Component
{
    public static MenuUI? instance;

    protected override void Awake() => instance = this;
}
