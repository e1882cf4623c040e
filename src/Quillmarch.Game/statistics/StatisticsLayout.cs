/*
 * Builds the player's record screen as a tree of images, texts and buttons, and hands back the
 * component that runs it. Build makes the backdrop, the card, the tabs and two empty pages, which
 * RecordPage and MapsPage then fill. No figure is worked out while building: its text starts empty
 * and is registered through StatisticsScreen.Shows with a function that reads the profile, and
 * Open runs those functions before the screen appears. Under the top anchor x counts from the
 * centre and y grows downwards, so a column is laid out by adding to y.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The record's layout at 1920×1080: a light card on a dark screen with the ribbon "YOUR RECORD", two tabs and a
/// page each, BACK at the bottom. RECORD: six tiles (matches, wins, losses, the longest run of wins, coins earned and
/// spent), then three columns (the colours, the knock-outs, the items). MAPS: a cell per map, four to a row.
/// </summary>
public static class StatisticsLayout
{
    /// <summary>
    /// A text row steps by 48 for a box 44 high; a row with a picture steps by RowStep + 8 = 56,
    /// which just holds the 56 high item icon.
    /// </summary>
    private const float ColumnWidth = 420, RowStep = 48, ColumnsTop = 410;
    /// <summary>
    /// Column centres: at a width of 420 they leave 50 between columns, and the outer edges fall at
    /// 680 either side (470 + 210), inside the card's 750.
    /// </summary>
    private static readonly float[] s_columns = [-470, 0, 470];
    private static readonly Color s_calm = new(120, 110, 140);
    private static readonly Vector2 s_mapCell = new(320, 100);

    /// <summary>
    /// Separate from LifetimeStats.Items, which decides what is recorded: a kind added only there
    /// is counted but gets no row here.
    /// </summary>
    private static readonly (ItemType Kind, string Sprite, string Name)[] s_items =
    [
        (ItemType.Sword, "items/sword", "SWORDS"), (ItemType.Gun, "items/gun", "GUNS"), (ItemType.Punch, "items/punch", "GLOVES"),
        (ItemType.Apple, "items/apple", "APPLES"), (ItemType.GoldendApple, "items/golden_apple", "GOLDEN APPLES"), (ItemType.Coin, "items/coin", "COINS"),
    ];

    /// <summary>Builds the hidden screen under <paramref name="parent"/> (a full-screen rect).</summary>
    public static StatisticsScreen Build(RectTransform parent)
    {
        var root = Ui.Image(parent, "Record", Anchor.Stretch, Vector2.Zero, color: ScreenKit.Cover).RectTransform;
        var card = Ui.Image(root, "Card", Anchor.Center, new Vector2(1500, 960), new Vector2(0, 40), sprite: "ui/panel_light").RectTransform;
        ScreenKit.Ribbon(card, "Ribbon", Anchor.Top, new Vector2(820, 170), new Vector2(0, -78), "YOUR RECORD", 64);
        var record = Ui.Panel(card, "RecordPage", Anchor.Stretch, Vector2.Zero);
        var maps = Ui.Panel(card, "MapsPage", Anchor.Stretch, Vector2.Zero);
        // The buttons must be set before the component is added, since its Awake hooks listeners
        // to all three.
        var screen = new StatisticsScreen
        {
            recordTab = Tab(card, "RECORD", -170),
            mapsTab = Tab(card, "MAPS", 170),
            backBtn = Ui.Button(card, "BackBtn", Anchor.Bottom, new Vector2(360, 104), new Vector2(0, -36), sprite: "ui/button_green", label: "BACK", fontSize: 46),
            recordPage = record.GameObject,
            mapsPage = maps.GameObject,
        };
        RecordPage(record, screen);
        MapsPage(maps, screen);
        ScreenKit.Navigable(root, screen.backBtn, screen.Close);
        // Both pages are still active under the hidden root; Open goes through Page, which leaves
        // only RECORD showing, before it activates the root.
        root.GameObject.SetActive(false);
        return root.GameObject.AddComponent(screen);
    }

    /// <summary>
    /// Both tabs start with the inactive sprite, and Page gives the chosen one the active sprite at
    /// each opening or click.
    /// </summary>
    private static Button Tab(RectTransform card, string title, float x) =>
        Ui.Button(card, title + " Tab", Anchor.Top, new Vector2(320, 84), new Vector2(x, 120), sprite: "ui/tab_inactive", label: title, fontSize: 38);

    private static void RecordPage(RectTransform page, StatisticsScreen screen)
    {
        // Get answers 0 for a key not yet written, so a new profile shows zeros.
        static int Stat(string key) => LifetimeStats.Get(key);
        Tile(page, screen, 0, "MATCHES", () => Count(Stat(LifetimeStats.Matches)));
        Tile(page, screen, 1, "WINS", () => Count(Stat(LifetimeStats.Wins)));
        // Losses have no counter of their own: RecordMatch raises Wins only in a call that has
        // also raised Matches, so 10 matches with 4 wins show 6 and the difference does not fall
        // below 0.
        Tile(page, screen, 2, "LOSSES", () => Count(Stat(LifetimeStats.Matches) - Stat(LifetimeStats.Wins)));
        Tile(page, screen, 3, "BEST WIN RUN", () => Count(Stat(LifetimeStats.LongestWinStreak)));
        Tile(page, screen, 4, "COINS EARNED", () => MyUtil.FormatMoney(Stat(LifetimeStats.CoinsEarned)));
        Tile(page, screen, 5, "COINS SPENT", () => MyUtil.FormatMoney(Stat(LifetimeStats.CoinsSpent)));

        float x = s_columns[0], y = ColumnsTop;
        Heading(page, "AS EACH COLOUR", x, y);
        // These names end the profile keys (StatMatchesAsRed), so their spelling must match the
        // colour the tally gives RecordMatch; only the label is put in capitals. Each pass has its
        // own variable, so each stored function keeps its own colour.
        foreach (var colour in (string[])["Red", "Blue", "Yellow", "Purple"])
        {
            y += RowStep + 8;
            // Subtracting half the column and adding half the avatar sets its left edge on the
            // column's; 52 of avatar and a gap of 12 make the indent of 64.
            Ui.Image(page, colour + " Avatar", Anchor.Top, new Vector2(52, 52), new Vector2(x - ColumnWidth / 2 + 26, y), sprite: "avatars/" + colour, raycastTarget: false);
            Row(page, screen, colour.ToUpperInvariant(), x, y, indent: 64, () => $"{Count(Stat(LifetimeStats.MatchesAs + colour))} played · {Count(Stat(LifetimeStats.WinsAs + colour))} won");
        }

        x = s_columns[1];
        y = ColumnsTop;
        Heading(page, "KNOCK-OUTS", x, y);
        // The y += in the argument moves down before the row is placed, so calls must stay in
        // visual order: rows at 458 and 506, then the heading at 562. Joining the cause to the
        // prefix uses its enum name, as the recorded keys do.
        Row(page, screen, "BY YOUR STRIKES", x, y += RowStep, 0, () => Count(Stat(LifetimeStats.KnockOuts + KnockOutCause.Strike)));
        Row(page, screen, "BY YOUR SHOTS", x, y += RowStep, 0, () => Count(Stat(LifetimeStats.KnockOuts + KnockOutCause.Shot)));
        Heading(page, "YOU, KNOCKED OUT", x, y += RowStep + 8);
        foreach (var (cause, name) in (ReadOnlySpan<(KnockOutCause, string)>)
            [(KnockOutCause.Strike, "BY STRIKES"), (KnockOutCause.Shot, "BY SHOTS"), (KnockOutCause.DeadlyZone, "IN THE DEADLY ZONE"), (KnockOutCause.DamageTile, "ON DAMAGE TILES")])
            Row(page, screen, name, x, y += RowStep, 0, () => Count(Stat(LifetimeStats.KnockedOut + cause)));

        x = s_columns[2];
        y = ColumnsTop;
        Heading(page, "ITEMS TAKEN", x, y);
        foreach (var (kind, sprite, name) in s_items)
        {
            y += RowStep + 8;
            Ui.Image(page, name + " Icon", Anchor.Top, new Vector2(56, 56), new Vector2(x - ColumnWidth / 2 + 28, y), sprite: sprite, preserveAspect: true, raycastTarget: false);
            Row(page, screen, name, x, y, indent: 64, () => Count(Stat(LifetimeStats.Picked + kind)));
        }

    }

    private static void MapsPage(RectTransform page, StatisticsScreen screen)
    {
        // Room for five rows of four with their gaps, 1340 by 564; more than 20 maps would need a
        // taller panel.
        var grid = Ui.Panel(page, "Maps", Anchor.Top, new Vector2(4 * s_mapCell.X + 3 * 20, 5 * s_mapCell.Y + 4 * 16), new Vector2(0, 230));
        grid.GameObject.AddComponent(new GridLayout { CellSize = s_mapCell, Spacing = new Vector2(20, 16), Columns = 4 });
        foreach (string path in MapManager.PlayableMaps())
        {
            string map = MapTemplate.NameOf(path);
            var cell = Ui.Image(grid, map, Anchor.TopLeft, s_mapCell, sprite: "ui/list_row", raycastTarget: false).RectTransform;
            Ui.Text(cell, "Name", Anchor.Top, new Vector2(290, 48), new Vector2(0, 6), ReplayText.Map(map), 34, Ui.Ink, outline: 0);
            var figure = Ui.Text(cell, "Figure", Anchor.Bottom, new Vector2(290, 40), new Vector2(0, -8), "", 26, s_calm, outline: 0);
            // The played count is read once and decides the text; at 0 the wins are not read.
            screen.Shows(figure, () => LifetimeStats.Get(LifetimeStats.MatchesOn + map) is var played and > 0
                ? $"{Count(played)} played · {Count(LifetimeStats.Get(LifetimeStats.WinsOn + map))} won"
                : "not played yet");
        }
    }

    /// <summary>The <paramref name="index"/>-th of the six tiles across the top.</summary>
    private static void Tile(RectTransform page, StatisticsScreen screen, int index, string title, Func<string> figure)
    {
        const float width = 206, step = 222;
        // Subtracting 2.5 centres the six tiles: index 0 lies at -555 and index 5 at 555, with 222
        // - 206 = 16 between neighbours.
        var tile = Ui.Image(page, title, Anchor.Top, new Vector2(width, 150), new Vector2((index - 2.5f) * step, 230), sprite: "ui/panel_dark", raycastTarget: false).RectTransform;
        screen.Shows(Ui.Text(tile, "Figure", Anchor.Top, new Vector2(width - 16, 80), new Vector2(0, 16), "", 60, ScreenKit.Gold), figure);
        Ui.Text(tile, "Title", Anchor.Bottom, new Vector2(width - 16, 40), new Vector2(0, -18), title, 24);
    }

    private static void Heading(RectTransform page, string title, float x, float y) =>
        Ui.Text(page, title, Anchor.Top, new Vector2(ColumnWidth, 44), new Vector2(x, y), title, 32, Ui.Ink, TextAlign.Left, outline: 0);

    /// <summary>A label at the left of the column and its figure at the right.</summary>
    private static void Row(RectTransform page, StatisticsScreen screen, string label, float x, float y, float indent, Func<string> figure)
    {
        // Narrowing the box by the indent and moving its centre by half of it shifts only the left
        // edge: an indent of 64 gives a box from x - 146 to x + 210. Label and figure share that
        // box, aligned to opposite sides, so both must fit in it together.
        Ui.Text(page, label, Anchor.Top, new Vector2(ColumnWidth - indent, 44), new Vector2(x + indent / 2, y), label, 28, s_calm, TextAlign.Left, outline: 0);
        screen.Shows(Ui.Text(page, label + " Figure", Anchor.Top, new Vector2(ColumnWidth - indent, 44), new Vector2(x + indent / 2, y), "", 30, Ui.Ink, TextAlign.Right, outline: 0), figure);
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
