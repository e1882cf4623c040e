using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The player's settings, each stored the moment it changes (docs/profile.md), on two pages: GENERAL (the sound
/// switch, music and effects levels, fullscreen (the host applies it), the on-screen controls, the attack charge)
/// and CONTROLS (the keys and pad buttons of the match actions). It opens on GENERAL.
/// Rebinding: pressing a binding's cell waits for the next key (or pad button, in the pad column) while the
/// screen ignores navigation; Esc or pad Start cancels, Backspace empties a key slot (not an action's last key).
/// A key another action uses is refused with a word saying which, and the screen keeps waiting. A binding that
/// took is handed to the host at once (<see cref="IAppHost.ApplyBindings"/>).
/// <see cref="Changed"/> tells the screen's owner after any change (the HUD refreshes its controls).
/// </summary>
public sealed class SettingsScreen : Component
{
    public Button generalTab = null!, controlsTab = null!;
    public GameObject generalPage = null!, controlsPage = null!;
    public Stepper soundStepper = null!, fullscreenStepper = null!, controlsStepper = null!, chargeStepper = null!;
    public Slider musicSlider = null!, effectsSlider = null!;
    public Text musicValue = null!, effectsValue = null!;
    /// <summary>Per action (in <see cref="InputNames.Bindable"/> order): its key cells, then its pad cell.</summary>
    public Button[][] bindingCells = [];
    public Button resetBtn = null!, backBtn = null!;
    public Text status = null!;

    public UiEvent Changed { get; } = new();

    private NavigationScope _scope = null!;
    private (string Action, int Slot, InputDevice Device)? _waiting;
    private long _waitFrom, _waitEnded;

    public bool IsWaitingForKey => _waiting is not null;

    protected override void Awake()
    {
        _scope = GetComponent<NavigationScope>()!;
        _scope.Back.AddListener(Close);
        backBtn.Click.AddListener(Close);
        generalTab.Click.AddListener(() => ShowPage(controls: false));
        controlsTab.Click.AddListener(() => ShowPage(controls: true));
        soundStepper.Stepped.AddListener(_ => SwitchSound());
        fullscreenStepper.Stepped.AddListener(_ => { AppRun.Current.Host.SetFullscreen(!AppRun.Current.Host.IsFullscreen); Show(); });
        controlsStepper.Stepped.AddListener(by => { Profile.OnScreenControls = Step(Profile.OnScreenControls, by); Tell(); });
        chargeStepper.Stepped.AddListener(by => { Profile.AttackCharge = Step(Profile.AttackCharge, by); Tell(); });
        musicSlider.ValueChanged.AddListener(v => SetVolume(v, music: true));
        effectsSlider.ValueChanged.AddListener(v => SetVolume(v, music: false));
        resetBtn.Click.AddListener(() => { ControlBindings.ResetToDefaults(); BindingsChanged("Controls back to the defaults"); });
        // Every press clicks; the sound switch plays its own click (heard only while sound was on).
        ScreenKit.Clicks(generalTab, controlsTab, backBtn, resetBtn);
        foreach (var cells in bindingCells) ScreenKit.Clicks(cells);
        foreach (var stepper in (Stepper[])[fullscreenStepper, controlsStepper, chargeStepper]) stepper.Stepped.AddListener(_ => ScreenKit.Click());
        for (int a = 0; a < bindingCells.Length; a++)
            for (int slot = 0; slot < bindingCells[a].Length; slot++)
            {
                string action = InputNames.Bindable[a];
                int keySlot = slot;
                var device = slot < ControlBindings.KeySlots ? InputDevice.Keyboard : InputDevice.Gamepad;
                bindingCells[a][slot].Click.AddListener(() => WaitFor(action, keySlot, device));
            }
    }

    public void Open()
    {
        GameObject.SetActive(true);
        _scope.Suspended = false;
        status.Value = "";
        ShowPage(controls: false);
    }

    public void ShowPage(bool controls)
    {
        StopWaiting();
        generalPage.SetActive(!controls);
        controlsPage.SetActive(controls);
        generalTab.GetComponent<Image>()!.Sprite = controls ? "ui/tab_inactive" : "ui/tab_active";
        controlsTab.GetComponent<Image>()!.Sprite = controls ? "ui/tab_active" : "ui/tab_inactive";
        Show();
    }

    public void Close()
    {
        StopWaiting();
        GameObject.SetActive(false);
    }

    protected override void OnDisable() => StopWaiting();

    protected override void Update()
    {
        // The key that ended the wait (Esc) is not also a step back on the screen.
        if (_waiting is null && _scope.Suspended && Runtime.Time.FrameCount > _waitEnded) _scope.Suspended = false;
        if (_waiting is not { } waiting || Runtime.Time.FrameCount <= _waitFrom) return;
        var input = Runtime.Input;
        string? key = input.DevicePressed(InputDevice.Keyboard), button = input.DevicePressed(InputDevice.Gamepad);
        if (key == "Escape" || button == ControlBindings.PauseButton)
        {
            StopWaiting();
            status.Value = "";
            Show();
        }
        else if (waiting.Device == InputDevice.Keyboard && key == "Back") Clear(waiting.Action, waiting.Slot);
        else if (waiting.Device == InputDevice.Keyboard && key is not null) Bind(waiting.Action, key, ControlBindings.BindKey(waiting.Action, waiting.Slot, key));
        else if (waiting.Device == InputDevice.Gamepad && button is not null) Bind(waiting.Action, button, ControlBindings.BindPad(waiting.Action, button));
    }

