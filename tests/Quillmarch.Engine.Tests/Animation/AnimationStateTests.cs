/*
 * Runs animations of the small probe rig on track 0 and checks what the state reports and how the
 * skeleton is posed. Play starts an entry and hooks its handlers to a shared log, Step advances
 * the state, and the tests compare the log, the current entry or the bones. Tests that call
 * SetAnimation directly keep that entry out of the log unless they add their own handlers. The
 * rest cover crossfades, where the old and new angles are blended, and the curves between keys.
 */
using System.Numerics;
using Quillmarch.Engine.Animation;

namespace Quillmarch.Engine.Tests.Animation;

public sealed class AnimationStateTests
{
    private readonly SkeletonData _data = ProbeRig.Data();
    private readonly Skeleton _skeleton;
    private readonly AnimationState _state;
    private readonly List<string> _log = new();

    public AnimationStateTests()
    {
        _skeleton = new Skeleton(_data);
        _state = new AnimationState(_data);
    }

    /// <summary>
    /// Handlers are added after SetAnimation returns, yet an event at time 0 is still logged,
    /// because events fire in Update and not when the entry is set.
    /// </summary>
    private TrackEntry Play(string name, bool loop)
    {
        var entry = _state.SetAnimation(0, name, loop);
        entry.Complete += e => _log.Add("complete");
        entry.Event += (e, ev) => _log.Add(ev.Name);
        return entry;
    }

    /// <summary>
    /// Each value is one Update call, so Step(0.5f, 0.5f) and Step(1f) cover the same time but test
    /// different boundaries.
    /// </summary>
    private void Step(params float[] steps)
    {
        foreach (var dt in steps) _state.Update(dt, _skeleton);
    }

    public static TheoryData<bool, float[], string[]> Passes => new()
    {
        // Events at 0 and at the very end fire; reaching the end of a loop starts the next pass at once.
        { true, [0.5f, 0.5f], ["start", "middle", "end", "complete", "start"] },
        // A step across the loop end finishes the old pass before starting the new one.
        { true, [0.9f, 0.3f], ["start", "middle", "end", "complete", "start"] },
        // One big step over two loop ends fires every pass it covers, each event once per pass.
        { true, [2.6f], ["start", "middle", "end", "complete", "start", "middle", "end", "complete", "start", "middle"] },
        // A one-shot completes once and then holds: nothing more fires.
        { false, [0.4f, 0.7f, 0.5f, 3f], ["start", "middle", "end", "complete"] },
        // Time 0 events fire on the first update even when no time passes yet.
        { true, [0f], ["start"] },
    };

    /// <summary>
    /// For the 2.6 s step, the passes cover 0 to 1, 1 to 2 and 2 to 2.6, so the third logs "start"
    /// and "middle" but no "end".
    /// </summary>
    [Theory]
    [MemberData(nameof(Passes))]
    public void Events_fire_once_per_pass_and_completion_ends_every_loop(bool loop, float[] steps, string[] expected)
    {
        Play("swing", loop);
        Step(steps);
        Assert.Equal(expected, _log);
    }

    /// <summary>
    /// Swing lasts 1 s. 31 steps of 0.1 reach about 3.1, clear of rounding at the third loop end,
    /// while 12 steps of 0.25 land on exactly 3, where the third completion must already count.
    /// </summary>
    [Theory]
    [InlineData(true, 0.1f, 31, 3)]
    [InlineData(false, 0.1f, 31, 1)]
    [InlineData(true, 0.25f, 12, 3)]
    public void Completion_counts_loops_for_a_looping_animation_and_once_for_a_one_shot(bool loop, float dt, int frames, int completions)
    {
        var entry = Play("swing", loop);
        for (int i = 0; i < frames; i++) Step(dt);
        Assert.Equal(completions, _log.Count(l => l == "complete"));
        Assert.Equal(!loop, entry.IsComplete);
    }

