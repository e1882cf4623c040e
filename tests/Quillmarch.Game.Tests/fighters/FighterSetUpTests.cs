/*
 * Builds a match scene with chosen stored values and reads what its fighters were given. Stored
 * values are written in the callback passed to the MatchScene constructor, because fighters take
 * them while the match is being created.
 */
namespace Quillmarch.Game.Tests;

/// <summary>What a fighter is given when the match creates it: hit points, hat, name and flag.</summary>
public sealed class FighterSetUpTests
{
    /// <summary>
    /// The bounds are inclusive. The player's range drops between 19 and 20 matches, while the
    /// computer fighters rise from 22 to 25. A stored 0 is not the same as nothing stored: it gives
    /// 25 instead of 35 to 40.
    /// </summary>
    [Theory]
    // stored matches played (null: none stored), playerNoDamage → the player's range, each computer fighter's
    [InlineData(null, false, 35, 40, 22)]
    [InlineData(19, false, 35, 40, 22)]
    [InlineData(20, false, 30, 35, 25)]
    [InlineData(45, false, 25, 30, 25)]
    [InlineData(60, false, 25, 25, 25)]
    [InlineData(0, false, 25, 25, 25)]
    [InlineData(null, true, 40, 40, 40)]
    public void Hit_points_follow_the_matches_played(int? played, bool playerNoDamage, int playerMin, int playerMax, int computer)
    {
        var scene = new MatchScene(
            game => { if (played is { } n) PlayerPrefs.SetInt(StringDefine.PlayedMatchAmount, n); },
            manager => manager.playerNoDamage = playerNoDamage);

        Assert.InRange(scene.Player.hp, playerMin, playerMax);
        Assert.Equal(scene.Player.hp, scene.Player.currentHp);
        Assert.All(scene.Enemies(), e => Assert.Equal((computer, computer), (e.hp, e.currentHp)));
        Assert.Equal(scene.Player.hp, scene.Player.hpSlider.maxValue);
    }

    [Theory]
    [InlineData(7, "07")]
    [InlineData(12, "12")]
    public void The_player_wears_the_trial_hat_with_two_digits(int hatId, string animation)
    {
        // The id is padded to match the animation's name, so 7 plays "07".
        var scene = new MatchScene(game => PlayerPrefs.SetInt(StringDefine.TrialHatId, hatId));

        Assert.Equal(animation, scene.Player.hatAnim.AnimationState.GetCurrent(0)!.AnimationName);
    }

    [Fact]
    public void Without_a_stored_flag_or_name_the_player_shows_its_colour_flag_and_profile_name()
    {
        var scene = new MatchScene();

        // With no flag stored, the sprite is looked up under the colour's name.
        Assert.Equal(Config.NameFlagSprirePair["Red"], scene.Player.flagImg.Sprite);
        Assert.Equal("Rusty", scene.Player.playerName);
        Assert.Equal("Rusty", scene.Player.text.Text);
        Assert.True(scene.Player.text.GameObject.ActiveSelf);
    }
}
