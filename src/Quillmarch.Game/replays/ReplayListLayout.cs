/*
 * Builds the objects of the replay list, while ReplayListScreen holds its behaviour. Build makes
 * the fixed frame once per call and hands its parts to a new screen component, which starts
 * hidden. At each opening the screen destroys its old rows and calls Row for each library entry,
 * so Row needs the content rect and screen that Build made. Clicks then run back the other way:
 * WATCH goes to the screen's Watch, the star through its Pin to the library.
 */
using System.Numerics;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The replay list's layout at 1920×1080: a light card on a dark screen with the ribbon "REPLAYS", a list showing
/// six rows at a time, a line saying what is kept, and BACK. A row: the result and who won, the map and when, the
/// length, the star that pins it, and WATCH.
/// </summary>
public static class ReplayListLayout
{
    private static readonly Vector2 s_row = new(1280, 96);
    private const float RowGap = 10, VisibleRows = 6;
    private static readonly Color s_screen = new(24, 18, 34, 220);
    private static readonly Color s_calm = new(120, 110, 140);
    private static readonly Color s_faint = new(255, 255, 255, 90);

    /// <summary>Builds the hidden screen under <paramref name="parent"/> (a full-screen rect).</summary>
    public static ReplayListScreen Build(RectTransform parent)
    {
        var root = Ui.Image(parent, "Replays", Anchor.Stretch, Vector2.Zero, color: s_screen).RectTransform;
        var card = Ui.Image(root, "Card", Anchor.Center, new Vector2(1440, 960), new Vector2(0, 40), sprite: "ui/panel_light").RectTransform;
        ScreenKit.Ribbon(card, "Ribbon", Anchor.Top, new Vector2(820, 170), new Vector2(0, -78), "REPLAYS", 66);

        // Six rows have five gaps between them: 6 × 96 + 5 × 10 = 626. This sizes only the visible
        // window; further rows are reached by scrolling.
        float height = VisibleRows * s_row.Y + (VisibleRows - 1) * RowGap;
        var list = Ui.ScrollList(card, "List", Anchor.Top, new Vector2(s_row.X, height), new Vector2(0, 120),
            contentLayout: new VerticalLayout { Spacing = RowGap });
        // Lies over the list's area; the screen's Open shows it only when the library returns no
        // entries.
        var empty = Ui.Text(card, "Empty", Anchor.Top, new Vector2(1200, 200), new Vector2(0, 300),
            "No replays yet.\nEvery match you finish is kept here.", 44, Ui.Ink, outline: 0);
        Ui.Text(card, "Kept", Anchor.Bottom, new Vector2(1200, 44), new Vector2(0, -154),
            $"The last {ReplayLibrary.Recent} matches are kept, and every one you star.", 30, s_calm, outline: 0);
        var back = Ui.Button(card, "BackBtn", Anchor.Bottom, new Vector2(360, 104), new Vector2(0, -36), sprite: "ui/button_green", label: "BACK", fontSize: 46);

        var keys = ScreenKit.Navigable(root, back, back: null);
        // The fields are set before the component is added because its Awake hooks Close to
        // backBtn. The scope has to exist first to be stored here, so its Back event is wired
        // afterwards.
        var screen = new ReplayListScreen { content = list.Content!, emptyTxt = empty, backBtn = back, keys = keys };
        keys.Back.AddListener(screen.Close);
        root.GameObject.SetActive(false);
        return root.GameObject.AddComponent(screen);
    }

    /// <summary>The row of one kept replay, added to the list's content.</summary>
    public static ReplayRow Row(RectTransform content, ReplayEntry entry, ReplayListScreen screen)
    {
        var rowImage = Ui.Image(content, "Row " + entry.Name, Anchor.TopLeft, s_row, sprite: "ui/list_row");
        var rect = rowImage.RectTransform;
        var row = rect.GameObject.AddComponent(new ReplayRow { entry = entry });
        if (entry.Replay is { } replay)
        {
            // Taken from the replay already read into memory, so building a row reads no file.
            var info = replay.Info;
            Ui.Image(rect, "Winner", Anchor.Left, new Vector2(80, 80), new Vector2(14, 0),
                sprite: info.Outcome.Winner == MatchResult.NoOne ? "icons/trophy" : "avatars/" + info.Outcome.Winner, preserveAspect: true, raycastTarget: false);
            Label(rect, "Result", new Vector2(300, 50), new Vector2(114, -20), ReplayText.Result(info.Outcome), 40,
                info.Outcome.PlayerWon ? new Color(214, 150, 20) : Ui.Ink);
            Label(rect, "Who", new Vector2(300, 40), new Vector2(114, 24), ReplayText.Winner(info), 28, s_calm);
            Label(rect, "Map", new Vector2(300, 50), new Vector2(430, -20), ReplayText.Map(info.Map), 36, Ui.Ink);
            Label(rect, "When", new Vector2(300, 40), new Vector2(430, 24), ReplayText.When(replay.Recorded), 28, s_calm);
            Label(rect, "Length", new Vector2(140, 52), new Vector2(750, 0), ReplayText.Clock(info.Length), 36, Ui.Ink);
            var watch = row.watchBtn = Ui.Button(rect, "WatchBtn", Anchor.Right, new Vector2(230, 80), new Vector2(-14, 0),
                sprite: "ui/button_green", icon: "icons/play", label: "WATCH", fontSize: 36);
            // Relies on the order of the button's children, icon first and label second; a change
            // to that order in Ui.Button would move the wrong parts.
            var icon = watch.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
            icon.SetAnchor(Anchor.Left);
            icon.SizeDelta = new Vector2(48, 48);
            icon.AnchoredPosition = new Vector2(18, -4);
            watch.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(28, -4);
            watch.Click.AddListener(() => screen.Watch(replay));
        }
        else
        {
            Ui.Image(rect, "Broken", Anchor.Left, new Vector2(80, 80), new Vector2(14, 0), sprite: "icons/close", preserveAspect: true, raycastTarget: false);
            Label(rect, "Problem", new Vector2(900, 80), new Vector2(114, 0), entry.Problem ?? "", 26, Ui.Ink);
        }
        // Made for damaged files too, which have no WATCH: the screen then puts the first focus on
        // this toggle.
        var pin = row.pinToggle = Ui.Toggle(rect, "PinToggle", Anchor.Right, new Vector2(80, 80), new Vector2(-262, 0),
            sprite: "ui/button_round", checkSprite: "icons/star", isOn: entry.Pinned);
        // A faint star while it is not pinned, so the button says what it does.
        var unpinned = Ui.Image(pin.RectTransform, "Unpinned", Anchor.Stretch, new Vector2(-16, -16), sprite: "icons/star", color: s_faint,
            preserveAspect: true, raycastTarget: false).RectTransform;
        // Stays there in both states: as first child it lies beneath the toggle's own star, which
        // covers it when pinned.
        unpinned.Transform.SetSiblingIndex(0);
        // Pinning moves the file, so the row must keep the returned entry: with the old path, the
        // next unpinning would look for a file no longer there.
        pin.ValueChanged.AddListener(on => row.entry = ReplayListScreen.Pin(row.entry, on));
        return row;
    }

    /// <summary>
    /// Positions count from the middle of the row's left edge, y downwards: -20 and 24 stack two
    /// lines.
    /// </summary>
    private static void Label(RectTransform row, string name, Vector2 size, Vector2 position, string text, float fontSize, Color color) =>
        Ui.Text(row, name, Anchor.Left, size, position, text, fontSize, color, TextAlign.Left, outline: 0);
}
