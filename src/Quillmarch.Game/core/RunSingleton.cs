using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// The creation rule of the managers that serve the whole run (bus, pool, game data, audio, adverts,
/// analytics): the first one created publishes itself and survives scene loads; a copy created later,
/// typically placed in another scene, destroys its own object.
/// </summary>
public static class RunSingleton
{
    /// <summary>
    /// Call from <c>Awake</c> with the manager's static field. True when <paramref name="self"/> is now the
    /// published instance; false when another live one is, in which case this object is being destroyed.
    /// Only root objects can survive loads, so the object is detached to the top level first.
    /// </summary>
    public static bool Claim<T>(ref T? published, T self) where T : Component
    {
        if (published is { IsDestroyed: false } other && !ReferenceEquals(other, self))
        {
            self.GameObject.Destroy();
            return false;
        }
        published = self;
        if (self.Transform.Parent is not null) self.Transform.SetParent(null);
        self.GameObject.DontDestroyOnLoad();
        return true;
    }
}
