using Quillmarch.Engine.Animation;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests.scenes;

public sealed class ViewerSceneTests
{
    [Fact]
    public void Picking_an_item_switches_the_loop_to_that_item_look_of_the_same_motion()
    {
        var game = new GameFixture();
        ViewerScene.Register(game.Runtime.Scenes);
        game.Host.LoadScene(ViewerScene.Name);
        game.Host.RunFrame();
        var fighter = game.Runtime.Scenes.Find("Fighter")!.GetComponent<SkeletonAnimation>()!;
        string before = fighter.AnimationState.GetCurrent(0)!.AnimationName;

        Click(game, "Item Next");

        var now = fighter.AnimationState.GetCurrent(0)!;
        Assert.Equal(before + "_sword", now.AnimationName);
        Assert.True(now.Loop);
        Assert.Empty(game.Errors);
    }

    private static void Click(GameFixture game, string button)
    {
        var rect = game.Runtime.Scenes.Find(button)!.GetComponent<RectTransform>()!.CanvasRect;
        var centre = rect.Center;
        game.Runtime.Input.SetPointer(centre, true);
        game.Host.RunFrame();
        game.Runtime.Input.SetPointer(centre, false);
        game.Host.RunFrame();
    }
}
