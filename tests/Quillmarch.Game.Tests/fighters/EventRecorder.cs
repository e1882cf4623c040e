using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Tests;

/// <summary>A bus listener that keeps the parameter of every post of one event.</summary>
public sealed class EventRecorder : Component
{
    public List<object?> Posted { get; } = new();

    private void Record(Component sender, object? param) => Posted.Add(param);

    /// <summary>Starts recording <paramref name="id"/> on the run's bus; answers the list that fills.</summary>
    public static List<object?> Listen(Runtime runtime, EventID id)
    {
        var recorder = runtime.CreateObject("Recorder " + id).AddComponent<EventRecorder>();
        EventDispatcher.Instance!.RegisterListener(id, recorder.Record);
        return recorder.Posted;
    }
}
