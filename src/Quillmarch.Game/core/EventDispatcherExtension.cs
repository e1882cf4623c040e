using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// How components use the bus. Each call goes to <see cref="EventDispatcher.Instance"/> and does nothing when
/// no bus has been published. The listener argument only names the caller: the owner of a callback is its
/// delegate's target.
/// </summary>
public static class EventDispatcherExtension
{
    public static void RegisterListener(this Component listener, EventID eventID, Action<Component, object?> callback) =>
        EventDispatcher.Instance?.RegisterListener(eventID, callback);

    public static void PostEvent(this Component sender, EventID eventID, object? param) =>
        EventDispatcher.Instance?.PostEvent(eventID, sender, param);

    public static void PostEvent(this Component sender, EventID eventID) =>
        EventDispatcher.Instance?.PostEvent(eventID, sender, null);

    public static void RemoveListener(this Component listener, EventID eventID, Action<Component, object?> callback) =>
        EventDispatcher.Instance?.RemoveListener(eventID, callback);
}
