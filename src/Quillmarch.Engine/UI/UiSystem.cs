using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Engine.UI;

/// <summary>
/// The UI state of one run: its enabled canvases, the pointer's press, the scroll drag and the focused text field.
/// Once a frame (from the first canvas updated) it routes the pointer:
/// - press: the top-most target under the pointer; the nearest control at or above it gets Down if interactable;
///   a press that does not reach the focused text field ends its editing;
/// - hold: the pressed control follows the pointer, unless the nearest scroll list above it takes the drag after
///   <see cref="ScrollList.DragThreshold"/> pixels of vertical movement, which cancels the press (Up, no click);
/// - release: Up, and Click when the control under the pointer is still the one pressed;
/// - a pressed control that stops being interactable (switched off, hidden, destroyed), or whose release went
///   unseen because no canvas was running, is released without a click.
/// Then the keyboard and gamepad move the focus on the top screen (<see cref="Navigator"/>), except while a text
/// field is edited and in the frame its editing ended (the key that ended it is not also a confirm); the screen's
/// back inputs count even then.
/// </summary>
internal sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _hitOrder = new();
    // Set at every canvas switched on or off: until then the hit order has the same canvases.
    private bool _hitOrderStale;
    private long _routedFrame = -1;
    private Selectable? _pressed;
    private ScrollList? _dragCandidate;
    private ScrollList? _dragging;
    private Vector2 _pressPoint, _lastPoint;
    private TextInput? _focused;
    private long _editEndedFrame = -1;
    private int _arrangers;

    internal SpriteSizes Sprites { get; } = new();
    internal Navigator Navigator { get; } = new();

    internal void Add(Canvas canvas)
    {
        _canvases.Add(canvas);
        _hitOrderStale = true;
    }

    internal void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _hitOrderStale = true;
    }

    /// <summary>A layout group or scroll list was switched on (true) or off: the layout pass calls nothing else.</summary>
    internal void ArrangerEnabled(bool enabled) => _arrangers += enabled ? 1 : -1;

    /// <summary>Whether a layout pass has anything to do; without a layout group or scroll list switched on it would only walk the tree.</summary>
    internal bool HasArrangers => _arrangers > 0;

    internal void Focus(TextInput input)
    {
        if (_focused is not null && _focused != input) _focused.EndEditing();
        _focused = input;
    }

    internal void Unfocus(TextInput input, long frame)
    {
        if (_focused != input) return;
        _focused = null;
        _editEndedFrame = frame;
    }

    internal void Route(Runtime runtime)
    {
        if (_routedFrame == runtime.Time.FrameCount) return;
        _routedFrame = runtime.Time.FrameCount;
        SortHitOrder();
        for (int i = 0; i < _hitOrder.Count; i++) _hitOrder[i].Layout();

        var input = runtime.Input;
        var point = input.PointerPosition;
        if (_pressed is not null && (_pressed.IsDestroyed || !_pressed.IsInteractable())) Release(point, click: false);
        if (_dragging is { IsActiveAndEnabled: false }) EndDrag();
        // A release nobody saw (every canvas was away at the time) still ends the press.
        if (!input.PointerHeld && !input.PointerReleased)
        {
            if (_pressed is not null) Release(point, click: false);
            EndDrag();
        }

        if (input.PointerPressed) Press(point);
        else if (input.PointerHeld) Hold(point);
        else if (input.PointerReleased) Lift(point);

        float wheel = input.GetAxis(InputNames.MouseWheel);
        if (wheel != 0 && !input.PointerHeld)
        {
            Handlers(HitTest(point), out _, out var list);
            list?.Wheel(wheel);
        }
        Navigator.Frame(runtime, _hitOrder, editing: _focused is not null || _editEndedFrame == _routedFrame);
    }

    private void Press(Vector2 point)
    {
        if (_pressed is not null) Release(point, click: false);
        EndDrag();
        Handlers(HitTest(point), out var control, out var list);
        Navigator.PointerPressed(control);
        if (_focused is not null && _focused != control) _focused.EndEditing();
        _pressPoint = _lastPoint = point;
        _dragCandidate = control is null || control.YieldsDragToScroll || !control.IsInteractable() ? list : null;
        if (control is not null && control.IsInteractable())
        {
            _pressed = control;
            control.PointerDown(point);
        }
    }

    private void Hold(Vector2 point)
    {
        if (_dragging is not null) _dragging.Drag(point - _lastPoint);
        else if (_dragCandidate is { IsActiveAndEnabled: true } list && MathF.Abs(point.Y - _pressPoint.Y) >= ScrollList.DragThreshold)
        {
            if (_pressed is not null) Release(point, click: false);
            _dragging = list;
            list.BeginDrag();
            list.Drag(point - _lastPoint);
        }
        else _pressed?.PointerDrag(point);
        _lastPoint = point;
    }

    private void Lift(Vector2 point)
    {
        EndDrag();
        if (_pressed is null) return;
        Handlers(HitTest(point), out var over, out _);
        Release(point, click: over == _pressed);
    }

    private void Release(Vector2 point, bool click)
    {
        var control = _pressed!;
        _pressed = null;
        if (!control.IsDestroyed) control.PointerUp(point, click);
    }

    private void EndDrag()
    {
        _dragging?.EndDrag();
        _dragging = null;
        _dragCandidate = null;
    }

    private GameObject? HitTest(Vector2 point)
    {
        for (int i = 0; i < _hitOrder.Count; i++)
        {
            var hit = _hitOrder[i].HitTest(point);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>From the hit object up: the first control or scroll list decides; a scroll list above a control may still take its drag.</summary>
    private static void Handlers(GameObject? hit, out Selectable? control, out ScrollList? list)
    {
        control = null;
        list = null;
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (control is null && list is null) control = go.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s ? s : null;
            if (list is null && go.GetComponent<ScrollList>() is { IsActiveAndEnabled: true } l) list = l;
            if (list is not null || go.GetComponent<Canvas>() is not null) return;
        }
    }

    /// <summary>
    /// Top first: higher layer, then higher sort order, then the later-created canvas (insertion sort: a handful, no
    /// allocation). Canvases never tie, so the order of the same canvases still in order is the one a sort would give.
    /// </summary>
    private void SortHitOrder()
    {
        if (!_hitOrderStale && InOrder()) return;
        _hitOrderStale = false;
        _hitOrder.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int at = _hitOrder.Count;
            while (at > 0 && Above(c, _hitOrder[at - 1])) at--;
            _hitOrder.Insert(at, c);
        }
    }

    private bool InOrder()
    {
        for (int i = 1; i < _hitOrder.Count; i++)
            if (!Above(_hitOrder[i - 1], _hitOrder[i])) return false;
        return true;
    }

    private static bool Above(Canvas a, Canvas b) =>
        a.LayerIndex != b.LayerIndex ? a.LayerIndex > b.LayerIndex
        : a.OrderInLayer != b.OrderInLayer ? a.OrderInLayer > b.OrderInLayer
        : a.Serial > b.Serial;
}
