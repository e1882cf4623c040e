using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Platform;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Sequences;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweens;

namespace Quillmarch.Engine.Core;

/// <summary>Everything one run of the engine needs from its host.</summary>
public sealed record RuntimeOptions
{
    public int Seed { get; init; } = 1;
    public IClock Clock { get; init; } = new SystemClock();
    public IAudioBackend Audio { get; init; } = new NullAudioBackend();
    public ContentStore? Content { get; init; }
    public Log? Log { get; init; }
    public ISettingsStore? Settings { get; init; }
    /// <summary>False: the device has no internet connection for the whole run (until <see cref="Device.InternetReachable"/> is set).</summary>
    public bool InternetReachable { get; init; } = true;
    /// <summary>True when a host shows the run's frames (a window); see <see cref="Runtime.PresentsFrames"/>.</summary>
    public bool PresentsFrames { get; init; }
}

/// <summary>
/// One run of the engine: its objects, scenes, time, randomness, input, audio and physics.
/// Frame order: input latch → physics steps due (each: physics-step callbacks, world step with contact
/// callbacks) → frame callbacks → timed sequences → animation players → tweens → late-frame callbacks →
/// deferred destroys → scene loads → once a second, the profile's kept writes. Steps posted from other threads
/// (<see cref="MainThread"/>) run right after the input latch. Physics steps use the constant 0.02 s; at most
/// <see cref="MaxPhysicsStepsPerFrame"/> run in one frame and a longer backlog is dropped, so a stall never
/// spirals. An exception in one callback is logged and the frame goes on.
/// </summary>
public sealed class Runtime
{
    public const int MaxPhysicsStepsPerFrame = 5;

    /// <summary>How often writes the profile's file did not take are tried again, in real seconds.</summary>
    public const double SettingsRetrySeconds = 1;

