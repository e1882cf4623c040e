using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// Turns the "Attack" button of the keyboard or pad into the player's attack button: pressed starts an
/// attack, released ends the charge, so holding it charges the power attack. Movement and jumping are read
/// by the fighter itself from "Horizontal" and "Jump". Under autoplay, or while an advert is on screen, the keys
/// are not the fighter's. It acts after the frame's updates, where the on-screen
/// buttons' presses arrive too, so the fighter has re-armed its attack when it sees the press.
/// </summary>
public sealed class KeyboardBridge : Component
{
    protected override void LateUpdate()
    {
        if (AppRun.Current.Autoplay || AdsManager.AdvertOnScreen || Player.instance is not { } player || !player.IsLive()) return;
        var input = Runtime.Input;
        if (input.GetButtonDown("Attack")) player.AttackBtnClicked();
        if (input.GetButtonUp("Attack")) player.AttackBtnUp();
    }
}
