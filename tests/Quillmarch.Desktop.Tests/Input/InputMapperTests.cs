using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Quillmarch.Desktop.Input;
using Quillmarch.Desktop.Rendering;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Desktop.Tests.Input;

public sealed class InputMapperTests
{
    private static readonly Letterbox s_box = Letterbox.Fit(1280, 720);

    /// <summary>Maps the devices and latches them the way a frame does.</summary>
    private static InputState Frame(KeyboardState keys, GamePadState pad = default, MouseState mouse = default, bool active = true, int wheelDelta = 0)
    {
        var runtime = new Runtime();
        InputMapper.Apply(runtime.Input, keys, pad, mouse, wheelDelta, new TouchCollection([]), s_box, active);
        runtime.Frame(0.016f);
        return runtime.Input;
    }

    private static GamePadState Pad(float stickX = 0, Buttons buttons = 0) =>
        new(new GamePadThumbSticks(new Vector2(stickX, 0), Vector2.Zero), new GamePadTriggers(), new GamePadButtons(buttons), new GamePadDPad());

    [Theory]
    [InlineData(new[] { Keys.D }, 1f)]
    [InlineData(new[] { Keys.Right }, 1f)]
    [InlineData(new[] { Keys.A }, -1f)]
    [InlineData(new[] { Keys.Left }, -1f)]
    [InlineData(new[] { Keys.A, Keys.Right }, 0f)]
    [InlineData(new Keys[0], 0f)]
    public void Keys_drive_the_horizontal_axis(Keys[] keys, float expected)
    {
        Assert.Equal(expected, Frame(new KeyboardState(keys)).GetAxis("Horizontal"));
    }

    [Fact]
    public void The_stick_counts_when_pushed_further_than_the_keys()
    {
        Assert.Equal(-0.6f, Frame(new KeyboardState(), Pad(-0.6f)).GetAxis("Horizontal"), 0.01f);
        Assert.Equal(1f, Frame(new KeyboardState(Keys.D), Pad(-0.6f)).GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(Keys.W, "Jump")]
    [InlineData(Keys.Up, "Jump")]
    [InlineData(Keys.Space, "Jump")]
    [InlineData(Keys.J, "Attack")]
    [InlineData(Keys.Escape, "Pause")]
    [InlineData(Keys.Enter, "Submit")]
    [InlineData(Keys.Back, "Backspace")]
    public void Keys_press_their_buttons(Keys key, string button)
    {
        Assert.True(Frame(new KeyboardState(key)).GetButtonDown(button));
    }

    [Theory]
    [InlineData(Buttons.A, "Jump")]
    [InlineData(Buttons.X, "Attack")]
    [InlineData(Buttons.Start, "Pause")]
    public void Gamepad_buttons_press_the_same_buttons(Buttons padButton, string button)
    {
        Assert.True(Frame(new KeyboardState(), Pad(0, padButton)).GetButton(button));
    }

    [Fact]
    public void Alt_enter_is_the_fullscreen_switch_not_a_confirm()
    {
        Assert.False(Frame(new KeyboardState(Keys.LeftAlt, Keys.Enter)).GetButton("Submit"));
    }

    [Fact]
    public void The_mouse_is_the_pointer_in_canvas_pixels()
    {
        var input = Frame(new KeyboardState(), mouse: new MouseState(640, 180, 0, ButtonState.Pressed, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released));

        Assert.True(input.PointerPressed);
        Assert.Equal(new System.Numerics.Vector2(960, 270), input.PointerPosition);
    }

    [Theory]
    [InlineData(120, 1f)]
    [InlineData(-120, -1f)]
    [InlineData(360, 1f)]     // a fast spin still scrolls one notch a frame
    [InlineData(60, 0.5f)]    // smooth-scrolling wheels report part notches
    [InlineData(0, 0f)]
    public void The_wheel_turns_into_notches_this_frame(int delta, float expected)
    {
        Assert.Equal(expected, Frame(new KeyboardState(), wheelDelta: delta).GetAxis("MouseWheel"));
    }

    [Fact]
    public void Nothing_is_held_while_the_window_is_in_the_background()
    {
        var mouse = new MouseState(10, 10, 0, ButtonState.Pressed, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
        var input = Frame(new KeyboardState(Keys.D, Keys.Space), Pad(1f, Buttons.X), mouse, active: false, wheelDelta: 120);

        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.False(input.GetButton("Jump"));
        Assert.False(input.GetButton("Attack"));
        Assert.False(input.PointerHeld);
        Assert.Equal(0f, input.GetAxis("MouseWheel"));
    }
}
