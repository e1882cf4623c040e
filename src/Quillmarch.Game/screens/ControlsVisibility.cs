using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// Shows or hides the match's on-screen controls as the player's "OnScreenControls" setting says. Automatic:
/// they show after a touch or a click on them and hide after keyboard or gamepad play (a match action pressed),
/// and that choice carries over to the next match of the run. Hidden automatically they are only see-through:
/// a press where they are still works, and shows them. Never: gone, and the pointer passes where they were.
/// </summary>
public sealed class ControlsVisibility : Component
{
    private const float FadeSeconds = 0.25f;

    /// <summary>Automatic mode's last word in this run: true after the pointer used them, false after keys or pad.</summary>
    private static bool s_pointerPlay = true;

    private static readonly string[] s_matchActions = [InputNames.MoveLeft, InputNames.MoveRight, InputNames.Jump, InputNames.Attack];

    public Button[] controls = [];
    private CanvasGroup _group = null!;
    private OnScreenControls _mode;

    internal static void Reset() => s_pointerPlay = true;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        foreach (var control in controls) control.Down.AddListener(PointerPlay);
        Refresh();
        _group.Alpha = Target;
    }

    /// <summary>Reads the setting again (the settings screen changed it).</summary>
    public void Refresh()
    {
        _mode = Profile.OnScreenControls;
        _group.BlocksRaycasts = _mode != OnScreenControls.Never;
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        foreach (var action in s_matchActions)
            if (input.GetButtonDown(action)) s_pointerPlay = false;
        if (MathF.Abs(input.GetAxis(InputNames.Horizontal)) > 0.5f) s_pointerPlay = false;
        float target = Target, step = Runtime.Time.UnscaledDeltaTime / FadeSeconds;
        _group.Alpha = _group.Alpha < target ? Math.Min(target, _group.Alpha + step) : Math.Max(target, _group.Alpha - step);
    }

    private float Target => _mode switch
    {
        OnScreenControls.Always => 1f,
        OnScreenControls.Never => 0f,
        _ => s_pointerPlay ? 1f : 0f,
    };

    private static void PointerPlay() => s_pointerPlay = true;
}
