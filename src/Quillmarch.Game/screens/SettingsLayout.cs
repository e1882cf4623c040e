using System.Numerics;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The settings screen's layout at 1920×1080: a light card on a dark screen with the ribbon "SETTINGS", two tabs
/// under it and one page each, and "BACK" at the bottom. GENERAL: the sound switch, the music and effects levels,
/// fullscreen, the on-screen controls and the attack charge, a titled row each. CONTROLS: the table (an action a
/// row: three key slots and the pad button, the d-pad for moving), a status line and "RESET KEYS" beside BACK.
/// Pages, not columns: the rows' left and right step their choices, so the keys could not cross to a column beside.
/// </summary>
public static class SettingsLayout
{
    // Rows run down from the card's top edge; x is from its centre line.
    private const float FirstRow = 240, RowHeight = 78, RowSize = 72;
    private const float TitleWidth = 420, ChoiceWidth = 420;
    private const float ActionWidth = 210, Cell = 120, Gap = 10;
    private const float KnobSize = 48;

    private static readonly Color s_track = new(74, 65, 96);

    /// <summary>Builds the hidden screen under <paramref name="parent"/> (a full-screen rect).</summary>
    public static SettingsScreen Build(RectTransform parent)
    {
        var root = Ui.Image(parent, "Settings", Anchor.Stretch, Vector2.Zero, color: ScreenKit.Cover).RectTransform;
        var card = Ui.Image(root, "Card", Anchor.Center, new Vector2(1240, 880), new Vector2(0, 40), sprite: "ui/panel_light").RectTransform;
        ScreenKit.Ribbon(card, "Ribbon", Anchor.Top, new Vector2(820, 170), new Vector2(0, -78), "SETTINGS", 66);

        var screen = new SettingsScreen
        {
            generalTab = Tab(card, "GENERAL", -170),
            controlsTab = Tab(card, "CONTROLS", 170),
        };
        var general = Ui.Panel(card, "General", Anchor.Stretch, Vector2.Zero);
        float y = FirstRow;
        screen.soundStepper = Choice(general, "SOUND", y);
        (screen.musicSlider, screen.musicValue) = Level(general, "MUSIC", y += RowHeight);
        (screen.effectsSlider, screen.effectsValue) = Level(general, "EFFECTS", y += RowHeight);
        screen.fullscreenStepper = Choice(general, "FULLSCREEN", y += RowHeight);
        screen.controlsStepper = Choice(general, "ON-SCREEN CONTROLS", y += RowHeight);
        screen.chargeStepper = Choice(general, "ATTACK CHARGE", y += RowHeight);
        screen.generalPage = general.GameObject;

        var controls = Ui.Panel(card, "Controls", Anchor.Stretch, Vector2.Zero);
        screen.bindingCells = Bindings(controls, out float below);
        screen.status = Label(controls, "Status", Anchor.Top, new Vector2(1000, 50), new Vector2(0, below + 6), "", 28);
        screen.resetBtn = Ui.Button(controls, "ResetBtn", Anchor.Bottom, new Vector2(320, 104), new Vector2(-380, -40), sprite: "ui/button_blue", label: "RESET KEYS", fontSize: 38);
        screen.controlsPage = controls.GameObject;

        screen.backBtn = Ui.Button(card, "BackBtn", Anchor.Bottom, new Vector2(360, 104), new Vector2(0, -40), sprite: "ui/button_green", label: "BACK", fontSize: 46);
        ScreenKit.Navigable(root, screen.soundStepper, back: null);
        root.GameObject.SetActive(false);
        return root.GameObject.AddComponent(screen);
    }

    private static Button Tab(RectTransform card, string title, float x) =>
        Ui.Button(card, title + " Tab", Anchor.Top, new Vector2(320, 84), new Vector2(x, 120), sprite: "ui/tab_inactive", label: title, fontSize: 38);

    /// <summary>A titled row with a stepper for its choices.</summary>
    private static Stepper Choice(RectTransform page, string title, float y)
    {
        RowTitle(page, title, y);
        return Ui.Stepper(page, title, Anchor.Top, new Vector2(ChoiceWidth, RowSize), new Vector2(ChoiceWidth / 2 + 10, y), sprite: "ui/counter_pill",
            fontSize: 34, previousIcon: "icons/arrow_left", nextIcon: "icons/arrow_right");
    }

    /// <summary>A titled row with a slider from 0 to 100 % and its value.</summary>
    private static (Slider, Text) Level(RectTransform page, string title, float y)
    {
        RowTitle(page, title, y);
        const float valueWidth = 100;
        var slider = Ui.Slider(page, title, Anchor.Top, new Vector2(ChoiceWidth - valueWidth - 40, 24), new Vector2((ChoiceWidth - valueWidth - 40) / 2 + 30, y + 24),
            track: s_track, fill: Ui.Go, handleSprite: "ui/slider_knob");
        slider.Handle!.SizeDelta = new Vector2(KnobSize);
        var value = Label(page, title + " Value", Anchor.Top, new Vector2(valueWidth, RowSize), new Vector2(ChoiceWidth + 10 - valueWidth / 2, y), "", 32);
        value.Align = TextAlign.Right;
        return (slider, value);
    }

    private static void RowTitle(RectTransform page, string title, float y) =>
        Label(page, title + " Title", Anchor.Top, new Vector2(TitleWidth, RowSize), new Vector2(-TitleWidth / 2 - 10, y), title, 32).Align = TextAlign.Left;

    /// <summary>The controls table: a head row, then per action three key cells and a pad cell (the d-pad label for moving).</summary>
    private static Button[][] Bindings(RectTransform page, out float below)
    {
        const float width = ActionWidth + 4 * (Cell + Gap);
        float CellX(int i) => -width / 2 + ActionWidth + Gap + i * (Cell + Gap) + Cell / 2;
        float titleX = -width / 2 + ActionWidth / 2;
        float y = FirstRow;
        Label(page, "Keys Head", Anchor.Top, new Vector2(3 * Cell + 2 * Gap, RowSize), new Vector2(CellX(1), y), "KEYS", 30);
        Label(page, "Pad Head", Anchor.Top, new Vector2(Cell, RowSize), new Vector2(CellX(3), y), "PAD", 30);
        var rows = new Button[InputNames.Bindable.Count][];
        for (int a = 0; a < rows.Length; a++)
        {
            string action = InputNames.Bindable[a];
            y += RowHeight;
            Label(page, action + " Title", Anchor.Top, new Vector2(ActionWidth, RowSize), new Vector2(titleX, y), SettingsScreen.ActionLabel(action), 30).Align = TextAlign.Left;
            bool pad = ControlBindings.PadBindable.Contains(action);
            var cells = new Button[ControlBindings.KeySlots + (pad ? 1 : 0)];
            for (int i = 0; i < cells.Length; i++)
                cells[i] = Ui.Button(page, $"{action} {(i < ControlBindings.KeySlots ? "Key" + (i + 1) : "Pad")}", Anchor.Top, new Vector2(Cell, RowSize),
                    new Vector2(CellX(i), y), sprite: "ui/counter_pill", label: "", fontSize: 30);
            if (!pad) Label(page, action + " Pad", Anchor.Top, new Vector2(Cell, RowSize), new Vector2(CellX(3), y), "D-PAD", 26);
            rows[a] = cells;
        }
        below = y + RowHeight;
        return rows;
    }

    private static Text Label(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position, string text, float fontSize) =>
        Ui.Text(parent, name, anchor, size, position, text, fontSize, Ui.Ink, outline: 0);
}
