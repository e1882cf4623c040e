using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game;

/// <summary>
/// The player's one attack button, pressed by the "Attack" key or pad button and by the on-screen button
/// (through <see cref="AttackDown"/> and <see cref="AttackUp"/>). Held (<see cref="AttackCharge.Hold"/>): down
/// starts an attack, up ends the charge, so holding it charges the power attack. Toggle: each press flips it,
/// the first holds it down, the next lets it go, for players who cannot hold a key. Paused or under an advert, a
/// held button is let go. Movement and jumping are read by the fighter itself from "Horizontal" and "Jump". Under
/// autoplay the keys are not the fighter's. It acts after the frame's updates, where the on-screen buttons'
/// presses arrive too, so the fighter has re-armed its attack when it sees the press.
/// </summary>
public sealed class KeyboardBridge : Component
{
    public static KeyboardBridge? instance;

    /// <summary>The button is down as far as the fighter knows.</summary>
    private bool _held;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void AttackDown(Player player)
    {
        if (_held && Profile.AttackCharge == AttackCharge.Toggle)
        {
            LetGo(player);
            return;
        }
        player.AttackBtnClicked();
        _held = player.attackBtnDown;
    }

    public void AttackUp(Player player)
    {
        if (Profile.AttackCharge == AttackCharge.Toggle) return;
        _held = false;
        player.AttackBtnUp();
    }

    protected override void LateUpdate()
    {
        if (AppRun.Current.Autoplay || Player.instance is not { } player || !player.IsLive()) return;
        if (Config.Pause || AdsManager.AdvertOnScreen)
        {
            if (_held) LetGo(player);
            return;
        }
        var input = Runtime.Input;
        if (input.GetButtonDown(InputNames.Attack)) AttackDown(player);
        if (input.GetButtonUp(InputNames.Attack)) AttackUp(player);
    }

    private void LetGo(Player player)
    {
        _held = false;
        player.AttackBtnUp();
    }
}
