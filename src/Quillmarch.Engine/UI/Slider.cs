using System.Numerics;

namespace Quillmarch.Engine.UI;

/// <summary>
/// A horizontal value 0..1. Pressing or dragging on it sets the value from the pointer's place across its rect
/// (left edge 0, right edge 1). <see cref="Fill"/> shows the value as its fill amount; <see cref="Handle"/>'s
/// anchors follow it across the slider. <see cref="ValueChanged"/> fires on every change made by the pointer
/// or by <see cref="Value"/>. With the focus, left and right move it by <see cref="Step"/>.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;
    private Image? _fill;
    private RectTransform? _handle;

    public UiEvent<float> ValueChanged { get; } = new();

    /// <summary>How far one press of left or right moves the value.</summary>
    public float Step { get; set; } = 0.1f;

    public Image? Fill { get => _fill; set { _fill = value; Show(); } }
    public RectTransform? Handle { get => _handle; set { _handle = value; Show(); } }

    public float Value
    {
        get => _value;
        set
        {
            if (SetWithoutNotify(value)) ValueChanged.Invoke(Runtime.Log, _value);
        }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>; true when it changed.</summary>
    public bool SetWithoutNotify(float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (value == _value) return false;
        _value = value;
        Show();
        return true;
    }

    internal override bool YieldsDragToScroll => false;

    internal override bool Navigate(NavigationDirection direction)
    {
        if (direction is not (NavigationDirection.Left or NavigationDirection.Right)) return false;
        // Rounded to whole steps, so stepping always lands on the same marks.
        float steps = MathF.Round(_value / Step) + (direction == NavigationDirection.Right ? 1 : -1);
        Value = steps * Step;
        return true;
    }

    internal override void Confirm() { }

    internal override void PointerDown(Vector2 canvasPoint) => Value = ValueAt(canvasPoint);
    internal override void PointerDrag(Vector2 canvasPoint) => Value = ValueAt(canvasPoint);
    internal override void PointerUp(Vector2 canvasPoint, bool click) { }

    private float ValueAt(Vector2 canvasPoint)
    {
        var rect = RectTransform.LocalRect;
        return rect.Width <= 0 ? _value : (RectTransform.CanvasToLocal(canvasPoint).X - rect.X) / rect.Width;
    }

    private void Show()
    {
        if (_fill is not null) _fill.FillAmount = _value;
        if (_handle is not null)
        {
            _handle.AnchorMin = _handle.AnchorMin with { X = _value };
            _handle.AnchorMax = _handle.AnchorMax with { X = _value };
        }
    }
}
