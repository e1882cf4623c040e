/*
 * Checks the event bus: who is called, in which order, and when a callback goes away. The
 * constructor spawns an EventDispatcher, which publishes itself as Instance; the component calls
 * RegisterListener, PostEvent and RemoveListener go through that Instance, while Post calls the
 * bus directly. Listener components write their labels to the shared list heard, so its content
 * shows the calls in order. A callback belongs to the component that is its delegate target, which
 * is how the bus can drop callbacks of destroyed owners.
 */
using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Tests;

public sealed class EventDispatcherTests
{
    private readonly GameFixture game = new();
    private readonly List<string> heard = new();
    private readonly EventDispatcher bus;

    public EventDispatcherTests() => bus = game.Spawn<EventDispatcher>("EventDispatcher");

    private sealed class Listener : Component
    {
        public List<string> Heard = null!;
        public string Label = "";
        /// <summary>
        /// Runs inside the callback, which lets a test change the bus or throw in the middle of a
        /// post.
        /// </summary>
        public Action? During;
        public Component? LastSender;
        public object? LastParam;

        public void OnEvent(Component sender, object? param)
        {
            // The label is written before During runs, so a listener that throws or removes itself
            // still counts as heard.
            Heard.Add(Label);
            LastSender = sender;
            LastParam = param;
            During?.Invoke();
        }

        public void Other(Component sender, object? param) => Heard.Add(Label + " (other)");

        /// <summary>A lambda that uses only its component's members: the compiler makes it a method of the component.</summary>
        public void ListenThroughLambda(EventID eventID) => this.RegisterListener(eventID, (_, _) => Heard.Add(Label + " (lambda)"));
    }

    private static void StaticHandler(Component sender, object? param) { }

    private Listener NewListener(string label)
    {
        var listener = game.Spawn<Listener>(label);
        listener.Heard = heard;
        listener.Label = label;
        return listener;
    }

    private Listener Listen(string label, EventID eventID = EventID.StartGame)
    {
        var listener = NewListener(label);
        listener.RegisterListener(eventID, listener.OnEvent);
        return listener;
    }

    private void Post(EventID eventID = EventID.StartGame, object? param = null) => bus.PostEvent(eventID, bus, param);

    /// <summary>
    /// Needs an existing entry, as the lookup throws for an event without one; the order is that of
    /// registration.
    /// </summary>
    private List<object?> Owners(EventID eventID) => bus.Listeners[eventID].ConvertAll(c => c.Target);

