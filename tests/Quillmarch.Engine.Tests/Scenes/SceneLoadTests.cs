/*
 * Exercises scene loading through a headless host. The constructor registers builders for "Menu"
 * and "Game"; each test loads them by name and then inspects what can still be found, which scene
 * is active and which callbacks ran. Objects made by Spawn carry a Recorder that writes to the
 * shared _calls list, so a test clears the list before the load whose callbacks it compares.
 * Keeper publishes itself in a static field that outlives a runtime, so the constructor resets it
 * before any scene is built.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;

namespace Quillmarch.Engine.Tests.Scenes;

public sealed class SceneLoadTests
{
    private readonly Runtime _runtime = new();
    private readonly HeadlessHost _host;
    private readonly List<string> _calls = new();

    public SceneLoadTests()
    {
        _host = new HeadlessHost(_runtime);
        // xUnit builds a new instance of this class for each test, but the static field stays. A
        // Keeper left from an earlier runtime would make the first one here destroy itself.
        Keeper.instance = null;
        _runtime.Scenes.Register("Menu", r =>
        {
            Spawn(r, "menu screen");
            r.CreateObject("keeper").AddComponent<Keeper>();
        });
        _runtime.Scenes.Register("Game", r =>
        {
            var arena = Spawn(r, "arena");
            // As a child, the fighter is not a root, and its callbacks can be compared in order
            // with those of its parent.
            Spawn(r, "fighter").Transform.SetParent(arena.Transform);
            r.CreateObject("keeper").AddComponent<Keeper>();
        });
    }

    private GameObject Spawn(Runtime runtime, string name)
    {
        var go = runtime.CreateObject(name);
        go.AddComponent(new Recorder(_calls));
        return go;
    }

    private sealed class Recorder(List<string> calls) : Component
    {
        protected internal override void OnDisable() => calls.Add(Name + " disable");
        protected internal override void OnDestroy() => calls.Add(Name + " destroy");
    }

    /// <summary>A kept single instance, published the way the game's managers do it.</summary>
    private sealed class Keeper : Component
    {
        public static Keeper? instance;

        protected internal override void Awake()
        {
            // A later copy returns before it reaches the assignment, so the first instance stays
            // published and the copy is never marked as persistent.
            if (instance is not null)
            {
                GameObject.Destroy();
                return;
            }
            instance = this;
            GameObject.DontDestroyOnLoad();
        }

        protected internal override void OnDestroy()
        {
            // A rejected copy gets this callback too. Without the comparison it would clear the
            // field that still points to the first instance.
            if (instance == this) instance = null;
        }
    }

    /// <summary>
    /// Counts live roots only: after a "Game" load, "arena" gives 1, while "fighter" would give 0
    /// because it has a parent.
    /// </summary>
    private int CountRoots(string name)
    {
        int n = 0;
        foreach (var root in _runtime.Scenes.RootObjects)
            if (root.Name == name && !root.IsDestroyed) n++;
        return n;
    }

    [Fact]
    public void A_load_destroys_the_old_scene_with_its_callbacks_and_keeps_persistent_objects()
    {
        _host.LoadScene("Menu");
        var menu = _runtime.Scenes.Find("menu screen")!;
        var kept = _runtime.CreateObject("music");
        kept.DontDestroyOnLoad();
        _calls.Clear();

        _host.LoadScene("Game");

        Assert.True(menu.IsDestroyed);
        Assert.Equal(["menu screen disable", "menu screen destroy"], _calls);
        Assert.False(kept.IsDestroyed);
        Assert.True(kept.ActiveInHierarchy);
        Assert.Same(kept, _runtime.Scenes.Find("music"));
        Assert.NotNull(_runtime.Scenes.Find("fighter"));
        Assert.Equal("Game", _runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Reloading_a_scene_builds_a_fresh_copy_with_a_new_load_number()
    {
        var loaded = new List<Scene>();
        _runtime.Scenes.SceneLoaded += loaded.Add;
        _host.LoadScene("Game");
        var firstArena = _runtime.Scenes.Find("arena")!;
        _calls.Clear();

        _host.LoadScene("Game");

        Assert.True(firstArena.IsDestroyed);
        // The child gets both of its callbacks before the parent gets its first.
        Assert.Equal(["fighter disable", "fighter destroy", "arena disable", "arena destroy"], _calls);
        Assert.Equal(1, CountRoots("arena"));
        Assert.Equal(["Game", "Game"], loaded.Select(s => s.Name));
        Assert.True(loaded[1].LoadNumber > loaded[0].LoadNumber);
    }

    [Fact]
    public void A_second_copy_of_a_kept_single_instance_destroys_itself()
    {
        _host.LoadScene("Menu");
        var first = Keeper.instance!;

        _host.LoadScene("Game");
        // The second keeper calls Destroy in its Awake, during the load; this frame lets that be
        // carried out before the roots are counted.
        _host.RunFrame();

        Assert.Same(first, Keeper.instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Equal(1, CountRoots("keeper"));
        Assert.Null(_runtime.Scenes.Find("menu screen"));
    }

    [Fact]
    public void An_async_load_reports_progress_and_completes_one_frame_later()
    {
        _host.LoadScene("Menu");
        var load = _runtime.Scenes.LoadSceneAsync("Game");
        Assert.False(load.IsDone);

        _host.RunFrame();
        // After the first frame the load waits at 0.9 with the old scene still in place; the
        // second frame swaps the scenes and brings progress to 1.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.NotNull(_runtime.Scenes.Find("menu screen"));

        _host.RunFrame();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Game", _runtime.Scenes.ActiveScene.Name);
        Assert.Null(_runtime.Scenes.Find("menu screen"));
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_naming_it_and_the_known_ones()
    {
        var sync = Assert.Throws<ArgumentException>(() => _runtime.Scenes.LoadScene("Gmae"));
        // The asynchronous form also throws from the call itself, so no load object is returned
        // for an unknown name.
        var async = Assert.Throws<ArgumentException>(() => _runtime.Scenes.LoadSceneAsync("Shop"));

        Assert.Contains("'Gmae'", sync.Message, StringComparison.Ordinal);
        Assert.Contains("Menu, Game", sync.Message, StringComparison.Ordinal);
        Assert.Contains("'Shop'", async.Message, StringComparison.Ordinal);
    }
}
