using System.Numerics;

namespace Quillmarch.Engine.UI;

/// <summary>
/// A vertical list that scrolls its <see cref="Content"/> (a child rect anchored to the viewport's top edge,
/// usually sized by a layout group with FitContent) inside this object's rect, the viewport. The pointer drags it
/// (a press on a button in the list turns into a drag once it moves <see cref="DragThreshold"/> pixels; the
/// button is then released without a click), it glides on after a flick, and the axis "MouseWheel" (notches
/// this frame, up positive) scrolls it while the pointer is over it; the keyboard's focus moving onto an entry
/// scrolls it into view. There is no clipping: entries of the content that are not wholly inside the viewport are
/// neither drawn nor hit.
/// </summary>
public sealed class ScrollList : UiComponent
{
    public const float DragThreshold = 12f;

    private float _position;
    private float _velocity;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>Pixels per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Whether the list glides on after a flick; the glide slows by <see cref="Deceleration"/> per second.</summary>
    public bool Inertia { get; set; } = true;
    public float Deceleration { get; set; } = 6f;

    /// <summary>How far the content is scrolled up, in pixels: 0 at the top, <see cref="MaxScroll"/> at the bottom.</summary>
    public float ScrollPosition
    {
        get => _position;
        set
        {
            _position = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxScroll);
            if (Content is not null) Content.AnchoredPosition = Content.AnchoredPosition with { Y = -_position };
        }
    }

    public float MaxScroll => Content is null ? 0f : MathF.Max(0f, Content.Size.Y - RectTransform.Size.Y);

    public void ScrollToTop()
    {
        _velocity = 0;
        ScrollPosition = 0;
    }

    /// <summary>Scrolls the least distance that shows <paramref name="entry"/> (one of the content's children) whole.</summary>
    internal void Reveal(RectTransform entry)
    {
        var view = RectTransform.CanvasRect;
        var rect = entry.CanvasRect;
        _velocity = 0;
        if (rect.Y < view.Y) ScrollPosition -= view.Y - rect.Y;
        else if (rect.Y + rect.Height > view.Y + view.Height) ScrollPosition += rect.Y + rect.Height - (view.Y + view.Height);
    }

    internal void BeginDrag()
    {
        _dragging = true;
        _velocity = 0;
    }

    /// <summary>The pointer moved by <paramref name="delta"/> canvas pixels this frame while dragging the list.</summary>
    internal void Drag(Vector2 delta)
    {
        ScrollPosition -= delta.Y;
        float dt = Runtime.Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = 0.6f * (-delta.Y / dt) + 0.4f * _velocity;
    }

    internal void EndDrag() => _dragging = false;

    internal void Wheel(float notches)
    {
        _velocity = 0;
        ScrollPosition -= notches * WheelStep;
    }

    /// <summary>Whether an entry of the content is wholly inside the viewport, so it may be drawn and hit.</summary>
    internal bool Shows(RectTransform entry) => RectTransform.CanvasRect.Encloses(entry.CanvasRect);

    /// <summary>Called after the content's layout each pass: the content may have grown or shrunk.</summary>
    internal void Reclamp() => ScrollPosition = _position;

    protected internal override void Update()
    {
        if (_dragging || !Inertia || _velocity == 0) return;
        float dt = Runtime.Time.UnscaledDeltaTime;
        float before = _position;
        ScrollPosition = _position + _velocity * dt;
        _velocity *= MathF.Exp(-Deceleration * dt);
        if (MathF.Abs(_velocity) < 20f || _position == before) _velocity = 0;
    }

    protected internal override void OnEnable() => Runtime.Ui.ArrangerEnabled(true);

    protected internal override void OnDisable()
    {
        Runtime.Ui.ArrangerEnabled(false);
        _dragging = false;
        _velocity = 0;
    }
}
