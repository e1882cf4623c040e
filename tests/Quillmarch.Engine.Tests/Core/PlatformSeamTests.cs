/*
 * Exercises the parts of the runtime that platform code leans on: freezing time, posting work to
 * the main thread, the stored device identifier and a clock moved by hand. The first two tests run
 * frames through a headless host and compare counters or records taken before and after. The last
 * two need no frames, as they read values straight from runtimes or from the clock.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Sequences;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweens;

namespace Quillmarch.Engine.Tests.Core;

/// <summary>What the engine gives the platform's services: frozen time, the main-thread queue, the device and the UTC clock.</summary>
public sealed class PlatformSeamTests
{
    private sealed class Steps : Component
    {
        public int Fixed, Scaled, Realtime;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Start()
        {
            StartCoroutine(Every(new WaitForSeconds(0.1f), () => Scaled++));
            StartCoroutine(Every(new WaitForSecondsRealtime(0.1f), () => Realtime++));
        }

        /// <summary>
        /// Yields the same wait object on every round, so a wait has to begin afresh each time it
        /// is yielded.
        /// </summary>
        private static IEnumerator<object?> Every(object wait, Action tick)
        {
            while (true)
            {
                yield return wait;
                tick();
            }
        }
    }

    [Fact]
    public void Frozen_time_stops_physics_scaled_waits_and_tweens_while_unscaled_time_goes_on()
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        var steps = runtime.CreateObject("steps").AddComponent<Steps>();
        var mover = runtime.CreateObject("mover");
        mover.AddComponent<Rigidbody>().Velocity = new Vector2(1, 0);
        // One frame lets Start launch the coroutines before anything is frozen.
        host.RunFrame();
        mover.Transform.MoveTo(new Vector2(0, 10), 1f);
        // A scale other than 1 shows that freezing leaves the chosen scale alone, as checked
        // further down.
        runtime.Time.TimeScale = 2f;

        runtime.Time.Frozen = true;
        var (fixedBefore, scaledBefore, realBefore, at, time) = (steps.Fixed, steps.Scaled, steps.Realtime, mover.Transform.Position, runtime.Time.Time);
        host.RunSeconds(1f);

        Assert.Equal((fixedBefore, scaledBefore), (steps.Fixed, steps.Scaled));
        Assert.Equal(at, mover.Transform.Position);
        Assert.Equal(time, runtime.Time.Time);
        Assert.Equal(0f, runtime.Time.DeltaTime);
        // One second holds ten waits of 0.1 s; nine are enough, because waits end on frame
        // boundaries and may lose a little time.
        Assert.True(steps.Realtime >= realBefore + 9, "unscaled waits go on");
        Assert.Equal(2f, runtime.Time.TimeScale);

        runtime.Time.Frozen = false;
        host.RunFrames(3);
        Assert.True(steps.Fixed > fixedBefore);
        Assert.NotEqual(at, mover.Transform.Position);
    }

    [Fact]
    public void Steps_posted_from_another_thread_run_on_the_main_thread_at_the_next_frame_in_order()
    {
        var runtime = new Runtime();
        var errors = new List<string>();
        runtime.Log.MessageLogged += e => { if (e.Level >= LogLevel.Error) errors.Add(e.Message); };
        var host = new HeadlessHost(runtime);
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(string Step, int Thread, long Frame)>();
        void Record(string step) => ran.Add((step, Environment.CurrentManagedThreadId, runtime.Time.FrameCount));

        var worker = new Thread(() =>
        {
            runtime.MainThread.Post(() => Record("first"));
            // The failing step sits between two good ones: it must be logged as one error and must
            // not keep "second" from running.
            runtime.MainThread.Post(() => throw new InvalidOperationException("broken step"));
            runtime.MainThread.Post(() =>
            {
                Record("second");
                // Posted while the queue is being run, so it has to wait for frame 2. Running it
                // at once would let a step that reposts itself hold up the frame.
                runtime.MainThread.Post(() => Record("posted while running"));
            });
        });
        worker.Start();
        // Joining ensures that the posts are finished before the check that nothing has run yet.
        worker.Join();
        Assert.Empty(ran);

        host.RunFrame();
        host.RunFrame();

        Assert.Equal([("first", mainThread, 1L), ("second", mainThread, 1L), ("posted while running", mainThread, 2L)], ran);
        Assert.Single(errors, e => e.Contains("broken step", StringComparison.Ordinal));
    }

    [Fact]
    public void The_device_identifier_is_made_once_per_profile_and_draws_nothing_from_the_runs_randomness()
    {
        var profile = new MemorySettingsStore();
        var first = new Runtime(new RuntimeOptions { Seed = 3, Settings = profile });
        // Has the same seed as the first runtime but is never asked for its identifier. Their next
        // random numbers match only if making the identifier drew none.
        var untouched = new Runtime(new RuntimeOptions { Seed = 3 });

        string id = first.Device.UniqueIdentifier;
        // The seed differs while the profile is shared, so an equal identifier must have come from
        // the stored value and not from the seed.
        var later = new Runtime(new RuntimeOptions { Seed = 99, Settings = profile });

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, first.Device.UniqueIdentifier);
        Assert.Equal(id, profile.GetString(Platform.Device.IdentifierKey));
        Assert.Equal(id, later.Device.UniqueIdentifier);
        Assert.NotEqual(id, new Runtime(new RuntimeOptions { Seed = 4 }).Device.UniqueIdentifier);
        Assert.Equal(untouched.Random.NextUInt(), first.Random.NextUInt());
    }

    [Fact]
    public void The_manual_clocks_local_and_utc_times_move_together()
    {
        var clock = new ManualClock(new DateTime(2025, 3, 14, 9, 30, 0, DateTimeKind.Local)) { UtcOffset = TimeSpan.FromHours(1) };

        clock.Advance(TimeSpan.FromMinutes(45));

        // 9:30 local plus 45 minutes is 10:15, and one hour of offset gives 9:15 UTC. DateTime
        // equality ignores the kind, hence the separate check below.
        Assert.Equal(new DateTime(2025, 3, 14, 9, 15, 0), clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
    }
}
