using System.Numerics;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The settings screen's layout at 1920×1080: a wide light card on a dark screen, the ribbon "SETTINGS"; on the
/// left the sound switch, the music and effects levels, fullscreen, the on-screen controls and the attack charge;
/// on the right the controls table (an action a row: three key slots and the pad button, the d-pad for moving),
/// "RESET CONTROLS" and a status line; "BACK" at the bottom. The sound switch has the focus when it opens.
/// </summary>
public static class SettingsLayout
{
    // Rows run down from the card's top edge; the columns sit left and right of its centre line.
    private const float FirstRow = 170, RowHeight = 88, RowSize = 72;
    private const float LeftEdge = -730, TitleWidth = 330, ChoiceWidth = 370;
    private const float RightEdge = 40, ActionWidth = 210, Cell = 120, Gap = 10;

    private static readonly Color s_screen = new(24, 18, 34, 220);
    private static readonly Color s_track = new(74, 65, 96);

    /// <summary>Builds the hidden screen under <paramref name="parent"/> (a full-screen rect).</summary>
    public static SettingsScreen Build(RectTransform parent)
    {
        var root = Ui.Image(parent, "Settings", Anchor.Stretch, Vector2.Zero, color: s_screen).RectTransform;
        var card = Ui.Image(root, "Card", Anchor.Center, new Vector2(1640, 880), new Vector2(0, 40), sprite: "ui/panel_light").RectTransform;
        ScreenKit.Ribbon(card, "Ribbon", Anchor.Top, new Vector2(820, 170), new Vector2(0, -78), "SETTINGS", 66);

        var screen = new SettingsScreen();
        float y = FirstRow;
        screen.soundStepper = Choice(card, "SOUND", y);
        (screen.musicSlider, screen.musicValue) = Level(card, "MUSIC", y += RowHeight);
        (screen.effectsSlider, screen.effectsValue) = Level(card, "EFFECTS", y += RowHeight);
        screen.fullscreenStepper = Choice(card, "FULLSCREEN", y += RowHeight);
        screen.controlsStepper = Choice(card, "ON-SCREEN CONTROLS", y += RowHeight);
        screen.chargeStepper = Choice(card, "ATTACK CHARGE", y += RowHeight);

        screen.bindingCells = Bindings(card, out float below);
        float tableMiddle = RightEdge + (ActionWidth + 4 * (Cell + Gap)) / 2;
        screen.resetBtn = Ui.Button(card, "ResetBtn", Anchor.Top, new Vector2(400, 92), new Vector2(tableMiddle, below + 10), sprite: "ui/button_blue", label: "RESET CONTROLS", fontSize: 36);
        screen.status = Label(card, "Status", Anchor.Top, new Vector2(760, 50), new Vector2(tableMiddle, below + 118), "", 28);
        screen.status.Align = TextAlign.Center;
        screen.backBtn = Ui.Button(card, "BackBtn", Anchor.Bottom, new Vector2(360, 104), new Vector2(0, -48), sprite: "ui/button_green", label: "BACK", fontSize: 46);

        ScreenKit.Navigable(root, screen.soundStepper, back: null);
        root.GameObject.SetActive(false);
        return root.GameObject.AddComponent(screen);
    }

    /// <summary>A titled row on the left with a stepper for its choices.</summary>
    private static Stepper Choice(RectTransform card, string title, float y)
    {
        RowTitle(card, title, y);
        return Ui.Stepper(card, title, Anchor.Top, new Vector2(ChoiceWidth, RowSize), new Vector2(ChoiceMiddle, y), sprite: "ui/counter_pill",
            fontSize: 34, previousIcon: "icons/arrow_left", nextIcon: "icons/arrow_right");
    }

    /// <summary>A titled row on the left with a slider from 0 to 100 % and its value.</summary>
    private static (Slider, Text) Level(RectTransform card, string title, float y)
    {
        RowTitle(card, title, y);
        const float valueWidth = 100;
        var slider = Ui.Slider(card, title, Anchor.Top, new Vector2(ChoiceWidth - valueWidth - 40, 24), new Vector2(ChoiceMiddle - valueWidth / 2 - 10, y + 24),
            track: s_track, fill: Ui.Go);
        slider.Handle!.GameObject.GetComponent<Image>()!.Color = ScreenKit.Gold;
        var value = Label(card, title + " Value", Anchor.Top, new Vector2(valueWidth, RowSize), new Vector2(ChoiceMiddle + ChoiceWidth / 2 - valueWidth / 2, y), "", 32);
        value.Align = TextAlign.Right;
        return (slider, value);
    }

    private static float ChoiceMiddle => LeftEdge + TitleWidth + ChoiceWidth / 2;

    private static void RowTitle(RectTransform card, string title, float y) =>
        Label(card, title + " Title", Anchor.Top, new Vector2(TitleWidth, RowSize), new Vector2(LeftEdge + TitleWidth / 2, y), title, 30).Align = TextAlign.Left;

    /// <summary>The controls table: a head row, then per action three key cells and a pad cell (the d-pad label for moving).</summary>
    private static Button[][] Bindings(RectTransform card, out float below)
    {
        float CellX(int i) => RightEdge + ActionWidth + Gap + i * (Cell + Gap) + Cell / 2;
        float y = FirstRow;
        Label(card, "Controls Title", Anchor.Top, new Vector2(ActionWidth, RowSize), new Vector2(RightEdge + ActionWidth / 2, y), "CONTROLS", 30).Align = TextAlign.Left;
        Label(card, "Keys Head", Anchor.Top, new Vector2(3 * Cell + 2 * Gap, RowSize), new Vector2(CellX(1), y), "KEYS", 28);
        Label(card, "Pad Head", Anchor.Top, new Vector2(Cell, RowSize), new Vector2(CellX(3), y), "PAD", 28);
        var rows = new Button[InputNames.Bindable.Count][];
        for (int a = 0; a < rows.Length; a++)
        {
            string action = InputNames.Bindable[a];
            y += RowHeight;
            Label(card, action + " Title", Anchor.Top, new Vector2(ActionWidth, RowSize), new Vector2(RightEdge + ActionWidth / 2, y), SettingsScreen.ActionLabel(action), 28).Align = TextAlign.Left;
            bool pad = ControlBindings.PadBindable.Contains(action);
            var cells = new Button[ControlBindings.KeySlots + (pad ? 1 : 0)];
            for (int i = 0; i < cells.Length; i++)
                cells[i] = Ui.Button(card, $"{action} {(i < ControlBindings.KeySlots ? "Key" + (i + 1) : "Pad")}", Anchor.Top, new Vector2(Cell, RowSize),
                    new Vector2(CellX(i), y), sprite: "ui/counter_pill", label: "", fontSize: 30);
            if (!pad) Label(card, action + " Pad", Anchor.Top, new Vector2(Cell, RowSize), new Vector2(CellX(3), y), "D-PAD", 26);
            rows[a] = cells;
        }
        below = y + RowHeight;
        return rows;
    }

    private static Text Label(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position, string text, float fontSize) =>
        Ui.Text(parent, name, anchor, size, position, text, fontSize, Ui.Ink, outline: 0);
}
