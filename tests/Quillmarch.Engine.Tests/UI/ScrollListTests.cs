/*
 * Checks what a ScrollList draws, what it lets the pointer hit, and how drags, flicks, the wheel
 * and the keyboard focus move it. FlagList builds the same ten-entry list for each test, and Row
 * turns a height inside the viewport into a canvas point. Input goes through UiScene, which runs a
 * frame per pointer step, and the tests then read ScrollPosition, the drawn sprites or the
 * recorded button events.
 */
using System.Numerics;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;

namespace Quillmarch.Engine.Tests.UI;

public sealed class ScrollListTests
{
    // A 400×300 viewport with its top at y 200, holding ten 100 px entries: 1000 px of content.
    private const float Top = 200;

    /// <summary>
    /// Entries are created with width 0 and get their width from StretchChildren; without it the
    /// points of Row would hit nothing. One frame is run before the list is handed out.
    /// </summary>
    private static (UiScene Ui, ScrollList List) FlagList()
    {
        var ui = new UiScene();
        var list = Ui.ScrollList(ui.Root, "Flags", Anchor.Top, new Vector2(400, 300), new Vector2(0, Top), new VerticalLayout { StretchChildren = true });
        for (int i = 0; i < 10; i++)
        {
            var entry = Ui.Button(list.Content!, "Flag" + i, Anchor.TopLeft, new Vector2(0, 100), sprite: "flag" + i);
            ui.Record(entry);
        }
        ui.Host.RunFrame();
        return (ui, list);
    }

    private static Vector2 Row(float y) => new(960, Top + y);

    [Theory]
    [InlineData(0, new[] { 0, 1, 2 })]
    [InlineData(50, new[] { 1, 2 })]            // partly visible entries at both edges are hidden
    [InlineData(700, new[] { 7, 8, 9 })]
    [InlineData(5000, new[] { 7, 8, 9 })]       // clamped to the end of the content
    public void Only_entries_wholly_inside_the_viewport_are_drawn(float scroll, int[] shown)
    {
        var (ui, list) = FlagList();

        // At 50, entry 0 covers -50 to 50 of the viewport and entry 3 covers 250 to 350, so both
        // cross an edge and just 1 and 2 are drawn. The end is 1000 - 300 = 700, where 5000 is
        // clamped.
        list.ScrollPosition = scroll;

        var expected = new List<string>();
        foreach (var i in shown) expected.Add("flag" + i);
        Assert.Equal(expected, ui.DrawnNames());
        Assert.Equal(700, list.MaxScroll);
    }

    [Fact]
    public void Entries_outside_the_viewport_are_not_hit()
    {
        var (ui, list) = FlagList();
        list.ScrollPosition = 50;

        ui.Tap(Row(20));        // entry 0, partly visible: hidden
        ui.Tap(Row(350));       // entry 3, below the viewport
        Assert.Empty(ui.Events);

        ui.Tap(Row(100));
        Assert.Equal(["Flag1.down", "Flag1.up", "Flag1.click"], ui.Events);
    }

    [Fact]
    public void Dragging_on_an_entry_scrolls_the_list_and_cancels_the_entrys_click()
    {
        var (ui, list) = FlagList();
        // With inertia on, the list could glide on after the release and miss the exact 200 below,
        // which is the whole way from 250 to 50 with no threshold taken off.
        list.Inertia = false;

        ui.Press(Row(250));
        ui.MoveTo(Row(200));
        ui.MoveTo(Row(50));
        ui.Release(Row(50));

        Assert.Equal(200, list.ScrollPosition, 3);
        Assert.Equal(["Flag2.down", "Flag2.up"], ui.Events);
    }

    [Fact]
    public void A_small_wobble_is_still_a_click()
    {
        var (ui, list) = FlagList();

        ui.Press(Row(250));
        ui.MoveTo(Row(250 - ScrollList.DragThreshold / 2));
        ui.Release(Row(250 - ScrollList.DragThreshold / 2));

        Assert.Equal(0, list.ScrollPosition);
        Assert.Equal(["Flag2.down", "Flag2.up", "Flag2.click"], ui.Events);
    }

    [Fact]
    public void A_flick_glides_on_and_slows_to_a_stop_inside_the_content()
    {
        var (ui, list) = FlagList();

        ui.Press(Row(280));
        // Steps through 260, 220, 180, 140 and 100, a frame each, so the list has a speed when the
        // pointer lets go.
        for (float y = 260; y >= 100; y -= 40) ui.MoveTo(Row(y));
        ui.Release(Row(100));
        float atRelease = list.ScrollPosition;
        ui.Host.RunSeconds(2);

        Assert.True(list.ScrollPosition > atRelease);
        Assert.True(list.ScrollPosition <= list.MaxScroll);
        float settled = list.ScrollPosition;
        // The comparison is exact, so the glide must have ended completely and not just become
        // slow.
        ui.Host.RunSeconds(1);
        Assert.Equal(settled, list.ScrollPosition);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_under_the_pointer()
    {
        var (ui, list) = FlagList();
        ui.Runtime.Input.SetPointer(Row(150), down: false);

        ui.Runtime.Input.SetAxis("MouseWheel", -1);
        ui.Host.RunFrame();
        // The axis holds its value until it is set again; left at -1, the second frame would
        // scroll a further step.
        ui.Runtime.Input.SetAxis("MouseWheel", 0);
        ui.Host.RunFrame();

        Assert.Equal(list.WheelStep, list.ScrollPosition);
    }

    [Fact]
    public void The_keyboard_focus_scrolls_its_entry_into_view_by_the_least_distance()
    {
        var (ui, list) = FlagList();
        var scope = list.GameObject.AddComponent<NavigationScope>();
        ui.Host.RunFrame();

        // Four presses reach Flag4 because the focus starts on Flag0. Entry 4 ends at 1000 / 10 ×
        // 5 = 500, and 500 - 300 gives the scroll of 200.
        for (int i = 0; i < 4; i++) ui.PushButton(InputNames.Down);
        Assert.Equal("Flag4", scope.Selected!.Name);
        Assert.Equal(200, list.ScrollPosition, 3);  // entry 4 at the viewport's bottom edge

        ui.PushButton(InputNames.Up);
        ui.PushButton(InputNames.Up);
        Assert.Equal(200, list.ScrollPosition, 3);  // entry 2 is in view already
        ui.PushButton(InputNames.Up);
        Assert.Equal(100, list.ScrollPosition, 3);  // entry 1 at the top edge
    }
}
