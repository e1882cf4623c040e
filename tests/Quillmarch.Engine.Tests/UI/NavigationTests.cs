/*
 * Drives keyboard navigation with simulated button pushes and checks which control has the focus,
 * what that control does with a key, and when the focus frame is drawn. xUnit creates a new
 * instance for each test case, so the constructor builds the screen afresh and the fields carry
 * nothing over. Push sends one button, and Focused reads the scope's current selection by name.
 * Tests that need a button held, or two down at once, set the input directly and run the frames
 * themselves.
 */
using System.Numerics;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;

namespace Quillmarch.Engine.Tests.UI;

/// <summary>
/// A settings-like screen: a 3×2 grid of buttons (A B C / D E F), then a slider, a stepper and a name field in
/// a column beneath, all in one navigation scope.
/// </summary>
public sealed class NavigationTests
{
    private readonly UiScene ui = new();
    private readonly NavigationScope scope;
    private readonly Dictionary<string, Selectable> controls = new();
    private readonly Slider slider;
    private readonly Stepper stepper;
    private readonly TextInput field;
    /// <summary>
    /// Net sum of the steps the stepper reports, so -1 followed by +1 reads as 0.
    /// </summary>
    private int steps;

    public NavigationTests()
    {
        var panel = Ui.Panel(ui.Root, "Screen", Anchor.Stretch, Vector2.Zero);
        scope = panel.GameObject.AddComponent<NavigationScope>();
        string[] names = ["A", "B", "C", "D", "E", "F"];
        // Centres lie at x 500, 800 and 1100 and y 200 and 400; i = 4, for example, puts E at
        // (800, 400).
        for (int i = 0; i < names.Length; i++)
            controls[names[i]] = ui.Button(names[i], new Vector2(500 + i % 3 * 300, 200 + i / 3 * 200), new Vector2(200, 120), panel);
        // Spans x 550 to 1050, so its centre is at x 800, straight below B and E. The stepper and
        // the field share that centre, which the arrow cases depend on.
        slider = Ui.Slider(panel, "Volume", Anchor.TopLeft, new Vector2(500, 40), new Vector2(550, 580));
        stepper = Ui.Stepper(panel, "Mode", Anchor.TopLeft, new Vector2(500, 90), new Vector2(550, 700));
        stepper.Stepped.AddListener(by => steps += by);
        field = Ui.TextInput(panel, "Name", Anchor.TopLeft, new Vector2(500, 90), new Vector2(550, 860));
        controls["Volume"] = slider;
        controls["Mode"] = stepper;
        controls["Name"] = field;
        // Lets the scope settle on its first selection before a test body runs.
        ui.Host.RunFrame();
    }

    private string Focused => scope.Selected?.Name ?? "none";

    private void Push(string button) => ui.PushButton(button);

    [Fact]
    public void The_first_control_in_reading_order_has_the_focus_unless_the_screen_names_a_default()
    {
        Assert.Equal("A", Focused);
        // The player has not moved the focus yet, so a default named late still takes it over from
        // A.
        scope.DefaultSelection = controls["E"];
        ui.Host.RunFrame();
        Assert.Equal("E", Focused);
    }

    [Fact]
    public void A_default_that_shows_up_later_takes_the_focus_until_the_player_moves_it()
    {
        controls["F"].GameObject.SetActive(false);
        scope.DefaultSelection = controls["F"];
        ui.Host.RunFrame();
        Assert.Equal("A", Focused);

        controls["F"].GameObject.SetActive(true);
        ui.Host.RunFrame();
        Assert.Equal("F", Focused);

        // This push makes the choice the player's. When F then goes away and comes back, it must
        // not pull the focus from E, although it is still the default.
        Push(InputNames.Left);
        controls["F"].GameObject.SetActive(false);
        controls["F"].GameObject.SetActive(true);
        ui.Host.RunFrame();
        Assert.Equal("E", Focused);
    }

