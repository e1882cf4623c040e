using System.Numerics;

namespace Quillmarch.Engine.UI;

/// <summary>
/// A pressable control. <see cref="Down"/> when the pointer goes down on it, <see cref="Up"/> when that press
/// ends (released anywhere, or cancelled because the button went away or a list took the drag), then
/// <see cref="Click"/> only when the release is over this same button. Hold controls (move, attack) use
/// Down/Up; ordinary buttons use Click. While pressed it shrinks to <see cref="PressedScale"/>. Confirm on the
/// focused button is a whole press: Down, Up and Click at once.
/// </summary>
public class Button : Selectable
{
    public UiEvent Down { get; } = new();
    public UiEvent Up { get; } = new();
    public UiEvent Click { get; } = new();

    public float PressedScale { get; set; } = 0.95f;
    public bool IsPressed { get; private set; }

    internal override void Confirm()
    {
        PointerDown(RectTransform.CanvasPosition);
        PointerUp(RectTransform.CanvasPosition, click: true);
    }

    internal override void PointerDown(Vector2 canvasPoint)
    {
        IsPressed = true;
        RectTransform.PressScale = PressedScale;
        Down.Invoke(Runtime.Log);
    }

    internal override void PointerUp(Vector2 canvasPoint, bool click)
    {
        IsPressed = false;
        RectTransform.PressScale = 1f;
        Up.Invoke(Runtime.Log);
        if (click) OnClick();
    }

    private protected virtual void OnClick() => Click.Invoke(Runtime.Log);
}
