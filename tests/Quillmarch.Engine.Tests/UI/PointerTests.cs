/*
 * Checks which element receives a pointer press, and that down, up and click are reported in the
 * right order even when the button, its canvas or the pointer moves away. Tests place buttons
 * through UiScene, whose Events list records entries such as A.down in the order they occur. They
 * then send presses, moves and releases and compare that list with the expected one. A click
 * requires press and release on the same button, while an up goes to the button that took the
 * press.
 */
using System.Numerics;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.UI;

namespace Quillmarch.Engine.Tests.UI;

public sealed class PointerTests
{
    private static readonly Vector2 Size = new(200, 100);
    /// <summary>
    /// Points are button centres, so with Size the button at A covers x 200 to 400 and y 250 to
    /// 350. B does not overlap it, and Nowhere lies outside both.
    /// </summary>
    private static readonly Vector2 A = new(300, 300);
    private static readonly Vector2 B = new(900, 300);
    private static readonly Vector2 Nowhere = new(1500, 900);

    /// <summary>
    /// Press point, release point and expected events in order. B gets no event in any row: a
    /// release over it without a press there is not reported as an up either.
    /// </summary>
    public static TheoryData<Vector2, Vector2, string[]> PressAndRelease => new()
    {
        { A, A, ["A.down", "A.up", "A.click"] },
        { A, B, ["A.down", "A.up"] },               // pressed on A, let go on B: nothing clicks
        { A, Nowhere, ["A.down", "A.up"] },
        { Nowhere, A, [] },                         // a release alone is no click
    };

    [Theory, MemberData(nameof(PressAndRelease))]
    public void A_click_needs_the_press_and_the_release_on_the_same_button(Vector2 press, Vector2 release, string[] expected)
    {
        var ui = new UiScene();
        ui.Button("A", A, Size);
        ui.Button("B", B, Size);

        ui.Press(press);
        ui.MoveTo(release);
        ui.Release(release);

        Assert.Equal(expected, ui.Events);
    }

    [Fact]
    public void Sliding_off_and_back_onto_the_button_before_letting_go_still_clicks()
    {
        var ui = new UiScene();
        ui.Button("A", A, Size);

        ui.Press(A);
        ui.MoveTo(Nowhere);
        ui.MoveTo(A);
        ui.Release(A);

        // One down and one up: sliding off and back adds no second pair.
        Assert.Equal(["A.down", "A.up", "A.click"], ui.Events);
    }

    [Fact]
    public void The_top_most_element_takes_the_pointer_later_siblings_and_higher_canvases_first()
    {
        var ui = new UiScene();
        ui.Button("Under", A, Size);
        ui.Button("Over", A, Size);
        ui.Tap(A);
        Assert.Equal(["Over.down", "Over.up", "Over.click"], ui.Events);

        ui.Events.Clear();
        // The scene's own canvas lies between these two, so Popup takes the tap from Over, while
        // Low gets nothing although it is created last.
        var popup = Ui.Canvas(ui.Runtime, "Popup", sortOrder: 5);
        var low = Ui.Canvas(ui.Runtime, "Low", sortOrder: -5);
        ui.Button("Popup", A, Size, popup.RectTransform);
        ui.Button("Low", A, Size, low.RectTransform);
        ui.Tap(A);
        Assert.Equal(["Popup.down", "Popup.up", "Popup.click"], ui.Events);
    }

    [Fact]
    public void Canvases_resorted_without_one_coming_or_going_change_which_takes_the_pointer()
    {
        var ui = new UiScene();
        var low = Ui.Canvas(ui.Runtime, "Low", sortOrder: -5);
        var high = Ui.Canvas(ui.Runtime, "High", sortOrder: 5);
        ui.Button("Low", A, Size, low.RectTransform);
        ui.Button("High", A, Size, high.RectTransform);
        ui.Tap(A);

        // The set of canvases stays the same and only the order value changes, so an order
        // remembered from the previous tap would pick the wrong button.
        low.OrderInLayer = 10;
        ui.Tap(A);
        high.OrderInLayer = 10;                     // a tie: the later-created canvas is on top
        ui.Tap(A);

        Assert.Equal(["High.click", "Low.click", "High.click"], ui.Events.Where(e => e.EndsWith(".click")));
    }

    [Fact]
    public void A_press_on_a_buttons_icon_or_label_reaches_the_button()
    {
        var ui = new UiScene();
        var button = Ui.Button(ui.Root, "Jump", Anchor.TopLeft, Size, A - Size / 2, icon: "ui/jump", label: "JUMP");
        // Child 0 is the icon. As a raycast target it takes the hit itself, so the press has to
        // travel up to its parent, the button.
        button.RectTransform.Transform.GetChild(0).GameObject.GetComponent<Image>()!.RaycastTarget = true;
        // The button was made with Ui.Button instead of the scene's helper, so its events have to
        // be hooked up to the list here.
        ui.Record(button);

        ui.Tap(A);

        Assert.Equal(["Jump.down", "Jump.up", "Jump.click"], ui.Events);
    }

