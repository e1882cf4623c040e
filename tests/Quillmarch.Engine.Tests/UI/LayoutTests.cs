/*
 * Checks where layout groups put their children, and that the layout is up to date when a press is
 * tested against it. Group builds a panel with a layout attached and Child fills it; once a frame
 * has run, the tests compare the children's CanvasRect values. The last test uses taps instead:
 * the button is under the pointer only if the layout ran before the hit test.
 */
using System.Numerics;
using Quillmarch.Engine.UI;

namespace Quillmarch.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The panel's corner is at (100, 100), so expected positions are 100 plus padding, spacing and
    /// the sizes that come before.
    /// </summary>
    private static RectTransform Group(UiScene ui, LayoutGroup layout, Vector2 size)
    {
        var panel = Ui.Panel(ui.Root, "Group", Anchor.TopLeft, size, new Vector2(100, 100));
        panel.GameObject.AddComponent(layout);
        return panel;
    }

    /// <summary>
    /// The centre anchor has no bearing on the results: the layout sets the position and, in a grid
    /// or with stretching, the size as well.
    /// </summary>
    private static RectTransform Child(RectTransform group, float w, float h) => Ui.Panel(group, "Child", Anchor.Center, new Vector2(w, h));

    [Fact]
    public void A_vertical_layout_stacks_active_children_with_spacing_and_padding()
    {
        var ui = new UiScene();
        var group = Group(ui, new VerticalLayout { Spacing = 10, Padding = new Padding(5, 20, 5, 0), ChildAlignment = new Vector2(0.5f, 0) }, new Vector2(300, 500));
        var a = Child(group, 100, 50);
        var hidden = Child(group, 100, 999);
        var b = Child(group, 200, 100);
        var c = Child(group, 290, 50);
        hidden.GameObject.SetActive(false);
        ui.Host.RunFrame();

        // Padding leaves x 105 to 395 and starts at y 120. A is centred at 105 + (290 - 100) / 2 =
        // 200; b follows at 120 + 50 + 10 = 180 and c at 180 + 100 + 10 = 290. The hidden child
        // adds neither its height nor a gap.
        Assert.Equal(new UiRect(200, 120, 100, 50), a.CanvasRect);
        Assert.Equal(new UiRect(150, 180, 200, 100), b.CanvasRect);
        Assert.Equal(new UiRect(105, 290, 290, 50), c.CanvasRect);
    }

    [Fact]
    public void A_horizontal_layout_can_centre_its_row_and_stretch_children_to_its_height()
    {
        var ui = new UiScene();
        var group = Group(ui, new HorizontalLayout { Spacing = 20, ChildAlignment = new Vector2(0.5f, 0.5f), StretchChildren = true }, new Vector2(500, 80));
        var a = Child(group, 100, 10);
        var b = Child(group, 200, 10);
        ui.Host.RunFrame();

        // The row is 100 + 20 + 200 = 320 wide, which leaves 180 of 500, so it starts at 100 + 90
        // = 190. Stretching changes only the height, from 10 to 80; the widths stay.
        Assert.Equal(new UiRect(190, 100, 100, 80), a.CanvasRect);
        Assert.Equal(new UiRect(310, 100, 200, 80), b.CanvasRect);
    }

    [Theory]
    [InlineData(0, 3, 100, 210)]    // three columns fit in 340 px: the fourth cell starts row two
    [InlineData(0, 2, 320, 100)]
    [InlineData(2, 3, 210, 210)]    // fixed two columns
    public void A_grid_fills_rows_of_cells_and_fits_its_height(int columns, int index, float x, float y)
    {
        var ui = new UiScene();
        var group = Group(ui, new GridLayout { CellSize = new Vector2(100, 100), Spacing = new Vector2(10, 10), Columns = columns, FitContent = true }, new Vector2(340, 10));
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++) cells.Add(Child(group, 1, 1));
        ui.Host.RunFrame();

        Assert.Equal(new UiRect(x, y, 100, 100), cells[index].CanvasRect);
        int rows = columns == 2 ? 3 : 2;
        // Five cells need two rows in three columns, 2 * 100 + 10 = 210, or three rows in two
        // columns, 320. FitContent has to grow the group to that from its initial 10.
        Assert.Equal(rows * 100 + (rows - 1) * 10, group.Size.Y);
    }

    /// <summary>
    /// How the layout comes into play: its component is re-enabled, its object is activated, it is
    /// added to a live object, or a scroll list is switched on with no layout group around.
    /// </summary>
    public enum Arrival { Enabled, Activated, Added, ScrollListOnly }

    // The layout pass is skipped while no layout group or scroll list is switched on; one that comes later,
    // after every earlier one went away, must be in place for the very press that follows it.
    [Theory]
    [InlineData(Arrival.Enabled)]
    [InlineData(Arrival.Activated)]
    [InlineData(Arrival.Added)]
    [InlineData(Arrival.ScrollListOnly)]
    public void A_layout_that_comes_after_frames_without_any_is_done_before_the_next_hit_test(Arrival arrival)
    {
        var ui = new UiScene();
        var gone = Group(ui, new GridLayout(), new Vector2(100, 100));
        // The list hangs under the group, so one Destroy removes both. The frame before it runs
        // with them present, the frame after with neither.
        Ui.ScrollList(ui.Root, "GoneList", Anchor.TopLeft, new Vector2(100, 100)).Transform.SetParent(gone.Transform);
        ui.Host.RunFrame();
        ui.Runtime.Destroy(gone.GameObject);
        ui.Host.RunFrame();

        if (arrival == Arrival.ScrollListOnly)
        {
            // Content taller than the viewport, scrolled to its end, then cut short: the list clamps it back.
            var list = Ui.ScrollList(ui.Root, "List", Anchor.TopLeft, new Vector2(300, 100), new Vector2(100, 100));
            list.Content!.SetSize(new Vector2(300, 400));
            // Content of 400 in a viewport of 100 can scroll by 300. That puts the entry's centre
            // at y 100 + 50 - 300 = -150, out of the tap's reach.
            list.ScrollPosition = 300;
            ui.Button("Entry", new Vector2(150, 50), new Vector2(200, 50), parent: list.Content);
            list.Enabled = false;
            ui.Host.RunFrame();
            // The content now just fills the viewport, so the largest valid scroll is 0. Only once
            // clamped is the entry's centre at (250, 150), where the tap goes.
            list.Content.SetSize(new Vector2(300, 100));
            list.Enabled = true;
            ui.Tap(new Vector2(250, 150));
        }
        else
        {
            var layout = new VerticalLayout { Spacing = 10 };
            var panel = Ui.Panel(ui.Root, "Group", Anchor.TopLeft, new Vector2(300, 500), new Vector2(100, 100));
            // Both buttons start far from the tap point, so the tap can only hit one that the
            // layout has moved.
            ui.Button("First", new Vector2(1500, 900), new Vector2(200, 50), parent: panel);
            ui.Button("Second", new Vector2(1500, 700), new Vector2(200, 50), parent: panel);
            if (arrival != Arrival.Added) panel.GameObject.AddComponent(layout);
            if (arrival == Arrival.Enabled) layout.Enabled = false;
            if (arrival == Arrival.Activated) panel.GameObject.SetActive(false);
            // This frame runs with no layout switched on, the state in which the pass is skipped.
            ui.Host.RunFrame();
            switch (arrival)
            {
                case Arrival.Enabled: layout.Enabled = true; break;
                case Arrival.Activated: panel.GameObject.SetActive(true); break;
                default: panel.GameObject.AddComponent(layout); break;
            }
            // First takes y 100 to 150 and the spacing 10 more, so Second covers 160 to 210 and
            // 185 is its middle.
            ui.Tap(new Vector2(200, 185));
        }

        // The down event is the telling one: a layout done only after the press was tested would
        // miss it.
        Assert.Equal(arrival == Arrival.ScrollListOnly ? ["Entry.down", "Entry.up", "Entry.click"] : ["Second.down", "Second.up", "Second.click"], ui.Events);
    }
}
