/*
 * Pins down the order in which the runtime calls components, within a frame and across creation,
 * switching, prebuilding, pausing and destruction. Small private components append to string lists
 * or bump counters when the engine calls them, and a headless host runs frames of a chosen length.
 * A test changes objects between frames or from inside a callback, then compares the recorded
 * calls with the expected sequence. Further tests cover coroutine waits and the order of siblings
 * and roots after a removal.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Sequences;

namespace Quillmarch.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Several recorders can be given one list through Calls, which then shows the order between
    /// objects; Label tells their entries apart.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; init; } = new();
        public string Label { get; set; } = "";
        protected internal override void Awake() => Calls.Add(Label + "awake");
        protected internal override void OnEnable() => Calls.Add(Label + "enable");
        protected internal override void Start() => Calls.Add(Label + "start");
        protected internal override void FixedUpdate() => Calls.Add(Label + "fixed");
        protected internal override void Update() => Calls.Add(Label + "update");
        protected internal override void LateUpdate() => Calls.Add(Label + "late");
        protected internal override void OnDisable() => Calls.Add(Label + "disable");
        protected internal override void OnDestroy() => Calls.Add(Label + "destroy");
    }

    [Fact]
    public void A_frame_runs_creation_start_physics_frame_and_late_callbacks_in_order()
    {
        var runtime = new Runtime();
        // A frame of 0.02 s is exactly one physics step, so "fixed" appears once.
        var host = new HeadlessHost(runtime, 0.02f);
        var rec = runtime.CreateObject("a").AddComponent<Recorder>();

        host.RunFrame();

        Assert.Equal(["awake", "enable", "start", "fixed", "update", "late"], rec.Calls);
    }

    [Theory]
    [InlineData(true)]    // its object put away at once, as a pool does
    [InlineData(false)]   // the component itself disabled
    public void A_component_switched_off_before_its_start_starts_once_when_it_is_back(bool objectOff)
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime, 0.02f);
        var rec = runtime.CreateObject("a").AddComponent<Recorder>();
        void Switch(bool on)
        {
            if (objectOff) rec.GameObject.SetActive(on);
            else rec.Enabled = on;
        }

        // The switch comes after awake and enable but before any frame, so the start is still
        // owed. Two frames pass without a call, then the first frame back runs start ahead of
        // fixed. The second off and on adds only disable and enable, since start has already run.
        Switch(false);
        host.RunFrames(2);
        Switch(true);
        host.RunFrame();
        Switch(false);
        Switch(true);
        host.RunFrame();

        Assert.Equal(["awake", "enable", "disable", "enable", "start", "fixed", "update", "late", "disable", "enable", "fixed", "update", "late"], rec.Calls);
    }

    /// <summary>
    /// The step is 0.02 s: a frame of 0.05 s holds two steps with 0.01 s left over, and 60 frames
    /// of 1/60 s make 1 s, or 50 steps.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 3, 1)]   // half steps accumulate: 3 frames of 0.01 s give one step, remainder kept
    [InlineData(0.05f, 1, 2)]   // a long frame runs several steps
    [InlineData(1f / 60f, 60, 50)]
    public void Physics_steps_follow_accumulated_scaled_time(float frame, int frames, int expectedSteps)
    {
        var runtime = new Runtime();
        var rec = runtime.CreateObject("a").AddComponent<Recorder>();
        new HeadlessHost(runtime, frame).RunFrames(frames);
        Assert.Equal(expectedSteps, rec.Calls.Count(c => c == "fixed"));
    }

    [Fact]
    public void Components_built_in_one_construction_wake_after_it_so_siblings_are_there()
    {
        var runtime = new Runtime();
        Recorder? seen = null;
        var template = new Template("pair", go =>
        {
            // The probe is added first and looks for the recorder added after it. If it woke
            // inside its own AddComponent call, it would find null.
            go.AddComponent(new Probe(() => seen = go.GetComponent<Recorder>()));
            go.AddComponent<Recorder>();
        });
        runtime.Instantiate(template);
        Assert.NotNull(seen);
    }

    /// <summary>A body with a box, a recorder on a child and one on the root added last; every recorder writes to <paramref name="log"/>.</summary>
    private static Template Faller(List<string> log) => new("faller", go =>
    {
        // Gravity makes the body move within two frames, so the final positions say something
        // about the physics state too.
        go.AddComponent<Rigidbody>().GravityScale = 2f;
        go.AddComponent(new BoxCollider { Size = Vector2.One });
        var child = go.Runtime.CreateObject("child", go.Transform);
        child.AddComponent(new Recorder { Calls = log, Label = "child " });
        go.AddComponent(new Recorder { Calls = log, Label = "root " });
    });

    [Fact]
    public void An_object_built_ahead_and_placed_later_behaves_as_one_built_at_the_placement()
    {
        (List<string> Log, Vector2 Fallen, int ColliderId) Run(bool ahead)
        {
            var runtime = new Runtime();
            var log = new List<string>();
            var template = Faller(log);
            var built = ahead ? template.Prebuild(runtime) : null;
            // Building ahead must not register the collider with physics; that waits for the
            // placement.
            Assert.Empty(runtime.Physics.Colliders);
            // Registered between the two: it must still wake, start and update before the placed object.
            runtime.CreateObject("earlier").AddComponent(new Recorder { Calls = log, Label = "earlier " });
            var go = built?.Place(new Vector2(3, 4)) ?? runtime.Instantiate(template, new Vector2(3, 4));
            new HeadlessHost(runtime, 0.02f).RunFrames(2);
            return (log, go.Transform.Position, go.GetComponent<BoxCollider>()!.Id);
        }

        var fresh = Run(ahead: false);
        var placed = Run(ahead: true);

        Assert.Equal(fresh.Log, placed.Log);
        Assert.Equal(fresh.Fallen, placed.Fallen);
        // Guards against both runs agreeing merely because neither body fell.
        Assert.True(placed.Fallen.Y < 4);
        Assert.Equal(fresh.ColliderId, placed.ColliderId);
    }

    [Fact]
    public void An_object_built_ahead_is_placed_once_and_only_in_its_own_scene()
    {
        var runtime = new Runtime();
        runtime.Scenes.Register("next", _ => { });
        var template = Faller(new List<string>());
        var once = template.Prebuild(runtime);
        once.Place();
        Assert.Throws<InvalidOperationException>(() => once.Place());

        // Loading another scene makes a prebuilt object unusable even though it was never placed.
        var stale = template.Prebuild(runtime);
        new HeadlessHost(runtime).LoadScene("next");
        Assert.Throws<InvalidOperationException>(() => stale.Place());
    }

    private class Counter : Component
    {
        public int Updates { get; private set; }
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Declares no Update of its own, so the engine has to find the override on the base type to
    /// call it.
    /// </summary>
    private sealed class DerivedCounter : Counter;

    [Fact]
    public void A_frame_callback_inherited_from_a_base_type_still_runs()
    {
        var runtime = new Runtime();
        var counter = runtime.CreateObject("a").AddComponent<DerivedCounter>();
        new HeadlessHost(runtime).RunFrames(3);
        Assert.Equal(3, counter.Updates);
    }

    private sealed class Probe(Action onAwake) : Component
    {
        protected internal override void Awake() => onAwake();
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        var go = runtime.CreateObject("a");
        var rec = go.AddComponent<Recorder>();
        host.RunFrame();
        // Drops the calls of creation and the first frame, leaving only those after Destroy.
        rec.Calls.Clear();

        go.Destroy();
        // Destroy only marks the object: it still gets its fixed, update and late calls in the
        // coming frame, and disable and destroy follow at the end.
        Assert.False(go.IsDestroyed);
        host.RunFrame();

        Assert.True(go.IsDestroyed);
        Assert.Equal(["fixed", "update", "late", "disable", "destroy"], rec.Calls);
    }

    // Before the frame: "A" switched off, "~A" switched off and on again. In the frame: "B:-A" B's update switches A off, "A:+C" on.
    public static TheoryData<string, string, string[]> SwitchesAroundAFrame => new()
    {
        { "", "", ["A", "B", "C"] },
        { "~A", "", ["A", "B", "C"] },              // back in its place, not at the end
        { "", "B:-A", ["A", "B", "C"] },            // an earlier one leaving does not make the walk skip C
        { "", "B:-B", ["A", "B", "C"] },
        { "", "A:-C", ["A", "B"] },
        { "C", "A:+C", ["A", "B", "C"] },           // a later one switched on is called in the same walk
        { "A", "C:+A", ["B", "C"] },                // an earlier one, from the next frame
    };

    [Theory, MemberData(nameof(SwitchesAroundAFrame))]
    public void Components_switched_on_or_off_are_called_in_their_order_of_creation(string before, string during, string[] expected)
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        var calls = new List<string>();
        // The dictionary is filled in the order A, B, C, which fixes the order of creation that
        // the expected lists rely on.
        var all = "ABC".ToDictionary(n => n, n => runtime.CreateObject(n.ToString()).AddComponent(new Switcher(n.ToString(), calls)));
        // This frame gets the first start out of the way, so the frame under test involves
        // switching alone.
        host.RunFrame();
        foreach (var part in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The last character is the component's name in both forms. For "A" it is also the
            // first, so the component stays off; "~A" turns it back on straight away.
            all[part[^1]].Enabled = false;
            if (part[0] == '~') all[part[^1]].Enabled = true;
        }
        // In "B:-A", character 0 is the one that acts, 2 the direction and 3 the target.
        if (during.Length > 0) all[during[0]].Act = () => all[during[3]].Enabled = during[2] == '+';
        calls.Clear();

        host.RunFrame();

        Assert.Equal(expected, calls);
    }

    private sealed class Switcher(string name, List<string> calls) : Component
    {
        public Action? Act { get; set; }

        protected internal override void Update()
        {
            // The name is recorded before the action runs, so a component that switches itself off
            // still shows up in that frame.
            calls.Add(name);
            Act?.Invoke();
        }
    }

    [Fact]
    public void Destroyed_objects_leave_their_siblings_and_the_roots_in_order()
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        var roots = Enumerable.Range(0, 4).Select(i => runtime.CreateObject($"root{i}")).ToArray();
        // ToArray creates the objects now and once; a lazy query would create new ones on each
        // enumeration.
        var children = Enumerable.Range(0, 4).Select(i => runtime.CreateObject($"child{i}", roots[0].Transform)).ToArray();

        // Removes from the middle and the end of the children and from the middle of the roots in
        // one frame, so a removal that swaps in the last item would break the expected order.
        children[1].Destroy();
        children[3].Destroy();
        roots[2].Destroy();
        host.RunFrame();

        Assert.Equal(["child0", "child2"], Enumerable.Range(0, roots[0].Transform.ChildCount).Select(i => roots[0].Transform.GetChild(i).GameObject.Name));
        Assert.Equal(["root0", "root1", "root3"], runtime.Scenes.RootObjects.Select(r => r.Name));
    }

    [Fact]
    public void A_pause_or_a_focus_change_reaches_the_awake_components_in_order_and_no_destroyed_one()
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        var heard = new List<string>();
        var listeners = Enumerable.Range(0, 5).Select(i => runtime.CreateObject($"l{i}").AddComponent(new PauseListener($"l{i}", heard))).ToArray();
        host.RunFrame();
        listeners[1].GameObject.Destroy();
        // Destruction is carried out at the end of a frame, so one must run before l1 stops being
        // a listener.
        host.RunFrame();

        // No frame follows these two calls: the callbacks have to arrive during the calls
        // themselves, with the pause reaching the listeners before the focus change.
        runtime.SetAppPaused(true);
        runtime.SetAppFocused(false);

        Assert.Equal(["l0 pause", "l2 pause", "l3 pause", "l4 pause", "l0 focus", "l2 focus", "l3 focus", "l4 focus"], heard);
    }

    private sealed class PauseListener(string name, List<string> heard) : Component
    {
        protected internal override void OnAppPause(bool paused) => heard.Add(name + " pause");
        protected internal override void OnAppFocus(bool focused) => heard.Add(name + " focus");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Scaled_waits_freeze_at_time_scale_zero_and_unscaled_waits_do_not(float scale, bool scaledDone)
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        var owner = runtime.CreateObject("a").AddComponent<Recorder>();
        bool scaled = false, unscaled = false;
        owner.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => scaled = true));
        owner.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => unscaled = true));
        // Set before the first frame, so at scale 0 the scaled wait makes no progress from the
        // outset. The 0.6 s run outlasts both 0.5 s waits at scale 1.
        runtime.Time.TimeScale = scale;

        host.RunSeconds(0.6f);

        Assert.Equal(scaledDone, scaled);
        Assert.True(unscaled);
    }

    /// <summary>
    /// The callback runs only when the engine resumes the coroutine after the wait, so the flag it
    /// sets marks the wait as over.
    /// </summary>
    private static IEnumerator<object?> Wait(object wait, Action then)
    {
        yield return wait;
        then();
    }
}
