using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The match HUD's layout at 1920×1080: the clock framed at the top centre between the four colours' avatars
/// with their win counts, the pause button top left, the coin counter top right, round see-through controls
/// bottom left (move) and bottom right (jump, attack), the ready animation over a band across the middle, the
/// fader that uncovers the arena, and on canvases above them the end screen, the popups and the pause panel.
/// </summary>
public static class GameHud
{
    public const int HudOrder = 0;
    public const int ScreensOrder = 10;
    public const int FaderOrder = 20;

    private static readonly Color s_controlTint = new(255, 255, 255, 215);
    private static readonly (SkinColor Colour, float X)[] s_avatarSlots =
        [(SkinColor.Red, -520), (SkinColor.Blue, -335), (SkinColor.Yellow, 335), (SkinColor.Purple, 520)];

    /// <summary>Builds the HUD and answers it.</summary>
    public static GameUI Build(Runtime runtime)
    {
        var hud = Ui.Canvas(runtime, "HUD", HudOrder).RectTransform;
        var screens = Ui.Canvas(runtime, "Screens", ScreensOrder).RectTransform;
        var fader = Ui.Canvas(runtime, "Fader", FaderOrder).RectTransform;

        var ui = new GameUI { gunSp = "icons/attack_gun", swordSp = "icons/attack_sword" };
        Controls(hud, ui);
        TopBar(hud, ui);
        CountDown(hud, ui);
        KnockoutNotice.Build(hud);
        runtime.CreateObject("FighterOverlays").AddComponent<FighterOverlays>();
        EndScreenLayout.Build(screens, ui);
        // Above the end screen's dimmer, so the balance is seen growing.
        CoinView.Build(screens);
        ui.ratePopup = EndScreenLayout.RatePrompt(screens, ui);
        ui.changeSkinPopup = ChangeSkinPopupLayout.Build(runtime);
        ui.luckySpinPopup = LuckySpinLayout.Build(runtime);
        ui.rewardPopup = RewardPopupLayout.Build(Ui.Canvas(runtime, "Rewards", RewardPopupLayout.Order).RectTransform, RewardPopupLayout.Order);
        ui.pauseMenu = PauseMenu.Build(runtime, hud);
        ui.pauseMenu.settings.Changed.AddListener(ui.controlRect.GetComponent<ControlsVisibility>()!.Refresh);
        ui.faderRect = Ui.Image(fader, "Fader", Anchor.Stretch, Vector2.Zero, color: Ui.Ink).RectTransform;
        ui.faderRectTarget = Ui.Panel(fader, "FaderTarget", Anchor.Stretch, Vector2.Zero, new Vector2(0, -Canvas.ReferenceSize.Y));
        return hud.GameObject.AddComponent(ui);
    }

    private static void Controls(RectTransform hud, GameUI ui)
    {
        var controls = Ui.Panel(hud, "Controls", Anchor.Stretch, Vector2.Zero);
        ui.controlRect = controls.GameObject;
        ui.leftBtn = Control(controls, "LeftBtn", Anchor.BottomLeft, 210, new Vector2(70, -56), "icons/arrow_left");
        ui.rightBtn = Control(controls, "RightBtn", Anchor.BottomLeft, 210, new Vector2(310, -56), "icons/arrow_right");
        ui.jumpBtn = Control(controls, "JumpBtn", Anchor.BottomRight, 190, new Vector2(-330, -70), "icons/jump");
        ui.lightAttackBtn = Control(controls, "LightAttackBtn", Anchor.BottomRight, 240, new Vector2(-64, -56), ui.swordSp);
        // Holding the attack button charges the power attack, so a second attack button would only repeat it.
        ui.heavyAttackBtn = Control(controls, "HeavyAttackBtn", Anchor.BottomRight, 150, new Vector2(-110, -330), "icons/attack_heavy");
        ui.heavyAttackBtn.GameObject.SetActive(false);

        ui.leftBtn.Down.AddListener(ui.LeftBtnDown);
        ui.leftBtn.Up.AddListener(ui.LeftBtnUp);
        ui.rightBtn.Down.AddListener(ui.RightBtnDown);
        ui.rightBtn.Up.AddListener(ui.RightBtnUp);
        ui.jumpBtn.Down.AddListener(ui.JumpBtnDown);
        ui.jumpBtn.Up.AddListener(ui.JumpBtnUp);
        ui.lightAttackBtn.Down.AddListener(ui.LightAttackBtnDown);
        ui.lightAttackBtn.Up.AddListener(ui.LightAttackBtnUp);
        controls.GameObject.AddComponent(new ControlsVisibility { controls = [ui.leftBtn, ui.rightBtn, ui.jumpBtn, ui.lightAttackBtn] });
    }

