using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The change-skin popup's layout at 1920×1080, on a canvas of its own over the screen it opens from: a wide
/// light card on a dimmed screen, the three tabs standing on its top edge over the lists, the coin balance over the
/// screen's own (top right) and the close button on the card's top-right corner, under the balance. On the left the preview fighter stands on a
/// sunburst with the action buttons beneath, in two rows (the state's main action above, the advert beneath);
/// on the right the open tab's entries: four colours in a row, hats six to a row, skins four to a row.
/// </summary>
public static class ChangeSkinPopupLayout
{
    /// <summary>Above the screens it opens over; its skeletons draw at the next two orders.</summary>
    public const int Order = 12;
    /// <summary>How far the highlight frame reaches beyond the touched entry.</summary>
    public static readonly Vector2 FrameMargin = new(18, 18);

    private const float PreviewPixelsPerUnit = 170f;
    private static readonly Vector2 s_card = new(1600, 860);
    private static readonly Vector2 s_stage = new(560, 860);
    /// <summary>The lists' left edge on the card; the entries stay clear of the close button on its corner.</summary>
    private const float ListsLeft = 540;
    private static readonly Vector2 s_lists = new(990, 790);
    /// <summary>The tabs stand over the entries from their left edge, clear of the coin balance.</summary>
    private const float TabsLeft = ListsLeft + 35, TabStep = 276;
    private static readonly Vector2 s_tab = new(260, 100);
    /// <summary>The preview's feet, from the stage's centre.</summary>
    private static readonly Vector2 s_feet = new(0, 130);
    private static readonly Vector2 s_actionSize = new(400, 112);
    private static readonly Vector2 s_rowA = new(0, 232), s_rowB = new(0, 356);