    private readonly List<Component> _components = new(256);
    // The frame stages walk only the components whose type has that callback (most components have one or none)
    // and that are switched on: a scene keeps many switched off (pooled objects, popups not shown). Each has room for
    // every component of its kind a match holds, so switching pooled objects on mid-match never grows it.
    private readonly Stage _fixedUpdaters = new(64);
    private readonly Stage _updaters = new(128);
    private readonly Stage _lateUpdaters = new(32);
    private readonly Stage _animated = new(32);
    private readonly List<Renderer> _renderers = new(128);
    private int _lastOrder;
    private readonly List<Component> _pendingWake = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    private List<Component>? _prebuilding;
    private GameObject? _prebuildRoot;
    private int _constructionDepth;
    private double _accumulator;
    private double _nextSettingsRetry;
    private bool _needsCompaction;
    // Destroyed components still in the list of all: it is walked only to tell of pauses and focus, which skip them,
    // so it is compacted when they are half of it rather than at every destroy (a walk over every component).
    private int _destroyedListed;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new Log();
        Clock = options.Clock;
        Random = new Rng(options.Seed);
        Audio = options.Audio;
        Content = options.Content ?? ContentStore.BesideProgram();
        Settings = options.Settings ?? new MemorySettingsStore();
        Time = new GameTime();
        Input = new InputState();
        Scenes = new SceneManager(this);
        Sequences = new SequenceScheduler(Time, Log);
        Tweens = new TweenRunner(Log);
        Physics = new PhysicsWorld(this);
        MainThread = new MainThreadQueue(Log);
        Device = new Device(Settings, options.Seed) { InternetReachable = options.InternetReachable };
        PresentsFrames = options.PresentsFrames;
    }

    /// <summary>
    /// A host shows this run's frames. Work that only places what is drawn (pictures riding on bones) is done only
    /// then: a run nobody watches (the simulator, the benchmarks, most tests) skips it and so leaves the bones it
    /// would have read unposed. Set once, with the run.
    /// </summary>
    public bool PresentsFrames { get; }

    public GameTime Time { get; }
    public IClock Clock { get; }
    public Rng Random { get; }
    public Log Log { get; }
    public InputState Input { get; }
    public IAudioBackend Audio { get; }
    public ContentStore Content { get; }
    public ISettingsStore Settings { get; }
    public SceneManager Scenes { get; }
    public SequenceScheduler Sequences { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>Where a background task hands its completion to the main thread.</summary>
    public MainThreadQueue MainThread { get; }
    /// <summary>The device: internet reachability and its unique identifier.</summary>
    public Device Device { get; }

    internal List<Camera> Cameras { get; } = new();
    internal UI.UiSystem Ui { get; } = new();
    public Camera? MainCamera => Cameras.Count > 0 ? Cameras[0] : null;

    /// <summary>Fraction of a physics step left over after this frame's steps (for smooth drawing).</summary>
    public float PhysicsRemainder => (float)(_accumulator / GameTime.PhysicsStep);

    /// <summary>Scaled seconds waiting for the next physics step: with the frames that follow, it decides which frames step.</summary>
    public double PhysicsBacklog { get => _accumulator; set => _accumulator = Math.Clamp(value, 0, GameTime.PhysicsStep); }

    public bool IsPaused { get; private set; }

    /// <summary>The window has the keyboard; false while another window is in front.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Hears what the host hands the runtime: input changes, the app's pauses and focus, the start of each frame (a replay records through it).</summary>
    public IHostJournal? Journal
    {
        get => _journal;
        set => Input.Journal = _journal = value;
    }

    private IHostJournal? _journal;

    /// <summary>The developer's overlay, time scale, hold and AI switches (see <see cref="DebugSwitches"/>).</summary>
    public DebugSwitches Debug { get; } = new();

    // ----- objects -----

    /// <summary>A new, active object in the current scene (under <paramref name="parent"/> when given).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name) { IsPrebuilt = _prebuilding is not null };
        if (go.IsPrebuilt && parent is null && _prebuildRoot is not null)
            throw new InvalidOperationException($"A template built ahead keeps all its objects under its root; '{name}' has no parent.");
        if (!go.IsPrebuilt) Scenes.AddRoot(go);
        PutUnder(go, parent);
        return go;
    }

    /// <summary>Under <paramref name="parent"/> when given; otherwise a root, whose activity is its own.</summary>
    private static void PutUnder(GameObject go, Transform? parent)
    {
        if (parent is not null) go.Transform.SetParent(parent, keepWorldPosition: false);
        else go.RefreshActiveInHierarchy();
    }

    public GameObject Instantiate(Template template, System.Numerics.Vector2 position = default, float rotation = 0, Transform? parent = null) =>
        template.Instantiate(this, position, rotation, parent);

    /// <summary>Destroys the object (and its children) at the end of this frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.IsDestroyPending) return;
        go.MarkDestroyPending();
        _destroyQueue.Add(go);
    }

    /// <summary>Within a construction, creation callbacks wait until the outermost one ends.</summary>
    public ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    public readonly struct ConstructionScope(Runtime runtime) : IDisposable
    {
        public void Dispose() => runtime.EndConstruction();
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        for (int i = 0; i < _pendingWake.Count; i++)
        {
            var c = _pendingWake[i];
            if (!c.IsDestroyed && !c.IsAwake && c.GameObject.ActiveInHierarchy) DoWake(c);
        }
        _pendingWake.Clear();
    }

    internal void RegisterComponent(Component c)
    {
        c.Stages = CallbackStages.Of(c.GetType());
        if (!c.GameObject.IsPrebuilt) Enlist(c);
        else if (_prebuilding is { } later) later.Add(c);
        else throw new InvalidOperationException($"'{c.GameObject.Name}' was built ahead: it takes components only while its template builds it.");
    }

    private void Enlist(Component c)
    {
        _components.Add(c);
        c.Order = ++_lastOrder;
        if (c is Renderer r) _renderers.Add(r);
    }

    /// <summary>A component switched on joins the stages of its callbacks, in its place by order; switched off, it leaves them.</summary>
    private void SwitchStages(Component c, bool on)
    {
        var stages = c.Stages;
        if ((stages & CallbackStages.Stage.Fixed) != 0) _fixedUpdaters.Switch(c, on);
        if ((stages & CallbackStages.Stage.Frame) != 0) _updaters.Switch(c, on);
        if ((stages & CallbackStages.Stage.Late) != 0) _lateUpdaters.Switch(c, on);
        if (c is IAnimatedComponent) _animated.Switch(c, on);
    }

    /// <summary>Builds an object of <paramref name="template"/> outside the scene; see <see cref="Template.Prebuild"/>.</summary>
    internal Prebuilt Prebuild(Template template, Action<GameObject> build)
    {
        if (_prebuilding is not null) throw new InvalidOperationException("Templates are built ahead one at a time.");
        var components = new List<Component>();
        _prebuilding = components;
        try
        {
            var go = _prebuildRoot = CreateObject(template.Name);
            build(go);
            foreach (var c in components)
                if (c is Collider collider) collider.KeepShapeAhead();
            return new Prebuilt(template, go, components);
        }
        finally { (_prebuilding, _prebuildRoot) = (null, null); }
    }

    /// <summary>
    /// Puts an object built ahead into the scene inside a construction: its components are registered and queued
    /// to wake in the order its build added them, as they would have been had it been built now (the activation
    /// queues them again in the tree's order, and the wake-up skips what is already awake).
    /// </summary>
    internal void Place(GameObject root, List<Component> components, Transform? parent)
    {
        foreach (var c in components)
        {
            Enlist(c);
            _pendingWake.Add(c);
        }
        MarkPlaced(root.Transform);
        Scenes.AddRoot(root);
        PutUnder(root, parent);

        static void MarkPlaced(Transform t)
        {
            t.GameObject.IsPrebuilt = false;
            for (int i = 0; i < t.ChildCount; i++) MarkPlaced(t.GetChild(i));
        }
    }

    internal void Wake(Component c)
    {
        if (_constructionDepth > 0) _pendingWake.Add(c);
        else DoWake(c);
    }

    private void DoWake(Component c)
    {
        c.IsAwake = true;
        Call(c, static x => x.Awake());
        OnObjectActivated(c);
    }

    internal void OnObjectActivated(Component c)
    {
        if (!c.IsAwake) { Wake(c); return; }
        if (c.IsEnabledCalled || !c.IsActiveAndEnabled) return;
        c.IsEnabledCalled = true;
        SwitchStages(c, on: true);
        Call(c, static x => x.OnEnable());
        if (!c.IsStarted) _pendingStart.Add(c);
    }

    internal void OnObjectDeactivated(Component c)
    {
        if (!c.IsEnabledCalled) return;
        c.IsEnabledCalled = false;
        SwitchStages(c, on: false);
        Call(c, static x => x.OnDisable());
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsAwake) Call(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        _needsCompaction = true;
        _destroyedListed++;
    }

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="deltaTime"/> unscaled seconds.</summary>
    public void Frame(float deltaTime)
    {
        deltaTime = float.IsFinite(deltaTime) ? Math.Clamp(deltaTime, 0f, 0.25f) : 0f;
        Time.BeginFrame(deltaTime);
        _journal?.FrameStarted(deltaTime);
        Input.BeginFrame();
        MainThread.RunPosted();
        RunPendingStarts();

        _accumulator += deltaTime * Time.EffectiveScale;
        int steps = 0;
        while (_accumulator >= GameTime.PhysicsStep - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            _accumulator -= GameTime.PhysicsStep;
            StepPhysics();
            steps++;
        }
        if (_accumulator > GameTime.PhysicsStep) _accumulator = 0;
        if (_accumulator < 0) _accumulator = 0;

        RunPendingStarts();
        RunStage<UpdateCall>(_updaters);
        Sequences.Tick();
        float dt = Time.DeltaTime;
        var animated = _animated.On;
        for (int i = 0; i < animated.Count; i++)
        {
            var c = animated[i];
            if (!c.IsActiveAndEnabled) continue;
            int version = _animated.Version;
            try { ((IAnimatedComponent)c).Animate(dt); }
            catch (Exception e) { Log.Exception(e, $"Animation of '{c}' failed"); }
            i = _animated.Resume(i, c, version);
        }
        Tweens.Tick(dt, Time.UnscaledDeltaTime);
        RunStage<LateUpdateCall>(_lateUpdaters);
        FlushDestroys();
        Scenes.ProcessPendingLoads();
        Compact();
        if (Time.UnscaledTime >= _nextSettingsRetry)
        {
            _nextSettingsRetry = Time.UnscaledTime + SettingsRetrySeconds;
            Settings.RetryWrites();
        }
    }

    /// <summary>One physics step: physics-step callbacks, then the world step with its contact callbacks.</summary>
    public void StepPhysics()
    {
        Time.InFixedStep = true;
        try
        {
            RunPendingStarts();
            RunStage<FixedUpdateCall>(_fixedUpdaters);
            Physics.Step(GameTime.PhysicsStep);
        }
        finally
        {
            Time.InFixedStep = false;
            Time.AdvanceFixed();
        }
    }

    /// <summary>Collects this frame's drawing into <paramref name="list"/>, sorted.</summary>
    public void Draw(DrawList list)
    {
        list.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            try { r.Draw(list); }
            catch (Exception e) { Log.Exception(e, $"Drawing '{r}' failed"); }
        }
        list.Sort();
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void SetAppPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        _journal?.AppPaused(paused);
        TellAwake(paused, static (c, p) => c.OnAppPause(p), nameof(Component.OnAppPause));
    }

    /// <summary>The window lost (false) or regained (true) the keyboard: another window came in front, or left.</summary>
    public void SetAppFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        _journal?.AppFocused(focused);
        TellAwake(focused, static (c, f) => c.OnAppFocus(f), nameof(Component.OnAppFocus));
    }

    private void TellAwake(bool value, Action<Component, bool> callback, string name)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsAwake && !c.IsDestroyed)
            {
                try { callback(c, value); }
                catch (Exception e) { Log.Exception(e, $"{c}.{name} failed"); }
            }
        }
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsStarted || !c.IsActiveAndEnabled) continue;
            c.IsStarted = true;
            Call(c, static x => x.Start());
        }
        // One switched off before its start leaves too (a pooled object made and put away at once): it comes back
        // when it is switched on again, so the list stays as short as what is about to start.
        _pendingStart.RemoveAll(static c => c.IsStarted || !c.IsActiveAndEnabled);
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].FinishDestroy();
        _destroyQueue.Clear();
    }

    private void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        if (_destroyedListed * 2 >= _components.Count)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _destroyedListed = 0;
        }
        _renderers.RemoveAll(static r => r.IsDestroyed);
    }

    /// <summary>The switched-on components of one frame stage, in the order they were registered (a destroyed one was switched off first).</summary>
    private sealed class Stage(int room)
    {
        public List<Component> On { get; } = new(room);

        /// <summary>Moves on at every change of <see cref="On"/>: a walk that sees it move finds its place again by order.</summary>
        public int Version { get; private set; }

        public void Switch(Component c, bool on)
        {
            int after = IndexAfter(c.Order);
            if (on) On.Insert(after, c);
            else On.RemoveAt(after - 1);
            Version++;
        }

        /// <summary>
        /// The index a walk that has just called <paramref name="c"/> at <paramref name="i"/> goes on from: the same
        /// unless the list changed since <paramref name="version"/>, then the place of <paramref name="c"/> by order.
        /// </summary>
        public int Resume(int i, Component c, int version) => Version == version ? i : IndexAfter(c.Order) - 1;

        /// <summary>Where the components registered after the one of <paramref name="order"/> begin.</summary>
        private int IndexAfter(int order)
        {
            int lo = 0, hi = On.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (On[mid].Order <= order) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }
    }

    /// <summary>A frame stage's callback, named by a type argument: each stage's loop calls it straight, not through a delegate.</summary>
    private interface IStageCall
    {
        static abstract void Run(Component c);
    }

    private readonly struct FixedUpdateCall : IStageCall
    {
        public static void Run(Component c) => c.FixedUpdate();
    }

    private readonly struct UpdateCall : IStageCall
    {
        public static void Run(Component c) => c.Update();
    }

    private readonly struct LateUpdateCall : IStageCall
    {
        public static void Run(Component c) => c.LateUpdate();
    }

    /// <summary>
    /// The stage's callback of every started component that is on, in their order; one switched on during the walk is
    /// called when it comes after the current one, as in a walk over every component of the stage.
    /// </summary>
    private void RunStage<TCall>(Stage stage) where TCall : struct, IStageCall
    {
        var components = stage.On;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsStarted || !c.IsActiveAndEnabled) continue;
            int version = stage.Version;
            try { TCall.Run(c); }
            catch (Exception e) { Log.Exception(e, $"{c} failed"); }
            i = stage.Resume(i, c, version);
        }
    }

    private void Call(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception e) { Log.Exception(e, $"{c} failed"); }
    }
}
