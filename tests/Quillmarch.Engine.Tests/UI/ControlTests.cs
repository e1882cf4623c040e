/*
 * Drives sliders, text inputs and toggles with simulated pointer, typing and time, then checks
 * their values, events and visible parts. Tests act through UiScene helpers such as Press, Tap and
 * Type, at coordinates that put the canvas centre at (960, 540). The text input tests start from
 * NameField, and a field has to be tapped before typing reaches it.
 */
using System.Numerics;
using Quillmarch.Engine.UI;

namespace Quillmarch.Engine.Tests.UI;

public sealed class ControlTests
{
    // A 1000 px track from x 460 to 1460 at y 540.
    [Theory]
    [InlineData(710, 0.25f)]
    [InlineData(960, 0.5f)]
    [InlineData(1460, 1f)]
    [InlineData(1700, 1f)]      // past the end clamps
    [InlineData(100, 0f)]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_and_moves_fill_and_handle(float dragTo, float expected)
    {
        var ui = new UiScene();
        var slider = Ui.Slider(ui.Root, "Volume", Anchor.Center, new Vector2(1000, 40));
        var seen = new List<float>();
        slider.ValueChanged.AddListener(seen.Add);

        // The value is the pointer's share of the track, (1210 - 460) / 1000 = 0.75. The press
        // alone sets it, before any movement.
        ui.Press(new Vector2(1210, 540));
        Assert.Equal(0.75f, slider.Value, 3);
        ui.MoveTo(new Vector2(dragTo, 700));       // leaving the track vertically keeps the drag
        ui.Release(new Vector2(dragTo, 700));

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, slider.Fill!.FillAmount, 3);
        // The handle is placed by its anchor, a fraction of the track, so the anchor equals the
        // value.
        Assert.Equal(expected, slider.Handle!.AnchorMin.X, 3);
        Assert.Equal(0.75f, seen[0], 3);
        Assert.Equal(expected, seen[^1], 3);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_keeps_its_value()
    {
        var ui = new UiScene();
        var slider = Ui.Slider(ui.Root, "Loading", Anchor.Center, new Vector2(1000, 40));
        slider.Interactable = false;

        // This point would give 0.75 on an interactable slider, so a value still at 0 means the
        // press was refused.
        ui.Tap(new Vector2(1210, 540));

        Assert.Equal(0f, slider.Value);
    }

    /// <summary>
    /// The centre of the field that NameField builds: 800 by 100, top edge at y 250.
    /// </summary>
    private static readonly Vector2 Field = new(960, 300);
    private static readonly Vector2 Elsewhere = new(960, 900);

    /// <summary>
    /// A maxLength of 0 sets no limit. Ended collects the text of each EndEdit event, so its length
    /// also tells how often editing ended.
    /// </summary>
    private static (UiScene Ui, TextInput Input, List<string> Ended) NameField(int maxLength = 0)
    {
        var ui = new UiScene();
        var input = Ui.TextInput(ui.Root, "Name", Anchor.Top, new Vector2(800, 100), new Vector2(0, 250), placeholder: "Your name", maxLength: maxLength);
        var ended = new List<string>();
        input.EndEdit.AddListener(ended.Add);
        ui.Host.RunFrame();
        return (ui, input, ended);
    }

    [Fact]
    public void A_text_input_takes_typing_after_a_click_deletes_with_backspace_and_ends_on_submit()
    {
        var (ui, input, ended) = NameField();
        ui.Type("ignored");
        Assert.Equal("", input.Value);

        ui.Tap(Field);
        Assert.True(input.IsFocused);
        ui.Type("Zoë");
        ui.Type("!");
        ui.PushButton("Backspace");
        Assert.Equal("Zoë", input.Value);

        // Submit ends the editing and reports the final text once; what is typed afterwards no
        // longer reaches the field.
        ui.PushButton("Submit");
        Assert.False(input.IsFocused);
        Assert.Equal(["Zoë"], ended);
        ui.Type("x");
        Assert.Equal("Zoë", input.Value);
    }

    [Fact]
    public void A_text_input_keeps_to_its_maximum_length()
    {
        var (ui, input, _) = NameField(maxLength: 5);
        ui.Tap(Field);

        // Typing is cut to what fits rather than refused whole, so the first five characters stay.
        // The full field then drops the "s", and the setter below keeps to the same limit.
        ui.Type("Quillmarch");
        ui.Type("s");

        Assert.Equal("Quill", input.Value);
        input.Value = "Marchers";
        Assert.Equal("March", input.Value);
    }

    [Fact]
    public void A_press_elsewhere_ends_editing()
    {
        var (ui, input, ended) = NameField();
        ui.Tap(Field);
        ui.Type("Ann");

        // The press alone ends the editing; no release is sent.
        ui.Press(Elsewhere);

        Assert.False(input.IsFocused);
        Assert.Equal(["Ann"], ended);
    }

    [Fact]
    public void The_field_shows_its_placeholder_while_empty_and_a_blinking_caret_while_focused()
    {
        var (ui, input, _) = NameField();
        Assert.True(input.Placeholder!.GameObject.ActiveSelf);

        ui.Tap(Field);
        // The placeholder goes with the focus, not with the first character: the field is still
        // empty here.
        Assert.False(input.Placeholder.GameObject.ActiveSelf);
        Assert.Equal("|", input.TextComponent!.Value);

        ui.Host.RunSeconds(TextInput.CaretBlinkSeconds);
        Assert.Equal("", input.TextComponent.Value);
        ui.Type("Bo");
        // The caret went off after the first interval, so one more brings it back, now behind the
        // typed text.
        ui.Host.RunSeconds(TextInput.CaretBlinkSeconds);
        Assert.Equal("Bo|", input.TextComponent.Value);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_shows_its_checkmark_while_on()
    {
        var ui = new UiScene();
        var sound = Ui.Toggle(ui.Root, "Sound", Anchor.Center, new Vector2(120, 120), isOn: true);
        var seen = new List<bool>();
        sound.ValueChanged.AddListener(seen.Add);
        var center = new Vector2(960, 540);

        ui.Tap(center);
        Assert.False(sound.IsOn);
        Assert.False(sound.Checkmark!.ActiveSelf);
        ui.Tap(center);

        Assert.True(sound.IsOn);
        Assert.True(sound.Checkmark.ActiveSelf);
        // The event passes the new state, so the first click on a toggle that starts on reports
        // false.
        Assert.Equal([false, true], seen);
    }
}
