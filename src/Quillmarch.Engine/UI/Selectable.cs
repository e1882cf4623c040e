using System.Numerics;

namespace Quillmarch.Engine.UI;

/// <summary>
/// A control the pointer can press. It catches the pointer over its own rect (with or without a graphic), and a
/// press on any of its children's graphics reaches it too. A control that is not interactable (its own switch,
/// or a <see cref="CanvasGroup"/> above it) still blocks the pointer but does not react.
/// Keyboard and gamepad reach it through its screen's <see cref="NavigationScope"/>: it can take the focus
/// while <see cref="Navigable"/> and interactable, and Confirm presses it (<see cref="Confirm"/>).
/// </summary>
public abstract class Selectable : UiComponent
{
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the focus stops here; false for hold controls (move, attack), which only the pointer uses.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Can take the focus now: navigable and interactable.</summary>
    public bool CanFocus => Navigable && IsInteractable();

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

    /// <summary>A direction pressed while this control has the focus; true when the control used it (a slider moves) rather than the focus.</summary>
    internal virtual bool Navigate(NavigationDirection direction) => false;

    /// <summary>Confirm pressed while this control has the focus.</summary>
    internal abstract void Confirm();

    internal abstract void PointerDown(Vector2 canvasPoint);
    internal virtual void PointerDrag(Vector2 canvasPoint) { }

    /// <summary>The press ended: released (<paramref name="click"/> when over this control) or cancelled.</summary>
    internal abstract void PointerUp(Vector2 canvasPoint, bool click);
}

public enum NavigationDirection
{
    Up,
    Down,
    Left,
    Right,
}