    private void WaitFor(string action, int slot, InputDevice device)
    {
        _waiting = (action, slot, device);
        _waitFrom = Runtime.Time.FrameCount;
        _scope.Suspended = true;
        Show();
        status.Value = device == InputDevice.Keyboard
            ? $"Press a key for {ActionLabel(action)}  ·  Esc cancels  ·  Backspace empties the slot"
            : $"Press a pad button for {ActionLabel(action)}  ·  Start cancels";
    }

    /// <summary>Ends a wait; the screen takes keys again from the next frame.</summary>
    private void StopWaiting()
    {
        _waiting = null;
        _waitEnded = Runtime.Time.FrameCount;
    }

    private void Bind(string action, string name, string? takenBy)
    {
        if (takenBy is not null)
        {
            status.Value = $"{Labels.Of(name, _waiting!.Value.Device)} is already {ActionLabel(takenBy)}: press another";
            return;
        }
        BindingsChanged($"{ActionLabel(action)}: {Labels.Of(name, _waiting!.Value.Device)}");
    }

    private void Clear(string action, int slot)
    {
        if (!ControlBindings.ClearKey(action, slot))
        {
            status.Value = $"{ActionLabel(action)} needs a key: press one";
            return;
        }
        BindingsChanged($"{ActionLabel(action)}: slot emptied");
    }

    private void BindingsChanged(string message)
    {
        StopWaiting();
        AppRun.Current.Host.ApplyBindings();
        status.Value = message;
        Tell();
    }

    private void Tell()
    {
        Show();
        Changed.Invoke(Runtime.Log);
    }

    private void SwitchSound()
    {
        AudioManager.SwitchSound();
        Tell();
    }

    private void SetVolume(float value, bool music)
    {
        int percent = (int)MathF.Round(value * 100);
        if (music) Profile.MusicVolume = percent;
        else Profile.EffectsVolume = percent;
        AudioManager.instance?.ApplyVolumes();
        Show();
    }

    private static T Step<T>(T value, int by) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        int at = Array.IndexOf(values, value);
        return values[((at + by) % values.Length + values.Length) % values.Length];
    }

    /// <summary>Every control shows what is stored now.</summary>
    private void Show()
    {
        soundStepper.Label!.Value = Profile.Sound == 1 ? "ON" : "OFF";
        fullscreenStepper.Label!.Value = AppRun.Current.Host.IsFullscreen ? "ON" : "OFF";
        controlsStepper.Label!.Value = SettingTexts.Of(Profile.OnScreenControls).ToUpperInvariant();
        chargeStepper.Label!.Value = SettingTexts.Of(Profile.AttackCharge).ToUpperInvariant();
        musicSlider.SetWithoutNotify(Profile.MusicVolume / 100f);
        effectsSlider.SetWithoutNotify(Profile.EffectsVolume / 100f);
        musicValue.Value = Profile.MusicVolume + "%";
        effectsValue.Value = Profile.EffectsVolume + "%";
        for (int a = 0; a < bindingCells.Length; a++)
        {
            string action = InputNames.Bindable[a];
            var keys = ControlBindings.Keys(action);
            var cells = bindingCells[a];
            for (int slot = 0; slot < cells.Length; slot++)
            {
                bool waiting = _waiting is { } w && w.Action == action && w.Slot == slot;
                string label = waiting ? "…" : slot < keys.Length ? Labels.Key(keys[slot]) : Labels.Pad(ControlBindings.Pad(action));
                cells[slot].Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value = label;
                cells[slot].GetComponent<Image>()!.Color = waiting ? ScreenKit.Gold : Engine.Rendering.Color.White;
            }
        }
    }

    public static string ActionLabel(string action) => action switch
    {
        InputNames.MoveLeft => "MOVE LEFT",
        InputNames.MoveRight => "MOVE RIGHT",
        _ => action.ToUpperInvariant(),
    };

    /// <summary>How keys and pad buttons are written on the screen: arrows as arrows, digit keys as digits, short pad names.</summary>
    public static class Labels
    {
        public static string Of(string name, InputDevice device) => device == InputDevice.Keyboard ? Key(name) : Pad(name);

        public static string Key(string name) => name switch
        {
            "" => "—",
            "Up" => "↑",
            "Down" => "↓",
            "Left" => "←",
            "Right" => "→",
            "Back" => "BACKSPACE",
            ['D', >= '0' and <= '9'] => name[1..],
            _ => name.ToUpperInvariant(),
        };

        public static string Pad(string name) => name switch
        {
            "" => "—",
            "LeftShoulder" => "LB",
            "RightShoulder" => "RB",
            "LeftTrigger" => "LT",
            "RightTrigger" => "RT",
            "LeftStick" => "L3",
            "RightStick" => "R3",
            _ => name.ToUpperInvariant(),
        };
    }
}
