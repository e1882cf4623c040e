/*
 * Checks the draw commands that a UI hierarchy produces: their order, transforms, colours and
 * text. Tests build a fresh UiScene, add elements through the Ui factory methods, then read the
 * commands from Draw or just their names from DrawnNames. Image geometry is checked with Single,
 * which insists on exactly one command, and AssertMaps, which pushes two corners of the unit
 * square through that command's transform. The tests share no mutable state, so their order does
 * not matter.
 */
using System.Numerics;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Engine.Tests.UI;

public sealed class CanvasDrawTests
{
    private static readonly Vector2 Small = new(50, 50);

    /// <summary>
    /// The order is depth first: an object comes before its children, and its whole subtree before
    /// the next sibling. A's subtree therefore ends with the label before B starts, and switching
    /// A2 off also drops A2x, which is itself still active.
    /// </summary>
    [Fact]
    public void A_canvas_draws_parents_before_children_in_child_order_and_skips_inactive_objects()
    {
        var ui = new UiScene();
        var a = Ui.Image(ui.Root, "A", Anchor.Center, Small, sprite: "a").RectTransform;
        Ui.Image(a, "A1", Anchor.Center, Small, sprite: "a1");
        var hidden = Ui.Image(a, "A2", Anchor.Center, Small, sprite: "a2").RectTransform;
        Ui.Image(hidden, "A2x", Anchor.Center, Small, sprite: "a2x");
        Ui.Text(a, "A3", Anchor.Center, Small, text: "label");
        Ui.Image(ui.Root, "B", Anchor.Center, Small, sprite: "b");
        hidden.GameObject.SetActive(false);
        ui.Host.RunFrame();

        Assert.Equal(["a", "a1", "label", "b"], ui.DrawnNames());

        hidden.GameObject.SetActive(true);
        // Moving A2 from second to first place carries its child along, so both come ahead of A1.
        hidden.Transform.SetSiblingIndex(0);
        Assert.Equal(["a", "a2", "a2x", "a1", "label", "b"], ui.DrawnNames());
    }

    [Fact]
    public void Canvases_draw_after_the_world_in_sort_order()
    {
        var ui = new UiScene();
        Ui.Image(ui.Root, "Hud", Anchor.Center, Small, sprite: "hud");
        // Popup is created before Backdrop although it must draw after it, so drawing canvases in
        // creation order would fail here.
        Ui.Image(Ui.Canvas(ui.Runtime, "Popup", sortOrder: 10).RectTransform, "Popup", Anchor.Center, Small, sprite: "popup");
        Ui.Image(Ui.Canvas(ui.Runtime, "Backdrop", sortOrder: -10).RectTransform, "Backdrop", Anchor.Center, Small, sprite: "backdrop");
        // The tree is created last and still has to come first: the world lies beneath the
        // canvases, even the one at -10.
        ui.Runtime.CreateObject("Tree").AddComponent(new SpriteRenderer { Sprite = "tree", SortingLayer = "Effects" });

        var names = new List<string>();
        foreach (var c in ui.Draw().Items) names.Add(c.Sprite!);

        Assert.Equal(["tree", "backdrop", "hud", "popup"], names);
    }

    [Fact]
    public void An_image_maps_the_unit_square_onto_its_rect_and_a_fill_narrows_it_from_the_left()
    {
        var ui = new UiScene();
        var bar = Ui.Image(ui.Root, "Bar", Anchor.TopLeft, new Vector2(400, 40), new Vector2(100, 200), color: new Color(255, 0, 0));

        var full = Single(ui);
        Assert.Equal(DrawKind.Rect, full.Kind);
        AssertMaps(full, new Vector2(100, 200), new Vector2(500, 240));

        // The fill scales the drawn width: 400 * 0.25 = 100, so the right edge lands at 100 + 100
        // = 200, while the left edge and the height stay.
        bar.FillAmount = 0.25f;
        AssertMaps(Single(ui), new Vector2(100, 200), new Vector2(200, 240));
    }

