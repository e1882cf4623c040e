/*
 * Drives the placeholder scene end to end without a window. The constructor registers the scene
 * before the host loads it by name and runs one frame, so each test starts from a scene that has
 * already been updated once. Tests then feed pointer input or time through the host and read the
 * results back from the scene's objects.
 */
using System.Numerics;
using Quillmarch.Desktop.Placeholder;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.UI;

namespace Quillmarch.Desktop.Tests.Placeholder;

public sealed class PlaceholderSceneTests
{
    private readonly Runtime _runtime = new();
    private readonly HeadlessHost _host;

    public PlaceholderSceneTests()
    {
        PlaceholderScene.Register(_runtime);
        _host = new HeadlessHost(_runtime);
        _host.LoadScene(PlaceholderScene.Name);
        _host.RunFrame();
    }

    private string PressesLabel => _runtime.Scenes.Find("Presses")!.GetComponent<Text>()!.Value;

    private void Tap(Vector2 canvasPoint)
    {
        // Down and up each get their own frame; with both set before one frame, the scene would
        // only see the pointer up.
        _runtime.Input.SetPointer(canvasPoint, down: true);
        _host.RunFrame();
        _runtime.Input.SetPointer(canvasPoint, down: false);
        _host.RunFrame();
    }

    [Fact]
    public void Clicking_the_button_counts_the_presses_on_its_label()
    {
        var button = _runtime.Scenes.Find("Press me")!.GetComponent<RectTransform>()!.CanvasRect.Center;

        Tap(button);
        Assert.Equal("pressed once", PressesLabel);
        Tap(button);
        Assert.Equal("pressed 2 times", PressesLabel);
    }

    [Fact]
    public void The_title_drops_in_and_comes_to_rest_below_the_top_edge()
    {
        var title = _runtime.Scenes.Find("Title")!.GetComponent<RectTransform>()!;
        // Canvas y grows downwards, so a bottom edge below zero means the whole title is off
        // screen.
        Assert.True(title.CanvasRect.Y + title.CanvasRect.Height < 0, "the title starts above the screen");

        _host.RunSeconds(2f);

        Assert.Equal(new Vector2(0, 70), title.AnchoredPosition);
    }

    [Fact]
    public void A_press_off_the_button_counts_nothing()
    {
        Tap(new Vector2(100, 500));

        Assert.Equal("not pressed yet", PressesLabel);
    }
}
