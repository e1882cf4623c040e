/*
 * Checks how component-owned sequences start, wait, nest, stop and fail. Routines write to _steps
 * and the host advances frames by hand, so a test can compare an exact trace of what ran and when.
 * Starting a routine runs it to its first wait inside the call, which is why traces hold entries
 * from before the first frame. Log entries of Warning level and above collect in _problems for the
 * tests about failures and refused starts.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Sequences;

namespace Quillmarch.Engine.Tests.Sequences;

public sealed class SequenceTests
{
    private readonly Runtime _runtime = new();
    private readonly HeadlessHost _host;
    private readonly List<string> _steps = new();
    private readonly List<LogEntry> _problems = new();

    public SequenceTests()
    {
        // Each frame lasts 0.1 s, which decides when the WaitForSeconds tests resume: a 0.15 s
        // wait needs two frames.
        _host = new HeadlessHost(_runtime, 0.1f);
        _runtime.Log.MessageLogged += e =>
        {
            if (e.Level >= LogLevel.Warning) _problems.Add(e);
        };
    }

    /// <summary>
    /// Adds nothing to Component; the tests need only some component on which to start and stop
    /// sequences.
    /// </summary>
    private sealed class Owner : Component;

    private Owner MakeOwner(string name = "owner") => _runtime.CreateObject(name).AddComponent<Owner>();

    /// <summary>Logs "name:i" once per frame, for ever.</summary>
    private IEnumerator<object?> Ticker(string name)
    {
        // With no end condition, a ticker stops only when something ends its sequence. The number
        // shows how often it was resumed: "t:2" means the start plus two frames.
        for (int i = 0; ; i++)
        {
            _steps.Add($"{name}:{i}");
            yield return null;
        }
    }

    [Fact]
    public void A_sequence_runs_at_once_up_to_its_first_wait_then_once_per_frame()
    {
        var owner = MakeOwner();
        owner.StartCoroutine(Ticker("t"));
        Assert.Equal(["t:0"], _steps);

        _host.RunFrames(2);

        Assert.Equal(["t:0", "t:1", "t:2"], _steps);
    }

    [Fact]
    public void The_owner_stops_one_sequence_or_all_of_its_own()
    {
        var owner = MakeOwner();
        var other = MakeOwner("other");
        var a = owner.StartCoroutine(Ticker("a"));
        owner.StartCoroutine(Ticker("b"));
        other.StartCoroutine(Ticker("c"));

        // Stopped before the frame runs, "a" leaves only the entry from its start, while "b" and
        // "c" move on in the order they were started.
        owner.StopCoroutine(a);
        _host.RunFrame();
        Assert.Equal(["a:0", "b:0", "c:0", "b:1", "c:1"], _steps);
        Assert.True(a.IsDone);

        // Ends "b" but not "c", which belongs to another component and so goes on to "c:2".
        owner.StopAllCoroutines();
        _steps.Clear();
        _host.RunFrame();
        Assert.Equal(["c:2"], _steps);
    }

    public enum Interruption { ObjectSwitchedOff, ParentSwitchedOff, ObjectDestroyed, ComponentDisabled }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_run_without_a_handle_runs_as_a_started_one_on_a_spare_that_no_handle_shares(bool reserved)
    {
        // The expected trace is the same with and without the reservation, so reserving must not
        // change how routines run.
        if (reserved) _runtime.Sequences.Reserve(2);
        var owner = MakeOwner();
        owner.RunCoroutine(Ticker("a"));
        Assert.Equal(["a:0"], _steps);
        // Switching the object off ends "a": a frame follows, yet "a:1" is missing from the trace.
        // The object must be active again before "b" and "c" can start.
        owner.GameObject.SetActive(false);
        _host.RunFrames(1);
        owner.GameObject.SetActive(true);

        // "c" takes the spare "a" ended on; stopping the held "b" leaves it running.
        var held = owner.StartCoroutine(Ticker("b"));
        owner.RunCoroutine(Ticker("c"));
        _host.RunFrames(1);
        owner.StopCoroutine(held);
        _host.RunFrames(1);

        Assert.Equal(["a:0", "b:0", "c:0", "b:1", "c:1", "c:2"], _steps);
    }

    [Fact]
    public void A_routine_counts_as_running_until_its_sequence_ends_however_that_ends()
    {
        var owner = MakeOwner();
        var kept = Ticker("kept");
        // The question is asked with the enumerator itself, so it also works for a routine started
        // without a handle. One that was never started answers false.
        Assert.False(_runtime.Sequences.IsRunning(kept));

        owner.RunCoroutine(kept);
        Assert.True(_runtime.Sequences.IsRunning(kept));
        owner.GameObject.SetActive(false);
        _host.RunFrame();
        Assert.False(_runtime.Sequences.IsRunning(kept));

        owner.GameObject.SetActive(true);
        var outer = Outer();
        var held = owner.StartCoroutine(outer);
        Assert.True(_runtime.Sequences.IsRunning(outer));
        // Stopping through the handle shows at once, with no frame in between, even though the
        // outer routine was waiting on a nested one.
        owner.StopCoroutine(held);
        Assert.False(_runtime.Sequences.IsRunning(outer));

        // This local function hides the class method of the same name, so the call above starts
        // this one.
        IEnumerator<object?> Outer()
        {
            yield return Ticker("nested");
        }
    }

    [Theory]
    [InlineData(Interruption.ObjectSwitchedOff, false)]
    [InlineData(Interruption.ParentSwitchedOff, false)]
    [InlineData(Interruption.ObjectDestroyed, false)]
    [InlineData(Interruption.ComponentDisabled, true)]
    public void A_sequence_ends_with_its_object_but_not_with_a_disabled_component(Interruption interruption, bool keepsRunning)
    {
        var parent = _runtime.CreateObject("parent");
        var owner = MakeOwner();
        // The parent lets one case switch the owner off indirectly, through the hierarchy, without
        // touching the owner's own active flag.
        owner.Transform.SetParent(parent.Transform);
        var seq = owner.StartCoroutine(Ticker("t"));
        _host.RunFrame();

        switch (interruption)
        {
            case Interruption.ObjectSwitchedOff: owner.GameObject.SetActive(false); break;
            case Interruption.ParentSwitchedOff: parent.SetActive(false); break;
            case Interruption.ObjectDestroyed: owner.GameObject.Destroy(); break;
            case Interruption.ComponentDisabled: owner.Enabled = false; break;
        }
        _host.RunFrames(2);
        // Everything is switched on again and two more frames run, to show that an ended sequence
        // does not resume with its object. The disabled component stays disabled and its ticker
        // runs through all five frames, up to "t:5".
        parent.SetActive(true);
        if (!owner.GameObject.IsDestroyed) owner.GameObject.SetActive(true);
        _host.RunFrames(2);

        // A destroyed object still runs the frame it was destroyed in.
        string[] expected = interruption switch
        {
            _ when keepsRunning => ["t:0", "t:1", "t:2", "t:3", "t:4", "t:5"],
            Interruption.ObjectDestroyed => ["t:0", "t:1", "t:2"],
            _ => ["t:0", "t:1"],
        };
        Assert.Equal(expected, _steps);
        Assert.Equal(!keepsRunning, seq.IsDone);
    }

    [Fact]
    public void A_routine_that_stops_itself_runs_no_further()
    {
        var owner = MakeOwner();
        owner.StartCoroutine(StopsItself(owner));
        _host.RunFrames(3);

        Assert.Equal(["before stop"], _steps);
        Assert.Equal(0, _runtime.Sequences.RunningCount);
    }

    private IEnumerator<object?> StopsItself(Owner owner)
    {
        _steps.Add("before stop");
        owner.StopAllCoroutines();
        // The sequence was already stopped by the line before, so this nested ticker must not
        // start: neither "nested:0" nor "after stop" may appear.
        yield return Ticker("nested");
        _steps.Add("after stop");
    }

    [Fact]
    public void WaitUntil_resumes_on_the_first_frame_the_condition_holds()
    {
        var owner = MakeOwner();
        int frames = 0;
        owner.StartCoroutine(Steps(new WaitUntil(() => frames >= 3), "resumed"));

        for (int i = 0; i < 5; i++)
        {
            // Raised before the frame runs, so the condition first holds during the third frame.
            // That is why "resumed" comes ahead of "frame 3", which is added after that frame.
            frames++;
            _host.RunFrame();
            _steps.Add($"frame {frames}");
        }

        Assert.Equal(["frame 1", "frame 2", "resumed", "frame 3", "frame 4", "frame 5"], _steps);
    }

    /// <summary>
    /// Takes whatever a routine can yield, so the tests use it with a condition, a time span and
    /// another sequence.
    /// </summary>
    private IEnumerator<object?> Steps(object wait, string then)
    {
        yield return wait;
        _steps.Add(then);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var owner = MakeOwner();
        owner.StartCoroutine(Outer());
        // The start already writes "outer" and "inner 1", since a nested routine begins without
        // waiting for a frame. Frame 1 writes "inner 2" and begins the 0.15 s wait; frame 3 ends
        // it, and the outer routine goes on within that same frame.
        _host.RunFrames(3);

        Assert.Equal(["outer", "inner 1", "inner 2", "innermost", "back in outer"], _steps);
    }

    private IEnumerator<object?> Outer()
    {
        _steps.Add("outer");
        yield return Inner();
        _steps.Add("back in outer");
    }

    private IEnumerator<object?> Inner()
    {
        _steps.Add("inner 1");
        yield return null;
        _steps.Add("inner 2");
        yield return Steps(new WaitForSeconds(0.15f), "innermost");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_waits_for_another_one_to_end_or_be_stopped(bool stopped)
    {
        var waiter = MakeOwner("waiter");
        var worker = MakeOwner("worker");
        var work = worker.StartCoroutine(Steps(new WaitForSeconds(0.5f), "work done"));
        waiter.StartCoroutine(Steps(work, "waiter resumed"));

        _host.RunFrames(2);
        // Only 0.2 s of the 0.5 s wait have passed, so the work ends without writing "work done".
        // The waiter must resume all the same, or it would hang on a sequence that can no longer
        // finish.
        if (stopped) worker.GameObject.SetActive(false);
        _host.RunFrames(5);

        Assert.Equal(stopped ? ["waiter resumed"] : ["work done", "waiter resumed"], _steps);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_alone()
    {
        var owner = MakeOwner();
        owner.StartCoroutine(Fails());
        owner.StartCoroutine(Ticker("t"));

        // The failure comes in the first of these frames. The ticker was started after the failing
        // routine, yet it still gets both frames and is the one sequence left running.
        _host.RunFrames(2);

        Assert.Equal(["t:0", "t:1", "t:2"], _steps);
        Assert.Contains(_problems, p => p.Level == LogLevel.Exception && p.Message.Contains("kaput", StringComparison.Ordinal));
        Assert.Equal(1, _runtime.Sequences.RunningCount);
    }

    private static IEnumerator<object?> Fails()
    {
        yield return null;
        // Thrown after a yield, so the exception arises while the host runs a frame and not inside
        // StartCoroutine.
        throw new InvalidOperationException("kaput");
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        var owner = MakeOwner();
        owner.GameObject.SetActive(false);

        var seq = owner.StartCoroutine(Ticker("t"));

        // The caller gets a handle that is already done, not an exception. The routine's body
        // never ran, as even "t:0" is missing, and one problem was logged.
        Assert.True(seq.IsDone);
        Assert.Empty(_steps);
        Assert.Single(_problems);
    }
}
