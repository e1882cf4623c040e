/*
 * Checks the pause menu inside a running match: what opens and closes it, what stands still
 * meanwhile, and what input does across the pause. Every test starts from the constructor's match,
 * already playing, and sends named inputs through match.Push or focus changes through the runtime.
 * The outcome is read from PauseMenu, Config and the HUD clock, and quitting is counted by the
 * RecordingHost instead of ending the run.
 */
using System.Numerics;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game.Tests.screens;

public sealed class PauseTests
{
    private readonly HudMatch match = new();
    private readonly RecordingHost host = new();

    public PauseTests()
    {
        match.Game.Run.Host = host;
        match.RunUntilPlaying();
        // A second of play lets the match get going, so the pause interrupts moving clocks and
        // animations.
        match.Game.Host.RunSeconds(1f);
    }

    private PauseMenu Menu => match.Hud.pauseMenu;

    private Vector2[] Positions() => [.. match.Fighters().Select(f => f.Transform.Position)];

    [Fact]
    public void Esc_holds_the_clock_and_every_fighter_until_resumed()
    {
        match.Push(InputNames.Pause);
        int clock = match.Hud.gameTime;
        var positions = Positions();
        float[] animationTimes = [.. match.Fighters().Select(f => f.anim.AnimationState.GetCurrent(0)!.TrackTime)];

        match.Game.Host.RunSeconds(2f);

        Assert.True(Menu.IsPaused);
        Assert.True(Config.Pause);
        Assert.True(Menu.panel.ActiveSelf);
        Assert.Equal(clock, match.Hud.gameTime);
        // Positions() copies the values into a new array, so this compares the places before the
        // pause with those two seconds later.
        Assert.Equal(positions, Positions());
        Assert.Equal(animationTimes, match.Fighters().Select(f => f.anim.AnimationState.GetCurrent(0)!.TrackTime));

        match.Push(InputNames.Pause);
        match.Game.Host.RunSeconds(1f);

        Assert.False(Menu.IsPaused || Config.Pause || Menu.panel.ActiveSelf);
        Assert.Equal(1f, match.Manager.timeScale);
        // The clock runs down by about ten for each second played. One second after resuming costs
        // 9 to 11; had the two paused seconds counted as well, the drop would be about 30.
        Assert.InRange(match.Hud.gameTime, clock - 11, clock - 9);
    }

    [Theory]
    [InlineData("Confirm")]   // RESUME has the focus
    [InlineData("Back")]
    public void The_panel_resumes_from_the_keyboard(string key)
    {
        match.Push(InputNames.Pause);
        match.Push(key);

        Assert.False(Menu.IsPaused);
    }

    [Fact]
    public void Losing_the_window_pauses_and_getting_it_back_does_not_resume()
    {
        match.Game.Runtime.SetAppFocused(false);
        // This frame runs while the window is unfocused, giving the game a turn to see the loss
        // before focus returns.
        match.Game.Host.RunFrame();
        match.Game.Runtime.SetAppFocused(true);
        match.Game.Host.RunSeconds(1f);

        Assert.True(Menu.IsPaused);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void No_pause_while_an_advert_is_on_screen(bool rewarded, bool interstitial)
    {
        Config.ShowingRewardedAd = rewarded;
        Config.ShowingIntersAd = interstitial;

        match.Push(InputNames.Pause);
        match.Game.Runtime.SetAppFocused(false);
        match.Game.Host.RunFrame();

        Assert.False(Menu.IsPaused || Menu.panel.ActiveSelf);
    }

    [Fact]
    public void No_pause_once_the_match_is_over()
    {
        // With the clock almost out, the match ends by itself soon after.
        match.Hud.gameTime = 1;
        match.RunUntilNextMatchButton();

        match.Push(InputNames.Pause);

        Assert.False(Menu.IsPaused);
    }

    [Fact]
    public void Keys_pressed_while_paused_do_nothing_after_resuming()
    {
        var player = match.Player;
        match.Push(InputNames.Pause);
        match.Push(InputNames.Jump);
        match.Push(InputNames.Attack);
        match.Push(InputNames.Pause);
        // Half a second gives a jump or attack kept from the pause time to show as a state other
        // than Idle.
        match.Game.Host.RunSeconds(0.5f);

        Assert.Equal(CharacterState.Idle, player.characterState);
    }

    [Fact]
    public void A_held_attack_is_let_go_on_pause()
    {
        var player = match.Player;
        match.Game.Runtime.Input.SetButton(InputNames.Attack, true);
        match.Game.Host.RunFrames(2);
        // Without this check the last assertion would also pass if the attack had never
        // registered.
        Assert.True(player.attackBtnDown);

        match.Push(InputNames.Pause);

        Assert.False(player.attackBtnDown);
    }

    [Fact]
    public void Quit_asks_first_and_stay_goes_back_to_the_panel()
    {
        match.Push(InputNames.Pause);
        // RESUME has the focus when the panel opens, so two steps down reach the quit entry.
        match.Push(InputNames.Down);
        match.Push(InputNames.Down);
        match.Push(InputNames.Confirm);
        Assert.True(Menu.quitPrompt.IsShown);

        match.Push(InputNames.Back);        // STAY
        Assert.False(Menu.quitPrompt.IsShown);
        Assert.True(Menu.IsPaused);
        Assert.Equal(0, host.Quits);

        // The prompt is opened a second time with the pointer, and Quits is still 0 until QUIT is
        // confirmed in it.
        match.Press(Menu.quitBtn);
        match.Release(Menu.quitBtn);
        match.Push(InputNames.Left);
        match.Push(InputNames.Right);       // from STAY to QUIT
        match.Push(InputNames.Confirm);
        Assert.Equal(1, host.Quits);
    }
}
