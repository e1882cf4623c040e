using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// The run's one pool. It and every object under it survive scene loads; the screens release it all before
/// each load of the match scene, so nothing of one match is left switched on in the next.
/// </summary>
public sealed class ObjectPool : ObjectPoolBase
{
    public static ObjectPool? Instance;

    /// <summary>The hit effect fighters draw from the pool.</summary>
    public Template? hitEffectPf;

    protected override void Awake()
    {
        if (RunSingleton.Claim(ref Instance, this)) WarmUp();
    }
}