    private static Button Control(RectTransform parent, string name, Anchor anchor, float size, Vector2 position, string icon)
    {
        var button = Ui.Button(parent, name, anchor, new Vector2(size), position, sprite: "ui/control_button", color: s_controlTint, icon: icon);
        button.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-size * 0.42f);
        button.PressedScale = 0.9f;
        // Held, not clicked: the keys and pad have their own bindings for these.
        button.Navigable = false;
        return button;
    }

    private static void TopBar(RectTransform hud, GameUI ui)
    {
        var clock = Ui.Image(hud, "Clock", Anchor.Top, new Vector2(338, 130), new Vector2(0, 18), sprite: "ui/timer_frame", raycastTarget: false).RectTransform;
        // The frame's text area is its right part, past the clock face.
        ui.countDownToEndGameTxt = Ui.Text(clock, "Time", Anchor.Stretch, new Vector2(-156, -20), new Vector2(52, -2), fontSize: 68, outline: 5);

        foreach (var (colour, x) in s_avatarSlots)
        {
            var slot = Ui.Panel(hud, colour + "Slot", Anchor.Top, new Vector2(150, 196), new Vector2(x, 14));
            var avatar = Ui.Image(slot, "Avatar", Anchor.Top, new Vector2(112, 112), new Vector2(0, 12), sprite: SkinUtils.GetAvatar(colour.ToString()), raycastTarget: false);
            Ui.Image(slot, "Frame", Anchor.Top, new Vector2(136, 136), sprite: "ui/avatar_frame", raycastTarget: false);
            var pill = Ui.Image(slot, "Wins", Anchor.Bottom, new Vector2(128, 52), sprite: "ui/counter_pill", raycastTarget: false).RectTransform;
            Ui.Image(pill, "Trophy", Anchor.Left, new Vector2(52, 52), new Vector2(-8, -2), sprite: "icons/trophy", preserveAspect: true, raycastTarget: false);
            var wins = Ui.Text(pill, "Count", Anchor.Stretch, new Vector2(-52, 0), new Vector2(20, 0), "0", 38);
            switch (colour)
            {
                case SkinColor.Red: ui.redAvatar = avatar; ui.redWinMatchAmountTxt = wins; break;
                case SkinColor.Blue: ui.blueAvatar = avatar; ui.blueWinMatchAmountTxt = wins; break;
                case SkinColor.Yellow: ui.yellowAvatar = avatar; ui.yellowWinMatchAmountTxt = wins; break;
                case SkinColor.Purple: ui.purpleAvatar = avatar; ui.purpleWinMatchAmountTxt = wins; break;
            }
        }
    }

    /// <summary>The ready animation over a dark band; its skeleton is the panel's second child.</summary>
    private static void CountDown(RectTransform hud, GameUI ui)
    {
        var panel = Ui.Panel(hud, "CountDown", Anchor.Stretch, Vector2.Zero);
        Ui.Image(panel, "Band", Anchor.Center, new Vector2(Canvas.ReferenceSize.X, 300), new Vector2(0, -40), color: new Color(24, 18, 34, 120), raycastTarget: false);
        var ready = ScreenKit.CanvasSkeleton(panel.Transform, "Ready", "skeletons/ready", Canvas.ReferenceSize / 2 + new Vector2(0, -40), 100, HudOrder);
        ready.AnimationState.SetAnimation(0, "ready", false);
        ui.countDownPanel = panel.GameObject;
        ui.countDownToStartGameTxt = Ui.Text(panel, "CountDownText", Anchor.Center, new Vector2(600, 160));
    }
}
