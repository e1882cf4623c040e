/*
 * Drives the settings screen by keyboard, pad and pointer, and checks each change in up to three
 * places: the widget, the stored settings and the RecordingHost. The constructor brings a match to
 * the open screen, so each test begins on its first page with the game paused. Rebinding goes by
 * cells: choosing one makes the screen wait, and the next device press is taken, refused or
 * treated as cancel. Device sends such a press, while match.Push sends just a named input.
 */
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests.screens;

/// <summary>The settings screen, opened from the pause panel of a real match.</summary>
public sealed class SettingsTests
{
    private readonly HudMatch match = new();
    private readonly RecordingHost host = new();

    public SettingsTests()
    {
        match.Game.Run.Host = host;
        match.RunUntilPlaying();
        match.Push(InputNames.Pause);
        // The pause panel opens on RESUME, so one step down lands on the settings entry.
        match.Push(InputNames.Down);
        match.Push(InputNames.Confirm);
        Assert.True(Screen.GameObject.ActiveSelf);
    }

    private PauseMenu Menu => match.Hud.pauseMenu;
    private SettingsScreen Screen => Menu.settings;
    private Engine.Storage.MemorySettingsStore Stored => match.Game.Settings;

    /// <summary>
    /// The row is the action's place in InputNames.Bindable and the column is the slot. Key slots
    /// come first, and the column at ControlBindings.KeySlots is the pad's. An action that is not
    /// bindable gives row -1 and throws.
    /// </summary>
    private Button Cell(string action, int slot) => Screen.bindingCells[InputNames.Bindable.ToList().IndexOf(action)][slot];

    private string CellText(string action, int slot) => Cell(action, slot).Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value;

    private void Click(Button button)
    {
        match.Press(button);
        match.Release(button);
    }

    /// <summary>A key (or pad button) as the host reports it, with the key's own names.</summary>
    private void Device(InputDevice device, string name, params string[] names)
    {
        // One press arrives in two forms: the raw device name, which a waiting cell takes, and the
        // named inputs it is bound to, held for one frame and released in the next. Sending both
        // shows that the key being bound does not also act as a command.
        var input = match.Game.Runtime.Input;
        input.AddDevicePress(device, name);
        foreach (var n in names) input.SetButton(n, true);
        match.Game.Host.RunFrame();
        foreach (var n in names) input.SetButton(n, false);
        match.Game.Host.RunFrame();
    }

    [Fact]
    public void A_key_pressed_for_a_slot_is_stored_shown_and_handed_to_the_host()
    {
        // To the CONTROLS page and the jump's first key with the keys alone.
        foreach (var key in new[] { InputNames.Up, InputNames.Right, InputNames.Confirm, InputNames.Down, InputNames.Down, InputNames.Down, InputNames.Left, InputNames.Left })
            match.Push(key);
        Assert.True(Screen.controlsPage.ActiveSelf);
        Assert.Same(Cell(InputNames.Jump, 0), Screen.GetComponent<NavigationScope>()!.Selected);
        match.Push(InputNames.Confirm);
        Assert.True(Screen.IsWaitingForKey);
        Assert.Equal("…", CellText(InputNames.Jump, 0));

        Device(InputDevice.Keyboard, "K");

        Assert.False(Screen.IsWaitingForKey);
        // All key slots are stored together, separated by commas. Slot 0 changes from W to K while
        // Up and Space stay.
        Assert.Equal("K,Up,Space", Stored.GetString("KeysJump"));
        Assert.Equal("K", CellText(InputNames.Jump, 0));
        Assert.Equal(1, host.BindingsApplied);
    }

    [Fact]
    public void A_key_another_action_uses_is_refused_and_esc_cancels_without_leaving_the_screen()
    {
        Click(Screen.controlsTab);
        Click(Cell(InputNames.Jump, 0));

        // J belongs to ATTACK, so the cell goes on waiting, nothing is stored and the host is not
        // told.
        Device(InputDevice.Keyboard, "J", InputNames.Attack);
        Assert.True(Screen.IsWaitingForKey);
        Assert.Contains("J is already ATTACK", Screen.status.Value);
        Assert.Equal("", Stored.GetString("KeysJump"));
        Assert.Equal(0, host.BindingsApplied);

        // Escape also arrives as Back and Pause. The waiting cell must use it up, or it would
        // close the screen or resume the match as well; the separate Back further down is what
        // closes the screen.
        Device(InputDevice.Keyboard, "Escape", InputNames.Back, InputNames.Pause);
        Assert.False(Screen.IsWaitingForKey);
        Assert.Equal("W", CellText(InputNames.Jump, 0));
        Assert.True(Screen.GameObject.ActiveSelf);
        Assert.True(Menu.IsPaused);

        match.Push(InputNames.Back);
        Assert.False(Screen.GameObject.ActiveSelf);
        Assert.True(Menu.panel.ActiveSelf);
    }