    public static ChangeSkinPopup Build(Runtime runtime)
    {
        var canvas = Ui.Canvas(runtime, "ChangeSkinPopup", Order);
        var root = canvas.RectTransform;
        Ui.Image(root, "Dim", Anchor.Stretch, Vector2.Zero, color: ScreenKit.Cover);
        var card = Ui.Image(root, "Card", Anchor.Center, s_card, new Vector2(0, 50), sprite: "ui/panel_wide").RectTransform;
        var popup = new ChangeSkinPopup
        {
            colorItemViewPf = ColorItemView.Template,
            hatItemViewPf = HatItemView.Template,
            skinItemViewPf = SkinItemView.Template,
        };

        var lists = Ui.Panel(card, "Lists", Anchor.TopLeft, s_lists, new Vector2(ListsLeft, 40));
        // The colours' one row sits low enough for the arrows to go from it to the buttons under the preview.
        popup.colorContainer = Tab(card, lists, popup, TabType.Color, "COLOR", 0, 4, ColorItemView.Size, new Vector2(24, 24), top: 250);
        popup.hatContainer = Tab(card, lists, popup, TabType.Hat, "HAT", 1, 6, HatItemView.Size, new Vector2(16, 14));
        popup.skinContainer = Tab(card, lists, popup, TabType.Set, "SET", 2, 4, SkinItemView.Size, new Vector2(16, 20));
        Ui.Text(popup.tabBtns[0].panel.GetComponent<RectTransform>()!, "Hint", Anchor.Top, new Vector2(900, 120), new Vector2(0, 540),
            "Plain colors are always yours.\nA hat is worn over a plain color.", 38, Ui.Ink, outline: 0);

        Stage(card, popup);
        CoinView.Build(root);
        var close = Ui.Button(card, "Close", Anchor.TopRight, new Vector2(110, 110), new Vector2(30, -30), sprite: "icons/close");
        popup.closeBtns = [close];

        // Over the entries: the frame is parented to the canvas and placed on the touched entry's spot.
        popup.selectRect = Ui.Image(root, "SelectRect", new Anchor(Vector2.Zero, Vector2.Zero, new Vector2(0.5f)), Vector2.One,
            sprite: "ui/select_frame", raycastTarget: false).RectTransform;
        popup.selectRect.GameObject.SetActive(false);

        canvas.GameObject.AddComponent(popup);
        // For the keyboard and pad: the touched entry has the focus, Esc closes.
        ScreenKit.Navigable(root, close, popup.CloseClicked);
        canvas.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>A tab standing on the card's top edge over the lists, and its panel; answers the panel's entry container.</summary>
    private static RectTransform Tab(RectTransform card, RectTransform lists, ChangeSkinPopup popup, TabType type, string label, int index,
        int columns, Vector2 cell, Vector2 spacing, float top = 0)
    {
        var spot = new Vector2(TabsLeft + index * TabStep, -s_tab.Y + 4);
        // The open tab shows the light face behind its button, whose own face is switched off.
        Ui.Image(card, label + "Open", Anchor.TopLeft, s_tab, spot, sprite: "ui/tab_active", raycastTarget: false);
        var button = Ui.Button(card, label + "Tab", Anchor.TopLeft, s_tab, spot, sprite: "ui/tab_inactive", label: label, fontSize: 46);
        var panel = Ui.Panel(lists, label + "Panel", Anchor.Stretch, Vector2.Zero);
        var container = Ui.Panel(panel, "Container", Anchor.Stretch, new Vector2(0, -top), new Vector2(0, top / 2));
        container.GameObject.AddComponent(new EntryGrid { Columns = columns, CellSize = cell, Spacing = spacing });
        popup.tabBtns.Add(new TabBtn { tabType = type, btn = button, panel = panel.GameObject });
        return container;
    }

    /// <summary>The preview fighter (and its hat) on a sunburst, and the action buttons under it.</summary>
    private static void Stage(RectTransform card, ChangeSkinPopup popup)
    {
        var stage = Ui.Panel(card, "Stage", Anchor.TopLeft, s_stage);
        ScreenKit.Rays(stage, s_feet + new Vector2(0, -190), 560);
        Ui.Image(stage, "Shadow", Anchor.Center, new Vector2(260, 52), s_feet, sprite: "ui/shadow", raycastTarget: false);
        popup.charAnimRect = Ui.Panel(stage, "CharAnimRect", new Anchor(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 1f)), new Vector2(300, 420), s_feet);
        // Skeletons stand on the canvas: they hang under the canvas root, which sits at the canvas origin.
        var root = card.Transform.Parent!;
        popup.charAnim = ScreenKit.CanvasSkeleton(root, "CharAnim", "skeletons/fighter", Vector2.Zero, PreviewPixelsPerUnit, Order);
        popup.hatAnim = ScreenKit.CanvasSkeleton(popup.charAnim.Transform, "HatAnim", "skeletons/hat", Vector2.Zero, PreviewPixelsPerUnit, Order);
        popup.hatAnim.OrderInLayer = popup.charAnim.OrderInLayer + 1;

        popup.selectedBtn = Action(stage, "SelectedBtn", s_rowA, "ui/button_grey", "icons/check", "WORN");
        popup.selectBtn = Action(stage, "SelectBtn", s_rowA, "ui/button_green", null, "WEAR");
        popup.priceBtn = Action(stage, "PriceBtn", s_rowA, "ui/button_yellow", "icons/coin", "");
        popup.adsBtn2 = Action(stage, "AdsBtn2", s_rowA, "ui/button_blue", "icons/ad", "");
        popup.trialBtn2 = Action(stage, "TrialBtn2", s_rowA, "ui/button_red", "icons/ad", "TRY");
        popup.adsBtn = Action(stage, "AdsBtn", s_rowB, "ui/button_blue", "icons/ad", "");
        popup.trialBtn = Action(stage, "TrialBtn", s_rowB, "ui/button_red", "icons/ad", "TRY");
    }

    /// <summary>An action button: an icon at its left (child 0) and its label (child 1), or the label alone.</summary>
    private static Button Action(RectTransform stage, string name, Vector2 position, string sprite, string? icon, string label)
    {
        var button = Ui.Button(stage, name, Anchor.Center, s_actionSize, position, sprite: sprite, icon: icon, label: label, fontSize: 50);
        if (icon is not null)
        {
            var picture = button.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
            picture.SetAnchor(Anchor.Left);
            picture.SizeDelta = new Vector2(80, 80);
            picture.AnchoredPosition = new Vector2(24, -6);
            button.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(40, -6);
        }
        button.GameObject.SetActive(false);
        return button;
    }
}
