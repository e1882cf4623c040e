using System.Numerics;
using Quillmarch.Desktop.Placeholder;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.UI;

namespace Quillmarch.Desktop.Tests.Placeholder;

public sealed class PlaceholderSceneTests
{
    [Fact]
    public void Clicking_the_button_counts_the_presses_on_its_label()
    {
        var runtime = new Runtime();
        PlaceholderScene.Register(runtime);
        var host = new HeadlessHost(runtime);
        host.LoadScene(PlaceholderScene.Name);
        host.RunFrame();
        var button = runtime.Scenes.Find("Press me")!.GetComponent<RectTransform>()!.CanvasPosition;
        var label = runtime.Scenes.Find("Presses")!.GetComponent<Text>()!;

        for (int i = 0; i < 2; i++)
        {
            runtime.Input.SetPointer(button, down: true);
            host.RunFrame();
            runtime.Input.SetPointer(button, down: false);
            host.RunFrame();
        }

        Assert.Equal("pressed 2 times", label.Value);
    }

    [Fact]
    public void A_press_off_the_button_counts_nothing()
    {
        var runtime = new Runtime();
        PlaceholderScene.Register(runtime);
        var host = new HeadlessHost(runtime);
        host.LoadScene(PlaceholderScene.Name);

        runtime.Input.SetPointer(new Vector2(100, 500), down: true);
        host.RunFrame();
        runtime.Input.SetPointer(new Vector2(100, 500), down: false);
        host.RunFrame();

        Assert.Equal("not pressed yet", runtime.Scenes.Find("Presses")!.GetComponent<Text>()!.Value);
    }
}