    /// <summary>
    /// Presses are applied one after another, starting from A: Right,Right,Down,Down goes through
    /// B, C and F to Volume. Arrows do not wrap at an edge, so a third Right stays on C, and Left
    /// or Up leaves A where it is.
    /// </summary>
    [Theory]
    [InlineData("Right", "B")]
    [InlineData("Right,Right,Right", "C")]
    [InlineData("Down", "D")]
    [InlineData("Right,Down", "E")]
    [InlineData("Right,Right,Down,Down", "Volume")]
    [InlineData("Down,Down,Down,Down", "Name")]
    [InlineData("Down,Down,Up,Up", "B")]          // the wide slider lines up best with E, above it
    [InlineData("Right,Right,Down,Right", "F")]    // nothing to the right of F, nothing within 45° of it: it stays
    [InlineData("Left,Up", "A")]
    public void Arrows_move_the_focus_to_the_nearest_control_that_way(string presses, string focused)
    {
        foreach (var press in presses.Split(',')) Push(press);
        Assert.Equal(focused, Focused);
    }

    [Fact]
    public void Tab_walks_the_reading_order_round_and_skips_what_cannot_take_the_focus()
    {
        ((Button)controls["B"]).Interactable = false;
        // Either switch alone takes a control out of the walk: B is not interactable, C is merely
        // not navigable.
        controls["C"].Navigable = false;

        var seen = new List<string>();
        // Without B and C seven controls remain, so seven steps from A end on A again. One step
        // back from there wraps round to Name.
        for (int i = 0; i < 7; i++) { Push(InputNames.Next); seen.Add(Focused); }
        Push(InputNames.Previous);

        Assert.Equal(["D", "E", "F", "Volume", "Mode", "Name", "A"], seen);
        Assert.Equal("Name", Focused);
    }

    [Fact]
    public void Confirm_presses_the_focused_button_as_a_whole_click()
    {
        Push(InputNames.Right);
        // The key yields the same three events as a pointer click, so handlers for down and up run
        // too.
        Push(InputNames.Confirm);

        Assert.Equal(["B.down", "B.up", "B.click"], ui.Events);
    }

    [Fact]
    public void A_focused_slider_or_stepper_takes_left_and_right_and_up_and_down_still_move()
    {
        scope.Select(slider);
        Push(InputNames.Right);
        Push(InputNames.Right);
        Push(InputNames.Left);
        // Two steps right and one left leave a single step of 0.1 above the starting 0.
        Assert.Equal(0.1f, slider.Value, 3);
        Assert.Equal("Volume", Focused);

        Push(InputNames.Down);
        Push(InputNames.Left);
        // Confirm on a stepper steps forward, which cancels the -1 from Left.
        Push(InputNames.Confirm);
        Assert.Equal("Mode", Focused);
        Assert.Equal(0, steps);   // -1 then +1
        Push(InputNames.Right);
        Assert.Equal(1, steps);
    }

    [Fact]
    public void Confirm_on_a_field_starts_editing_the_enter_that_ends_it_does_not_start_it_again_and_arrows_type_nothing()
    {
        scope.Select(field);
        // Enter counts as both Confirm and Submit, so the two go down together. That Submit must
        // not end the editing which Confirm has just started.
        ui.Runtime.Input.SetButton(InputNames.Confirm, true);
        ui.Runtime.Input.SetButton(InputNames.Submit, true);
        ui.Host.RunFrame();
        ui.Runtime.Input.SetButton(InputNames.Confirm, false);
        ui.Runtime.Input.SetButton(InputNames.Submit, false);
        ui.Host.RunFrame();
        Assert.True(field.IsFocused);

        ui.Type("Ana");
        // During editing Up must neither move the focus nor add a character; the value check at
        // the end covers the second part.
        Push(InputNames.Up);
        Assert.Equal("Name", Focused);

        ui.Runtime.Input.SetButton(InputNames.Confirm, true);
        ui.Runtime.Input.SetButton(InputNames.Submit, true);
        // Held for three frames: Submit ends the editing, and the Confirm that is still down must
        // not start it again in a later frame.
        ui.Host.RunFrames(3);
        Assert.False(field.IsFocused);
        Assert.Equal("Ana", field.Value);
    }