    [Fact]
    public void Preserve_aspect_fits_the_arts_proportions_centred_in_the_rect()
    {
        var content = Directory.CreateTempSubdirectory("quillmarch-ui-");
        try
        {
            // The sprite name flags/wide used below resolves to this folder's wide.svg: the
            // leading art folder and the extension are implied.
            Directory.CreateDirectory(Path.Combine(content.FullName, "art", "flags"));
            File.WriteAllText(Path.Combine(content.FullName, "art", "flags", "wide.svg"),
                """<svg xmlns="http://www.w3.org/2000/svg" width="300px" height="150" viewBox="0 0 300 150"><rect width="300" height="150"/></svg>""");
            var ui = new UiScene(new RuntimeOptions { Content = new ContentStore(content.FullName) });
            var flag = Ui.Image(ui.Root, "Flag", Anchor.TopLeft, new Vector2(100, 100), sprite: "flags/wide", preserveAspect: true);

            // The 2:1 art fits a 100 by 100 rect at 100 by 50. That leaves 50 px of height, split
            // into 25 above and 25 below.
            AssertMaps(Single(ui), new Vector2(0, 25), new Vector2(100, 75));

            flag.SetNativeSize();
            Assert.Equal(new Vector2(300, 150), flag.RectTransform.Size);
        }
        finally
        {
            // Runs even when an assertion throws, so a failed test leaves no folder behind in the
            // temp directory.
            content.Delete(recursive: true);
        }
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_hierarchy_and_zero_draws_nothing()
    {
        var ui = new UiScene();
        var panel = Ui.Panel(ui.Root, "Panel", Anchor.Stretch, Vector2.Zero);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var image = Ui.Image(panel, "Image", Anchor.Center, Small);
        image.SetAlpha(0.5f);
        group.Alpha = 0.5f;

        // The image's 0.5 times the group's 0.5 is 0.25, and 0.25 * 255 = 63.75 rounds to 64.
        // Single also shows that the panel itself emits no command.
        Assert.Equal(64, Single(ui).Color.A);

        group.Alpha = 0;
        Assert.Empty(ui.DrawnNames());
    }

    // Rect 400×200 at (100, 100), font 40: the anchor is the top of the text block at the aligned edge.
    [Theory]
    [InlineData(TextAlign.Left, VerticalAlign.Top, "Go", 100, 100)]
    [InlineData(TextAlign.Center, VerticalAlign.Middle, "Go", 300, 180)]
    [InlineData(TextAlign.Right, VerticalAlign.Bottom, "Go", 500, 260)]
    [InlineData(TextAlign.Center, VerticalAlign.Middle, "Two\nlines", 300, 160)]
    [InlineData(TextAlign.Center, VerticalAlign.Bottom, "Two\nlines", 300, 220)]
    public void Text_places_its_anchor_from_the_rect_and_the_alignment(TextAlign align, VerticalAlign vertical, string text, float x, float y)
    {
        var ui = new UiScene();
        Ui.Text(ui.Root, "Label", Anchor.TopLeft, new Vector2(400, 200), new Vector2(100, 100), text, 40, align: align, verticalAlign: vertical);

        var command = Single(ui);

        Assert.Equal(DrawKind.Text, command.Kind);
        Assert.Equal(align, command.Align);
        // A line is as tall as the font size. One line in the middle starts at 100 + (200 - 40) /
        // 2 = 180, two lines at the bottom at 100 + 200 - 2 * 40 = 220. X depends only on the
        // horizontal alignment.
        Assert.Equal(new Vector2(x, y), command.Transform.Translation);
    }

    [Fact]
    public void Scaling_a_label_scales_its_font_and_outline_and_a_shadow_draws_first()
    {
        var ui = new UiScene();
        var label = Ui.Text(ui.Root, "Score", Anchor.Center, new Vector2(400, 100), text: "x2", fontSize: 40, outline: 4);
        label.Transform.LocalScale = new Vector2(1.5f, 1.5f);
        label.ShadowColor = new Color(0, 0, 0, 128);

        var commands = ui.Draw().Items;

        Assert.Equal(2, commands.Length);
        // The shadow is recognised by its colour. It has to be the first command because later
        // ones paint over earlier ones.
        Assert.Equal(new Color(0, 0, 0, 128), commands[0].Color);
        // The scale of 1.5 is already worked into the command: font 40 becomes 60 and outline 4
        // becomes 6. The last argument is the number of decimals compared.
        Assert.Equal(60, commands[1].FontSize, 3);
        Assert.Equal(6, commands[1].Outline, 3);
        Assert.Equal(commands[1].Transform.Translation + new Vector2(0, 6), commands[0].Transform.Translation);
    }

    [Fact]
    public void A_label_given_characters_draws_its_own_copy_of_them_placed_and_read_as_the_same_text()
    {
        var ui = new UiScene();
        Ui.Text(ui.Root, "ByString", Anchor.TopLeft, new Vector2(400, 200), new Vector2(100, 100), "Two\nlines", 40, verticalAlign: VerticalAlign.Bottom);
        var byChars = Ui.Text(ui.Root, "ByChars", Anchor.TopLeft, new Vector2(400, 200), new Vector2(100, 100), "old", 40, verticalAlign: VerticalAlign.Bottom);
        char[] source = "Two\nlines".ToCharArray();
        byChars.SetChars(source);
        // Changing the array after the call shows that SetChars copied it; a label that kept a
        // reference would now draw "Xwo".
        source[0] = 'X';

        var commands = ui.Draw().Items;
        Assert.Equal("Two\nlines", commands[1].Text.ToString());
        // Equal transforms show that the line count comes from the new characters: two
        // bottom-aligned lines start at y 220, while the one-line "old" would start at 260.
        Assert.Equal(commands[0].Transform, commands[1].Transform);
        Assert.Equal("Two\nlines", byChars.Value);

        byChars.SetChars("7");
        Assert.Equal("7", ui.Draw().Items[1].Text.ToString());
        // A string set after SetChars has to win over the characters, just as they won over the
        // earlier string.
        byChars.Value = "back";
        Assert.Equal("back", ui.Draw().Items[1].Text.ToString());
    }

    /// <summary>
    /// Fails unless the scene draws exactly one command, so a stray background or shadow breaks the
    /// test instead of going unnoticed.
    /// </summary>
    private static DrawCommand Single(UiScene ui) => Assert.Single(ui.Draw().Items.ToArray());

    /// <summary>
    /// An image's transform leads from the unit square to canvas pixels, so (0, 0) gives the
    /// top-left corner and (1, 1) the bottom-right. The comparison has no tolerance, so choose
    /// sizes and fills that float arithmetic reproduces exactly.
    /// </summary>
    private static void AssertMaps(DrawCommand command, Vector2 topLeft, Vector2 bottomRight)
    {
        Assert.Equal(topLeft, Vector2.Transform(Vector2.Zero, command.Transform));
        Assert.Equal(bottomRight, Vector2.Transform(Vector2.One, command.Transform));
    }
}
