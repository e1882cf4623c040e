/*
 * Guards the rule that a canvas on which nothing changes allocates no managed memory while it is
 * updated and drawn. Screen builds a mixed canvas, and the test warms it up, then measures 120
 * more frames drawn into the same DrawList.
 */
using System.Numerics;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Engine.Tests.UI;

public sealed class SteadyStateTests
{
    /// <summary>A screen's worth of UI: buttons with icons and labels, texts, a slider, a field and a scrolled list, with the focus frame on.</summary>
    internal static UiScene Screen()
    {
        var ui = new UiScene();
        ui.Root.GameObject.AddComponent<NavigationScope>();
        var bar = Ui.Panel(ui.Root, "Bar", Anchor.TopStretch, new Vector2(0, 120));
        bar.GameObject.AddComponent(new HorizontalLayout { Spacing = 20, Padding = Padding.All(10) });
        for (int i = 0; i < 6; i++)
            Ui.Button(bar, "Tab" + i, Anchor.TopLeft, new Vector2(200, 100), sprite: "ui/tab", icon: "ui/icon", label: "Tab");
        Ui.Text(ui.Root, "Clock", Anchor.Top, new Vector2(300, 100), new Vector2(0, 140), "45", 72);
        Ui.Slider(ui.Root, "Volume", Anchor.Bottom, new Vector2(600, 30), new Vector2(0, -60)).Value = 0.4f;
        Ui.TextInput(ui.Root, "Name", Anchor.Center, new Vector2(600, 90), new Vector2(0, -300), placeholder: "Name");
        var list = Ui.ScrollList(ui.Root, "List", Anchor.Center, new Vector2(800, 500), contentLayout: new GridLayout { CellSize = new Vector2(180, 180), Spacing = new Vector2(10, 10) });
        for (int i = 0; i < 30; i++)
            Ui.Button(list.Content!, "Entry" + i, Anchor.TopLeft, Vector2.Zero, sprite: "ui/entry", label: "Entry");
        // Scrolling by 90 cuts through the first row of 180 px cells, so the measured frames
        // include entries that cross the viewport's edge.
        list.ScrollPosition = 90;
        return ui;
    }

    [Fact]
    public void A_warm_unchanging_canvas_allocates_nothing_per_frame()
    {
        var ui = Screen();
        var list = new DrawList();
        // First-use work such as filling caches and growing buffers has to happen before the count
        // starts.
        for (int i = 0; i < 10; i++)
        {
            ui.Host.RunFrame();
            ui.Runtime.Draw(list);
        }

        // The counter covers this thread alone, so tests running on other threads don't disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            ui.Host.RunFrame();
            ui.Runtime.Draw(list);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // An empty draw list would allocate nothing either, so this proves that something was
        // really drawn.
        Assert.True(list.Count > 30);
    }
}