    [Fact]
    public void Back_while_a_field_is_being_edited_leaves_the_screen_and_the_editing_ends_with_it()
    {
        scope.Back.AddListener(() => scope.GameObject.SetActive(false));
        scope.Select(field);
        Push(InputNames.Confirm);
        ui.Type("Ana");
        Assert.True(field.IsFocused);

        // Back gets through to the scope even though the field is taking the typing. The listener
        // deactivates the screen, and the field has to give up its focus with it but keep the
        // text.
        Push(InputNames.Back);

        Assert.False(scope.GameObject.ActiveSelf);
        Assert.False(field.IsFocused);
        Assert.Equal("Ana", field.Value);
    }

    [Fact]
    public void Back_reaches_only_the_top_screen_and_a_screen_takes_no_keys_in_the_frame_it_opened()
    {
        int backs = 0;
        scope.Back.AddListener(() => backs++);
        var popup = Ui.Panel(ui.Root, "Popup", Anchor.Center, new Vector2(600, 400));
        ui.Button("Ok", Canvas.ReferenceSize / 2, new Vector2(200, 100), popup);
        popup.GameObject.AddComponent<NavigationScope>().Back.AddListener(() => popup.GameObject.SetActive(false));
        // The popup starts closed, so the frame below runs with only the settings screen open.
        popup.GameObject.SetActive(false);
        ((Button)controls["A"]).Click.AddListener(() => popup.GameObject.SetActive(true));
        ui.Host.RunFrame();

        // A click opens the popup in the frame Enter goes down: that Enter was not aimed at the popup.
        var a = controls["A"].RectTransform.CanvasRect.Center;
        ui.Press(a);
        ui.Runtime.Input.SetButton(InputNames.Confirm, true);
        // The release completes the click on A, which opens the popup in the frame that also sees
        // Confirm go down.
        ui.Release(a);
        ui.Runtime.Input.SetButton(InputNames.Confirm, false);
        ui.Host.RunFrame();
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.DoesNotContain("Ok.click", ui.Events);

        // The popup's listener closes it and the screen beneath hears nothing. Once the popup is
        // gone, the next Back reaches that screen.
        Push(InputNames.Back);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(0, backs);
        Push(InputNames.Back);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        ui.Runtime.Input.SetButton(InputNames.Down, true);
        ui.Host.RunFrame();
        Assert.Equal("D", Focused);
        // Stops 0.05 s short of the first repeat.
        ui.Host.RunSeconds(Navigator.RepeatDelay - 0.05f);
        Assert.Equal("D", Focused);
        // The arrow has now been held for RepeatDelay + RepeatInterval + 0.05 s, enough for two
        // repeats: D to Volume, then Volume to Mode.
        ui.Host.RunSeconds(0.1f + Navigator.RepeatInterval);
        Assert.Equal("Mode", Focused);
    }

    [Fact]
    public void The_focus_frame_rings_the_focused_control_hides_after_a_pointer_press_and_the_next_arrow_shows_it_again()
    {
        Assert.Equal(8, FrameQuads(controls["A"]));

        ui.Tap(controls["E"].RectTransform.CanvasRect.Center);
        Assert.Equal("E", Focused);
        Assert.Equal(0, FrameQuads(controls["E"]));

        // The first arrow after a pointer press only brings the frame back; otherwise Right would
        // have gone from E to F.
        Push(InputNames.Right);
        Assert.Equal("E", Focused);
        Assert.Equal(8, FrameQuads(controls["E"]));
    }

    /// <summary>Solid quads drawn just outside the control's rect: the frame's ink and gold bars.</summary>
    private int FrameQuads(Selectable control)
    {
        var rect = control.RectTransform.CanvasRect;
        int n = 0;
        foreach (var c in ui.Draw().Items)
        {
            if (c.Sprite is not null || c.Kind != Engine.Rendering.DrawKind.Rect) continue;
            var at = c.Transform.Translation;
            // The translation is the quad's top-left corner, so a bar along the right or bottom
            // edge counts only if it starts above or to the left of the control.
            bool outside = at.X < rect.X || at.Y < rect.Y;
            // The 40 px margin is narrower than the gaps between the buttons, 100 across and 80
            // down, so a neighbouring button's own quad is not counted.
            bool near = at.X > rect.X - 40 && at.Y > rect.Y - 40 && at.X < rect.X + rect.Width + 40 && at.Y < rect.Y + rect.Height + 40;
            if (outside && near) n++;
        }
        return n;
    }
}
