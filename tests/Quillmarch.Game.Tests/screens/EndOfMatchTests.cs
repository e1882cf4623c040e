/*
 * Checks the end of a match: who is named the winner, the coins paid, the win counts, the sounds,
 * the rate prompt and the doubling button. Each test starts from a match already in play and ends
 * it by letting the clock run out, by leaving one fighter standing, or by posting the end event
 * itself. Results are read from the end screen, the match manager and the stored settings, which
 * have to agree.
 */
namespace Quillmarch.Game.Tests.screens;

public sealed class EndOfMatchTests
{
    private readonly HudMatch match = new();

    public EndOfMatchTests() => match.RunUntilPlaying();

    private GameUI Hud => match.Hud;
    /// <summary>
    /// Read from the settings, not from the screen, so it shows what was really saved; it is 0 when
    /// nothing was.
    /// </summary>
    private int StoredCoins => match.Game.Settings.GetInt("Coin");

    private void RunOutTheClock()
    {
        // Cuts the clock to 1 so the match ends by itself through the normal path, without playing
        // out its full time.
        Hud.gameTime = 1;
        match.RunUntilNextMatchButton();
    }

    [Fact]
    public void When_the_clock_runs_out_with_fighters_standing_no_one_wins_and_the_player_gets_50()
    {
        RunOutTheClock();

        Assert.Equal("NO ONE", Hud.winnerNameTxt.Value);
        Assert.Equal(50, StoredCoins);
        Assert.Equal(50, match.Manager.gameCoin);
        Assert.Equal("+50", Hud.x2Btn.Transform.GetChild(1).GameObject.GetComponent<Engine.UI.Text>()!.Value);
        Assert.False(Hud.controlRect.ActiveSelf);
        Assert.Empty(CharacterData.CharacterWin);
        Assert.Equal(2, match.Game.Settings.GetInt("PlayedMatchAmount"));
        Assert.Equal(1, Config.playedMatchInSession);
        Assert.Equal(1, match.Audio.Count(AudioType.Lose));
        // The names of all playing sounds are joined into one text, so a single search rules out
        // each background track.
        Assert.DoesNotContain("Background", string.Join(",", match.Audio.Playing()));
    }

    [Fact]
    public void With_no_fighter_alive_no_one_wins()
    {
        foreach (var fighter in match.Fighters()) fighter.characterState = CharacterState.Die;

        // The states were set by hand, which skips the usual way of dying, so the end event is
        // posted by hand as well. The game then finds no survivor to name.
        match.Manager.PostEvent(EventID.EndGameByWin);

        Assert.Equal("NO ONE", Hud.winnerNameTxt.Value);
        Assert.Equal(50, StoredCoins);
    }

    [Theory]
    [InlineData(123, 130)]
    [InlineData(1, 10)]
    [InlineData(0, 0)]
    public void A_player_win_pays_the_seconds_left_rounded_up_to_tens(int clock, int coins)
    {
        // Noted before the match ends; it is the key under which the win is counted in
        // CharacterWin.
        string colour = match.Player.skinColor;
        Hud.gameTime = clock;

        match.PlayerWins();
        match.RunUntilNextMatchButton();

        Assert.Equal(match.Player.playerName, Hud.winnerNameTxt.Value);
        Assert.Equal("VICTORY!", Hud.endTitleTxt.Value);
        // The reward is the clock rounded up to the next ten: 123 gives 130, 1 gives 10, and 0
        // stays 0 instead of becoming 10.
        Assert.Equal(coins, StoredCoins);
        Assert.Equal(coins, match.Manager.gameCoin);
        Assert.Equal(1, CharacterData.CharacterWin[colour]);
        Assert.Equal("1", Hud.redWinMatchAmountTxt.Value);
        Assert.Equal(1, match.Audio.Count(AudioType.Win));
        // The clock must stand still once the player has won, or the reward would depend on how
        // long the ending takes.
        Assert.Equal(clock, Hud.gameTime);
        // With no coins there is nothing to double, so the button is disabled and drawn at half
        // alpha.
        Assert.Equal(coins > 0, Hud.x2Btn.Interactable);
        Assert.Equal(coins > 0 ? 1f : 0.5f, Hud.x2Btn.GetComponent<Engine.UI.Image>()!.Color.Alpha, 2);
    }

