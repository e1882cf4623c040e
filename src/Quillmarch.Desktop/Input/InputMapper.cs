using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Quillmarch.Desktop.Rendering;
using Quillmarch.Engine.Input;

namespace Quillmarch.Desktop.Input;

/// <summary>
/// Turns the devices' raw states into the engine's named input, once per frame before the runtime's frame.
/// Keyboard and gamepad write the same names; the axis takes whichever device is pushed further. The
/// pointer is the first touch, else the mouse's left button, mapped through the letterbox into canvas
/// pixels. The axis "MouseWheel" is this frame's wheel notches (up positive, at most one either way, 0 without
/// movement). While the window is in the background nothing counts as held, so no key sticks.
/// </summary>
public static class InputMapper
{
    private sealed record Binding(string Button, Keys[] Keys, Buttons[] PadButtons);

    private static readonly Binding[] s_bindings =
    [
        new("Jump", [Keys.W, Keys.Up, Keys.Space], [Buttons.A]),
        new("Attack", [Keys.J], [Buttons.X]),
        new("Pause", [Keys.Escape], [Buttons.Start]),
        new("Submit", [Keys.Enter], []),
        new("Backspace", [Keys.Back], []),
    ];

    public const string HorizontalAxis = "Horizontal";
    public const string WheelAxis = "MouseWheel";

    /// <summary>Wheel units of one notch, as the mouse reports them.</summary>
    public const int WheelNotch = 120;

    /// <param name="wheelDelta">Change of the mouse's scroll wheel value since the last frame.</param>
    public static void Apply(InputState input, in KeyboardState keyboard, in GamePadState pad, in MouseState mouse, int wheelDelta,
        in TouchCollection touches, Letterbox box, bool windowActive)
    {
        bool altHeld = keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt);
        foreach (var b in s_bindings)
        {
            bool down = false;
            if (windowActive)
            {
                foreach (var k in b.Keys) down |= keyboard.IsKeyDown(k);
                foreach (var p in b.PadButtons) down |= pad.IsButtonDown(p);
                // Alt+Enter switches fullscreen; it is not a confirm.
                if (altHeld && b.Button == "Submit") down = false;
            }
            input.SetButton(b.Button, down);
        }
        input.SetAxis(HorizontalAxis, windowActive ? Horizontal(keyboard, pad) : 0f);
        input.SetAxis(WheelAxis, windowActive ? Math.Clamp(wheelDelta / (float)WheelNotch, -1f, 1f) : 0f);

        foreach (var touch in touches)
        {
            if (touch.State is TouchLocationState.Pressed or TouchLocationState.Moved)
            {
                input.SetPointer(box.WindowToCanvas(new(touch.Position.X, touch.Position.Y)), windowActive);
                return;
            }
        }
        input.SetPointer(box.WindowToCanvas(new(mouse.X, mouse.Y)), windowActive && mouse.LeftButton == ButtonState.Pressed);
    }

    private static float Horizontal(in KeyboardState keyboard, in GamePadState pad)
    {
        float keys = 0;
        if (keyboard.IsKeyDown(Keys.D) || keyboard.IsKeyDown(Keys.Right)) keys += 1;
        if (keyboard.IsKeyDown(Keys.A) || keyboard.IsKeyDown(Keys.Left)) keys -= 1;
        float stick = pad.ThumbSticks.Left.X;
        if (pad.DPad.Right == ButtonState.Pressed) stick = 1;
        else if (pad.DPad.Left == ButtonState.Pressed) stick = -1;
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }
}
