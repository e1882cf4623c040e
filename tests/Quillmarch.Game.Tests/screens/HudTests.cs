/*
 * Runs the real match scene and checks the HUD against the match state, the settings and posted
 * events. Each test builds its own HudMatch, and whatever the scene must read while loading is
 * stored in the callback, which runs before the load. Tests that need a running match call
 * RunUntilPlaying first. The clock gameTime counts tenths of a second, so 450 is 45 seconds, and
 * some tests write it directly to jump towards the end.
 */
namespace Quillmarch.Game.Tests.screens;

public sealed class HudTests
{
    [Theory]
    [InlineData(null, 450)]
    [InlineData(1, 450)]
    [InlineData(2, 300)]
    [InlineData(7, 300)]
    public void The_first_two_matches_on_a_device_last_45_seconds_and_later_ones_30(int? startedBefore, int clock)
    {
        // With null the key stays unset, as on a new device. Loading picks the clock from the
        // stored count and raises it by one: 1 makes this the second match with 450, 2 makes it
        // the third with 300.
        var match = new HudMatch(game => { if (startedBefore is int n) game.Settings.SetInt("LastPlayTurn", n); });

        Assert.Equal(clock, match.Hud.gameTime);
        Assert.Equal(clock.ToString(), match.Hud.countDownToEndGameTxt.Value);
        Assert.Equal((startedBefore ?? 0) + 1, match.Game.Settings.GetInt("LastPlayTurn"));
    }

    [Fact]
    public void The_ready_animation_starts_the_match_and_the_clock_counts_ten_a_second_with_a_beep_each_of_the_last_ten()
    {
        var match = new HudMatch();
        Assert.True(match.Hud.faderRect.GameObject.ActiveSelf);
        match.Game.Host.RunSeconds(2f);
        // After two seconds the ready animation is still running, so neither the state nor the
        // clock may have moved.
        Assert.Equal(GameState.None, match.Manager.gameState);
        Assert.Equal(450, match.Hud.gameTime);

        match.RunUntilPlaying();
        Assert.False(match.Hud.faderRect.GameObject.ActiveSelf);
        Assert.False(match.Hud.countDownPanel.ActiveSelf);
        match.Game.Host.RunSeconds(1f);
        Assert.Equal(440, match.Hud.gameTime);
        Assert.Equal("440", match.Hud.countDownToEndGameTxt.Value);
        Assert.Equal(0, match.Audio.Count(AudioType.TimeUp));

        // 105 ticks last 10.5 seconds, so the countdown starts just above the last ten seconds,
        // and the run of 10.6 leaves a tenth to spare for the end.
        match.Hud.gameTime = 105;
        match.Game.Host.RunSeconds(10.6f);

        Assert.Equal(0, match.Hud.gameTime);
        // Counting 100, 90 and so on down to 0 with both ends included gives eleven marks, one
        // more than the ten seconds between them.
        Assert.Equal(11, match.Audio.Count(AudioType.TimeUp));
        Assert.Equal(GameState.End, match.Manager.gameState);
        Assert.True(match.EndScreenShown);
        Assert.Empty(match.Game.Errors);
    }

    [Fact]
    public void While_paused_the_clock_stands_still_yet_a_clock_at_zero_still_ends_the_match()
    {
        var match = new HudMatch();
        match.RunUntilPlaying();

        Config.Pause = true;
        match.Game.Host.RunSeconds(2f);
        Assert.Equal(450, match.Hud.gameTime);
        Assert.False(match.EndScreenShown);

        // The pause stops the countdown but not the check for zero. Config.Pause is still true
        // here, so the clock has to be put at 0 by hand.
        match.Hud.gameTime = 0;
        match.Game.Host.RunSeconds(0.2f);
        Assert.True(match.EndScreenShown);
        Assert.Equal(GameState.End, match.Manager.gameState);
    }

    [Fact]
    public void With_the_clock_off_the_time_shows_its_start_for_the_whole_match()
    {
        var match = new HudMatch();
        // This is set while the ready animation still runs; after the first tick the text could
        // already have left 450.
        match.Hud.offTime = true;
        match.RunUntilPlaying();

        match.Game.Host.RunSeconds(3f);

        Assert.Equal("450", match.Hud.countDownToEndGameTxt.Value);
        Assert.Equal(GameState.Playing, match.Manager.gameState);
    }

