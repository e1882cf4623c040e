/*
 * Checks how a RectTransform turns anchors, pivot, position, size, scale and rotation into its
 * rectangle on the canvas. The tests place panels under the root of a fresh UiScene and read
 * CanvasRect, Size, Contains or LocalToCanvas straight after a change, without running a frame.
 * The numbers rest on a 1920×1080 canvas with y growing downwards, so its centre is (960, 540).
 */
using System.Numerics;
using Quillmarch.Engine.UI;

namespace Quillmarch.Engine.Tests.UI;

public sealed class RectTransformTests
{
    private static RectTransform Parent(UiScene ui, float width, float height) =>
        Ui.Panel(ui.Root, "Parent", Anchor.TopLeft, new Vector2(width, height), new Vector2(100, 50));

    // Parent sits at (100, 50); the expected rect is relative to the parent's top-left corner.
    [Theory]
    [InlineData(400, 200, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 150, 75, 100, 50)]      // centred
    [InlineData(400, 200, 0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]                       // top-left corner, y down
    [InlineData(400, 200, 1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 290, 130, 100, 50)]                   // bottom-right corner
    [InlineData(400, 200, 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 380, 160)]                 // stretch with an inset
    [InlineData(800, 600, 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 780, 560)]                 // same inset, bigger parent
    [InlineData(400, 200, 0, 0, 1, 0, 0.5f, 0, 0, 10, 0, 80, 0, 10, 400, 80)]                        // top bar
    [InlineData(800, 200, 0, 0, 1, 0, 0.5f, 0, 0, 10, 0, 80, 0, 10, 800, 80)]                        // top bar follows the width
    [InlineData(400, 200, 0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 1, 0, 0, 0, 40, 100, 60, 200, 40)]         // half-width band hanging above the middle
    [InlineData(400, 200, 0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 30, 0, 100, 50, 230, 50, 100, 50)]           // pivot bottom-left at the centre
    public void Anchors_pivot_position_and_size_give_the_rect(
        float parentW, float parentH, float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float deltaX, float deltaY, float x, float y, float w, float h)
    {
        var ui = new UiScene();
        var child = Ui.Panel(Parent(ui, parentW, parentH), "Child", new Anchor(new(minX, minY), new(maxX, maxY), new(pivotX, pivotY)),
            new Vector2(deltaX, deltaY), new Vector2(posX, posY));

        // In the first inset row the anchors span the whole 400×200 and the delta (-20, -40)
        // shrinks that to 380×160. The centred pivot splits the loss evenly, which gives the
        // offset (10, 20) and the canvas corner (110, 70).
        Assert.Equal(new UiRect(100 + x, 50 + y, w, h), child.CanvasRect);
    }

    [Fact]
    public void A_rect_follows_changes_of_its_parent_and_of_its_own_transform()
    {
        var ui = new UiScene();
        var parent = Parent(ui, 400, 200);
        var child = Ui.Panel(parent, "Child", Anchor.Stretch, Vector2.Zero);
        // The rect is read before anything changes, so a value cached here and not renewed would
        // fail the asserts below.
        Assert.Equal(new UiRect(100, 50, 400, 200), child.CanvasRect);

        parent.SizeDelta = new Vector2(600, 300);
        parent.Transform.LocalPosition = new Vector2(0, 0);
        Assert.Equal(new UiRect(0, 0, 600, 300), child.CanvasRect);

        child.Transform.LocalPosition = new Vector2(5, 7);
        Assert.Equal(new UiRect(5, 7, 600, 300), child.CanvasRect);

        var other = Ui.Panel(ui.Root, "Other", Anchor.BottomRight, new Vector2(100, 100));
        // The local position (5, 7) is kept, as keepWorldPosition is false. Other starts at (1820,
        // 980), so the child lands at (1825, 987) and takes the new parent's 100×100.
        child.Transform.SetParent(other.Transform, keepWorldPosition: false);
        Assert.Equal(new UiRect(1825, 987, 100, 100), child.CanvasRect);
    }

    [Fact]
    public void Scale_grows_the_rect_around_its_pivot_and_the_hit_area_with_it()
    {
        var ui = new UiScene();
        var centred = new Anchor(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var rect = Ui.Panel(ui.Root, "Pulse", centred, new Vector2(100, 100), new Vector2(550, 550));
        // Unscaled, the rect runs from 500 to 600 on both axes around its pivot at 550, so x 620
        // is outside. Doubled, it runs from 450 to 650, which takes in 620 but not 660.
        Assert.False(rect.Contains(new Vector2(620, 560)));

        rect.Transform.LocalScale = new Vector2(2, 2);

        Assert.Equal(new UiRect(450, 450, 200, 200), rect.CanvasRect);
        Assert.True(rect.Contains(new Vector2(620, 560)));
        Assert.False(rect.Contains(new Vector2(660, 560)));
    }

    [Fact]
    public void Rotation_turns_the_rect_counter_clockwise_on_screen_around_its_pivot()
    {
        var ui = new UiScene();
        var bar = Ui.Panel(ui.Root, "Bar", Anchor.Center, new Vector2(200, 40));
        bar.Transform.LocalRotation = 90;

        var bounds = bar.CanvasRect;
        // Turning goes through rounded float arithmetic, hence the three decimals. The 200×40 bar
        // now spans x 940 to 980 and y 440 to 640.
        Assert.Equal(940, bounds.X, 3);
        Assert.Equal(440, bounds.Y, 3);
        Assert.Equal(40, bounds.Width, 3);
        Assert.Equal(200, bounds.Height, 3);
        // The rect's right end (+x) now points up the screen (-y).
        Assert.Equal(960, Vector2.Transform(new Vector2(100, 0), bar.LocalToCanvas).X, 3);
        Assert.Equal(440, Vector2.Transform(new Vector2(100, 0), bar.LocalToCanvas).Y, 3);
        // These points tell the turned bar from the flat one: (960, 460) is inside only after the
        // turn, (1040, 540) only before it.
        Assert.True(bar.Contains(new Vector2(960, 460)));
        Assert.False(bar.Contains(new Vector2(1040, 540)));
    }

    [Fact]
    public void SetSize_and_StretchToParent_give_exact_sizes_whatever_the_anchors()
    {
        var ui = new UiScene();
        var parent = Parent(ui, 400, 200);
        var child = Ui.Panel(parent, "Child", new Anchor(new(0.25f, 0), new(0.75f, 1), new(0.5f, 0.5f)), Vector2.Zero);

        // The anchors already span 200×200 of the parent, so an exact 300×50 takes a size delta of
        // (100, -150), not the size itself.
        child.SetSize(new Vector2(300, 50));
        Assert.Equal(new Vector2(300, 50), child.Size);

        child.Transform.LocalPosition = new Vector2(40, 40);
        child.StretchToParent();
        Assert.Equal(new UiRect(100, 50, 400, 200), child.CanvasRect);
    }
}