    [Fact]
    public void A_computer_winner_is_named_in_its_colour_counts_its_win_and_the_player_gets_50()
    {
        var winner = match.Fighters().OfType<Enemy>().First(e => e.skinColor == "Blue");
        // Everyone but the chosen fighter is killed, the player included, and the game is left to
        // find the winner itself.
        HudMatch.Kill(match.Fighters().Where(f => f != winner));
        match.RunUntilNextMatchButton();

        Assert.Equal(winner.playerName, Hud.winnerNameTxt.Value);
        Assert.Equal(new Engine.Rendering.Color(0, 0, 255), Hud.winnerNameTxt.Color);
        Assert.Equal(1, CharacterData.CharacterWin["Blue"]);
        Assert.Equal("1", Hud.blueWinMatchAmountTxt.Value);
        Assert.Equal(50, StoredCoins);
        Assert.Equal(1, match.Audio.Count(AudioType.Lose));
    }

    [Fact]
    public void The_clock_and_a_win_ending_the_same_match_give_one_end_screen()
    {
        RunOutTheClock();
        // The match is already over when the win and a second end event arrive. The first result
        // must stand, and neither the 50 coins nor the match counts may be added again.
        match.PlayerWins();
        match.Manager.PostEvent(EventID.EndGameByWin);
        match.Game.Host.RunSeconds(1f);

        Assert.Equal("NO ONE", Hud.winnerNameTxt.Value);
        Assert.Equal(50, StoredCoins);
        Assert.Equal(2, match.Game.Settings.GetInt("PlayedMatchAmount"));
        Assert.Equal(1, Config.playedMatchInSession);
    }

    [Theory]
    // matches finished before this one since the menu opened, "ShowRateDialog" stored, prompt shown
    [InlineData(3, null, true)]
    [InlineData(3, 1, false)]
    [InlineData(2, null, false)]
    [InlineData(4, null, false)]
    public void The_rate_prompt_opens_once_per_installation_at_the_fourth_match(int before, int? shownBefore, bool shown)
    {
        // The count covers matches finished earlier, so 3 makes this the fourth. 2 and 4 are the
        // neighbours on either side, and neither opens the prompt.
        Config.playedMatchInSession = before;
        if (shownBefore is int s) match.Game.Settings.SetInt("ShowRateDialog", s);

        RunOutTheClock();

        Assert.Equal(shown, Hud.ratePopup.ActiveSelf);
        // The flag reads 1 if the prompt opened now or had opened before. In the other rows it
        // must stay unset, or the prompt would be used up without being seen.
        Assert.Equal(shown || shownBefore == 1 ? 1 : 0, match.Game.Settings.GetInt("ShowRateDialog"));
    }

    [Theory]
    // keys, clicks heard: LATER and the stars click, Esc closes without a sound
    [InlineData("Back", 0)]
    [InlineData("Confirm", 1)]
    [InlineData("Up,Right,Right,Right,Right,Confirm", 1)]
    public void The_rate_prompt_opens_on_later_and_the_keys_reach_its_stars(string keys, int clicks)
    {
        Config.playedMatchInSession = 3;
        RunOutTheClock();
        match.Game.Host.RunFrame();

        // Keys are pushed one at a time. Confirm alone acts on LATER, the control selected at
        // opening, while Up and the Rights move to the stars first.
        foreach (var key in keys.Split(',')) match.Push(key);

        Assert.False(Hud.ratePopup.ActiveSelf);
        Assert.Equal(clicks, match.Audio.Count(AudioType.NormalClick));
        Assert.True(Hud.endGamePanel.ActiveSelf);
    }

    [Fact]
    public void Without_an_advert_to_watch_the_doubling_button_does_nothing()
    {
        RunOutTheClock();

        match.Press(Hud.x2Btn);
        match.Release(Hud.x2Btn);

        Assert.Equal(50, StoredCoins);
        // The button stays usable, so a press that found no advert does not use up the offer.
        Assert.True(Hud.x2Btn.Interactable);
    }

    [Fact]
    public void The_match_ends_with_the_trials_cleared()
    {
        match.Game.Settings.SetString("TrialSkinName", "Frostbite");
        match.Game.Settings.SetInt("TrialHatId", 4);

        RunOutTheClock();

        Assert.Equal("", match.Game.Settings.GetString("TrialSkinName"));
        // GetInt falls back to 0 for a missing key, so -1 shows that a cleared value was written
        // and the key not merely dropped.
        Assert.Equal(-1, match.Game.Settings.GetInt("TrialHatId"));
    }
}
