/*
 * Checks tweens on transforms, renderers and plain values by stepping a headless host by hand, so
 * that timing is exact and no real time passes. Each test gets a new Runtime with one object, the
 * box, starts tweens on it and runs a set number of frames or seconds before it looks at the
 * result. A frame is 1/60 s, so 0.5 s is 30 frames and 0.1 s is 6, which is where the frame counts
 * come from. The tests cover completion, chaining, delays, loops, pausing, killing, the life of
 * the target object and the TweenAnimation component.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweens;

namespace Quillmarch.Engine.Tests.Tweens;

public sealed class TweenTests
{
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    private readonly GameObject _box;
    /// <summary>
    /// Filled by the log handler with warnings and worse; a test that expects silence or a logged
    /// failure reads it afterwards.
    /// </summary>
    private readonly List<LogEntry> _problems = new();

    public TweenTests()
    {
        _runtime = new Runtime();
        _runtime.Log.MessageLogged += e =>
        {
            if (e.Level >= LogLevel.Warning) _problems.Add(e);
        };
        _host = new HeadlessHost(_runtime, 1f / 60f);
        _box = _runtime.CreateObject("box");
    }

    private Transform Box => _box.Transform;

    /// <summary>
    /// Taken from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_move_completes_once_on_its_last_frame_at_exactly_the_target(Ease ease)
    {
        var target = new Vector2(3.3f, -2.7f);
        int completions = 0;
        Vector2 atCompletion = default;
        long completedOnFrame = 0;
        Box.MoveTo(target, 0.5f).SetEase(ease).OnComplete(() =>
        {
            completions++;
            atCompletion = Box.Position;
            completedOnFrame = _runtime.Time.FrameCount;
        });

        // 0.5 s is 30 frames: after 29 nothing may have completed, and the run goes on to frame 60
        // to catch a second completion.
        _host.RunFrames(29);
        Assert.Equal(0, completions);
        _host.RunFrames(31);

        Assert.Equal(1, completions);
        Assert.Equal(30, completedOnFrame);
        // Compared without a tolerance, so the last frame has to give the target itself, whatever
        // rounding the ease brings, and has to do so before the callback runs.
        Assert.Equal(target, atCompletion);
        Assert.Equal(target, Box.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moves_without_a_handle_each_run_their_own_course_on_reused_spares(bool reserved)
    {
        // With spares reserved or without, the outcome must be the same.
        if (reserved) _runtime.Tweens.Reserve(2);
        var other = _runtime.CreateObject("other").Transform;
        other.Position = new Vector2(10, 0);
        var calls = new List<string>();

        // Done after 30 of the 31 frames, so its tween is free again before the next move starts.
        Box.MoveTo(new Vector2(2, 0), 0.5f, () => calls.Add("first"));
        _host.RunFrames(31);
        // Killed silently: the spare it goes back as is the one the next move takes.
        Box.MoveTo(new Vector2(-5, 0), 1f, () => calls.Add("killed"));
        _host.RunFrame();
        Box.KillTweens();
        _host.RunFrame();
        // Read one frame after the kill. The box must still be here at the end, which shows that
        // the later move drives only its own object.
        var left = Box.Position;
        other.LocalMoveTo(new Vector2(10, 4), 0.25f, () => calls.Add($"second at {other.Position}"));
        // Seven of 15 frames leave the second move under way, and ten more take it past its end.
        // The range is wide because only being between start and target matters.
        _host.RunFrames(7);
        Assert.InRange(other.Position.Y, 0.5f, 3.5f);
        _host.RunFrames(10);

        // "killed" must be missing, and each other callback must come once, from its own move.
        Assert.Equal(["first", $"second at {new Vector2(10, 4)}"], calls);
        Assert.Equal(left, Box.Position);
        Assert.Equal(new Vector2(10, 4), other.Position);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Wide enough for the eases that overshoot or swing back, yet it still catches a value
        // that runs away.
        Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.5f, 1.5f);
    }

    /// <summary>
    /// The expected values follow from the formulas: OutQuad at 0.5 is 1 − 0.5² = 0.75, InOutQuad
    /// at 0.25 is 2 × 0.25² = 0.125, and OutCubic at 0.5 is 1 − 0.5³ = 0.875. OutBounce first
    /// touches 1 at t = 1 / 2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Eases_have_their_textbook_shape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Overshooting_eases_pass_the_target_on_the_way(Ease ease)
    {
        float max = 0f;
        for (float t = 0f; t <= 1f; t += 0.01f) max = MathF.Max(max, Easing.Evaluate(ease, t));
        // The 0.01 above 1 keeps mere rounding from passing as an overshoot.
        Assert.True(max > 1.01f, $"{ease} peaks at {max}");
    }

    [Fact]
    public void A_local_move_and_a_scale_run_side_by_side_on_the_same_object()
    {
        var parent = _runtime.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector2(10, 0);
        Box.SetParent(parent.Transform);
        Box.LocalMoveTo(new Vector2(0, 4), 0.25f).SetEase(Ease.Linear);
        Box.ScaleTo(2f, 0.5f).SetEase(Ease.Linear);

        _host.RunSeconds(0.25f);
        // The local target (0, 4) under a parent at (10, 0) is (10, 4) in the world. The scale is
        // half way through its 0.5 s by then, hence 1.5.
        Assert.Equal(new Vector2(10, 4), Box.Position);
        Assert.Equal(1.5f, Box.LocalScale.X, 4);
        _host.RunSeconds(0.25f);
        Assert.Equal(new Vector2(2, 2), Box.LocalScale);
    }

    [Fact]
    public void A_completion_callback_can_chain_the_next_tween_which_starts_on_the_following_frame()
    {
        var second = new Vector2(0, 5);
        Tween? next = null;
        Box.MoveTo(new Vector2(5, 0), 0.1f).OnComplete(() => next = Box.MoveTo(second, 0.1f).SetEase(Ease.Linear));

        // The first move ends on frame 6 and its callback creates the second, which must not
        // advance in that same frame.
        _host.RunFrames(6);
        Assert.NotNull(next);
        Assert.Equal(new Vector2(5, 0), Box.Position);
        _host.RunFrame();
        // One of its six frames has run, so y is 5 / 6 ≈ 0.833.
        Assert.Equal(Vector2.Lerp(new Vector2(5, 0), second, 1f / 6f).Y, Box.Position.Y, 4);
        _host.RunFrames(5);
        Assert.Equal(second, Box.Position);
        Assert.False(next!.IsActive);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_is_read_when_it_begins()
    {
        Box.MoveTo(new Vector2(10, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);

        _host.RunSeconds(0.25f);
        Assert.Equal(Vector2.Zero, Box.Position);
        Box.Position = new Vector2(6, 0);
        // The first half of this uses up the delay and the second half is half the move. From the
        // changed start that gives 6 + (10 − 6) / 2 = 8; a start read at creation would give 5.
        _host.RunSeconds(0.25f + 0.25f);

        Assert.Equal(8f, Box.Position.X, 3);
    }

    /// <summary>
    /// Loops counts whole passes of 0.5 s, not extra repeats: three last 1.5 s. At 1.4 s two are
    /// done and the third is 0.4 / 0.5 through, which gives 8. At 10.25 s the endless yoyo has made
    /// 20 passes and is half way out again.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 1.4f, false, 8f)]     // third pass, 0.4 s in
    [InlineData(3, LoopType.Restart, 1.6f, true, 10f)]
    [InlineData(2, LoopType.Yoyo, 0.75f, false, 5f)]      // half way back
    [InlineData(2, LoopType.Yoyo, 1.1f, true, 0f)]        // an even yoyo ends where it began
    [InlineData(3, LoopType.Yoyo, 1.6f, true, 10f)]
    [InlineData(-1, LoopType.Yoyo, 10.25f, false, 5f)]    // forever: never completes
    public void Loops_restart_or_go_back_and_forth(int loops, LoopType type, float seconds, bool complete, float expectedX)
    {
        var tween = Box.MoveTo(new Vector2(10, 0), 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);

        _host.RunSeconds(seconds);

        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(expectedX, Box.Position.X, 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Time_scale_zero_freezes_a_scaled_tween_but_not_an_unscaled_one(bool unscaled, bool frozen)
    {
        var tween = Box.MoveTo(new Vector2(1, 0), 0.5f).SetUnscaled(unscaled);
        // Lets the tween get going first, so that frozen means stopped on the way and not simply
        // never begun.
        _host.RunFrames(6);
        var before = Box.Position;
        _runtime.Time.TimeScale = 0f;

        _host.RunSeconds(1f);

        Assert.Equal(frozen, Box.Position == before);
        // The handle can still be asked after the tween has ended.
        Assert.Equal(!frozen, tween.IsComplete);
    }

    [Fact]
    public void A_prepared_tween_pauses_plays_restarts_and_rewinds()
    {
        int completions = 0;
        Box.Position = new Vector2(2, 0);
        // Without automatic killing the finished tween stays active, which is what lets Restart
        // and Rewind work on it below.
        var tween = Box.MoveTo(new Vector2(4, 0), 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completions++);

        _host.RunSeconds(0.25f);
        tween.Pause();
        _host.RunSeconds(1f);
        Assert.Equal(3f, Box.Position.X, 3);

        tween.Play();
        // Only 0.25 s of the move is left after the pause, so this run goes past the end and must
        // still count one completion.
        _host.RunSeconds(0.5f);
        Assert.Equal(1, completions);
        Assert.True(tween.IsActive);

        tween.Restart();
        // Restart puts the start value back at once, before another frame has run.
        Assert.Equal(new Vector2(2, 0), Box.Position);
        _host.RunSeconds(0.5f);
        Assert.Equal(2, completions);
        Assert.Equal(new Vector2(4, 0), Box.Position);

        tween.Rewind();
        _host.RunSeconds(1f);
        // Rewind also returns to the start but does not play, so a further second changes nothing.
        Assert.Equal(new Vector2(2, 0), Box.Position);
        Assert.False(tween.IsPlaying);
        Assert.Equal(2, completions);
    }

    [Theory]
    [InlineData(false, 0, 2.5f, 1f)]
    [InlineData(true, 1, 10f, 2f)]    // the callback's follow-up tween is not caught by the same kill
    public void Kill_stops_a_tween_where_it_is_or_completes_it(bool complete, int expectedCompletions, float expectedX, float expectedScale)
    {
        int completions = 0;
        var tween = Box.MoveTo(new Vector2(10, 0), 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            completions++;
            Box.ScaleTo(2f, 0.1f);
        });
        _host.RunSeconds(0.25f);

        // Returns how many tweens were killed. The scale tween that the callback starts during a
        // completing kill is neither counted nor stopped, so it goes on to 2.
        Assert.Equal(1, Box.KillTweens(complete));
        _host.RunSeconds(1f);

        Assert.Equal(expectedCompletions, completions);
        Assert.Equal(expectedX, Box.Position.X, 3);
        Assert.Equal(expectedScale, Box.LocalScale.X);
        Assert.False(tween.IsActive);
        // Restarting a killed tween has no effect, and its handle may still be used without an
        // error.
        tween.Restart();
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_silently()
    {
        bool completed = false;
        var tween = Box.MoveTo(new Vector2(10, 0), 0.5f).OnComplete(() => completed = true);
        _host.RunFrames(5);

        _box.Destroy();
        // Runs well past the planned end, where a tween that was still alive would have completed
        // or logged a problem.
        _host.RunSeconds(1f);

        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.Empty(_problems);
    }

    [Fact]
    public void A_tween_on_an_inactive_object_waits_and_resumes_with_it()
    {
        var tween = Box.MoveTo(new Vector2(10, 0), 0.5f).SetEase(Ease.Linear);
        _host.RunSeconds(0.25f);

        _box.SetActive(false);
        _host.RunSeconds(2f);
        Assert.Equal(5f, Box.Position.X, 3);
        // Waiting for its object is not a pause: the tween still counts as playing and needs no
        // call to go on.
        Assert.True(tween.IsPlaying);

        _box.SetActive(true);
        // The 2 s spent inactive do not count, so exactly the second half of the move is left.
        _host.RunSeconds(0.25f);
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, Box.Position.X);
    }

    [Fact]
    public void A_value_tween_counts_up_and_lands_on_the_exact_end()
    {
        var seen = new List<float>();
        _runtime.Tweens.Value(0f, 100f, 0.1f, seen.Add).SetEase(Ease.Linear);

        _host.RunSeconds(1f);

        // One call for each of the 6 frames: none for the start value, and none in the rest of the
        // second.
        Assert.Equal(6, seen.Count);
        Assert.Equal(100f, seen[^1]);
        Assert.Equal(seen.Order(), seen);
    }

    [Fact]
    public void A_fade_drives_the_renderer_alpha_from_its_current_value()
    {
        var sprite = _box.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(10, 20, 30, 255);

        sprite.FadeTo(0f, 0.5f);
        _host.RunSeconds(0.5f);

        // Only alpha may change; the colour channels stay as they were set.
        Assert.Equal(new Color(10, 20, 30, 0), sprite.Color);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_go_on()
    {
        // Throws at 0.1 s, when the other move is half way, so that move only arrives if the
        // failure is contained.
        Box.MoveTo(Vector2.One, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var other = _runtime.CreateObject("other").Transform;
        other.MoveTo(new Vector2(2, 2), 0.2f);

        _host.RunSeconds(0.5f);

        Assert.Equal(Vector2.One, Box.Position);
        Assert.Equal(new Vector2(2, 2), other.Position);
        Assert.Contains(_problems, p => p.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tween_animation_in_a_layout_waits_for_its_cue_and_can_be_replayed()
    {
        // The component is created inside the template's callback, so each instance made from it
        // gets its own.
        var effect = _runtime.Instantiate(new Template("win effect", go => go.AddComponent(new TweenAnimation
        {
            Property = TweenProperty.LocalScale,
            Target = new Vector2(1.5f),
            Duration = 0.5f,
            Ease = Ease.Linear,
            AutoPlay = false,
        })));
        var animation = effect.GetComponent<TweenAnimation>()!;

        _host.RunSeconds(1f);
        Assert.Equal(Vector2.One, effect.Transform.LocalScale);

        animation.Restart();
        _host.RunSeconds(0.25f);
        animation.Pause();
        _host.RunSeconds(1f);
        // Half of the way from 1 to 1.5, and held there by the pause.
        Assert.Equal(1.25f, effect.Transform.LocalScale.X, 3);

        animation.Restart();
        _host.RunSeconds(0.5f);
        Assert.Equal(new Vector2(1.5f), effect.Transform.LocalScale);
        // The finished animation keeps its tween alive, so it can be played again.
        Assert.True(animation.Tween.IsActive);
    }

    [Fact]
    public void A_tween_animation_made_ahead_waits_for_its_wake_and_then_runs_exactly_as_one_made_there()
    {
        var ahead = Rays("ahead");
        var there = Rays("there");
        // Must come after Rays has set the rotation to 90; the other object goes without it and
        // serves as the reference.
        ahead.GetComponent<TweenAnimation>()!.MakeAhead();

        _host.RunSeconds(0.5f);
        // Making the tween early must not start it: half a second passes while the object is
        // inactive.
        Assert.Equal(90f, ahead.Transform.LocalRotation);

        ahead.SetActive(true);
        there.SetActive(true);
        _host.RunSeconds(0.25f);
        // First make sure that it turned at all, as two objects that both stood still would also
        // be equal.
        Assert.NotEqual(90f, ahead.Transform.LocalRotation);
        Assert.Equal(there.Transform.LocalRotation, ahead.Transform.LocalRotation);

        GameObject Rays(string name)
        {
            var go = _runtime.CreateObject(name);
            // Switched off before the component is added, so that the animation does not wake
            // until the test activates the object.
            go.SetActive(false);
            go.AddComponent(new TweenAnimation { Property = TweenProperty.LocalRotation, TargetValue = -360f, Duration = 1f, Ease = Ease.Linear });
            go.Transform.LocalRotation = 90f;
            return go;
        }
    }
}
