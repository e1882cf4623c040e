/*
 * Checks the viewer scene, where a fighter loops an animation chosen from lists by pointer or
 * keyboard. The constructor loads the scene and runs a frame before looking up the fighter; each
 * test then sends input and reads the animation playing on track 0. The item look of a motion is
 * found under the motion's name plus a suffix, such as "_sword".
 */
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests.scenes;

public sealed class ViewerSceneTests
{
    private readonly GameFixture game = new();
    private readonly SkeletonAnimation fighter;

    public ViewerSceneTests()
    {
        game.Host.LoadScene(ViewerScene.Name);
        game.Host.RunFrame();
        fighter = game.Runtime.Scenes.Find("Fighter")!.GetComponent<SkeletonAnimation>()!;
    }

    private string Playing => fighter.AnimationState.GetCurrent(0)!.AnimationName;

    [Fact]
    public void Picking_an_item_switches_the_loop_to_that_item_look_of_the_same_motion()
    {
        string before = Playing;

        Click("Item", "Next");

        var now = fighter.AnimationState.GetCurrent(0)!;
        Assert.Equal(before + "_sword", now.AnimationName);
        Assert.True(now.Loop);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_keyboard_steps_the_animations_first_and_up_picks_the_item_list()
    {
        string first = Playing;
        Push(InputNames.Right);
        Assert.NotEqual(first, Playing);
        Push(InputNames.Left);
        Assert.Equal(first, Playing);

        // Up moves the keyboard from the animations to the items, so the same Right key now
        // changes the look and keeps the motion.
        Push(InputNames.Up);
        Push(InputNames.Right);

        Assert.Equal(first + "_sword", Playing);
    }

    private void Push(string button)
    {
        // Pressed and released before a frame runs, so the scene has to notice a press that is
        // already over by the time it looks.
        game.Runtime.Input.SetButton(button, true);
        game.Runtime.Input.SetButton(button, false);
        game.Host.RunFrames(2);
    }

    private void Click(string list, string button) =>
        game.Click(game.Runtime.Scenes.Find(list)!.Transform.Find(button)!.GameObject.GetComponent<RectTransform>()!);
}
