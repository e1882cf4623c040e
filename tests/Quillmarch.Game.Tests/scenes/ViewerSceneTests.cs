using Quillmarch.Engine.Animation;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests.scenes;

public sealed class ViewerSceneTests
{
    [Fact]
    public void Picking_an_item_switches_the_loop_to_that_item_look_of_the_same_motion()
    {
        var game = new GameFixture();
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

    private static void Click(GameFixture game, string button) =>
        game.Click(game.Runtime.Scenes.Find(button)!.GetComponent<RectTransform>()!);
}
