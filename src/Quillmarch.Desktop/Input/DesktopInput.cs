using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Quillmarch.Desktop.Rendering;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Input;

namespace Quillmarch.Desktop.Input;

/// <summary>
/// The window's devices and the run's input script, fed into the mapper before each frame: key and text events
/// as they come (a key the window keeps for itself, such as F11, never reaches the game), the mouse button's
/// events from SDL (polled when SDL cannot be reached), then the once-a-frame states. Script steps go through
/// the very same handlers.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private InputState _input;
    private readonly Func<Keys, bool> _windowKey;
    private readonly SdlMouseButtons? _mouseButtons;
    private readonly IReadOnlyList<ScriptStep> _script;
    private int _nextStep;
    private int _frame;
    private int _previousWheel;

    /// <param name="windowKey">Offered every key press first; true when the window keeps the key.</param>
    public DesktopInput(GameWindow window, InputState input, Log log, IReadOnlyList<ScriptStep> script, Func<Keys, bool> windowKey)
    {
        _input = input;
        _windowKey = windowKey;
        _script = [.. script.OrderBy(s => s.Frame)];
        Mapper = new InputMapper(input, log);
        ApplyBindings();
        window.KeyDown += (_, e) => KeyDown(e.Key);
        window.KeyUp += (_, e) => Mapper.KeyUp(e.Key);
        window.TextInput += (_, e) => _input.AddTypedChar(e.Character);
        _mouseButtons = SdlMouseButtons.TryStart();
        if (_mouseButtons is null) log.Warning("SDL's mouse events cannot be reached: the mouse button is polled once a frame, so a very short click may be missed");
    }

    public InputMapper Mapper { get; }

    /// <summary>The devices drive <paramref name="input"/> from now on (a replay's controls, and back), nothing held over.</summary>
    public void Retarget(InputState input)
    {
        _input = input;
        Mapper.Retarget(input);
    }

    /// <summary>Reads the player's stored bindings again.</summary>
    public void ApplyBindings() => Mapper.ApplyBindings(InputMapper.StoredBindings());

    /// <summary>Everything up to this frame: the script's steps for it, the mouse button's events, then the devices' states.</summary>
    public void BeforeFrame(Letterbox box, bool windowActive)
    {
        _frame++;
        while (_nextStep < _script.Count && _script[_nextStep].Frame <= _frame) Run(_script[_nextStep++], box);
        if (_mouseButtons is not null)
            foreach (var (down, point) in _mouseButtons.Take()) Mapper.PointerButton(down, point, box);
        var mouse = Mouse.GetState();
        int wheelDelta = mouse.ScrollWheelValue - _previousWheel;
        _previousWheel = mouse.ScrollWheelValue;
        Mapper.Poll(GamePad.GetState(PlayerIndex.One), mouse, wheelDelta, box, windowActive, pointerFromEvents: _mouseButtons is not null);
    }

    public void Dispose() => _mouseButtons?.Dispose();

    private void KeyDown(Keys key)
    {
        if (!_windowKey(key)) Mapper.KeyDown(key);
    }

    private void Run(ScriptStep step, Letterbox box)
    {
        switch (step.Action)
        {
            case ScriptAction.Press:
                KeyDown(step.Key);
                Mapper.KeyUp(step.Key);
                break;
            case ScriptAction.Type:
                foreach (char c in step.Text) _input.AddTypedChar(c);
                break;
            case ScriptAction.Click:
                var point = box.CanvasToWindow(step.CanvasPoint);
                Mapper.PointerButton(true, point, box);
                Mapper.PointerButton(false, point, box);
                break;
        }
    }
}
