using System.Numerics;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The online-gift widget's layout: a dark card titled "ONLINE GIFT" with the gift on offer in the middle (a coin
/// pile and its amount, or the reward skin playing its moves), on a sunburst once it can be claimed, and at the
/// bottom either the countdown on a pill with a clock or the CLAIM button.
/// </summary>
public static class OnlineRewardLayout
{
    public static readonly Vector2 Size = new(360, 460);
    /// <summary>Seconds of real time before each gift can be claimed: five minutes for the coins, fifteen more for the skin.</summary>
    public const int CoinSeconds = 5 * 60, SkinSeconds = 15 * 60;

    private const float SkinPixelsPerUnit = 95f;
    /// <summary>The gift fills the card between the title and the countdown or CLAIM, its words clear of both.</summary>
    private static readonly Vector2 s_gift = new(0, -23), s_giftSize = new(240, 250);

    /// <summary>Builds the widget on <paramref name="parent"/> (a canvas of sort order <paramref name="canvasOrder"/>); it shows itself as it checks the gifts.</summary>
    public static OnlineRewardView Build(RectTransform parent, Anchor anchor, Vector2 position, int canvasOrder)
    {
        var card = Ui.Image(parent, "OnlineReward", anchor, Size, position, sprite: "ui/gift_panel").RectTransform;
        Ui.Text(card, "Title", Anchor.Top, new Vector2(340, 60), new Vector2(0, 22), "ONLINE GIFT", 42, ScreenKit.Gold, outline: 5);
        var glow = ScreenKit.Rays(card, s_gift, 380);

        var coins = Ui.Panel(card, "Coins", Anchor.Center, s_giftSize, s_gift);
        Ui.Image(coins, "Pile", Anchor.Center, new Vector2(180, 180), new Vector2(0, -25), sprite: "items/coin_pile", preserveAspect: true, raycastTarget: false);
        Ui.Text(coins, "Amount", Anchor.Bottom, new Vector2(240, 56), fontSize: 52, text: "x" + MyUtil.FormatMoney(OnlineRewardView.CoinGift), color: ScreenKit.Gold, outline: 5);
        var skin = Ui.Panel(card, "Skin", Anchor.Center, s_giftSize, s_gift);
        var skinGraphic = ScreenKit.SkeletonIn(skin, "SkinGraphic", "skeletons/fighter", new Vector2(0, 75), SkinPixelsPerUnit, canvasOrder);
        skinGraphic.Skin = OnlineRewardView.SkinGift;
        skinGraphic.AnimationState.SetAnimation(0, "idle", true);
        Ui.Text(skin, "Name", Anchor.Bottom, new Vector2(240, 46), text: OnlineRewardView.SkinGift, fontSize: 40, outline: 5);

        var countdown = Ui.Image(card, "Countdown", Anchor.Bottom, new Vector2(300, 78), new Vector2(0, -33), sprite: "ui/counter_pill", raycastTarget: false).RectTransform;
        Ui.Image(countdown, "Clock", Anchor.Left, new Vector2(84, 84), new Vector2(-16, 0), sprite: "icons/clock", preserveAspect: true, raycastTarget: false);
        var time = Ui.Text(countdown, "Time", Anchor.Stretch, new Vector2(-80, 0), new Vector2(30, 0), fontSize: 44);
        var claim = Ui.Button(card, "ClaimBtn", Anchor.Bottom, new Vector2(300, 96), new Vector2(0, -24), sprite: "ui/button_green", label: "CLAIM", fontSize: 50);

        return card.GameObject.AddComponent(new OnlineRewardView
        {
            claimBtn = claim,
            timeTxt = time,
            canRevEffect = glow.GameObject,
            skinGraphic = skinGraphic,
            onlineRewardDatas =
            {
                new OnlineRewardData { id = OnlineRewardView.CoinStep, time = CoinSeconds, rect = coins.GameObject },
                new OnlineRewardData { id = OnlineRewardView.SkinStep, time = SkinSeconds, rect = skin.GameObject },
            },
        });
    }
}
