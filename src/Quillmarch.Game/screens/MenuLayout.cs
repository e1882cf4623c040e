using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The main menu's layout at 1920×1080: the game's name over a daytime sky, the player's fighter on a grassy
/// podium in front of a turning sunburst, its flag and name on a plate beneath with the edit button, the sound
/// switch and the settings top left, the coin counter top right with the online gift under it, CHANGE SKIN bottom
/// left and PLAY bottom right. Above it, on a canvas of its own, the name and flag editor with its drop-down flag
/// list, the settings screen and the reward popup; above those the change-skin popup on its own canvas.
/// Keyboard and pad: the menu opens with the focus on PLAY; each popup is a screen of its own (its Esc closes it).
/// </summary>
public static class MenuLayout
{
    public const int MenuOrder = 0;
    public const int PopupsOrder = 10;
    /// <summary>The preview's scale: canvas pixels per skeleton unit.</summary>
    private const float FighterPixelsPerUnit = 200f;

    /// <summary>Where the fighter's feet stand: on the podium's top face.</summary>
    private static readonly Vector2 s_feet = new(0, 232);
    private static readonly Color s_raysTint = new(255, 255, 255, 110);

    public static MenuUI Build(Runtime runtime)
    {
        var root = Ui.Canvas(runtime, "Menu", MenuOrder).RectTransform;
        var popups = Ui.Canvas(runtime, "MenuPopups", PopupsOrder).RectTransform;
        var menu = new MenuUI { characterInfoes = [.. GameScene.DefaultProfiles()], flagItemViewPf = FlagItemView.Template };

        Ui.Image(root, "Sky", Anchor.Stretch, Vector2.Zero, sprite: "sky/noon", raycastTarget: false);
        ScreenKit.Rays(root, new Vector2(0, 40), 1000).Color = s_raysTint;
        Ui.Image(root, "Logo", Anchor.Top, new Vector2(1000, 200), new Vector2(0, 24), sprite: "ui/logo", preserveAspect: true, raycastTarget: false);
        Ui.Image(root, "Podium", Anchor.Center, new Vector2(560, 150), s_feet + new Vector2(0, 17), sprite: "ui/podium", raycastTarget: false);
        Preview(root, menu);
        NamePlate(root, menu);
        Buttons(root, menu);
        CoinView.Build(root, Anchor.TopRight, new Vector2(-40, 64));
        OnlineRewardLayout.Build(root, Anchor.Right, new Vector2(-60, -30), MenuOrder);

        NameEditor(popups, menu);
        menu.settings = SettingsLayout.Build(popups);
        menu.replayList = ReplayListLayout.Build(popups);
        menu.record = StatisticsLayout.Build(popups);
        menu.rewardPopup = RewardPopupLayout.Build(popups, PopupsOrder);
        menu.changeSkinPopup = ChangeSkinPopupLayout.Build(runtime);
        ScreenKit.Navigable(root, menu.playBtn, back: null);
        return root.GameObject.AddComponent(menu);
    }

