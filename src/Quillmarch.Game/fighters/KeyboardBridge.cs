using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game;

/// <summary>
/// Turns the "Attack" button of the keyboard or pad into the player's attack button: pressed starts an
/// attack, released ends the charge, so holding it charges the power attack. Movement and jumping are read
/// by the fighter itself from "Horizontal" and "Jump". Under autoplay the keys are not the fighter's. It acts after the frame's updates, where the on-screen
/// buttons' presses arrive too, so the fighter has re-armed its attack when it sees the press.
/// </summary>
public sealed class KeyboardBridge : Component
{
    protected override void LateUpdate()
    {
        if (AppRun.Current.Autoplay || Player.instance is not { } player || !player.IsLive()) return;
        var input = Runtime.Input;
        if (input.GetButtonDown(InputNames.Attack)) player.AttackBtnClicked();
        if (input.GetButtonUp(InputNames.Attack)) player.AttackBtnUp();
    }
}
