/*
 * Checks how the player's fighter reacts to outside requests: skin and hat events posted through
 * the dispatcher, and direct calls from the on-screen move buttons. The skin and hat tests use a
 * MatchScene and write the choice to Profile before posting, since the fighter reads its look from
 * there. The button tests use a bare Arena and run frames after each call before reading speed and
 * state. Button and keyboard both feed the same axisX, and much of the second half is about which
 * of them wins.
 */
namespace Quillmarch.Game.Tests;

/// <summary>The player's fighter: skin and hat picks from the popup, and the on-screen move buttons.</summary>
public sealed class PlayerTests
{
    private static void Post(EventID id, object? param = null) => EventDispatcher.Instance!.PostEvent(id, EventDispatcher.Instance, param);

    [Theory]
    // stored look, stored name ("" none) → the name shown, the colour fought as, the hat shown
    [InlineData("Blue", "", "Cobalt", "Blue", true)]            // a plain colour: its profile's name
    [InlineData("Frostbite", "", "Frostbite", "Blue", false)]   // a catalogue skin: its own name, no hat over it
    [InlineData("Yellow", "Zed", "Zed", "Yellow", true)]        // a stored name wins
    public void A_skin_pick_dresses_the_fighter_in_the_stored_look_and_keeps_its_hit_points(string look, string storedName, string name, string colour, bool hatShown)
    {
        var scene = new MatchScene();
        var player = scene.Player;
        // The hat starts in the opposite state to the expected one, so the pick has to change it
        // for the test to pass.
        player.hatAnim.GameObject.SetActive(!hatShown);
        // Three points are taken off first, so a pick that refilled the health would be noticed.
        int hp = player.hp, currentHp = player.currentHp - 3;
        player.currentHp = currentHp;
        Profile.CurrentSkin = look;
        Profile.CurrentCharName = storedName;

        // Plain colours are posted without a parameter, so their look can only come from the
        // stored profile.
        Post(EventID.SkinPicked, look == "Frostbite" ? look : null);

        Assert.Equal(look, player.skinName);
        Assert.Equal(look, player.anim.Skin);
        Assert.Equal(colour, player.skinColor);
        Assert.Equal(name, player.playerName);
        Assert.Equal(name, player.text.Text);
        // The flag follows the colour fought as and not the look: Frostbite gets the flag for
        // Blue.
        Assert.Equal(Config.NameFlagSprirePair[colour], player.flagImg.Sprite);
        Assert.Equal(hatShown, player.hatAnim.GameObject.ActiveSelf);
        Assert.Equal((hp, currentHp), (player.hp, player.currentHp));
    }

    /// <summary>
    /// The animation name is the hat's number padded to two digits, so 7 becomes 07 and 12 stays as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(12, "12")]
    public void A_hat_pick_puts_the_hat_on_and_shows_it_even_over_a_skin(int hatId, string animation)
    {
        var scene = new MatchScene();
        var player = scene.Player;
        player.hatAnim.GameObject.SetActive(false);

        Post(EventID.HatPicked, hatId);

        Assert.Equal(animation, player.hatAnim.AnimationState.GetCurrent(0)!.AnimationName);
        Assert.True(player.hatAnim.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_disabled_player_no_longer_hears_the_picks()
    {
        var scene = new MatchScene();
        var player = scene.Player;
        string hat = player.hatAnim.AnimationState.GetCurrent(0)!.AnimationName;
        player.GameObject.SetActive(false);
        Profile.CurrentSkin = "Blue";

        // The posted hat always differs from the one worn, so an unchanged animation proves that
        // the event was not acted on.
        Post(EventID.HatPicked, hat == "07" ? 8 : 7);
        Post(EventID.SkinPicked);

        Assert.Equal(hat, player.hatAnim.AnimationState.GetCurrent(0)!.AnimationName);
        // The profile now says Blue, so still being Red shows that the stored look was not read
        // again.
        Assert.Equal("Red", player.skinName);
        Assert.Empty(scene.Game.Errors);
    }

    [Fact]
    public void A_held_move_button_steers_the_fighter_over_the_keyboard_and_letting_go_hands_back_to_the_keyboard()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0, facingRight: false);
        arena.StartMatch();
        // The keyboard pulls left for the whole test while the button asks for right, so the sign
        // of the speed tells which one steers.
        arena.Runtime.Input.SetAxis("Horizontal", -1);

        player.MoveBtnClicked(left: false);
        arena.Run(0.2f);
        Assert.Equal((1f, CharacterState.Move), (player.axisX, player.characterState));
        Assert.Equal(player.speedMove, player.rb2D.Velocity.X, 2);
        Assert.True(player.facingRight);

        player.MoveBtnLeave();
        arena.Run(0.2f);
        Assert.Equal(-player.speedMove, player.rb2D.Velocity.X, 2);
    }

    [Fact]
    public void Releasing_either_move_button_stops_the_fighter_while_the_other_is_held_and_a_new_press_resumes()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        arena.StartMatch();

        player.MoveBtnClicked(left: true);
        player.MoveBtnClicked(left: false);   // both held: the last one steers
        arena.Run(0.2f);
        Assert.Equal(1f, player.axisX);
        // The call does not say which button was released, so any release drops the steering to
        // zero, even with the other button still down.
        player.MoveBtnLeave();                // the left one lets go; the right one is still down
        arena.Game.Host.RunFrame();
        Assert.Equal(0f, player.axisX);
        arena.Run(0.2f);
        Assert.Equal(CharacterState.Idle, player.characterState);

        // The held button is not picked up again by itself; only a new press sets the fighter
        // moving.
        player.MoveBtnClicked(left: false);
        arena.Run(0.2f);
        Assert.Equal(CharacterState.Move, player.characterState);
    }

    [Theory]
    [InlineData(true, 1f)]    // running right when hit: the stunned fighter drifts on at air speed
    [InlineData(false, 0f)]   // standing when hit: a button pressed during the stun changes nothing yet
    public void A_stunned_fighter_keeps_the_input_it_had_when_it_was_hit(bool runningBefore, float axis)
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        arena.StartMatch();
        if (runningBefore)
        {
            player.MoveBtnClicked(left: false);
            arena.Run(0.2f);
        }

        player.AttackedByLight(attackerFacesRight: false, step: 1);
        // The running fighter gets its own direction pressed again, while the standing one gets a
        // left press that would turn axisX to -1 if it were heard during the stun.
        player.MoveBtnClicked(left: !runningBefore);
        arena.Run(0.1f);

        Assert.Equal(CharacterState.Attacked, player.characterState);
        Assert.Equal(axis, player.axisX);
        // The drift uses the air speed, not the running speed: the full value for axis 1 and
        // nothing for axis 0.
        Assert.Equal(player.speedMoveInAir * axis, player.rb2D.Velocity.X, 2);
    }
}