    public enum TopState { Inactive, ComponentDisabled, NotInteractable, GroupNotInteractable, GroupPassesThrough, PlainPanel }

    [Theory]
    [InlineData(TopState.Inactive, true)]                // not there at all
    [InlineData(TopState.ComponentDisabled, false)]      // its image still covers the button beneath
    [InlineData(TopState.NotInteractable, false)]
    [InlineData(TopState.GroupNotInteractable, false)]
    [InlineData(TopState.GroupPassesThrough, true)]
    [InlineData(TopState.PlainPanel, false)]             // a popup's background blocks the HUD beneath
    public void A_switched_off_top_button_ignores_the_pointer_and_blocks_unless_it_is_gone_or_lets_it_through(TopState state, bool bottomClicked)
    {
        var ui = new UiScene();
        ui.Button("Bottom", A, Size);
        // Stretches over the whole canvas, so it covers Bottom as well as being the parent of Top.
        var panel = Ui.Image(ui.Root, "Popup", Anchor.Stretch, Vector2.Zero, color: new Rendering.Color(0, 0, 0, 150)).RectTransform;
        var top = ui.Button("Top", A, Size, panel);
        switch (state)
        {
            case TopState.Inactive: panel.GameObject.SetActive(false); break;
            // The panel stops taking hits too, which leaves the disabled button's own image as the
            // one thing covering Bottom.
            case TopState.ComponentDisabled: panel.GameObject.GetComponent<Image>()!.RaycastTarget = false; top.Enabled = false; break;
            case TopState.NotInteractable: top.Interactable = false; break;
            case TopState.GroupNotInteractable: panel.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            // The group's setting reaches the panel and the button inside it, so the tap falls
            // through both.
            case TopState.GroupPassesThrough: panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case TopState.PlainPanel: top.GameObject.SetActive(false); break;
        }

        ui.Tap(A);

        // Top must stay silent whatever the state; the states differ only in whether Bottom is
        // reached.
        Assert.DoesNotContain("Top.down", ui.Events);
        Assert.Equal(bottomClicked, ui.Events.Contains("Bottom.click"));
    }

    [Fact]
    public void A_hold_button_reports_down_at_the_press_and_up_at_the_release_and_looks_pressed_between()
    {
        var ui = new UiScene();
        var left = ui.Button("Left", A, Size);

        ui.Press(A);
        // Thirty frames of holding must not repeat the down event.
        ui.Host.RunFrames(30);
        Assert.Equal(["Left.down"], ui.Events);
        Assert.True(left.IsPressed);
        // The pressed look shrinks the button to 95 percent: 200 * 0.95 = 190.
        Assert.Equal(190, left.RectTransform.CanvasRect.Width, 3);

        // The release is away from the button, yet the up still goes to it because it took the
        // press. No click follows.
        ui.Release(Nowhere);
        Assert.Equal(["Left.down", "Left.up"], ui.Events);
        Assert.Equal(200, left.RectTransform.CanvasRect.Width, 3);
    }

    [Fact]
    public void A_held_button_that_goes_away_is_released_without_a_click()
    {
        var ui = new UiScene();
        var left = ui.Button("Left", A, Size);
        ui.Press(A);

        left.GameObject.SetActive(false);
        // The frame ends the hold: no pointer release has been sent at this point.
        ui.Host.RunFrame();
        Assert.Equal(["Left.down", "Left.up"], ui.Events);

        left.GameObject.SetActive(true);
        // The real release comes when the hold is already over. It must add neither a second up
        // nor a click, although the button is back under the pointer.
        ui.Release(A);
        Assert.Equal(["Left.down", "Left.up"], ui.Events);
    }

    [Fact]
    public void A_hold_whose_release_happened_while_the_canvas_was_away_ends_when_it_returns()
    {
        var ui = new UiScene();
        var left = ui.Button("Left", A, Size);
        ui.Press(A);

        ui.Canvas.GameObject.SetActive(false);
        // The canvas is inactive and cannot receive this release. If it were simply lost, the
        // button would stay pressed with no further release to come; the up has to be reported,
        // and without a click.
        ui.Release(A);
        ui.Canvas.GameObject.SetActive(true);
        ui.Host.RunFrame();

        Assert.Equal(["Left.down", "Left.up"], ui.Events);
        Assert.False(left.IsPressed);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_handler_still_runs()
    {
        var ui = new UiScene();
        var errors = new List<LogEntry>();
        ui.Runtime.Log.MessageLogged += e => { if (e.Level == LogLevel.Exception) errors.Add(e); };
        var button = ui.Button("A", A, Size);
        // Drops the listener that records A.click, so the throwing handler is first in line and
        // the one that adds "second" comes after it.
        button.Click.RemoveAllListeners();
        button.Click.AddListener(() => throw new InvalidOperationException("boom"));
        button.Click.AddListener(() => ui.Events.Add("second"));

        ui.Tap(A);

        // The exception does not escape from Tap either; it surfaces as a log entry of level
        // Exception.
        Assert.Contains("second", ui.Events);
        Assert.Contains(errors, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }
}
