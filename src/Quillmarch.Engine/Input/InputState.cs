using System.Numerics;

namespace Quillmarch.Engine.Input;

/// <summary>Where a raw press came from, for screens that ask for "the next key" (rebinding).</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
}

/// <summary>
/// What the player is pressing, frame by frame. The host (or a test) writes levels as they change, as often as
/// it likes between frames; each frame takes at most one change of each button and of the pointer
/// (<see cref="ChangeQueue{T}"/>), so no edge is ever lost and every edge is seen by exactly one frame: a press
/// and release between two frames is one frame down and the next up; two taps are two presses on alternate frames.
/// Buttons are named from <see cref="InputNames"/>; gamepads, keys and scripts write the same names. The pointer is
/// in canvas pixels (1920×1080, y down) and counts mouse and touch alike; a change keeps the place it happened at.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly System.Text.StringBuilder _typedRaw = new();
    private readonly ChangeQueue<PointerChange> _pointerChanges = new();
    private readonly string?[] _devicePressRaw = new string?[2];
    private readonly string?[] _devicePressed = new string?[2];
    private bool _pointerRaw, _pointerNow, _pointerBefore;
    private Vector2 _pointerRawPosition;

    private sealed class ButtonState
    {
        public bool Raw, Now, Before;
        public readonly ChangeQueue<bool> Changes = new();
    }

    private readonly record struct PointerChange(bool Down, Vector2 Position);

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
        if (b.Raw == down) return;
        b.Raw = down;
        b.Changes.Add(down);
    }

    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);

    /// <summary>The pointer is at <paramref name="canvasPosition"/>, pressed or not; a change of press is kept with its place.</summary>
    public void SetPointer(Vector2 canvasPosition, bool down)
    {
        _pointerRawPosition = canvasPosition;
        if (_pointerRaw == down) return;
        _pointerRaw = down;
        _pointerChanges.Add(new PointerChange(down, canvasPosition));
    }

    public void AddTypedChar(char c)
    {
        if (!char.IsControl(c)) _typedRaw.Append(c);
    }

    /// <summary>
    /// A device key or pad button went down, by the host's own name for it (the name bindings are stored
    /// under). Only the first of a frame counts; it is what <see cref="DevicePressed"/> answers next frame.
    /// </summary>
    public void AddDevicePress(InputDevice device, string name) => _devicePressRaw[(int)device] ??= name;

    /// <summary>Every button up and the pointer released, at once (the window lost the keyboard).</summary>
    public void ReleaseAll()
    {
        foreach (var name in _buttons.Keys) SetButton(name, false);
        SetPointer(_pointerRawPosition, false);
    }

    // --- read by the game ---

    /// <summary>The axis; for <see cref="InputNames.Horizontal"/> the move buttons while one of them is held, else the analogue value.</summary>
    public float GetAxis(string name)
    {
        foreach (var (axis, negative, positive) in InputNames.ButtonAxes)
        {
            if (axis != name) continue;
            float buttons = (GetButton(positive) ? 1 : 0) - (GetButton(negative) ? 1 : 0);
            if (buttons != 0) return buttons;
        }
        return _axes.TryGetValue(name, out var v) ? v : 0f;
    }

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Now;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Now && !b.Before;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && !b.Now && b.Before;

    /// <summary>The device key or pad button first pressed before this frame, by its host name; null when none.</summary>
    public string? DevicePressed(InputDevice device) => _devicePressed[(int)device];

    /// <summary>Takes this frame's changes: at most one per button and one of the pointer.</summary>
    internal void BeginFrame()
    {
        foreach (var b in _buttons.Values)
        {
            b.Before = b.Now;
            if (b.Changes.Count > 0) b.Now = b.Changes.Take();
        }
        _pointerBefore = _pointerNow;
        if (_pointerChanges.Count > 0)
        {
            var change = _pointerChanges.Take();
            _pointerNow = change.Down;
            PointerPosition = change.Position;
        }
        else PointerPosition = _pointerRawPosition;
        TypedText = _typedRaw.Length == 0 ? "" : _typedRaw.ToString();
        _typedRaw.Clear();
        for (int i = 0; i < _devicePressRaw.Length; i++)
        {
            _devicePressed[i] = _devicePressRaw[i];
            _devicePressRaw[i] = null;
        }
    }

    private ButtonState Get(string name)
    {
        if (!_buttons.TryGetValue(name, out var b)) _buttons[name] = b = new ButtonState();
        return b;
    }
}
