/*
 * Follows the game from one match into the next, first through the next-match button and then
 * unattended in autoplay. A new match replaces GameUI.instance, so the old HUD and track are
 * captured beforehand and the new HUD is read through the instance. The counts in the settings and
 * in Config outlive the load and show how far the game has come.
 */
using Quillmarch.Engine.Input;

namespace Quillmarch.Game.Tests.screens;

public sealed class MatchLoopTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_next_match_button_clicked_or_confirmed_loads_a_fresh_match_with_the_music_changed(bool byKeyboard)
    {
        var match = new HudMatch();
        var first = match.Hud;
        int firstTrack = Config.lastMusic;
        match.RunUntilPlaying();
        first.gameTime = 1;
        match.RunUntilNextMatchButton();

        if (byKeyboard) match.Push(InputNames.Confirm);
        else
        {
            match.Press(first.nextMatchBtn);
            match.Release(first.nextMatchBtn);
        }
        match.Game.Host.RunFrame();

        Assert.NotSame(first, GameUI.instance);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, match.Audio.Count(AudioType.ClickNextMatch));
        Assert.NotEqual(firstTrack, Config.lastMusic);
        Assert.Equal(2, match.Game.Settings.GetInt("LastPlayTurn"));
        // This is the second match on the profile, which still gets the long clock.
        Assert.Equal(450, GameUI.instance!.gameTime);
        Assert.Empty(match.Game.Errors);
    }

    [Fact]
    public void In_autoplay_matches_follow_each_other_and_the_profile_counts_them()
    {
        var match = new HudMatch(game => game.Run.Autoplay = true);

        // Three matches of 45, 45 and 30 s, each opened by the ready animation and closed by the end screen.
        bool fourthStarted = match.Game.Host.RunUntil(() => match.Game.Settings.GetInt("LastPlayTurn") == 4, 60 * 150);

        Assert.True(fourthStarted);
        var settings = match.Game.Settings;
        // The fourth match has started but not finished, so this amount is already 4 while the
        // session's count of played matches is 3.
        Assert.Equal(4, settings.GetInt("PlayedMatchAmount"));
        Assert.True(settings.GetInt("Coin") >= 150, "every match pays at least 50 coins");
        Assert.Equal(0, settings.GetInt("ShowRateDialog"));
        Assert.Equal(3, Config.playedMatchInSession);
        Assert.Empty(match.Game.Errors);
    }
}
