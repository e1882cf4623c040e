using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Engine.UI;

/// <summary>
/// A list of handlers a screen registers on a control. Handlers run in registration order; one that throws is
/// logged and the rest still run. Handlers removed while the event runs are not called; handlers added while
/// it runs are called in the same run.
/// </summary>
public abstract class UiEventBase<THandler> where THandler : Delegate
{
    private protected readonly List<THandler> Handlers = new(2);

    public int HandlerCount => Handlers.Count;

    public void AddListener(THandler handler) => Handlers.Add(handler);
    public void RemoveListener(THandler handler) => Handlers.Remove(handler);
    public void RemoveAllListeners() => Handlers.Clear();

    private protected static void Report(Log log, Exception e) => log.Exception(e, "UI handler failed");
}

public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke(Log log)
    {
        for (int i = 0; i < Handlers.Count; i++)
        {
            try { Handlers[i](); }
            catch (Exception e) { Report(log, e); }
        }
    }
}

public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(Log log, T value)
    {
        for (int i = 0; i < Handlers.Count; i++)
        {
            try { Handlers[i](value); }
            catch (Exception e) { Report(log, e); }
        }
    }
}
