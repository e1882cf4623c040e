using System.Numerics;
using Quillmarch.Engine.Core;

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
        Journal?.Button(name, down);
    }

    public void SetAxis(string name, float value)
    {
        value = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);
        if (_axes.TryGetValue(name, out float old) && old == value) return;
        _axes[name] = value;
        Journal?.Axis(name, value);
    }

    /// <summary>The pointer is at <paramref name="canvasPosition"/>, pressed or not; a change of press is kept with its place.</summary>
    public void SetPointer(Vector2 canvasPosition, bool down)
    {
        if (canvasPosition == _pointerRawPosition && down == _pointerRaw) return;
        Journal?.Pointer(canvasPosition, down);
        _pointerRawPosition = canvasPosition;
        if (_pointerRaw == down) return;
        _pointerRaw = down;
        _pointerChanges.Add(new PointerChange(down, canvasPosition));
    }

    public void AddTypedChar(char c)
    {
        if (char.IsControl(c)) return;
        _typedRaw.Append(c);
        Journal?.Typed(c);
    }

    /// <summary>
    /// A device key or pad button went down, by the host's own name for it (the name bindings are stored
    /// under). Only the first of a frame counts; it is what <see cref="DevicePressed"/> answers next frame.
    /// </summary>
    public void AddDevicePress(InputDevice device, string name)
    {
        if (_devicePressRaw[(int)device] is not null) return;
        _devicePressRaw[(int)device] = name;
        Journal?.DevicePress(device, name);
    }

    /// <summary>Every button up and the pointer released, at once (the window lost the keyboard).</summary>
    public void ReleaseAll()
    {
        foreach (var name in _buttons.Keys) SetButton(name, false);
        SetPointer(_pointerRawPosition, false);
    }

    /// <summary>Hears every change written from here on (the runtime sets it with its own journal).</summary>
    internal IHostJournal? Journal { get; set; }

    // --- a starting point for a replay ---

    /// <summary>Everything the input holds between two frames: restored into another run's input, its next frames read the same.</summary>
    public InputSnapshot Capture()
    {
        var buttons = new List<InputSnapshot.ButtonLevels>(_buttons.Count);
        foreach (var (name, b) in _buttons) buttons.Add(new(name, b.Raw, b.Now, [.. b.Changes.Pending()]));
        var pointerWaiting = new List<InputSnapshot.PointerLevel>();
        foreach (var change in _pointerChanges.Pending()) pointerWaiting.Add(new(change.Down, change.Position));
        var pointer = new InputSnapshot.PointerState(_pointerRawPosition, _pointerRaw, PointerPosition, _pointerNow, pointerWaiting);
        return new InputSnapshot(buttons, [.. _axes], pointer, _typedRaw.ToString(), [.. _devicePressRaw]);
    }

    /// <summary>Puts an input that has seen nothing yet into the state <paramref name="snapshot"/> holds; heard by no journal.</summary>
    public void Restore(InputSnapshot snapshot)
    {
        foreach (var (name, raw, now, waiting) in snapshot.Buttons)
        {
            var b = Get(name);
            (b.Raw, b.Now) = (raw, now);
            foreach (bool change in waiting) b.Changes.Add(change);
        }
        foreach (var (name, value) in snapshot.Axes) _axes[name] = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);
        var p = snapshot.Pointer;
        (_pointerRawPosition, _pointerRaw, PointerPosition, _pointerNow) = (p.RawPosition, p.Raw, p.Position, p.Now);
        foreach (var change in p.Waiting) _pointerChanges.Add(new PointerChange(change.Down, change.Position));
        foreach (char c in snapshot.TypedText)
            if (!char.IsControl(c)) _typedRaw.Append(c);
        for (int i = 0; i < _devicePressRaw.Length && i < snapshot.DevicePresses.Count; i++) _devicePressRaw[i] = snapshot.DevicePresses[i];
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

/// <summary>
/// The input between two frames: each button's level as the host last wrote it (<c>Raw</c>), as the last frame
/// read it (<c>Now</c>), and the changes waiting for the frames to come; the axes; the pointer likewise; text typed
/// since; the device key and pad button pressed since (by <see cref="InputDevice"/>, null for none).
/// </summary>
public sealed record InputSnapshot(
    IReadOnlyList<InputSnapshot.ButtonLevels> Buttons,
    IReadOnlyList<KeyValuePair<string, float>> Axes,
    InputSnapshot.PointerState Pointer,
    string TypedText,
    IReadOnlyList<string?> DevicePresses)
{
    public readonly record struct ButtonLevels(string Name, bool Raw, bool Now, IReadOnlyList<bool> Waiting);

    public readonly record struct PointerLevel(bool Down, Vector2 Position);

    public sealed record PointerState(Vector2 RawPosition, bool Raw, Vector2 Position, bool Now, IReadOnlyList<PointerLevel> Waiting);
}