    /// <summary>The fighter and its hat stand on the canvas root, which sits at the canvas origin, as skeletons on a canvas must.</summary>
    private static void Preview(RectTransform root, MenuUI menu)
    {
        menu.charAnimRect = Ui.Panel(root, "CharAnimRect", new Anchor(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 1f)), new Vector2(360, 460), s_feet);
        menu.charAnim = ScreenKit.CanvasSkeleton(root.Transform, "CharAnim", "skeletons/fighter", Vector2.Zero, FighterPixelsPerUnit, MenuOrder);
        // The hat rides on the preview (a child, so it turns with it) and draws over the head.
        menu.hatAnim = ScreenKit.CanvasSkeleton(menu.charAnim.Transform, "HatAnim", "skeletons/hat", Vector2.Zero, FighterPixelsPerUnit, MenuOrder);
        menu.hatAnim.OrderInLayer = menu.charAnim.OrderInLayer + 1;
    }

    private static void NamePlate(RectTransform root, MenuUI menu)
    {
        var plate = Ui.Image(root, "NamePlate", Anchor.Center, new Vector2(640, 112), s_feet + new Vector2(0, 150), sprite: "ui/name_plate", raycastTarget: false).RectTransform;
        menu.flagImg = Ui.Image(plate, "Flag", Anchor.Left, new Vector2(96, 64), new Vector2(34, 0), preserveAspect: true, raycastTarget: false);
        menu.nameTxt = Ui.Text(plate, "Name", Anchor.Stretch, new Vector2(-270, 0), new Vector2(-4, -2), fontSize: 56, outline: 5);
        menu.editNameBtn = Ui.Button(plate, "EditNameBtn", Anchor.Right, new Vector2(116, 116), new Vector2(30, 0), sprite: "ui/button_round", icon: "icons/edit");
    }

    private static void Buttons(RectTransform root, MenuUI menu)
    {
        menu.playBtn = Ui.Button(root, "PlayBtn", Anchor.BottomRight, new Vector2(460, 160), new Vector2(-70, -60), sprite: "ui/button_green", icon: "icons/play", label: "PLAY", fontSize: 76);
        var icon = menu.playBtn.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        icon.SetAnchor(Anchor.Left);
        icon.SizeDelta = new Vector2(100, 100);
        icon.AnchoredPosition = new Vector2(44, -8);
        menu.playBtn.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(56, -8);

        menu.soundBtn = Ui.Button(root, "SoundBtn", Anchor.TopLeft, new Vector2(124, 124), new Vector2(48, 44), sprite: "ui/button_round", icon: "icons/sound_on");
        Ui.Image(menu.soundBtn.RectTransform, "IconOff", Anchor.Stretch, new Vector2(-24, -24), sprite: "icons/sound_off", preserveAspect: true, raycastTarget: false);
        menu.settingsBtn = Ui.Button(root, "SettingsBtn", Anchor.TopLeft, new Vector2(124, 124), new Vector2(196, 44), sprite: "ui/button_round", icon: "icons/gear");
        menu.replaysBtn = Ui.Button(root, "ReplaysBtn", Anchor.TopLeft, new Vector2(124, 124), new Vector2(48, 192), sprite: "ui/button_round", icon: "icons/replays");
        menu.recordBtn = Ui.Button(root, "RecordBtn", Anchor.TopLeft, new Vector2(124, 124), new Vector2(196, 192), sprite: "ui/button_round", icon: "icons/trophy");

        menu.changeSkinBtn = Ui.Button(root, "ChangeSkinBtn", Anchor.BottomLeft, new Vector2(400, 130), new Vector2(70, -70), sprite: "ui/button_blue", label: "CHANGE SKIN", fontSize: 48);
    }

    /// <summary>A light card: the flag with its country and the button that drops the flag list down over the card, then the name field, SAVE and a close button.</summary>
    private static void NameEditor(RectTransform popups, MenuUI menu)
    {
        var root = ScreenKit.Backdrop(popups, "ChangeNamePopup");
        var card = Ui.Image(root, "Card", Anchor.Center, new Vector2(1200, 760), sprite: "ui/panel_light").RectTransform;
        ScreenKit.Ribbon(card, "Ribbon", Anchor.Top, new Vector2(900, 180), new Vector2(0, -84), "YOUR FIGHTER", 64);
        var close = Ui.Button(card, "Close", Anchor.TopRight, new Vector2(104, 104), new Vector2(28, -28), sprite: "icons/close");

        var flagRow = Ui.Panel(card, "FlagRow", Anchor.Top, new Vector2(1040, 120), new Vector2(0, 140));
        menu.newFlagImg = Ui.Image(flagRow, "Flag", Anchor.Left, new Vector2(132, 88), new Vector2(0, 0), preserveAspect: true, raycastTarget: false);
        menu.newFlagCountryName = Ui.Text(flagRow, "Country", Anchor.Stretch, new Vector2(-520, 0), new Vector2(-94, 0), fontSize: 48, color: Ui.Ink, align: TextAlign.Left, outline: 0);
        menu.flagEditBtn = Ui.Button(flagRow, "FlagEditBtn", Anchor.Right, new Vector2(320, 112), sprite: "ui/button_blue", label: "CHANGE", fontSize: 46);

        Ui.Text(card, "NameLabel", Anchor.Top, new Vector2(1040, 60), new Vector2(0, 300), "NAME", 40, Ui.Ink, align: TextAlign.Left, outline: 0);
        var field = Ui.TextInput(card, "NameField", Anchor.Top, new Vector2(1040, 116), new Vector2(0, 364), maxLength: PlayerName.MaxLength, fontSize: 60, sprite: "ui/list_row", color: Color.White);
        var yes = Ui.Button(card, "Yes", Anchor.Bottom, new Vector2(400, 140), new Vector2(0, -60), sprite: "ui/button_green", label: "SAVE", fontSize: 64);
        menu.changeNamePopup = root.GameObject.AddComponent(new ChangeNamePopup { inputField = field, yesBtn = yes, noBtn = close });
        ScreenKit.Navigable(root, field, menu.OnChangeNameCloseClicked);
        FlagList(card, menu);
    }

    /// <summary>Four rows of two flags show at a time; the list scrolls the rest.</summary>
    private static void FlagList(RectTransform card, MenuUI menu)
    {
        var panel = Ui.Image(card, "FlagList", Anchor.Top, new Vector2(1140, 452), new Vector2(0, 270), sprite: "ui/panel_dark").RectTransform;
        var grid = new GridLayout { CellSize = FlagItemView.Size, Spacing = new Vector2(16, 12), Columns = 2, Padding = Padding.All(12) };
        float height = 4 * FlagItemView.Size.Y + 3 * grid.Spacing.Y + grid.Padding.Vertical;
        var list = Ui.ScrollList(panel, "Flags", Anchor.Center, new Vector2(2 * FlagItemView.Size.X + grid.Spacing.X + grid.Padding.Horizontal, height), contentLayout: grid);
        menu.flagContainer = list.Content!;
        // A screen of its own: the editor's keys stay on the editor while the list is away.
        panel.GameObject.AddComponent<NavigationScope>().Back.AddListener(menu.OnFlagEditClicked);
        panel.GameObject.SetActive(false);
    }
}
