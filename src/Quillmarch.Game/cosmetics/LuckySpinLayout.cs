using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweens;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The lucky wheel's layout at 1920×1080, on a canvas of its own over the end screen: the title on a ribbon, the
/// wheel on the left with a prize on each of its eight segments (slot i centred at i × 45° clockwise from the top,
/// as the art's segments are), the highlight ring and the hub's arrow that travel round them; on the right the
/// won prize large on a sunburst, the spin button (at its left an advert icon, or a "FREE" badge) and a line saying which;
/// the coin balance top right and the close button under it.
/// </summary>
public static class LuckySpinLayout
{
    public const int Slots = 8;
    /// <summary>Above the change-skin popup; its skeletons draw at the next order.</summary>
    public const int Order = 15;

    private const float SlotRadius = 222f, SlotPixelsPerUnit = 44f, ResultPixelsPerUnit = 120f;
    private static readonly Vector2 s_wheel = new(-340, 90), s_result = new(480, -20), s_spin = new(480, 300);
    private static readonly Vector2 s_slot = new(150, 150);

    /// <summary>The hub's arrow hangs from the centre pointing down; this turns it (counter-clockwise on screen) to point at the slot.</summary>
    public static float PointerRotation(int slot) => 180f - slot * 360f / Slots;

    public static LuckySpinPopup Build(Runtime runtime)
    {
        var canvas = Ui.Canvas(runtime, "LuckySpinPopup", Order);
        var root = canvas.RectTransform;
        Ui.Image(root, "Dim", Anchor.Stretch, Vector2.Zero, color: ScreenKit.Cover);
        // Where the end screen's title is, so it covers it.
        ScreenKit.Ribbon(root, "Ribbon", Anchor.Top, new Vector2(960, 192), new Vector2(0, 64), "LUCKY SPIN", 76);
        var popup = new LuckySpinPopup();

        var wheel = Ui.Image(root, "Wheel", Anchor.Center, new Vector2(680, 680), s_wheel, sprite: "ui/wheel", raycastTarget: false).RectTransform;
        popup.container = Ui.Panel(wheel, "Slots", Anchor.Stretch, Vector2.Zero);
        for (int i = 0; i < Slots; i++)
        {
            float angle = i * MathF.Tau / Slots;
            var slot = Ui.Panel(popup.container, "Slot" + i, Anchor.Center, s_slot, new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * SlotRadius);
            PrizeView(slot, new Vector2(96, 96), SlotPixelsPerUnit, 34);
        }
        popup.round = Ui.Image(wheel, "Round", Anchor.Center, new Vector2(196, 196), sprite: "ui/wheel_highlight", raycastTarget: false);
        popup.round.GameObject.SetActive(false);
        popup.pointer = Ui.Image(wheel, "Pointer", new Anchor(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 0.12f)), new Vector2(110, 148),
            sprite: "ui/wheel_pointer", raycastTarget: false).RectTransform;
        popup.pointer.Transform.LocalRotation = PointerRotation(0);
        Ui.Image(wheel, "Hub", Anchor.Center, new Vector2(170, 170), sprite: "ui/wheel_hub", raycastTarget: false);

        var result = Ui.Panel(root, "Result", Anchor.Center, new Vector2(420, 420), s_result);
        var glow = Ui.Image(result, "WinEffect", Anchor.Center, new Vector2(500, 500), sprite: "ui/rays", raycastTarget: false);
        glow.GameObject.AddComponent(new TweenAnimation
        {
            Property = TweenProperty.LocalScale, Target = new Vector2(1.18f), Duration = 0.5f, Ease = Ease.InOutSine, Loops = -1, LoopType = LoopType.Yoyo,
            Unscaled = true, AutoPlay = false,
        }).MakeAhead();
        var shown = Ui.Panel(result, "Prize", Anchor.Center, new Vector2(300, 300));
        popup.resultSpinItemview = PrizeView(shown, new Vector2(230, 230), ResultPixelsPerUnit, 76);
        result.GameObject.SetActive(false);

        popup.spin = Ui.Button(root, "SpinBtn", Anchor.Center, new Vector2(440, 150), s_spin, sprite: "ui/button_green");
        var spinRect = popup.spin.RectTransform;
        Ui.Image(spinRect, "AdMarker", Anchor.Left, new Vector2(92, 92), new Vector2(30, -6), sprite: "icons/ad", preserveAspect: true, raycastTarget: false);
        // Inside the button, where the advert icon goes, so the focus ring never crosses it.
        var free = Ui.Image(spinRect, "FreeMarker", Anchor.Left, new Vector2(136, 64), new Vector2(24, -6), sprite: "ui/button_red", raycastTarget: false).RectTransform;
        Ui.Text(free, "Label", Anchor.Stretch, Vector2.Zero, new Vector2(0, -4), "FREE", 36);
        Ui.Text(spinRect, "Label", Anchor.Stretch, Vector2.Zero, new Vector2(60, -6), "SPIN", 72);
        popup.hintTxt = Ui.Text(root, "Hint", Anchor.Center, new Vector2(700, 60), s_spin + new Vector2(0, 120), fontSize: 40);

        // Over the match's own counter, which the dimmer covers.
        CoinView.Build(root);
        popup.closeBtn = Ui.Button(root, "Close", Anchor.TopRight, new Vector2(110, 110), new Vector2(-56, 150), sprite: "icons/close");

        canvas.GameObject.AddComponent(popup);
        popup.Prepare();
        // For the keyboard and pad: SPIN has the focus whenever it can take it; Esc closes once the wheel stands.
        ScreenKit.Navigable(root, popup.spin, popup.CloseClicked);
        canvas.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>A prize's pictures on <paramref name="place"/>: a coin stack, the hat's picture or the fighter in the skin, and the count beneath.</summary>
    private static LuckySpinItemView PrizeView(RectTransform place, Vector2 picture, float pixelsPerUnit, float fontSize)
    {
        var lift = new Vector2(0, -picture.Y * 0.12f);
        var coins = Ui.Image(place, "Coin", Anchor.Center, picture, lift, sprite: "items/coin_stack", preserveAspect: true, raycastTarget: false);
        var hats = CosmeticArt.HatPanel(place, "Hat", Anchor.Center, picture, lift);
        var skin = ScreenKit.SkeletonIn(place, "Skin", "skeletons/fighter", new Vector2(0, picture.Y * 0.42f), pixelsPerUnit, Order);
        skin.AnimationState.SetAnimation(0, "idle", true);
        var amount = Ui.Text(place, "Amount", Anchor.Bottom, new Vector2(place.Size.X + 60, fontSize * 1.2f), new Vector2(0, fontSize * 0.1f),
            fontSize: fontSize, color: ScreenKit.Gold, outline: fontSize / 8);
        return place.GameObject.AddComponent(new LuckySpinItemView
        {
            amount = amount,
            itemRewards =
            {
                new ItemReward { itemRewardType = ItemRewardType.Coin, panel = coins.GameObject },
                new ItemReward { itemRewardType = ItemRewardType.Skin, panel = skin.GameObject, skinView = skin },
                new ItemReward { itemRewardType = ItemRewardType.Hat, panel = hats.GameObject },
            },
        });
    }
}