    [Fact]
    public void Picking_a_new_colour_moves_the_players_wins_and_avatar_to_it()
    {
        var match = new HudMatch(_ =>
        {
            // Unequal counts make the exchange visible: Red's 3 and Blue's 1 trade places, so no
            // wins are lost.
            CharacterData.CharacterWin["Red"] = 3;
            CharacterData.CharacterWin["Blue"] = 1;
        });
        var hud = match.Hud;
        Assert.Equal(SkinColor.Red, Config.oldColor);
        Assert.Equal("3", hud.redWinMatchAmountTxt.Value);

        match.Game.Settings.SetString("CurrentSkin", "Frostbite"); // a Blue skin
        // The event brings the stored skin to the HUD, which moves the wins from the colour in
        // Config.oldColor to the new skin's colour.
        match.Manager.PostEvent(EventID.SkinPicked);

        Assert.Equal(3, CharacterData.CharacterWin["Blue"]);
        Assert.Equal(1, CharacterData.CharacterWin["Red"]);
        Assert.Equal(("1", "3"), (hud.redWinMatchAmountTxt.Value, hud.blueWinMatchAmountTxt.Value));
        Assert.Equal(("avatars/Red", "avatars/Frostbite"), (hud.redAvatar.Sprite, hud.blueAvatar.Sprite));
        Assert.Equal(SkinColor.Blue, Config.oldColor);

        // Posting again for the same skin must not swap the counts back; Config.oldColor is Blue
        // by now, so there is no change of colour left to apply.
        match.Manager.PostEvent(EventID.SkinPicked);
        Assert.Equal(("1", "3"), (hud.redWinMatchAmountTxt.Value, hud.blueWinMatchAmountTxt.Value));
    }

    [Fact]
    public void A_match_after_a_colour_change_starts_with_the_wins_already_moved()
    {
        var match = new HudMatch(game =>
        {
            // The old colour and the new skin disagree before the scene loads, so the exchange
            // happens during loading without an event: Yellow takes Red's 2 and Red is left with
            // 0.
            Config.oldColor = SkinColor.Red;
            CharacterData.CharacterWin["Red"] = 2;
            game.Settings.SetString("CurrentSkin", "Yellow");
        });

        Assert.Equal(("0", "2"), (match.Hud.redWinMatchAmountTxt.Value, match.Hud.yellowWinMatchAmountTxt.Value));
        Assert.Equal(SkinColor.Yellow, Config.oldColor);
    }

    [Fact]
    public void The_light_attack_icon_shows_the_gun_while_one_is_held()
    {
        var match = new HudMatch();
        var icon = match.Hud.lightAttackBtnImg;
        Assert.Equal("icons/attack_sword", icon.Sprite);

        match.Manager.PostEvent(EventID.GetGun);
        Assert.Equal("icons/attack_gun", icon.Sprite);
        match.Manager.PostEvent(EventID.RemoveGun);
        Assert.Equal("icons/attack_sword", icon.Sprite);
    }

    [Fact]
    public void A_held_move_button_dims_its_icon_and_moves_the_fighter_until_released()
    {
        var match = new HudMatch();
        match.RunUntilPlaying();
        var hud = match.Hud;

        match.Press(hud.leftBtn);
        Assert.Equal(0.7f, hud.leftBtnImg.Color.Alpha, 2);
        // The button works through the player's own input flags, so holding and releasing it can
        // both be read from them.
        Assert.True(match.Player is { controlByBtn: true, movePressed: true, moveLeft: true });

        match.Release(hud.leftBtn);
        Assert.Equal(1f, hud.leftBtnImg.Color.Alpha);
        Assert.True(match.Player is { controlByBtn: false, movePressed: false });
    }

    [Fact]
    public void Once_the_player_is_dead_the_controls_only_dim()
    {
        var match = new HudMatch();
        match.RunUntilPlaying();
        // The reference is taken before the kill, so the last assertion reads this same fighter
        // whatever Player.instance holds by then.
        var player = match.Player;
        HudMatch.Kill([player]);

        match.Press(match.Hud.rightBtn);

        Assert.Equal(0.7f, match.Hud.rightBtnImg.Color.Alpha, 2);
        Assert.False(player.movePressed);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void When_the_player_is_out_the_hud_says_so(bool playerDies, bool shown)
    {
        var match = new HudMatch();
        match.RunUntilPlaying();
        // The second case kills an enemy in the same way, which shows that the banner answers to
        // the player's death and not to just any death.
        var dying = playerDies ? match.Player : match.Fighters().First(f => f.entityType == EntityType.Enemy);

        dying.AddHp(false, -1000, dieLayer: false);
        match.Game.Host.RunFrame();

        var banner = match.Game.Runtime.Scenes.Find("KnockedOut");
        Assert.Equal(shown, banner is not null);
        if (shown) Assert.Contains(KnockoutNotice.Title, banner!.GetComponentInChildren<Engine.UI.Text>()!.Value);
    }
}
