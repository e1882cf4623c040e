using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The end screen's layout: a light card on a dimmed arena with the title on a ribbon, the winner's portrait on
/// a turning sunburst with the name beneath, the coins won, the doubling offer (an advert icon and the coins it
/// adds) and, below the card, the next-match button; and the rate prompt that may open over it.
/// For the keyboard and pad the next-match button has the focus as soon as it shows (the doubling offer before
/// that); the rate prompt opens on "LATER", which Esc also means.
/// </summary>
public static class EndScreenLayout
{
    // The rate prompt's card and ribbon stand exactly over the end screen's, so neither peeks out from behind it.
    private static readonly Vector2 s_card = new(900, 700), s_cardAt = new(0, -40);
    private static readonly Vector2 s_ribbon = new(960, 192), s_ribbonAt = new(0, -86);

    public static void Build(RectTransform screens, GameUI ui)
    {
        var panel = ScreenKit.Backdrop(screens, "EndGamePanel");
        ui.endGamePanel = panel.GameObject;
        var card = Ui.Image(panel, "Card", Anchor.Center, s_card, s_cardAt, sprite: "ui/panel_light").RectTransform;
        ui.endTitleTxt = ScreenKit.Ribbon(card, "Ribbon", Anchor.Top, s_ribbon, s_ribbonAt, "", 76);

        var portrait = new Vector2(0, -150);
        ScreenKit.Rays(card, portrait, 440);
        ui.winnerAvatar = Ui.Image(card, "WinnerAvatar", Anchor.Center, new Vector2(184, 184), portrait, preserveAspect: true, raycastTarget: false);
        Ui.Image(card, "WinnerFrame", Anchor.Center, new Vector2(222, 222), portrait, sprite: "ui/avatar_frame", raycastTarget: false);
        ui.winnerNameTxt = Ui.Text(card, "WinnerName", Anchor.Center, new Vector2(820, 90), new Vector2(0, 10), fontSize: 70, outline: 6);

        var coins = Ui.Panel(card, "Coins", Anchor.Center, new Vector2(400, 100), new Vector2(0, 110));
        Ui.Image(coins, "Coin", Anchor.Left, new Vector2(96, 96), new Vector2(40, 0), sprite: "icons/coin", preserveAspect: true, raycastTarget: false);
        ui.coinsWonTxt = Ui.Text(coins, "Amount", Anchor.Stretch, new Vector2(-150, 0), new Vector2(70, 0), fontSize: 76, color: ScreenKit.Gold, align: TextAlign.Left, outline: 6);
        ui.coinsWonTxt.ReserveChars(MyUtil.MoneyChars);

        // The advert icon, the coins it adds and the "x2" badge in a row inside the button, where the focus ring never crosses them.
        ui.x2Btn = Ui.Button(card, "X2Btn", Anchor.Bottom, new Vector2(480, 140), new Vector2(0, -56), sprite: "ui/button_yellow", icon: "icons/ad", label: "", fontSize: 56);
        var icon = ui.x2Btn.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        icon.SetAnchor(Anchor.Left);
        icon.SizeDelta = new Vector2(96, 96);
        icon.AnchoredPosition = new Vector2(34, -6);
        ui.x2CoinsTxt = ui.x2Btn.Transform.GetChild(1).GameObject.GetComponent<Text>()!;
        ui.x2CoinsTxt.RectTransform.AnchoredPosition = new Vector2(4, -6);
        ui.x2CoinsTxt.ReserveChars(MyUtil.MoneyChars);
        var badge = Ui.Image(ui.x2Btn.RectTransform, "X2", Anchor.Right, new Vector2(96, 56), new Vector2(-18, -6), sprite: "ui/button_red", raycastTarget: false).RectTransform;
        Ui.Text(badge, "Label", Anchor.Stretch, Vector2.Zero, new Vector2(0, -4), "x2", 36);

        ui.nextMatchBtn = Ui.Button(panel, "NextMatchBtn", Anchor.Bottom, new Vector2(520, 150), new Vector2(0, -34), sprite: "ui/button_green", label: "NEXT MATCH", fontSize: 60);
        ui.nextMatchBtn.Click.AddListener(ui.NextMatch);
        ui.changeSkinBtn = Ui.Button(panel, "ChangeSkinBtn", Anchor.BottomLeft, new Vector2(400, 130), new Vector2(60, -44), sprite: "ui/button_blue", label: "CHANGE SKIN", fontSize: 48);
        ScreenKit.Navigable(panel, ui.nextMatchBtn, back: null);
    }

    /// <summary>Five stars: four or fewer, and five, are the two answers; "LATER" closes it.</summary>
    public static GameObject RatePrompt(RectTransform screens, GameUI ui)
    {
        var root = ScreenKit.Backdrop(screens, "RatePopup", ScreenKit.Cover);
        var card = Ui.Image(root, "Card", Anchor.Center, s_card, s_cardAt, sprite: "ui/panel_light").RectTransform;
        ScreenKit.Ribbon(card, "Ribbon", Anchor.Top, s_ribbon, s_ribbonAt, "ENJOYING IT?", 64);
        Ui.Text(card, "Message", Anchor.Top, new Vector2(800, 80), new Vector2(0, 170), "Tap a star to rate Quillmarch!", 44, Ui.Ink, outline: 0);
        var stars = Ui.Panel(card, "Stars", Anchor.Center, new Vector2(760, 140), new Vector2(0, 10));
        stars.GameObject.AddComponent(new HorizontalLayout { Spacing = 20, ChildAlignment = new Vector2(0.5f, 0.5f) });
        for (int i = 1; i <= 5; i++)
        {
            var star = Ui.Button(stars, "Star" + i, Anchor.TopLeft, new Vector2(136, 136), sprite: "icons/star");
            star.Click.AddListener(i == 5 ? ui.Rate5Star : ui.Rate4Star);
        }
        var later = Ui.Button(card, "Later", Anchor.Bottom, new Vector2(300, 104), new Vector2(0, -70), sprite: "ui/button_grey", label: "LATER", fontSize: 44);
        void Close() => root.GameObject.SetActive(false);
        later.Click.AddListener(Close);
        ScreenKit.Clicks(later);
        ScreenKit.Navigable(root, later, Close);
        return root.GameObject;
    }
}
