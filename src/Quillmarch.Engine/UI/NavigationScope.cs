using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Engine.UI;

/// <summary>
/// One screen for the keyboard and gamepad: the controls under this object (not those under a nested scope or
/// canvas) that the focus walks, its default, and what "back" does. The top screen alone takes the frame's
/// input: the scope on the highest canvas, the latest opened among equals (see <see cref="Navigator"/>).
/// A screen takes input from the frame after it opened, so the key or click that opened it does not also act on it.
/// </summary>
public sealed class NavigationScope : Component
{
    /// <summary>Focused when the screen opens, and again whenever it can be until the player moves the focus; else the first control in reading order.</summary>
    public Selectable? DefaultSelection { get; set; }

    /// <summary>Raised by any of <see cref="BackInputs"/>: close the popup, go back a screen.</summary>
    public UiEvent Back { get; } = new();

    /// <summary>The buttons that mean back here (Esc and pad B by default; a pause panel adds the pause button).</summary>
    public IReadOnlyList<string> BackInputs { get; set; } = [InputNames.Back];

    /// <summary>False for a screen with nothing for the focus, only its back inputs (a match, whose one key pauses it): it looks for no control.</summary>
    public bool Focuses { get; set; } = true;

    /// <summary>While set the screen stays on top but ignores navigation (it is waiting for a key to bind, say).</summary>
    public bool Suspended { get; set; }

    /// <summary>The control with the focus, or null.</summary>
    public Selectable? Selected { get; internal set; }

    /// <summary>The player (or the screen) moved the focus here, so the default no longer pulls it back.</summary>
    internal bool Moved { get; set; }

    /// <summary>When the scope was last enabled: among scopes on one canvas the latest is on top.</summary>
    internal long EnabledOrder { get; private set; }

    /// <summary>The frame it was last enabled in: it takes no input in that frame.</summary>
    internal long EnabledFrame { get; private set; }

    private static long s_enables;

    /// <summary>Gives the control the focus, as if the player had moved there.</summary>
    public void Select(Selectable control)
    {
        Selected = control;
        Moved = true;
    }

    protected internal override void OnEnable()
    {
        EnabledOrder = Interlocked.Increment(ref s_enables);
        EnabledFrame = Runtime.Time.FrameCount;
        Moved = false;
        Selected = null;
        Runtime.Ui.Navigator.Add(this);
    }

    protected internal override void OnDisable() => Runtime.Ui.Navigator.Remove(this);
}
