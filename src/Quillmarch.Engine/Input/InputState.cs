using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Input;

/// <summary>
/// What the player is pressing this frame. The host (or a test) writes raw states before the frame;
/// the runtime turns them into per-frame edges. Buttons are named ("Jump", "Attack", "Pause", "F3" …);
/// the axis "Horizontal" runs -1..1; gamepads and on-screen buttons write the same names. The pointer is in canvas pixels (1920×1080, y down) and counts
/// mouse and touch alike.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly System.Text.StringBuilder _typedRaw = new();
    private bool _pointerRaw, _pointerNow, _pointerBefore;

    private sealed class ButtonState
    {
        public bool Raw, Now, Before;
        public bool PressedSinceLastFrame;
    }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Characters typed since the last frame (text entry); editing keys arrive as buttons "Backspace" and "Submit".</summary>
    public string TypedText { get; private set; } = "";
    public bool PointerHeld => _pointerNow;
    public bool PointerPressed => _pointerNow && !_pointerBefore;
    public bool PointerReleased => !_pointerNow && _pointerBefore;

    // --- written by the host or a test ---

    public void SetButton(string name, bool down)
    {
        var b = Get(name);
        if (down == b.Raw) return;
        if (down) b.PressedSinceLastFrame = true;
        b.Raw = down;
        Journal?.Button(name, down);
    }

    public void SetAxis(string name, float value)
    {
        value = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);
        if (_axes.TryGetValue(name, out float old) && old == value) return;
        _axes[name] = value;
        Journal?.Axis(name, value);
    }

    public void SetPointer(Vector2 canvasPosition, bool down)
    {
        if (canvasPosition == PointerPosition && down == _pointerRaw) return;
        PointerPosition = canvasPosition;
        _pointerRaw = down;
        Journal?.Pointer(canvasPosition, down);
    }

    public void AddTypedChar(char c)
    {
        if (char.IsControl(c)) return;
        _typedRaw.Append(c);
        Journal?.Typed(c);
    }

    /// <summary>Hears every change written from here on (the runtime sets it with its own journal).</summary>
    internal IHostJournal? Journal { get; set; }

    // --- a starting point for a replay ---

    /// <summary>Everything the input holds between two frames: restoring it into another run's input makes its next frame read the same.</summary>
    public InputSnapshot Capture()
    {
        var buttons = new List<InputSnapshot.ButtonLevels>(_buttons.Count);
        foreach (var (name, b) in _buttons) buttons.Add(new(name, b.Raw, b.Now, b.PressedSinceLastFrame));
        var axes = new List<KeyValuePair<string, float>>(_axes);
        return new InputSnapshot(buttons, axes, PointerPosition, _pointerRaw, _pointerNow, _typedRaw.ToString());
    }

    /// <summary>Puts an input that has seen no frame yet into the state <paramref name="snapshot"/> holds; heard by no journal.</summary>
    public void Restore(InputSnapshot snapshot)
    {
        foreach (var (name, raw, now, pressed) in snapshot.Buttons)
        {
            var b = Get(name);
            (b.Raw, b.Now, b.PressedSinceLastFrame) = (raw, now, pressed);
        }
        foreach (var (name, value) in snapshot.Axes) _axes[name] = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);
        PointerPosition = snapshot.PointerPosition;
        (_pointerRaw, _pointerNow) = (snapshot.PointerRaw, snapshot.PointerNow);
        foreach (char c in snapshot.TypedText) AddTypedCharQuietly(c);
    }

    private void AddTypedCharQuietly(char c)
    {
        if (!char.IsControl(c)) _typedRaw.Append(c);
    }

    // --- read by the game ---

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Now;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Now && !b.Before;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && !b.Now && b.Before;

    /// <summary>Latches this frame's states; a tap shorter than a frame still counts as one press.</summary>
    internal void BeginFrame()
    {
        foreach (var b in _buttons.Values)
        {
            b.Before = b.Now;
            b.Now = b.Raw || (b.PressedSinceLastFrame && !b.Before);
            b.PressedSinceLastFrame = false;
        }
        _pointerBefore = _pointerNow;
        _pointerNow = _pointerRaw;
        TypedText = _typedRaw.Length == 0 ? "" : _typedRaw.ToString();
        _typedRaw.Clear();
    }

    private ButtonState Get(string name)
    {
        if (!_buttons.TryGetValue(name, out var b)) _buttons[name] = b = new ButtonState();
        return b;
    }
}

/// <summary>
/// The input between two frames: each button's level as the host last wrote it (<c>Raw</c>), as the last frame
/// read it (<c>Now</c>) and whether a press waits for the next frame; the axes; the pointer; text typed since.
/// </summary>
public sealed record InputSnapshot(
    IReadOnlyList<InputSnapshot.ButtonLevels> Buttons,
    IReadOnlyList<KeyValuePair<string, float>> Axes,
    Vector2 PointerPosition,
    bool PointerRaw,
    bool PointerNow,
    string TypedText)
{
    public readonly record struct ButtonLevels(string Name, bool Raw, bool Now, bool PressWaiting);
}
