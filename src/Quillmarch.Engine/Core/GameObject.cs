namespace Quillmarch.Engine.Core;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a transform and its components.
/// Rules: destroy is deferred to the end of the frame (the object keeps working until then);
/// a destroyed object answers <see cref="IsDestroyed"/> and must not be used further.
/// Objects made while a template or scene is being built wake (creation callbacks) only once
/// the whole build is done, so components may look up their siblings on creation.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    internal GameObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        Scene = runtime.Scenes.ActiveScene;
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (Transform.LiveColliders > 0) Runtime.Physics.ObjectChanged(this);
        }
    }

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }

    /// <summary>The template this object was made from, if any (the pool keys on its identity).</summary>
    public Template? Template { get; internal set; }

    /// <summary>Built ahead by <see cref="Template.Prebuild"/> and not placed yet: outside the scene, known to nothing.</summary>
    internal bool IsPrebuilt { get; set; }

    public bool IsDestroyed { get; private set; }
    public bool IsDestroyPending { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as their list: a per-step walk indexes it without an interface call.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>Every callback some component of this object has ever overridden (components that left keep theirs here).</summary>
    internal CallbackStages.Stage Stages { get; private set; }

    internal bool IsRootInScene => Transform.Parent is null;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Attach(this);
        _components.Add(component);
        Runtime.RegisterComponent(component);
        Stages |= component.Stages;
        if (ActiveInHierarchy) Runtime.Wake(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Depth-first search of this object and its children (inactive ones too when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
            tr.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void DontDestroyOnLoad() => Runtime.Scenes.MarkPersistent(this);

    public void Destroy() => Runtime.Destroy(this);

    internal void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? Runtime.Scenes.IsLive(this));
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        // Parents first on enable, children first on disable. Index walks: a callback may add components.
        if (now)
        {
            for (int i = 0; i < _components.Count; i++) Runtime.OnObjectActivated(_components[i]);
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
        }
        else
        {
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
            for (int i = 0; i < _components.Count; i++) Runtime.OnObjectDeactivated(_components[i]);
        }
    }

    internal void MarkDestroyPending() => IsDestroyPending = true;

    internal void FinishDestroy()
    {
        if (IsDestroyed) return;
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).GameObject.FinishDestroy();
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            for (int i = 0; i < _components.Count; i++) Runtime.OnObjectDeactivated(_components[i]);
        }
        for (int i = 0; i < _components.Count; i++) Runtime.DestroyComponent(_components[i]);
        IsDestroyed = true;
        Runtime.Scenes.Forget(this);
        Transform.DetachFromParentOnDestroy();
    }


    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
