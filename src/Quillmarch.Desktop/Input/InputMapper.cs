using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Quillmarch.Desktop.Rendering;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Input;
using Quillmarch.Game;

namespace Quillmarch.Desktop.Input;

/// <summary>
/// Turns the devices into the engine's named input (<see cref="InputNames"/>).
/// - Keys arrive as the window's key events, the pointer's button as SDL's button events
///   (<see cref="SdlMouseButtons"/>), so a tap or a click between two frames is never lost: the engine keeps
///   every change for a frame of its own. Key repeats are ignored.
/// - The gamepad, the stick, the wheel and the pointer's place are read once a frame (<see cref="Poll"/>).
/// - The screens' names are fixed (arrows, Tab/Shift+Tab, Enter, Space, Escape; d-pad, stick, A, B, Start,
///   shoulders); the match actions come from the player's bindings (<see cref="ApplyBindings"/>). A key can feed
///   several names; a name is held while any of its keys or buttons is.
/// - The axis "Horizontal" is the stick; the engine lets the move buttons outweigh it.
/// - While the window is in the background nothing counts as held, so no key sticks.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Wheel units of one notch, as the mouse reports them.</summary>
    public const int WheelNotch = 120;

    /// <summary>How far the stick must lean to count as a direction on the screens.</summary>
    public const float StickDirection = 0.5f;

    private static readonly Dictionary<Keys, string[]> s_screenKeys = new()
    {
        [Keys.Up] = [InputNames.Up],
        [Keys.Down] = [InputNames.Down],
        [Keys.Left] = [InputNames.Left],
        [Keys.Right] = [InputNames.Right],
        [Keys.Tab] = [InputNames.Next],
        [Keys.Enter] = [InputNames.Confirm, InputNames.Submit],
        [Keys.Space] = [InputNames.Confirm],
        [Keys.Escape] = [InputNames.Back, InputNames.Pause],
        [Keys.Back] = [InputNames.Backspace],
    };

    private static readonly string[] s_shiftTab = [InputNames.Previous];

    private static readonly Dictionary<Buttons, string[]> s_screenPad = new()
    {
        [Buttons.DPadUp] = [InputNames.Up],
        [Buttons.DPadDown] = [InputNames.Down],
        [Buttons.DPadLeft] = [InputNames.Left, InputNames.MoveLeft],
        [Buttons.DPadRight] = [InputNames.Right, InputNames.MoveRight],
        [Buttons.LeftThumbstickUp] = [InputNames.Up],
        [Buttons.LeftThumbstickDown] = [InputNames.Down],
        [Buttons.LeftThumbstickLeft] = [InputNames.Left],
        [Buttons.LeftThumbstickRight] = [InputNames.Right],
        [Buttons.A] = [InputNames.Confirm, InputNames.Submit],
        [Buttons.B] = [InputNames.Back],
        [Buttons.Start] = [InputNames.Pause],
        [Buttons.LeftShoulder] = [InputNames.Previous],
        [Buttons.RightShoulder] = [InputNames.Next],
    };

    /// <summary>Pad buttons a player may bind (the d-pad and the stick's directions steer, Start pauses).</summary>
    private static readonly Buttons[] s_bindablePad =
    [
        Buttons.A, Buttons.B, Buttons.X, Buttons.Y, Buttons.LeftShoulder, Buttons.RightShoulder, Buttons.LeftTrigger, Buttons.RightTrigger,
        Buttons.LeftStick, Buttons.RightStick, Buttons.Back, Buttons.Start,
    ];

    private static readonly string[] s_keyNames = KeyNames();

    private InputState _input;
    private readonly Log _log;
    private readonly Dictionary<Keys, string[]> _keyTargets = new();
    private readonly List<(Buttons Button, string[] Names)> _padTargets = new();
    private readonly Dictionary<Keys, string[]> _heldKeys = new();
    private readonly Dictionary<string, int> _holders = new(StringComparer.Ordinal);
    private Buttons _padHeld;
    private bool _pointerDown;

    /// <summary>A mapper with the screens' names only, until <see cref="ApplyBindings"/> adds the match actions.</summary>
    public InputMapper(InputState input, Log log)
    {
        _input = input;
        _log = log;
        ApplyBindings([]);
    }

    /// <summary>The player's bindings as stored (<see cref="ControlBindings"/>).</summary>
    public static IEnumerable<ActionBinding> StoredBindings() =>
        InputNames.Bindable.Select(action => new ActionBinding(action, ControlBindings.Keys(action), ControlBindings.Pad(action)));

    /// <summary>Binds the match actions anew. Everything held is let go first, so no name stays down under the old keys. Names that are no key or button are logged and left out.</summary>
    public void ApplyBindings(IEnumerable<ActionBinding> bindings)
    {
        ReleaseAll();
        var keys = new Dictionary<Keys, List<string>>();
        foreach (var (key, names) in s_screenKeys) keys[key] = [.. names];
        var pad = new Dictionary<Buttons, List<string>>();
        foreach (var (button, names) in s_screenPad) pad[button] = [.. names];
        foreach (var (action, actionKeys, padButton) in bindings)
        {
            foreach (var name in actionKeys)
                if (name.Length > 0 && Parse<Keys>(name, action) is { } key) Add(keys, key, action);
            if (padButton.Length > 0 && Parse<Buttons>(padButton, action) is { } b) Add(pad, b, action);
        }
        _keyTargets.Clear();
        foreach (var (key, names) in keys) _keyTargets[key] = [.. names];
        _padTargets.Clear();
        foreach (var (button, names) in pad) _padTargets.Add((button, [.. names]));
    }

    public void KeyDown(Keys key)
    {
        if (_heldKeys.ContainsKey(key)) return;
        _input.AddDevicePress(InputDevice.Keyboard, KeyName(key));
        var names = key == Keys.Tab && (IsHeld(Keys.LeftShift) || IsHeld(Keys.RightShift)) ? s_shiftTab
            : _keyTargets.TryGetValue(key, out var bound) ? bound : [];
        _heldKeys[key] = names;
        foreach (var name in names) Hold(name);
    }

    public void KeyUp(Keys key)
    {
        if (!_heldKeys.Remove(key, out var names)) return;
        foreach (var name in names) Lift(name);
    }

    public bool IsHeld(Keys key) => _heldKeys.ContainsKey(key);

    /// <summary>The pointer's button went down or up at a window pixel.</summary>
    public void PointerButton(bool down, Vector2 windowPoint, Letterbox box)
    {
        _pointerDown = down;
        _input.SetPointer(box.WindowToCanvas(windowPoint), down);
    }

    /// <summary>
    /// Once a frame: the gamepad, the stick, the wheel and the pointer's place. Without button events
    /// (<paramref name="pointerFromEvents"/> false) the mouse's button is polled here too.
    /// </summary>
    public void Poll(in GamePadState pad, in MouseState mouse, int wheelDelta, Letterbox box, bool windowActive, bool pointerFromEvents)
    {
        var held = windowActive ? PadButtons(pad) : 0;
        foreach (var (button, names) in _padTargets)
        {
            bool now = (held & button) != 0, before = (_padHeld & button) != 0;
            if (now == before) continue;
            foreach (var name in names)
                if (now) Hold(name);
                else Lift(name);
        }
        foreach (var button in s_bindablePad)
            if ((held & button) != 0 && (_padHeld & button) == 0) _input.AddDevicePress(InputDevice.Gamepad, button.ToString());
        _padHeld = held;

        _input.SetAxis(InputNames.Horizontal, windowActive ? pad.ThumbSticks.Left.X : 0f);
        _input.SetAxis(InputNames.MouseWheel, windowActive ? Math.Clamp(wheelDelta / (float)WheelNotch, -1f, 1f) : 0f);
        if (!pointerFromEvents) _pointerDown = windowActive && mouse.LeftButton == ButtonState.Pressed;
        _input.SetPointer(box.WindowToCanvas(new Vector2(mouse.X, mouse.Y)), _pointerDown);
    }

    /// <summary>From now on writes into <paramref name="input"/>, having let go of everything in the one before.</summary>
    public void Retarget(InputState input)
    {
        ReleaseAll();
        _input = input;
    }

    /// <summary>Lets go of every key, button and the pointer (the window lost the keyboard, or the bindings changed).</summary>
    public void ReleaseAll()
    {
        _heldKeys.Clear();
        _holders.Clear();
        _padHeld = 0;
        _pointerDown = false;
        _input.ReleaseAll();
    }

    /// <summary>The name a key is stored under in the bindings ("W", "Up", "Space").</summary>
    public static string KeyName(Keys key) => (uint)key < s_keyNames.Length ? s_keyNames[(int)key] : key.ToString();

    /// <summary>The pad's buttons, with the stick leaning past <see cref="StickDirection"/> as its four direction buttons.</summary>
    private static Buttons PadButtons(in GamePadState pad)
    {
        Buttons held = 0;
        foreach (var button in s_bindablePad)
            if (pad.IsButtonDown(button)) held |= button;
        if (pad.DPad.Up == ButtonState.Pressed) held |= Buttons.DPadUp;
        if (pad.DPad.Down == ButtonState.Pressed) held |= Buttons.DPadDown;
        if (pad.DPad.Left == ButtonState.Pressed) held |= Buttons.DPadLeft;
        if (pad.DPad.Right == ButtonState.Pressed) held |= Buttons.DPadRight;
        var stick = pad.ThumbSticks.Left;
        if (stick.Y > StickDirection) held |= Buttons.LeftThumbstickUp;
        if (stick.Y < -StickDirection) held |= Buttons.LeftThumbstickDown;
        if (stick.X < -StickDirection) held |= Buttons.LeftThumbstickLeft;
        if (stick.X > StickDirection) held |= Buttons.LeftThumbstickRight;
        return held;
    }

    private void Hold(string name)
    {
        int n = _holders.GetValueOrDefault(name);
        _holders[name] = n + 1;
        if (n == 0) _input.SetButton(name, true);
    }

    private void Lift(string name)
    {
        int n = _holders.GetValueOrDefault(name);
        if (n <= 0) return;
        _holders[name] = n - 1;
        if (n == 1) _input.SetButton(name, false);
    }

    private T? Parse<T>(string name, string action) where T : struct, Enum
    {
        if (Enum.TryParse<T>(name, ignoreCase: true, out var value) && Enum.IsDefined(value)) return value;
        _log.Warning($"Binding of {action}: '{name}' names no {(typeof(T) == typeof(Keys) ? "key" : "gamepad button")}; left out");
        return null;
    }

    private static void Add<T>(Dictionary<T, List<string>> targets, T device, string name) where T : notnull
    {
        if (!targets.TryGetValue(device, out var names)) targets[device] = names = new List<string>();
        if (!names.Contains(name)) names.Add(name);
    }

    private static string[] KeyNames()
    {
        var names = new string[256];
        for (int i = 0; i < names.Length; i++) names[i] = "";
        foreach (var key in Enum.GetValues<Keys>())
            if ((int)key is >= 0 and < 256 && names[(int)key].Length == 0) names[(int)key] = key.ToString();
        return names;
    }
}

/// <summary>One match action's keys and pad button, by the host's names for them ("" for none).</summary>
public readonly record struct ActionBinding(string Action, IReadOnlyList<string> Keys, string Pad);
