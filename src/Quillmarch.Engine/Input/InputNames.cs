namespace Quillmarch.Engine.Input;

/// <summary>
/// The one list of input names: the host's mapper writes them, the game and the UI read them. A device key may
/// feed several names (Escape is both <see cref="Pause"/> and <see cref="Back"/>); which keys feed which name
/// is the host's business (the match actions are the player's bindings, the screen names are fixed).
/// </summary>
public static class InputNames
{
    // The match: the player's bindings.
    public const string MoveLeft = nameof(MoveLeft);
    public const string MoveRight = nameof(MoveRight);
    public const string Jump = nameof(Jump);
    public const string Attack = nameof(Attack);
    public const string Pause = nameof(Pause);

    // Screens: moving the focus, pressing the focused control, leaving a screen.
    public const string Up = nameof(Up);
    public const string Down = nameof(Down);
    public const string Left = nameof(Left);
    public const string Right = nameof(Right);
    /// <summary>Tab: the next control in reading order; <see cref="Previous"/> is Shift+Tab.</summary>
    public const string Next = nameof(Next);
    public const string Previous = nameof(Previous);
    /// <summary>Presses the focused control (Enter, Space, pad A).</summary>
    public const string Confirm = nameof(Confirm);
    /// <summary>Ends text entry (Enter, pad A: not Space, which types a space).</summary>
    public const string Submit = nameof(Submit);
    public const string Back = nameof(Back);
    public const string Backspace = nameof(Backspace);

    // Axes.
    /// <summary>-1..1: the stick as the host sets it, or <see cref="MoveLeft"/>/<see cref="MoveRight"/> while either is held.</summary>
    public const string Horizontal = nameof(Horizontal);
    /// <summary>This frame's wheel notches, up positive, at most one either way.</summary>
    public const string MouseWheel = nameof(MouseWheel);

    /// <summary>The match actions a player can bind, in the order the settings list them.</summary>
    public static readonly IReadOnlyList<string> Bindable = [MoveLeft, MoveRight, Jump, Attack];

    /// <summary>Axes that a pair of buttons also drives: held buttons outweigh the analogue value.</summary>
    internal static readonly (string Axis, string Negative, string Positive)[] ButtonAxes = [(Horizontal, MoveLeft, MoveRight)];
}
