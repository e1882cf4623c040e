using System.Numerics;

namespace Quillmarch.Engine.UI;

/// <summary>
/// A control the pointer can press. It catches the pointer over its own rect (with or without a graphic), and a
/// press on any of its children's graphics reaches it too. A control that is not interactable (its own switch,
/// or a <see cref="CanvasGroup"/> above it) still blocks the pointer but does not react.
/// </summary>
public abstract class Selectable : UiComponent
{
    public bool Interactable { get; set; } = true;

    /// <summary>Active, enabled, switched on, and no group above it says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is { IsActiveAndEnabled: true, Interactable: false }) return false;
        }
        return true;
    }

    /// <summary>Whether a drag that starts on this control may turn into scrolling the list around it.</summary>
    internal virtual bool YieldsDragToScroll => true;

    internal abstract void PointerDown(Vector2 canvasPoint);
    internal virtual void PointerDrag(Vector2 canvasPoint) { }

    /// <summary>The press ended: released (<paramref name="click"/> when over this control) or cancelled.</summary>
    internal abstract void PointerUp(Vector2 canvasPoint, bool click);
}
