using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.UI;

/// <summary>
/// Keyboard and gamepad on the screens, once a frame (from <see cref="UiSystem.Route"/>):
/// - the top screen is the enabled <see cref="NavigationScope"/> on the highest canvas, the latest enabled among
///   equals; it alone takes input, and none in the frame it opened in (the key or click that opened it was meant
///   for what was there before);
/// - its focus is a control that can take it: the one the player moved to, else the scope's default, else the
///   first in reading order (parents first, children in order); until the player moves, a default that shows up
///   later takes the focus;
/// - arrows, d-pad and stick move the focus to the nearest control that way (a focused slider or stepper takes
///   left and right itself); held, they repeat; Tab and Shift+Tab (shoulders) walk the reading order round;
///   Confirm presses the focused control; the scope's back inputs raise its <see cref="NavigationScope.Back"/>;
/// - nothing moves while a text field is being edited: its keys are the field's, except the back inputs, which
///   still leave the screen (so Esc is never swallowed by typing);
/// - a focus that lands on an entry of a scroll list scrolls the list the least that shows the entry whole;
/// - the focus frame shows while the keyboard or pad was used last and hides after a pointer press, which also
///   moves the focus to the pressed control. The first direction pressed while it is hidden only shows it.
/// </summary>
internal sealed class Navigator
{
    public const float RepeatDelay = 0.45f;
    public const float RepeatInterval = 0.12f;
    /// <summary>The focus frame: its gap outside the control, and its ink and gold thickness.</summary>
    private const float FrameGap = 6, InkWidth = 8, GoldWidth = 4;

    private static readonly Color s_gold = new(255, 210, 63);
    private static readonly Color s_ink = new(43, 34, 53);

    private static readonly (string Name, NavigationDirection Direction)[] s_directions =
    [
        (InputNames.Up, NavigationDirection.Up), (InputNames.Down, NavigationDirection.Down),
        (InputNames.Left, NavigationDirection.Left), (InputNames.Right, NavigationDirection.Right),
    ];

    private readonly List<NavigationScope> _scopes = new();
    private readonly List<Selectable> _order = new();
    private NavigationScope? _top;
    private NavigationDirection? _held;
    private double _repeatAt;
    private Selectable? _revealed;

    /// <summary>Whether the focus frame is drawn (the keyboard or pad was used last).</summary>
    public bool ShowFocus { get; private set; } = true;

    public void Add(NavigationScope scope) => _scopes.Add(scope);
    public void Remove(NavigationScope scope) => _scopes.Remove(scope);

    public void Frame(Runtime runtime, List<Canvas> hitOrder, bool editing)
    {
        Steer(runtime, hitOrder, editing);
        if (_top?.Selected is { } focused && focused != _revealed)
        {
            _revealed = focused;
            Reveal(focused);
        }
    }

    private void Steer(Runtime runtime, List<Canvas> hitOrder, bool editing)
    {
        var top = FindTop(hitOrder);
        if (top != _top) _held = null;
        _top = top;
        if (top is null) return;
        if (top.Focuses) KeepFocus(top);
        if (top.EnabledFrame == runtime.Time.FrameCount || top.Suspended) { _held = null; return; }

        var input = runtime.Input;
        var back = top.BackInputs;
        for (int i = 0; i < back.Count; i++)
            if (input.GetButtonDown(back[i])) { top.Back.Invoke(runtime.Log); return; }
        if (editing) { _held = null; return; }
        if (input.GetButtonDown(InputNames.Confirm) && top.Selected is { } selected)
        {
            ShowFocus = true;
            selected.Confirm();
            return;
        }
        if (input.GetButtonDown(InputNames.Next)) { Walk(top, 1); return; }
        if (input.GetButtonDown(InputNames.Previous)) { Walk(top, -1); return; }
        if (Direction(runtime) is { } direction)
        {
            if (!ShowFocus) { ShowFocus = true; return; }
            if (top.Selected is { } focused && focused.Navigate(direction)) return;
            Move(top, direction);
        }
    }

    /// <summary>A pointer press hides the frame; a press on a control of the top screen gives it the focus.</summary>
    public void PointerPressed(Selectable? control)
    {
        ShowFocus = false;
        if (control is { CanFocus: true } && _top is { } top && ScopeOf(control) == top) top.Select(control);
    }

    /// <summary>The focus frame around the top screen's focused control, when it is on this canvas and shown.</summary>
    public void DrawFocus(Canvas canvas, in UiDrawContext context, double unscaledTime)
    {
        if (!ShowFocus || _top is not { Selected: { } selected } top || top.Suspended || CanvasOf(selected) != canvas) return;
        var rect = selected.RectTransform.CanvasRect;
        // A slow breath, so the eye finds it.
        float gap = FrameGap + 2 * MathF.Sin((float)unscaledTime * 4f);
        Ring(context, rect, gap, InkWidth, s_ink);
        Ring(context, rect, gap + (InkWidth - GoldWidth) / 2, GoldWidth, s_gold);
    }

    private static void Ring(in UiDrawContext context, UiRect rect, float gap, float width, Color color)
    {
        float x0 = rect.X - gap - width, y0 = rect.Y - gap - width, w = rect.Width + 2 * (gap + width), h = rect.Height + 2 * (gap + width);
        context.Quad(null, Matrix3x2.Identity, new UiRect(x0, y0, w, width), color);
        context.Quad(null, Matrix3x2.Identity, new UiRect(x0, y0 + h - width, w, width), color);
        context.Quad(null, Matrix3x2.Identity, new UiRect(x0, y0 + width, width, h - 2 * width), color);
        context.Quad(null, Matrix3x2.Identity, new UiRect(x0 + w - width, y0 + width, width, h - 2 * width), color);
    }

