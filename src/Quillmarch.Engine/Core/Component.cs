using System.Diagnostics.CodeAnalysis;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Sequences;

namespace Quillmarch.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The runtime calls, in this order:
/// <see cref="Awake"/> once when the object is first active (after the template or scene that made it is complete),
/// <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/> once before its first
/// physics step or frame, then every physics step <see cref="FixedUpdate"/> (and the contact callbacks),
/// every frame <see cref="Update"/> and <see cref="LateUpdate"/>; <see cref="OnDisable"/> when it stops being
/// active and enabled, <see cref="OnDestroy"/> once at the end of the frame it was destroyed in.
/// Callbacks of a disabled or inactive component do not run, except <see cref="OnAppPause"/> and
/// <see cref="OnAppFocus"/>, which reach every awake component.
/// </summary>
// The runtime looks up which callbacks a kind overrides (CallbackStages): a trimmed build keeps them.
[DynamicallyAccessedMembers(CallbackStages.Looked)]
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    // The throw lives in its own method so that this getter, read on every path of the frame, stays small enough to inline.
    public GameObject GameObject => _gameObject ?? NotAttached();
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;

    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsEnabledCalled { get; set; }

    /// <summary>When the runtime registered it: the frame stages call their components in this order.</summary>
    internal int Order { get; set; }

    /// <summary>The callbacks this component's type overrides; the others are never called.</summary>
    internal CallbackStages.Stage Stages { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is { ActiveInHierarchy: true };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null || !IsAwake) return;
            if (value) Runtime.OnObjectActivated(this);
            else Runtime.OnObjectDeactivated(this);
        }
    }

    internal void Attach(GameObject owner)
    {
        if (_gameObject is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'.");
        _gameObject = owner;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Runs <paramref name="routine"/> at once up to its first wait; see <see cref="SequenceScheduler"/>.</summary>
    public Sequence StartCoroutine(IEnumerator<object?> routine) => Runtime.Sequences.Start(this, routine);
    /// <summary><see cref="StartCoroutine"/> for a routine nobody stops or waits for: it runs on a spare sequence (no handle, no allocation of one).</summary>
    public void RunCoroutine(IEnumerator<object?> routine) => Runtime.Sequences.Run(this, routine);
    public void StopCoroutine(Sequence? sequence) => Runtime.Sequences.Stop(sequence);
    public void StopAllCoroutines() => Runtime.Sequences.StopAll(this);

    /// <summary>
    /// The routine made ahead for its first run, or null once taken (later runs make their own): an iterator runs
    /// nothing before its first step, so one made in a scene's load starts exactly as one made at its run.
    /// </summary>
    protected static IEnumerator<object?>? TakeAhead(ref IEnumerator<object?>? ahead)
    {
        var routine = ahead;
        ahead = null;
        return routine;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name}.{GetType().Name}";
}
