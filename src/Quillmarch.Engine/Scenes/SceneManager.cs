namespace Quillmarch.Engine.Core;

/// <summary>
/// Scenes are built in code by named builders. Rules: a load (at once or asynchronous) takes effect at the
/// end of the frame that asked for it: every object of the old scene is destroyed (disable and destroy
/// callbacks run), except those marked with <see cref="GameObject.DontDestroyOnLoad"/>, then the builder runs
/// and the new objects wake together. An asynchronous load reports progress and completes one frame later,
/// so a loading screen can draw in between. Loading a name that has no builder fails loudly.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);
    private readonly List<GameObject> _roots = new();
    private readonly HashSet<GameObject> _persistent = new();
    private readonly Scene _persistentScene;
    private string? _pendingLoad;
    private SceneLoad? _pendingAsync;
    private int _loads;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("(empty)", 0);
        _persistentScene = new Scene("DontDestroyOnLoad", -1);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built and its objects woke.</summary>
    public event Action<Scene>? SceneLoaded;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public void Register(string name, Action<Runtime> builder) => _builders[name] = builder;

    public bool HasScene(string name) => _builders.ContainsKey(name);

    /// <summary>The registered scenes' names, in ordinal order.</summary>
    public IEnumerable<string> Names => _builders.Keys.Order(StringComparer.Ordinal);

    public void LoadScene(string name)
    {
        EnsureKnown(name);
        _pendingLoad = name;
    }

    public SceneLoad LoadSceneAsync(string name)
    {
        EnsureKnown(name);
        _pendingAsync = new SceneLoad(name);
        return _pendingAsync;
    }

    /// <summary>Adds every <typeparamref name="T"/> of the active objects, root by root, depth first (a walk that allocates nothing).</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results);
    }

    /// <summary>First active object with that name, searched root by root, depth first.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root.Transform, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string name)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyPending) return null;
        if (go.Name == name) return go;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    internal void MarkPersistent(GameObject go)
    {
        if (go.Transform.Parent is not null)
            throw new InvalidOperationException($"Only root objects survive scene loads; '{go.Name}' has a parent.");
        _persistent.Add(go);
        go.Scene = _persistentScene;
    }

    internal bool IsLive(GameObject root) => _roots.Contains(root);
    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>Before the destroyed object leaves its parent: only a root is in the list, and a load destroys the roots from the last.</summary>
    internal void Forget(GameObject go)
    {
        if (go.IsRootInScene && _roots.LastIndexOf(go) is var at and >= 0) _roots.RemoveAt(at);
        _persistent.Remove(go);
    }

    /// <summary>Runs at the end of a frame, after deferred destroys.</summary>
    internal void ProcessPendingLoads()
    {
        if (_pendingAsync is { } op)
        {
            if (!op.Started) { op.Started = true; op.Progress = 0.9f; return; }
            _pendingAsync = null;
            Load(op.Name);
            op.Progress = 1f;
            op.IsDone = true;
            return;
        }
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            Load(name);
        }
    }

    private void Load(string name)
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var root = _roots[i];
            if (!_persistent.Contains(root)) root.FinishDestroy();
        }
        ActiveScene = new Scene(name, ++_loads);
        using (_runtime.BeginConstruction())
            _builders[name](_runtime);
        SceneLoaded?.Invoke(ActiveScene);
    }

    private void EnsureKnown(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}' is registered (known: {string.Join(", ", _builders.Keys)}).", nameof(name));
    }
}

/// <summary>An asynchronous scene load: progress runs 0 → 0.9 while loading and reaches 1 when the scene is live.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => Name = name;
    public string Name { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal bool Started { get; set; }
}