    private NavigationScope? FindTop(List<Canvas> hitOrder)
    {
        NavigationScope? best = null;
        int bestCanvas = int.MaxValue;
        foreach (var scope in _scopes)
        {
            if (!scope.IsActiveAndEnabled || CanvasOf(scope) is not { } canvas) continue;
            int rank = ByReference.IndexOf(hitOrder, canvas);
            if (rank < 0) continue;
            if (rank < bestCanvas || (rank == bestCanvas && scope.EnabledOrder > best!.EnabledOrder))
            {
                best = scope;
                bestCanvas = rank;
            }
        }
        return best;
    }

    private void KeepFocus(NavigationScope scope)
    {
        if (!scope.Moved && scope.DefaultSelection is { CanFocus: true } preferred) scope.Selected = preferred;
        else if (scope.Selected is not { CanFocus: true }) scope.Selected = First(scope);
    }

    private Selectable? First(NavigationScope scope)
    {
        CollectOrder(scope);
        return _order.Count > 0 ? _order[0] : null;
    }

    private void Walk(NavigationScope scope, int by)
    {
        ShowFocus = true;
        CollectOrder(scope);
        if (_order.Count == 0) return;
        int at = scope.Selected is { } s ? _order.IndexOf(s) : -1;
        scope.Select(_order[((at < 0 ? (by > 0 ? -1 : 0) : at) + by + _order.Count) % _order.Count]);
    }

    /// <summary>
    /// To the nearest control that way: first among those straight ahead (overlapping this one across the
    /// direction), by distance along it and then by how well they line up; failing that, among those whose centre
    /// lies within 45° of the direction, by distance along plus twice the gap across. Nothing that way: stay.
    /// </summary>
    private void Move(NavigationScope scope, NavigationDirection direction)
    {
        if (scope.Selected is not { } from) return;
        CollectOrder(scope);
        var a = from.RectTransform.CanvasRect;
        var d = direction switch
        {
            NavigationDirection.Up => new Vector2(0, -1),
            NavigationDirection.Down => new Vector2(0, 1),
            NavigationDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        bool bestAhead = false;
        foreach (var candidate in _order)
        {
            if (candidate == from) continue;
            var b = candidate.RectTransform.CanvasRect;
            var offset = b.Center - a.Center;
            float along = Vector2.Dot(offset, d);
            float aside = MathF.Abs(d.X != 0 ? offset.Y : offset.X);
            if (along < 1f) continue;
            float gap = d.X != 0 ? Gap(a.Y, a.Height, b.Y, b.Height) : Gap(a.X, a.Width, b.X, b.Width);
            bool ahead = gap == 0;
            if (!ahead && (bestAhead || aside > along)) continue;
            float score = ahead ? along + aside / 4 : along + 2 * gap;
            if (ahead && !bestAhead || score < bestScore)
            {
                best = candidate;
                bestScore = score;
                bestAhead = ahead;
            }
        }
        if (best is not null) scope.Select(best);
    }

    /// <summary>Scrolls the list the control is an entry of (if any) so the entry shows whole.</summary>
    private static void Reveal(Selectable control)
    {
        for (var t = control.Transform; t.Parent is { } parent; t = parent)
        {
            if (parent.Parent?.GameObject.GetComponent<ScrollList>() is { Content: { } content } list && content.Transform == parent)
            {
                if (t.GameObject.GetComponent<RectTransform>() is { } entry) list.Reveal(entry);
                return;
            }
        }
    }

    private static float Gap(float a, float aSize, float b, float bSize) => Math.Max(0, Math.Max(b - (a + aSize), a - (b + bSize)));

    /// <summary>This frame's direction: a new press, or a held one whose repeat is due.</summary>
    private NavigationDirection? Direction(Runtime runtime)
    {
        var input = runtime.Input;
        double now = runtime.Time.UnscaledTime;
        foreach (var (name, direction) in s_directions)
        {
            if (!input.GetButtonDown(name)) continue;
            _held = direction;
            _repeatAt = now + RepeatDelay;
            return direction;
        }
        if (_held is not { } held) return null;
        if (!input.GetButton(s_directions[(int)held].Name)) { _held = null; return null; }
        if (now < _repeatAt) return null;
        _repeatAt = now + RepeatInterval;
        return held;
    }

    /// <summary>The scope's controls that can take the focus, in reading order, into <see cref="_order"/>.</summary>
    private void CollectOrder(NavigationScope scope)
    {
        _order.Clear();
        Collect(scope.Transform, scope);
    }

    private void Collect(Transform t, NavigationScope scope)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        if (t != scope.Transform && (go.GetComponent<NavigationScope>() is not null || go.GetComponent<Canvas>() is not null)) return;
        if (go.GetComponent<Selectable>() is { CanFocus: true } control) _order.Add(control);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), scope);
    }

    private static NavigationScope? ScopeOf(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<NavigationScope>() is { IsActiveAndEnabled: true } scope) return scope;
        return null;
    }

    private static Canvas? CanvasOf(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }
}