    [Fact]
    public void A_post_nobody_listens_to_is_dropped_not_kept_for_later_listeners()
    {
        Post();
        Listen("late");

        Assert.Empty(heard);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_all_see_the_same_sender_and_parameter()
    {
        var first = Listen("first", EventID.HatPicked);
        var second = Listen("second", EventID.HatPicked);
        // The sender is a Listener too but never registers, so its label must not appear in heard.
        var sender = game.Spawn<Listener>("popup");

        sender.PostEvent(EventID.HatPicked, 12);

        Assert.Equal(["first", "second"], heard);
        foreach (var listener in new[] { first, second })
        {
            Assert.Same(sender, listener.LastSender);
            Assert.Equal(12, listener.LastParam);
        }
    }

    [Fact]
    public void Code_without_a_component_posts_with_the_bus_itself_as_sender()
    {
        var counter = Listen("counter", EventID.CoinChange);

        EventDispatcher.Instance?.PostEvent(EventID.CoinChange);

        Assert.Same(bus, counter.LastSender);
        Assert.Null(counter.LastParam);
    }

    [Fact]
    public void A_callback_registered_twice_runs_twice_and_one_removal_leaves_one_copy()
    {
        var twice = Listen("twice");
        twice.RegisterListener(EventID.StartGame, twice.OnEvent);

        Post();
        Assert.Equal(["twice", "twice"], heard);

        // Removal takes out one matching copy, so two registrations need two removals.
        twice.RemoveListener(EventID.StartGame, twice.OnEvent);
        heard.Clear();
        Post();
        Assert.Equal(["twice"], heard);
    }

    [Fact]
    public void Removing_the_last_callback_removes_the_entry_and_later_posts_do_nothing()
    {
        var only = Listen("only");

        only.RemoveListener(EventID.StartGame, only.OnEvent);
        Post();

        Assert.False(bus.Listeners.ContainsKey(EventID.StartGame));
        Assert.Empty(heard);
    }

    [Fact]
    public void Removing_a_callback_that_is_not_registered_changes_nothing()
    {
        var registered = Listen("registered");
        var stranger = NewListener("stranger");

        // A match needs the same event, owner and method; each of these three calls differs in one
        // of them.
        registered.RemoveListener(EventID.StartGame, registered.Other);     // same owner, other handler
        stranger.RemoveListener(EventID.StartGame, stranger.OnEvent);       // same handler, other owner
        registered.RemoveListener(EventID.CoinChange, registered.OnEvent); // event without an entry
        Post();

        Assert.Equal(["registered"], heard);
        Assert.False(bus.Listeners.ContainsKey(EventID.CoinChange));
    }

    [Fact]
    public void A_callback_removed_during_a_post_makes_the_one_right_after_it_miss_that_post()
    {
        var quitter = Listen("quitter");
        Listen("skipped");
        Listen("last");
        // The post walks the live list by position. Once quitter at 0 is gone, "skipped" moves to
        // 0 and "last" to 1, and the post goes on at 1. The second post shows that "skipped" was
        // still registered.
        quitter.During = () => quitter.RemoveListener(EventID.StartGame, quitter.OnEvent);

        Post();
        Assert.Equal(["quitter", "last"], heard);

        heard.Clear();
        Post();
        Assert.Equal(["skipped", "last"], heard);
    }

    [Fact]
    public void A_callback_registered_during_a_post_runs_in_that_same_post()
    {
        var recruiter = Listen("recruiter");
        Listen("second");
        var recruit = NewListener("recruit");
        recruiter.During = () =>
        {
            // Cleared first, so that a further post would not register the recruit again. The new
            // callback lands at the end of the list being walked, and the same post reaches it.
            recruiter.During = null;
            recruit.RegisterListener(EventID.StartGame, recruit.OnEvent);
        };

        Post();

        Assert.Equal(["recruiter", "second", "recruit"], heard);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_ones_after_it_still_run()
    {
        var faulty = Listen("faulty");
        Listen("after");
        // The exception must stay within the one callback: the bus logs it as an error, which the
        // fixture collects in Errors, and goes on with the next.
        faulty.During = () => throw new InvalidOperationException("broken handler");

        Post();

        Assert.Equal(["faulty", "after"], heard);
        Assert.Contains(game.Errors, e => e.Contains("broken handler", StringComparison.Ordinal));
    }

    [Fact]
    public void A_destroyed_listener_is_never_called_and_the_others_keep_their_order()
    {
        Listen("a");
        var gone = Listen("gone");
        Listen("c");

        gone.GameObject.Destroy();
        // The frame lets the destruction take effect before the post; no RemoveListener is called,
        // so the bus itself has to pass over the dead owner.
        game.Host.RunFrame();
        Post();

        Assert.Equal(["a", "c"], heard);
    }

    [Fact]
    public void RemoveRedundancies_removes_every_destroyed_owner_including_neighbours_and_empty_entries()
    {
        var a = Listen("a");
        // b and c are neighbours on purpose: a forward loop that removes b and then steps on would
        // miss c, which has moved into its place.
        var b = Listen("b");
        var c = Listen("c");
        var d = Listen("d");
        // CoinChange has b as its sole listener, so the sweep must drop the emptied entry as well.
        b.RegisterListener(EventID.CoinChange, b.OnEvent);
        b.GameObject.Destroy();
        c.GameObject.Destroy();
        game.Host.RunFrame();

        bus.RemoveRedundancies();

        Assert.Equal([a, d], Owners(EventID.StartGame));
        Assert.False(bus.Listeners.ContainsKey(EventID.CoinChange));
    }

    [Fact]
    public void A_scene_load_sweeps_out_the_unloaded_listeners_and_keeps_the_order_of_the_rest()
    {
        var survivor = Listen("survivor");
        survivor.GameObject.DontDestroyOnLoad();
        Listen("unloaded");

        // No test code calls RemoveRedundancies here, so the load itself has to trigger the sweep.
        // The survivor stays because it is marked to outlive the scene, and the fresh listener is
        // added behind it.
        game.LoadScene("Next", _ => { });
        var fresh = Listen("fresh");

        Assert.Equal([survivor, fresh], Owners(EventID.StartGame));
    }

    [Fact]
    public void A_second_bus_in_a_later_scene_destroys_itself_and_the_first_keeps_its_callbacks()
    {
        var survivor = Listen("survivor");
        survivor.GameObject.DontDestroyOnLoad();
        EventDispatcher? second = null;

        game.LoadScene("Later", rt => second = rt.CreateObject("EventDispatcher").AddComponent<EventDispatcher>());
        // The second bus is removed by the time this frame has run. A single "survivor" below
        // shows that the first bus still holds the callback and that it isn't called twice.
        game.Host.RunFrame();
        survivor.PostEvent(EventID.StartGame);

        Assert.True(second!.GameObject.IsDestroyed);
        Assert.False(bus.GameObject.IsDestroyed);
        Assert.Same(bus, EventDispatcher.Instance);
        Assert.Equal(["survivor"], heard);
    }

    [Fact]
    public void With_no_bus_published_the_component_calls_do_nothing()
    {
        // The restart clears Instance and no new bus is spawned; the field bus still refers to the
        // one of the old run.
        game.Restart();
        var listener = NewListener("alone");

        listener.RegisterListener(EventID.StartGame, listener.OnEvent);
        listener.PostEvent(EventID.StartGame);
        listener.PostEvent(EventID.HatPicked, 3);
        listener.RemoveListener(EventID.StartGame, listener.OnEvent);

        Assert.Null(EventDispatcher.Instance);
        Assert.Empty(heard);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_callback_whose_owner_is_not_a_component_is_refused_as_its_owner_could_never_be_swept()
    {
        var listener = NewListener("owner");
        // The bus finds dead owners through the delegate's target, so it accepts none that isn't a
        // component. StaticHandler below has no target at all and is refused for the same reason.
        Action<Component, object?> closure = (_, _) => heard.Add("closure");   // its target is the test's closure, not the listener

        var refused = Assert.Throws<ArgumentException>(() => listener.RegisterListener(EventID.StartGame, closure));
        Assert.Throws<ArgumentException>(() => bus.RegisterListener(EventID.StartGame, StaticHandler));
        Post();

        Assert.Contains(nameof(EventID.StartGame), refused.Message, StringComparison.Ordinal);
        Assert.False(bus.Listeners.ContainsKey(EventID.StartGame));
        Assert.Empty(heard);
    }

    [Fact]
    public void A_lambda_of_a_component_belongs_to_it_and_goes_with_it()
    {
        var listener = NewListener("owner");
        // The lambda uses only members of its component, so its target is the component and
        // registration succeeds. After the destruction it is neither called by the second post nor
        // kept by the sweep.
        listener.ListenThroughLambda(EventID.StartGame);
        Post();
        listener.GameObject.Destroy();
        game.Host.RunFrame();
        Post();
        bus.RemoveRedundancies();

        Assert.Equal(["owner (lambda)"], heard);
        Assert.False(bus.Listeners.ContainsKey(EventID.StartGame));
    }
}
