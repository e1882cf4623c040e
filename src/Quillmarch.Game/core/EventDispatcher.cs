using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// The run's event bus: components register callbacks per <see cref="EventID"/>, anyone posts, and every
/// callback runs inside the post, in registration order. A callback is a delegate whose target is its owner
/// component; two callbacks are equal when owner and method are.
/// Rules:
/// - Only a method of a component (or a lambda that uses nothing but its component's members) can be
///   registered: any other delegate's owner cannot be tested for destruction, so registering one throws.
/// - Dispatch walks the list by index and rereads its length each step: a callback registered during a post
///   runs in that post; one removed during a post moves the later ones up, so the next one is skipped.
/// - A callback whose owner has been destroyed never runs: the post skips it, and every scene load sweeps
///   such callbacks out (<see cref="RemoveRedundancies"/>), so listeners of unloaded scenes neither run nor
///   pile up. The order of the rest is kept.
/// - A callback that throws is logged; the callbacks after it still run.
/// </summary>
public sealed class EventDispatcher : Component
{
    public static EventDispatcher? Instance;

    private readonly Dictionary<EventID, List<Action<Component, object?>>> _listenersDict = new();
    // Lists whose entries were removed, for the next event that gains a listener: a listener of a new scene
    // registering after the load's sweep emptied its event allocates no list.
    private readonly Stack<List<Action<Component, object?>>> _emptyLists = new();
    // Posts under way: a list emptied during one may still be walked by it, so none is reused meanwhile.
    private int _posting;

    /// <summary>For tests: the table as it stands.</summary>
    internal IReadOnlyDictionary<EventID, List<Action<Component, object?>>> Listeners => _listenersDict;

    protected override void Awake()
    {
        if (RunSingleton.Claim(ref Instance, this)) Runtime.Scenes.SceneLoaded += SweepAfterLoad;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Runtime.Scenes.SceneLoaded -= SweepAfterLoad;
    }

    public void RegisterListener(EventID eventID, Action<Component, object?> callback)
    {
        if (callback.Target is not Component)
            throw new ArgumentException(
                $"A listener of {eventID} must be a method of a component, so that it is dropped with it; {callback.Method.Name} belongs to {callback.Target?.GetType().Name ?? "no object"}.",
                nameof(callback));
        if (!_listenersDict.TryGetValue(eventID, out var list))
        {
            list = _posting == 0 && _emptyLists.TryPop(out var empty) ? empty : new List<Action<Component, object?>>(4);
            _listenersDict.Add(eventID, list);
        }
        list.Add(callback);
    }

    public void PostEvent(EventID eventID, Component sender, object? param)
    {
        if (!_listenersDict.TryGetValue(eventID, out var list)) return;
        _posting++;
        for (int i = 0; i < list.Count; i++)
        {
            var callback = list[i];
            if (IsOwnerDestroyed(callback)) continue;
            try { callback(sender, param); }
            catch (Exception e) { Runtime.Log.Exception(e, $"Listener of {eventID} failed"); }
        }
        _posting--;
    }

    public void RemoveListener(EventID eventID, Action<Component, object?> callback)
    {
        if (!_listenersDict.TryGetValue(eventID, out var list)) return;
        if (list.Remove(callback) && list.Count == 0) Drop(eventID, list);
    }

    public void ClearAllListener() => _listenersDict.Clear();

    /// <summary>Removes every callback whose owner has been destroyed, and the entries left empty.</summary>
    public void RemoveRedundancies()
    {
        foreach (var (eventID, list) in _listenersDict)
        {
            for (int i = list.Count - 1; i >= 0; i--)
                if (IsOwnerDestroyed(list[i])) list.RemoveAt(i);
            if (list.Count == 0) Drop(eventID, list);
        }
    }

    private void Drop(EventID eventID, List<Action<Component, object?>> empty)
    {
        _listenersDict.Remove(eventID);
        _emptyLists.Push(empty);
    }

    private void SweepAfterLoad(Scene _) => RemoveRedundancies();

    private static bool IsOwnerDestroyed(Action<Component, object?> callback) =>
        callback.Target is Component { IsDestroyed: true };
}
