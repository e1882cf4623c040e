/*
 * Plays a real match to its end screen and checks the popups reached from there. The constructor
 * carries the match into play, RunOutTheClock ends it by time, and Tap then clicks the HUD's
 * buttons. Config.playedMatchInSession has to be set before the clock runs out, because the
 * wheel's appearance depends on it.
 */
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests.screens;

/// <summary>The end screen's way into the change-skin popup and its lucky wheel, in a real match.</summary>
public sealed class EndScreenPopupTests
{
    private readonly HudMatch match = new();

    public EndScreenPopupTests() => match.RunUntilPlaying();

    private GameUI Hud => match.Hud;

    private void RunOutTheClock()
    {
        // One tick is left, so the match ends through its own clock and not by deaths.
        Hud.gameTime = 1;
        match.RunUntilNextMatchButton();
    }

    private void Tap(Button button) => match.Game.Click(button.RectTransform);

    [Theory]
    // matches finished before this one since the menu opened, wheel shown
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(9, true)]
    public void The_lucky_wheel_opens_at_the_end_of_every_fifth_match(int before, bool shown)
    {
        // The count leaves out the match being played: 4 makes this the fifth and 9 the tenth, so
        // the wheel shows, while 3 and 5 make it the fourth and the sixth.
        Config.playedMatchInSession = before;

        RunOutTheClock();

        Assert.Equal(shown, Hud.luckySpinPopup.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_next_match_cannot_be_started_under_a_running_wheel_so_its_spin_is_never_lost()
    {
        Config.playedMatchInSession = 4;
        RunOutTheClock();
        var wheel = Hud.luckySpinPopup;
        // The next match would load a scene of the same name, so only the load number can tell
        // whether a new one began.
        int load = match.Game.Runtime.Scenes.ActiveScene.LoadNumber;

        Tap(wheel.spin);
        Tap(Hud.nextMatchBtn);

        Assert.Equal(load, match.Game.Runtime.Scenes.ActiveScene.LoadNumber);
        Assert.True(match.Game.Host.RunUntil(() => wheel.spin.Interactable, 60 * 10));
        Assert.True(Hud.rewardPopup.GameObject.ActiveSelf);
        Assert.NotEqual("", match.Game.Settings.GetString("LastSpin"));
    }

    [Fact]
    public void The_change_skin_button_opens_the_popup_with_the_camera_held_until_it_closes()
    {
        RunOutTheClock();
        var popup = Hud.changeSkinPopup;

        Tap(Hud.changeSkinBtn);

        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(TabType.Color, popup.currentTabBtn!.tabType);
        Assert.True(CameraController.instance!.mPause);

        // Blue differs from the Red of a fresh profile, so the last two assertions cannot pass
        // unless the pick was applied.
        Tap(popup.colorItemViews.Single(v => v.mColorData!.skinColor == SkinColor.Blue).btn);
        Tap(popup.selectBtn);
        Tap(popup.closeBtns[0]);

        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(CameraController.instance.mPause);
        Assert.Equal("Blue", match.Player.skinName);
        Assert.Equal(SkinColor.Blue, Config.oldColor);
    }
}
