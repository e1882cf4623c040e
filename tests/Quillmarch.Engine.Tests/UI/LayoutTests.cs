using System.Numerics;
using Quillmarch.Engine.UI;

namespace Quillmarch.Engine.Tests.UI;

public sealed class LayoutTests
{
    private static RectTransform Group(UiScene ui, LayoutGroup layout, Vector2 size)
    {
        var panel = Ui.Panel(ui.Root, "Group", Anchor.TopLeft, size, new Vector2(100, 100));
        panel.GameObject.AddComponent(layout);
        return panel;
    }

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
        Assert.Equal(rows * 100 + (rows - 1) * 10, group.Size.Y);
    }
}
