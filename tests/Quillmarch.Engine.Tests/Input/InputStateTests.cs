/*
 * Feeds a Runtime's input between frames, as a host does, and checks what is read once a frame has
 * run. The setters take changes in as they come and Frame hands them on, one edge of a button per
 * frame, so a tap shorter than a frame shows as a press in one frame and a release in the next.
 * Taps and Frames serve the button tests: the first queues presses and releases, the second runs
 * frames and spells what they saw as letters. The other tests look at the pointer, a UI click, the
 * horizontal axis and device presses.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;

namespace Quillmarch.Engine.Tests.Input;

public sealed class InputStateTests
{
    private readonly Runtime runtime = new();
    private InputState Input => runtime.Input;

    /// <summary>What each of <paramref name="frames"/> frames saw of the button: "D" down edge, "U" up edge, "h" held, "." nothing.</summary>
    private string Frames(string button, int frames)
    {
        var seen = new System.Text.StringBuilder();
        for (int i = 0; i < frames; i++)
        {
            runtime.Frame(1 / 60f);
            // The edges are asked before the level, so "h" means held with no edge in that frame.
            seen.Append(Input.GetButtonDown(button) ? 'D' : Input.GetButtonUp(button) ? 'U' : Input.GetButton(button) ? 'h' : '.');
        }
        return seen.ToString();
    }

    private void Taps(string button, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Input.SetButton(button, true);
            Input.SetButton(button, false);
        }
    }

    [Theory]
    [InlineData(1, "DU..")]
    [InlineData(2, "DUDU..")]
    [InlineData(5, "DUDUDUDU..")]   // a fifth tap within one frame is beyond what the queue keeps
    public void Every_tap_between_two_frames_is_seen_by_exactly_one_frame(int taps, string seen)
    {
        // Five taps are ten changes, of which eight come out as four whole pairs, so the button
        // still ends released. The two dots at the end show that nothing is left in the queue.
        Taps(InputNames.Jump, taps);
        Assert.Equal(seen, Frames(InputNames.Jump, seen.Length));
    }

    [Fact]
    public void A_press_held_over_frames_is_one_edge_each_way_and_repeated_levels_change_nothing()
    {
        Input.SetButton(InputNames.Attack, true);
        Assert.Equal("Dhh", Frames(InputNames.Attack, 3));
        Input.SetButton(InputNames.Attack, true);
        Input.SetButton(InputNames.Attack, false);
        Input.SetButton(InputNames.Attack, false);
        Assert.Equal("U.", Frames(InputNames.Attack, 2));
    }

    [Fact]
    public void Release_then_press_between_frames_shows_the_release_before_the_new_press()
    {
        Input.SetButton(InputNames.Jump, true);
        // This frame uses up the first press, so the release and the new press are the only
        // changes waiting when the next three frames run.
        Frames(InputNames.Jump, 1);
        Input.SetButton(InputNames.Jump, false);
        Input.SetButton(InputNames.Jump, true);

        Assert.Equal("UDh", Frames(InputNames.Jump, 3));
    }

    [Fact]
    public void A_pointer_tap_between_two_frames_presses_and_releases_where_it_happened()
    {
        Input.SetPointer(new Vector2(100, 200), true);
        Input.SetPointer(new Vector2(100, 200), false);
        // This move has to wait behind the press and the release. Applied at once, it would make
        // the press in the first frame land at (900, 900).
        Input.SetPointer(new Vector2(900, 900), false);

        runtime.Frame(1 / 60f);
        Assert.True(Input.PointerPressed);
        Assert.Equal(new Vector2(100, 200), Input.PointerPosition);
        runtime.Frame(1 / 60f);
        Assert.True(Input.PointerReleased);
        runtime.Frame(1 / 60f);
        Assert.Equal(new Vector2(900, 900), Input.PointerPosition);
    }

    [Fact]
    public void An_instant_click_on_a_button_clicks_it()
    {
        var canvas = Ui.Canvas(runtime, "Canvas");
        var button = Ui.Button(canvas.RectTransform, "Next", Anchor.Center, new Vector2(400, 100));
        int clicks = 0;
        button.Click.AddListener(() => clicks++);
        runtime.Frame(1 / 60f);

        // Half the reference size is the middle of the canvas, where the button is anchored. The
        // click needs two frames, one for the press and one for the release.
        Input.SetPointer(Canvas.ReferenceSize / 2, true);
        Input.SetPointer(Canvas.ReferenceSize / 2, false);
        runtime.Frame(1 / 60f);
        runtime.Frame(1 / 60f);

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// One button gives the full -1 or 1 whatever the stick says. Both together cancel out and the
    /// stick's -0.4 counts again.
    /// </summary>
    [Theory]
    [InlineData(false, false, -0.4f, -0.4f)]
    [InlineData(true, false, -0.4f, -1f)]
    [InlineData(false, true, -0.4f, 1f)]
    [InlineData(true, true, -0.4f, -0.4f)]
    public void The_move_buttons_outweigh_the_stick_on_the_horizontal_axis(bool left, bool right, float stick, float axis)
    {
        Input.SetAxis(InputNames.Horizontal, stick);
        Input.SetButton(InputNames.MoveLeft, left);
        Input.SetButton(InputNames.MoveRight, right);
        runtime.Frame(1 / 60f);

        Assert.Equal(axis, Input.GetAxis(InputNames.Horizontal));
    }

    [Fact]
    public void A_move_tap_between_two_frames_still_moves_for_a_frame()
    {
        Input.SetButton(InputNames.MoveRight, true);
        Input.SetButton(InputNames.MoveRight, false);

        runtime.Frame(1 / 60f);
        // The button is already up when this frame runs. The axis still reads 1 because it follows
        // the button as the frame sees it, not the latest level set.
        Assert.Equal(1f, Input.GetAxis(InputNames.Horizontal));
        runtime.Frame(1 / 60f);
        Assert.Equal(0f, Input.GetAxis(InputNames.Horizontal));
    }

    [Fact]
    public void The_first_device_press_of_a_frame_is_answered_for_that_frame_only()
    {
        Input.AddDevicePress(InputDevice.Keyboard, "K");
        Input.AddDevicePress(InputDevice.Keyboard, "L");

        runtime.Frame(1 / 60f);
        Assert.Equal("K", Input.DevicePressed(InputDevice.Keyboard));
        Assert.Null(Input.DevicePressed(InputDevice.Gamepad));
        // "L" is dropped, not kept for later: unlike button edges, a second press of the same
        // device does not wait for the next frame.
        runtime.Frame(1 / 60f);
        Assert.Null(Input.DevicePressed(InputDevice.Keyboard));
    }
}
