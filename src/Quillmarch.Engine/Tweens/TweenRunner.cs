using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Engine.Tweens;

/// <summary>
/// Owns every tween of a run and advances them once per frame, after the animation stage.
/// Rules:
/// - A tween made before this frame's tween stage advances in it; one made during the stage (from a completion
///   callback) waits for the next frame, so a callback that starts tweens is safe.
/// - Scaled tweens use the frame's scaled time (frozen at time scale 0); <see cref="Tween.SetUnscaled"/> uses real time.
/// - Completion callbacks run inside the tween stage, after the final value is set, once per completion.
/// - A tween linked to an object (every transform and renderer tween is) ends silently, without its callback,
///   once the object is destroyed; while the object is inactive the tween waits where it is and resumes with it.
///   Switch pooled objects' tweens off with <see cref="Kill(GameObject, bool)"/> before reusing them.
/// - A tween ends after its last loop unless it is prepared (<see cref="Tween.SetAutoKill"/> false): a prepared
///   tween stays, paused or finished, until killed or until its object is destroyed. Tweens not linked to an
///   object outlive scene loads.
/// - The default ease is OutQuad (quick off the mark, gentle landing): it suits UI slides and flung bodies alike.
/// - An exception from a setter or callback is logged and ends that tween only.
/// - Creating a tween allocates it, except a move started without a handle (its completion given up front,
///   <see cref="Play"/>): nobody can steer that one, so it comes from the runner's spares and goes back when it
///   ends; a handle, once given out, is never reused for another tween. Running tweens allocate nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new(64);
    private readonly Spares<TransformTween> _spares = new(static () => new TransformTween(), capacity: 16);
    private readonly Log _log;

    internal TweenRunner(Log log) => _log = log;

    /// <summary>Tweens the value <paramref name="getter"/> reads when the tween begins to <paramref name="to"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new FloatTween(getter, setter, to, duration));

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onValue) =>
        Add(new FloatTween(from, to, onValue, duration));

    /// <summary>Kills the tweens linked to <paramref name="target"/>; answers how many.</summary>
    public int Kill(GameObject target, bool complete = false)
    {
        // Only the tweens there now: a completion callback may chain a new tween on the same object.
        int killed = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Link == target)
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>A transform tween with its completion and no handle, taken from the spares when there is one.</summary>
    internal void Play(Transform transform, TweenProperty channel, Vector2 to, float duration, Action onComplete)
    {
        var tween = _spares.Take();
        tween.Reuse(transform, channel, to, duration);
        Add(tween).OnComplete(onComplete);
    }

    /// <summary>
    /// Spares for <paramref name="moves"/> handle-less moves at once, made now (in a scene's load) instead of in the
    /// frame that first starts that many. Past it the spares grow as before.
    /// </summary>
    public void Reserve(int moves) => _spares.Reserve(moves);

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            var link = t.Link;
            if (link is not null && link.IsDestroyed) { t.Drop(); continue; }
            if (!t.IsPlaying || (link is not null && !link.ActiveInHierarchy)) continue;
            try { t.Advance(t.Unscaled ? unscaledDeltaTime : deltaTime); }
            catch (Exception e)
            {
                _log.Exception(e, link is null ? "A tween failed" : $"A tween of '{link.Name}' failed");
                t.Drop();
            }
        }
        // In place, keeping the order; the ended spares go back for the next handle-less tween.
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) _tweens[kept++] = t;
            else if (t is TransformTween { IsSpare: true } spare)
            {
                spare.Retire();
                _spares.Return(spare);
            }
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