    [Fact]
    public void Backspace_empties_a_slot_but_never_an_action_last_key()
    {
        Click(Screen.controlsTab);
        Click(Cell(InputNames.Attack, 0));
        // "Back" is here the device's name for the backspace key, not the InputNames.Back command.
        Device(InputDevice.Keyboard, "Back", InputNames.Backspace);
        Assert.True(Screen.IsWaitingForKey);
        // ATTACK has J in slot 0 and nothing in the others, so emptying that slot would leave it
        // without a key.
        Assert.Contains("ATTACK needs a key", Screen.status.Value);

        Device(InputDevice.Keyboard, "Escape");
        Click(Cell(InputNames.Jump, 1));
        Device(InputDevice.Keyboard, "Back", InputNames.Backspace);
        // The emptied slot stays as a gap between the commas, so Space remains in the third slot
        // and does not move up.
        Assert.Equal("W,,Space", Stored.GetString("KeysJump"));
        Assert.Equal("—", CellText(InputNames.Jump, 1));
    }

    [Fact]
    public void The_pad_column_takes_a_pad_button_and_start_cancels()
    {
        Click(Screen.controlsTab);
        Click(Cell(InputNames.Jump, ControlBindings.KeySlots));
        // A waiting pad cell ignores keyboard keys and goes on waiting for a pad button.
        Device(InputDevice.Keyboard, "K");
        Assert.True(Screen.IsWaitingForKey);
        Device(InputDevice.Gamepad, "Y");
        Assert.Equal("Y", Stored.GetString("PadJump"));

        Click(Cell(InputNames.Attack, ControlBindings.KeySlots));
        Device(InputDevice.Gamepad, "Start", InputNames.Pause);
        Assert.False(Screen.IsWaitingForKey);
        // Start ended the wait without being bound, so ATTACK still has X.
        Assert.Equal("X", ControlBindings.Pad(InputNames.Attack));
    }

    [Fact]
    public void Reset_puts_every_binding_back()
    {
        Click(Screen.controlsTab);
        // These two changes bypass the screen, so the single BindingsApplied below comes from the
        // reset button.
        ControlBindings.BindKey(InputNames.Jump, 0, "K");
        ControlBindings.BindPad(InputNames.Attack, "B");

        Click(Screen.resetBtn);

        Assert.Equal(["W", "Up", "Space"], ControlBindings.Keys(InputNames.Jump));
        Assert.Equal("X", ControlBindings.Pad(InputNames.Attack));
        Assert.Equal(1, host.BindingsApplied);
    }

    [Fact]
    public void The_keyboard_walks_the_screen_and_changes_the_choices()
    {
        Assert.Same(Screen.soundStepper, Screen.GetComponent<NavigationScope>()!.Selected);
        match.Push(InputNames.Down);
        match.Push(InputNames.Left);   // music 100 → 90 %
        match.Push(InputNames.Down);
        match.Push(InputNames.Down);
        match.Push(InputNames.Confirm); // fullscreen on
        match.Push(InputNames.Down);
        match.Push(InputNames.Right);   // on-screen controls: always

        // One step left on the slider takes ten percent, stored as the whole number 90.
        Assert.Equal(90, Stored.GetInt("MusicVolume"));
        Assert.True(host.IsFullscreen);
        Assert.Equal(1, Stored.GetInt("Fullscreen"));
        Assert.Equal("always", Stored.GetString("OnScreenControls"));
    }

    [Fact]
    public void The_sound_switch_stops_the_music_and_starts_it_again()
    {
        static bool Music(string clip) => clip.StartsWith("Background", StringComparison.Ordinal);
        Assert.Contains(match.Audio.Playing(), Music);
        match.Push(InputNames.Confirm);
        // The fallback of 1 differs from the expected 0, so the check fails if the switch wrote
        // nothing.
        Assert.Equal(0, Stored.GetInt("Sound", 1));
        Assert.DoesNotContain(match.Audio.Playing(), Music);

        match.Push(InputNames.Confirm);
        Assert.Equal(1, Stored.GetInt("Sound"));
        Assert.Contains(match.Audio.Playing(), Music);
    }

    [Fact]
    public void Settings_survive_a_restart()
    {
        Click(Screen.controlsTab);
        // Sliders run from 0 to 1 and the profile keeps whole percentages: 0.4 becomes 40 and 0.7
        // becomes 70.
        Screen.musicSlider.Value = 0.4f;
        Screen.effectsSlider.Value = 0.7f;
        Screen.controlsStepper.Step(-1);   // auto → never
        Screen.chargeStepper.Step(1);      // hold → toggle
        Click(Cell(InputNames.Attack, 1));
        Device(InputDevice.Keyboard, "K");

        // The values below are read through Profile and ControlBindings after the restart, so they
        // must have come from the settings store, not from widgets.
        match.Game.Restart();

        Assert.Equal(40, Profile.MusicVolume);
        Assert.Equal(70, Profile.EffectsVolume);
        Assert.Equal(OnScreenControls.Never, Profile.OnScreenControls);
        Assert.Equal(AttackCharge.Toggle, Profile.AttackCharge);
        Assert.Equal(["J", "K", ""], ControlBindings.Keys(InputNames.Attack));
    }
}