    [Fact]
    public void A_replaced_entry_never_calls_its_handlers_again()
    {
        Play("swing", loop: true);
        Step(0.2f);
        // The first step has already logged "start". After this, only the replaced entry could
        // write to the log, since the new one gets no handlers.
        _log.Clear();

        var next = _state.SetAnimation(0, "rest", loop: false);
        Step(2f);

        Assert.Empty(_log);
        Assert.Same(next, _state.GetCurrent(0));
    }

    [Fact]
    public void Replacing_inside_an_event_handler_stops_the_rest_of_that_update()
    {
        var swing = Play("swing", loop: false);
        // This handler runs after the logging one from Play, so "start" is recorded before the
        // swap. The 1.5 s step would otherwise go on to "middle", "end" and "complete".
        swing.Event += (e, ev) =>
        {
            if (ev.Name == "start") _state.SetAnimation(0, "rest", loop: false);
        };

        Step(1.5f);

        Assert.Equal(["start"], _log);
        Assert.Equal("rest", _state.GetCurrent(0)!.AnimationName);
    }

    [Fact]
    public void A_completion_handler_may_chain_the_next_animation()
    {
        var swing = _state.SetAnimation(0, "swing", loop: false);
        // Only the chained entry is logged. The first step ends swing at 1 s and starts rest, and
        // the second takes rest past its 0.5 s, which gives the single "complete".
        swing.Complete += e => Play("rest", loop: false);

        Step(1f, 0.6f);

        Assert.Equal("rest", _state.GetCurrent(0)!.AnimationName);
        Assert.Equal(["complete"], _log);
    }

    [Fact]
    public void State_wide_listeners_hear_every_entry_after_its_own_handlers()
    {
        // The state-wide handlers are added first and still run last, so the order does not depend
        // on when they were subscribed. Rest has no events, which leaves just the completion to
        // compare.
        _state.Complete += e => _log.Add("state complete " + e.AnimationName);
        _state.Event += (e, ev) => _log.Add("state " + ev.Name);
        Play("rest", loop: false);

        Step(1f);

        Assert.Equal(["complete", "state complete rest"], _log);
    }

    [Fact]
    public void Event_payload_comes_from_the_data()
    {
        AnimationEvent? seen = null;
        // The step to 0.6 passes "start" and "middle"; the condition keeps the latter, which
        // carries the 7.
        _state.SetAnimation(0, "swing", loop: false).Event += (e, ev) => seen = ev.Name == "middle" ? ev : seen;
        Step(0.6f);
        Assert.Equal(7, seen?.Int);
    }

    [Fact]
    public void A_handler_reads_the_pose_of_the_moment_it_fires()
    {
        Vector2 tipAtMiddle = default;
        _state.SetAnimation(0, "swing", loop: false).Event += (e, ev) =>
        {
            // At "end" the arm is at 90°, which puts the tip, 2 units along it, at (0, 2). The
            // handler reads it without recomputing the skeleton itself.
            if (ev.Name == "end") tipAtMiddle = _skeleton.FindBone("tip")!.WorldPosition;
        };
        Step(0.5f, 0.5f);
        AssertNear(new Vector2(0, 2), tipAtMiddle);
    }

    [Fact]
    public void Time_scale_slows_the_state_and_zero_freezes_it()
    {
        Play("swing", loop: false);
        _state.TimeScale = 0.5f;
        // One second at half speed is 0.5 s of animation, exactly the time of "middle", so an
        // event at the end of a step is included.
        Step(1f);
        Assert.Equal(["start", "middle"], _log);

        _state.TimeScale = 0;
        Step(10f);
        Assert.Equal(["start", "middle"], _log);
    }

    /// <summary>
    /// Raise holds the tip at (0, 2), so finding it at (2, 0) shows the pose was reset. The 1 s
    /// step would also have completed the 0.5 s entry had it still been playing.
    /// </summary>
    [Fact]
    public void Clearing_a_track_returns_to_the_set_up_pose_and_silences_the_entry()
    {
        Play("raise", loop: false);
        Step(0.1f);
        _state.ClearTrack(0);
        Step(1f);

        Assert.Null(_state.GetCurrent(0));
        Assert.Empty(_log);
        AssertNear(new Vector2(2, 0), _skeleton.FindBone("tip")!.WorldPosition);
    }

