/*
 * Drives InputMapper with made-up key, mouse and gamepad input and reads the outcome from the
 * runtime's InputState. Keys and pointer buttons arrive as events between frames, while the
 * gamepad, the mouse position and the wheel are handed to Poll once a frame. The Frame helper
 * polls and then advances the runtime, so each call to it is one game frame, and many tests depend
 * on how many times it is called. xUnit makes a new instance for each test, so no held key carries
 * over.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Quillmarch.Desktop.Input;
using Quillmarch.Desktop.Rendering;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Desktop.Tests.Input;

public sealed class InputMapperTests
{
    /// <summary>
    /// In this box a window pixel is 1.5 canvas units, so (640, 180) becomes (960, 270).
    /// </summary>
    private static readonly Letterbox s_box = Letterbox.Fit(1280, 720);

    /// <summary>
    /// Each entry gives a name, its keys and its gamepad button, empty for none. Names the tests
    /// expect but that are missing here, such as Pause, Up or Confirm, come from the mapper itself
    /// and not from these bindings.
    /// </summary>
    private static readonly ActionBinding[] s_defaults =
    [
        new(InputNames.MoveLeft, ["A", "Left"], ""),
        new(InputNames.MoveRight, ["D", "Right"], ""),
        new(InputNames.Jump, ["W", "Up", "Space"], "A"),
        new(InputNames.Attack, ["J"], "X"),
    ];

    private readonly Runtime runtime = new();
    private readonly InputMapper mapper;

    public InputMapperTests()
    {
        mapper = new InputMapper(runtime.Input, runtime.Log);
        mapper.ApplyBindings(s_defaults);
    }

    private InputState Input => runtime.Input;

    /// <summary>The once-a-frame poll, then a frame that takes the changes.</summary>
    private InputState Frame(GamePadState pad = default, MouseState mouse = default, bool active = true, int wheelDelta = 0, bool pointerFromEvents = true)
    {
        // Poll has to come before the runtime's frame, which takes the changes it hands over; the
        // other way round they would show one frame late.
        mapper.Poll(pad, mouse, wheelDelta, s_box, active, pointerFromEvents);
        runtime.Frame(0.016f);
        return Input;
    }

    /// <summary>
    /// Both events arrive with no frame between them, as when a key is struck faster than the frame
    /// rate.
    /// </summary>
    private void Tap(Keys key)
    {
        mapper.KeyDown(key);
        mapper.KeyUp(key);
    }

    /// <summary>
    /// GamePadState keeps the d-pad in a struct of its own, so the d-pad flags are translated into
    /// it one by one.
    /// </summary>
    private static GamePadState Pad(float stickX = 0, float stickY = 0, Buttons buttons = 0) =>
        new(new GamePadThumbSticks(new Microsoft.Xna.Framework.Vector2(stickX, stickY), Microsoft.Xna.Framework.Vector2.Zero), new GamePadTriggers(), new GamePadButtons(buttons),
            new GamePadDPad((buttons & Buttons.DPadUp) != 0 ? ButtonState.Pressed : ButtonState.Released, (buttons & Buttons.DPadDown) != 0 ? ButtonState.Pressed : ButtonState.Released,
                (buttons & Buttons.DPadLeft) != 0 ? ButtonState.Pressed : ButtonState.Released, (buttons & Buttons.DPadRight) != 0 ? ButtonState.Pressed : ButtonState.Released));

    [Theory]
    [InlineData(Keys.W, new[] { "Jump" })]
    [InlineData(Keys.Up, new[] { "Jump", "Up" })]
    [InlineData(Keys.Space, new[] { "Jump", "Confirm" })]
    [InlineData(Keys.J, new[] { "Attack" })]
    [InlineData(Keys.A, new[] { "MoveLeft" })]
    [InlineData(Keys.Right, new[] { "MoveRight", "Right" })]
    [InlineData(Keys.Escape, new[] { "Pause", "Back" })]
    [InlineData(Keys.Enter, new[] { "Confirm", "Submit" })]
    [InlineData(Keys.Tab, new[] { "Next" })]
    [InlineData(Keys.Back, new[] { "Backspace" })]
    public void A_key_presses_every_name_it_feeds(Keys key, string[] names)
    {
        mapper.KeyDown(key);
        Frame();

        // Filtering the full list catches a key that presses too much as well as one that presses
        // too little; a stray Down or Previous would show up too.
        string[] all = ["MoveLeft", "MoveRight", "Jump", "Attack", "Pause", "Up", "Down", "Left", "Right", "Next", "Previous", "Confirm", "Submit", "Back", "Backspace"];
        Assert.Equal(names.Order(), all.Where(Input.GetButtonDown).Order());
    }

    /// <summary>
    /// Left counts -1 and right +1, so holding A and the right arrow together gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Keys.D }, 1f)]
    [InlineData(new[] { Keys.Left }, -1f)]
    [InlineData(new[] { Keys.A, Keys.Right }, 0f)]
    [InlineData(new Keys[0], 0f)]
    public void The_move_keys_drive_the_horizontal_axis(Keys[] keys, float expected)
    {
        foreach (var key in keys) mapper.KeyDown(key);
        Assert.Equal(expected, Frame().GetAxis(InputNames.Horizontal));
    }

    [Fact]
    public void The_stick_is_the_axis_and_held_move_keys_outweigh_it()
    {
        Assert.Equal(-0.6f, Frame(Pad(-0.6f)).GetAxis(InputNames.Horizontal), 0.01f);
        mapper.KeyDown(Keys.D);
        // The key replaces the stick's value: D with the stick at -0.6 gives 1, not the sum 0.4.
        Assert.Equal(1f, Frame(Pad(-0.6f)).GetAxis(InputNames.Horizontal));
    }

    [Fact]
    public void A_tap_between_two_frames_is_a_press_then_a_release()
    {
        Tap(Keys.W);

        // The press and the release are spread over two frames; taken in the same frame, the tap
        // would be lost to code that looks at the button once a frame. The third frame shows it
        // let go.
        Assert.True(Frame().GetButtonDown(InputNames.Jump));
        Assert.True(Frame().GetButtonUp(InputNames.Jump));
        Assert.False(Frame().GetButton(InputNames.Jump));
    }

    [Fact]
    public void Two_taps_between_two_frames_are_two_presses()
    {
        Tap(Keys.J);
        Tap(Keys.J);

        // Two taps leave down, up, down, up to hand over, one change a frame, so the presses fall
        // on the first and third of the four frames.
        bool[] downs = [.. Enumerable.Range(0, 4).Select(_ => Frame().GetButtonDown(InputNames.Attack))];
        Assert.Equal([true, false, true, false], downs);
    }

    [Fact]
    public void Key_repeats_are_not_presses_and_a_name_stays_held_while_any_of_its_keys_is()
    {
        mapper.KeyDown(Keys.W);
        Frame();
        // A second KeyDown without a KeyUp is what a keyboard's auto-repeat sends. Space feeds
        // Jump as well, but Jump is already held, so neither counts as a new press.
        mapper.KeyDown(Keys.W);
        mapper.KeyDown(Keys.Space);
        Assert.False(Frame().GetButtonDown(InputNames.Jump));

        // Space still holds Jump here, so the release comes only when the last of its keys goes
        // up.
        mapper.KeyUp(Keys.W);
        Assert.True(Frame().GetButton(InputNames.Jump));
        mapper.KeyUp(Keys.Space);
        Assert.True(Frame().GetButtonUp(InputNames.Jump));
    }

    [Fact]
    public void Shift_tab_goes_back()
    {
        // Shift is already down when Tab arrives, which turns Next into Previous; Next must then
        // stay unpressed.
        mapper.KeyDown(Keys.LeftShift);
        mapper.KeyDown(Keys.Tab);

        Assert.True(Frame().GetButtonDown(InputNames.Previous));
        Assert.False(Input.GetButton(InputNames.Next));
    }

    [Fact]
    public void New_bindings_replace_the_old_and_names_that_are_no_key_are_left_out()
    {
        var log = new List<string>();
        // The handler has to be in place before ApplyBindings, since that call logs the name it
        // leaves out.
        runtime.Log.MessageLogged += e => log.Add(e.Message);
        mapper.ApplyBindings([new(InputNames.Jump, ["K", "Sideways"], "Y")]);

        // W drove Jump under the defaults and does nothing once the new list has replaced them.
        mapper.KeyDown(Keys.W);
        Assert.False(Frame().GetButton(InputNames.Jump));
        mapper.KeyDown(Keys.K);
        Assert.True(Frame().GetButtonDown(InputNames.Jump));
        Assert.True(Frame(Pad(buttons: Buttons.Y)).GetButton(InputNames.Jump));
        Assert.Contains(log, m => m.Contains("'Sideways'"));
    }

    [Fact]
    public void Rebinding_lets_go_of_what_was_held()
    {
        mapper.KeyDown(Keys.D);
        Frame();
        // Even the same bindings applied again let go of D, although the key is still physically
        // down. The KeyUp that comes later finds nothing to release and must leave the name
        // unheld.
        mapper.ApplyBindings(s_defaults);

        Assert.True(Frame().GetButtonUp(InputNames.MoveRight));
        mapper.KeyUp(Keys.D);
        Assert.False(Frame().GetButton(InputNames.MoveRight));
    }

    [Theory]
    [InlineData(Buttons.A, new[] { "Jump", "Confirm", "Submit" })]
    [InlineData(Buttons.X, new[] { "Attack" })]
    [InlineData(Buttons.B, new[] { "Back" })]
    [InlineData(Buttons.Start, new[] { "Pause" })]
    [InlineData(Buttons.DPadLeft, new[] { "MoveLeft", "Left" })]
    [InlineData(Buttons.DPadDown, new[] { "Down" })]
    [InlineData(Buttons.RightShoulder, new[] { "Next" })]
    public void Gamepad_buttons_press_their_names(Buttons button, string[] names)
    {
        Frame(Pad(buttons: button));
        // Only the listed names are checked, so a further name pressed by the same button would
        // not fail here. A feeds Jump through the bindings; DPadLeft feeds MoveLeft although that
        // entry has no gamepad button.
        foreach (var name in names) Assert.True(Input.GetButtonDown(name), name);
    }

    [Theory]
    [InlineData(0.8f, 0f, "Right")]
    [InlineData(-0.8f, 0f, "Left")]
    [InlineData(0f, 0.8f, "Up")]
    [InlineData(0f, -0.8f, "Down")]
    public void A_leaning_stick_moves_the_focus(float x, float y, string name)
    {
        Assert.True(Frame(Pad(x, y)).GetButtonDown(name));
        // The lean drops to 0.3 * 0.8 = 0.24, which must count as let go, so the threshold lies
        // somewhere between 0.24 and 0.8.
        Assert.False(Frame(Pad(x * 0.3f, y * 0.3f)).GetButton(name));
    }

    [Fact]
    public void Presses_report_the_device_name_for_rebinding()
    {
        mapper.KeyDown(Keys.K);
        Frame(Pad(buttons: Buttons.Y));

        Assert.Equal("K", Input.DevicePressed(InputDevice.Keyboard));
        Assert.Equal("Y", Input.DevicePressed(InputDevice.Gamepad));
        // Y is still down in this second frame, but a device name is reported only in the frame
        // the press begins.
        Assert.Null(Frame(Pad(buttons: Buttons.Y)).DevicePressed(InputDevice.Gamepad));
    }

    [Fact]
    public void A_click_between_two_frames_is_a_press_where_it_happened_then_a_release()
    {
        mapper.PointerButton(true, new Vector2(640, 180), s_box);
        mapper.PointerButton(false, new Vector2(640, 180), s_box);
        // The polled mouse has already moved off to (10, 10). The press must still report the
        // place given with the event, and only the third frame follows the polled position, 10 *
        // 1.5 = 15.
        var away = new MouseState(10, 10, 0, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

        Assert.True(Frame(mouse: away).PointerPressed);
        Assert.Equal(new Vector2(960, 270), Input.PointerPosition);
        Assert.True(Frame(mouse: away).PointerReleased);
        Assert.Equal(new Vector2(15, 15), Frame(mouse: away).PointerPosition);
    }

    [Fact]
    public void Without_button_events_the_mouse_is_polled()
    {
        // With pointerFromEvents off, the button comes from this state instead of PointerButton,
        // and the position is scaled to the canvas in the same way.
        var mouse = new MouseState(640, 180, 0, ButtonState.Pressed, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

        Assert.True(Frame(mouse: mouse, pointerFromEvents: false).PointerPressed);
        Assert.Equal(new Vector2(960, 270), Input.PointerPosition);
    }

    /// <summary>
    /// A notch is 120 units and the result is held between -1 and 1: 60 / 120 gives 0.5, while 360
    /// / 120 = 3 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(120, 1f)]
    [InlineData(-120, -1f)]
    [InlineData(360, 1f)]     // a fast spin still scrolls one notch a frame
    [InlineData(60, 0.5f)]    // smooth-scrolling wheels report part notches
    [InlineData(0, 0f)]
    public void The_wheel_turns_into_notches_this_frame(int delta, float expected)
    {
        Assert.Equal(expected, Frame(wheelDelta: delta).GetAxis(InputNames.MouseWheel));
    }

    [Fact]
    public void Nothing_is_held_while_the_window_is_in_the_background()
    {
        mapper.KeyDown(Keys.D);
        mapper.KeyDown(Keys.Space);
        mapper.PointerButton(true, new Vector2(10, 10), s_box);
        Frame(Pad(1f, buttons: Buttons.X));

        // No KeyUp or pointer release ever comes for what was held, so ReleaseAll is called first.
        // The next frame still passes a pushed stick, a held X and a wheel turn, and active: false
        // has to keep them all out.
        mapper.ReleaseAll();
        var input = Frame(Pad(1f, buttons: Buttons.X), active: false, wheelDelta: 120);

        Assert.Equal(0f, input.GetAxis(InputNames.Horizontal));
        Assert.False(input.GetButton(InputNames.Jump));
        Assert.False(input.GetButton(InputNames.Attack));
        Assert.False(input.PointerHeld);
        Assert.Equal(0f, input.GetAxis(InputNames.MouseWheel));
    }
}
