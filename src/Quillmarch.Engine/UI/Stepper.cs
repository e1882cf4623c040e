using System.Numerics;

namespace Quillmarch.Engine.UI;

/// <summary>
/// A choice among a few (on/off, auto/always/never, a list to page through): a label between a previous and a
/// next button. With the focus, left and right step it and Confirm steps forward; a click on the label steps
/// forward too. <see cref="Stepped"/> reports -1 or +1; the screen keeps the choices and sets the label.
/// </summary>
public sealed class Stepper : Selectable
{
    public UiEvent<int> Stepped { get; } = new();
    public Text? Label { get; set; }

    public void Step(int by) => Stepped.Invoke(Runtime.Log, by);

    internal override bool Navigate(NavigationDirection direction)
    {
        if (direction is not (NavigationDirection.Left or NavigationDirection.Right)) return false;
        Step(direction == NavigationDirection.Right ? 1 : -1);
        return true;
    }

    internal override void Confirm() => Step(1);

    internal override void PointerDown(Vector2 canvasPoint) { }

    internal override void PointerUp(Vector2 canvasPoint, bool click)
    {
        if (click) Step(1);
    }
}