    [Fact]
    public void A_crossfade_blends_from_the_old_pose_to_the_new_one()
    {
        _state.SetAnimation(0, "rest", loop: true);
        Step(0.1f);
        // The mix is set on the new entry before its first update. After 0.1 s of 0.2 s the weight
        // is a half, giving 45° between 0° and 90°; after 0.2 s only the new pose is left.
        _state.SetAnimation(0, "raise", loop: true).MixDuration = 0.2f;

        Step(0.1f);
        Assert.Equal(45, _skeleton.FindBone("arm")!.Rotation, 3);
        Step(0.1f);
        Assert.Equal(90, _skeleton.FindBone("arm")!.Rotation, 3);
    }

    /// <summary>
    /// The result is counted from the new angle, not the old one. For 10 to -180, the old angle is
    /// taken as -350, the equal angle nearest to -180, and halfway between them is -265. Likewise
    /// 750 becomes 30 on the way to 0, which gives 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 350f, 355f)]      // 350 degrees apart: the short way is back over 0
    [InlineData(0f, 370f, 365f)]      // more than a turn apart
    [InlineData(750f, 0f, 15f)]       // two turns and 30 degrees
    [InlineData(10f, -180f, -265f)]   // 190 degrees apart: the short way is the other one
    [InlineData(0f, 100f, 50f)]
    public void A_crossfade_turns_the_short_way_however_far_apart_the_angles_are(float from, float to, float halfway)
    {
        // JSON needs a point as the decimal sign whatever the machine's culture.
        static string Angle(float a) => a.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var data = SkeletonJson.Read($$"""
            {
              "skeleton": "turn",
              "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ],
              "animations": {
                "from": { "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0, "angle": {{Angle(from)}} } ] } } },
                "to": { "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0, "angle": {{Angle(to)}} } ] } } }
              }
            }
            """, "turn.json");
        var (skeleton, state) = (new Skeleton(data), new AnimationState(data));
        state.SetAnimation(0, "from", loop: true);
        state.Update(0.1f, skeleton);
        // With a mix of 1 s, the 0.5 s update below lands exactly halfway.
        state.SetAnimation(0, "to", loop: true).MixDuration = 1;
        state.Update(0.5f, skeleton);

        Assert.Equal(halfway, skeleton.FindBone("arm")!.Rotation);
    }

    /// <summary>
    /// The tip moves on a circle of radius 2: at 0.5 s the arm is at 45°, so both coordinates are 2
    /// × 0.7071 = 1.4142.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(0.5f, 1.4142f, 1.4142f)]
    [InlineData(1f, 0f, 2f)]
    public void Bones_follow_the_animation(float time, float x, float y)
    {
        _state.SetAnimation(0, "swing", loop: false);
        Step(time);
        AssertNear(new Vector2(x, y), _skeleton.FindBone("tip")!.WorldPosition);
    }

    [Theory]
    [InlineData(CurveKind.Linear, 0.3f, 0.3f)]
    [InlineData(CurveKind.Stepped, 0.99f, 0f)]
    [InlineData(CurveKind.Stepped, 1f, 1f)]
    [InlineData(CurveKind.Bezier, 0.5f, 0.5f)]   // symmetric ease in-out passes the middle
    [InlineData(CurveKind.Bezier, 0.25f, 0.129f)]
    public void Curves_ease_between_keys(CurveKind kind, float x, float y)
    {
        // Only the Bezier kind takes the two control points, (0.42, 0) and (0.58, 1). Results are
        // compared to two decimals, so 0.129 is checked as 0.13.
        var curve = kind == CurveKind.Bezier ? new Curve(kind, 0.42f, 0, 0.58f, 1) : new Curve(kind);
        Assert.Equal(y, curve.Evaluate(x), 2);
    }

    /// <summary>
    /// Shared with the other animation tests. Sines and cosines leave small rounding errors, so
    /// points within 0.001 of each other count as equal.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
