using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>An empty marker that lives for the whole run; a copy in a later scene removes itself.</summary>
public sealed class GameData : Component
{
    public static GameData? instance;

    protected override void Awake() => RunSingleton.Claim(ref instance, this);
}
