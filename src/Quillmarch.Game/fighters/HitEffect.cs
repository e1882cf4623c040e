using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// A pooled burst where a strike lands: plays the hit animation once each time it is switched on and then
/// reports itself stopped, so the fighter that spawned it returns it to the pool.
/// </summary>
public sealed class HitEffect : Component
{
    public SkeletonAnimation anim = null!;
    private readonly Action<TrackEntry> _onComplete;

    public HitEffect() => _onComplete = _ => IsStopped = true;

    public bool IsStopped { get; private set; }

    /// <summary>Template body: the effect's skeleton drawn above the fighters.</summary>
    public static void Build(GameObject go)
    {
        var anim = go.AddComponent(new SkeletonAnimation { SkeletonPath = "skeletons/hiteffect", SortingLayer = "Effects" });
        go.AddComponent<HitEffect>().anim = anim;
    }

    protected override void OnEnable()
    {
        IsStopped = false;
        anim.AnimationState.SetAnimation(0, "hit", false).Complete += _onComplete;
    }
}
