using System.Numerics;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The reward popup's layout: a dark card on a dimmed screen with a ribbon, the prize on a turning sunburst
/// (a coin pile, the fighter wearing the skin, or the hat's picture) and its amount, closed with one button,
/// which has the focus for the keyboard and pad (Esc closes it too).
/// </summary>
public static class RewardPopupLayout
{
    /// <summary>The sort order of the canvas it gets of its own, above every popup that grants a reward.</summary>
    public const int Order = 18;

    private static readonly Vector2 s_card = new(0, 20);
    private static readonly Vector2 s_prize = new(0, -70);

    /// <summary>Builds the hidden popup on a canvas of sort order <paramref name="canvasOrder"/>.</summary>
    public static RewardPopup Build(RectTransform parent, int canvasOrder)
    {
        var root = ScreenKit.Backdrop(parent, "RewardPopup", ScreenKit.Cover);
        var card = Ui.Image(root, "Card", Anchor.Center, new Vector2(760, 680), s_card, sprite: "ui/panel_dark").RectTransform;
        ScreenKit.Ribbon(card, "Ribbon", Anchor.Top, new Vector2(820, 164), new Vector2(0, -70), "YOU GOT", 64);
        ScreenKit.Rays(card, s_prize, 480);

        var coins = Ui.Image(card, "Coin", Anchor.Center, new Vector2(240, 240), s_prize, sprite: "items/coin_pile", preserveAspect: true, raycastTarget: false);
        var hats = CosmeticArt.HatPanel(card, "Hat", Anchor.Center, new Vector2(220, 220), s_prize);
        // The card is centred at the popup's origin, so the skin view stands at the prize's spot on the canvas.
        var feet = Canvas.ReferenceSize / 2 + s_card + s_prize + new Vector2(0, 115);
        var skinView = ScreenKit.CanvasSkeleton(root.Transform, "Skin", GameScene.FighterRig, feet, 110, canvasOrder);
        skinView.AnimationState.SetAnimation(0, "idle", true);

        var amount = Ui.Text(card, "Amount", Anchor.Bottom, new Vector2(600, 90), new Vector2(0, -150), fontSize: 80, color: ScreenKit.Gold, outline: 6);
        var close = Ui.Button(card, "Close", Anchor.Bottom, new Vector2(340, 118), new Vector2(0, -30), sprite: "ui/button_green", label: "GREAT!", fontSize: 52);
        void Close() => root.GameObject.SetActive(false);
        close.Click.AddListener(Close);
        ScreenKit.Clicks(close);
        ScreenKit.Navigable(root, close, Close);

        return root.GameObject.AddComponent(new RewardPopup
        {
            amount = amount,
            skinView = skinView,
            itemRewards =
            {
                new ItemReward { itemRewardType = ItemRewardType.Coin, panel = coins.GameObject },
                new ItemReward { itemRewardType = ItemRewardType.Skin, panel = skinView.GameObject, skinView = skinView },
                new ItemReward { itemRewardType = ItemRewardType.Hat, panel = hats.GameObject },
            },
        });
    }
}
