/*
 * Holds and releases the attack button at chosen moments and checks which strike follows. The
 * tests wait on the player's current animation to find the charge phase, then release and wait for
 * Idle before reading damage. Where a target is needed, it is spawned far away and moved to the
 * hit point only just before the release, so that only the final strike can reach it.
 */
namespace Quillmarch.Game.Tests;

/// <summary>Holding the attack button on the ground charges the power attack; the release decides the strike.</summary>
public sealed class PowerAttackTests
{
    [Theory]
    [InlineData("power_1", 0, false)]
    [InlineData("power_2", 10, true)]
    [InlineData("power_3", 10, true)]
    public void The_release_during_the_charge_decides_the_strike(string releaseDuring, int damage, bool launches)
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        var target = arena.SpawnEnemy(-8);
        arena.StartMatch();

        arena.Press("Attack");
        arena.RunUntil(() => player.characterState == CharacterState.PowerAttack, "the charge");
        // Idle also ends the wait, so a charge that finishes before the wanted phase shows up as
        // wrong damage and not as a timeout.
        arena.RunUntil(() => player.characterState == CharacterState.Idle || player.CurrentAnim == releaseDuring, "the charge phase " + releaseDuring);
        target.Transform.Position = player.hitPointTf.Position with { Y = 0 };
        // The value -1 marks a target that has not been launched; a launching strike sets it to 0,
        // and any other outcome leaves it alone.
        target.attackedTh = -1;
        arena.Release("Attack");
        arena.RunUntil(() => player.characterState == CharacterState.Idle, "the power attack ends");

        // The target starts with 100 hit points, so the difference is the damage taken.
        Assert.Equal(damage, 100 - target.currentHp);
        Assert.Equal(launches ? 0 : -1, target.attackedTh);
    }

    [Fact]
    public void Releasing_before_half_a_second_cancels_the_charge()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        arena.StartMatch();

        arena.Press("Attack");
        arena.Run(0.3f);
        arena.Release("Attack");
        arena.RunUntil(() => player.characterState == CharacterState.Idle, "the light attack ends");
        arena.Press("Attack");
        // The two holds add up to 0.6 seconds, more than the half second a charge needs. No charge
        // may start, so the held time has to begin again at each press.
        arena.Run(0.3f);

        Assert.NotEqual(CharacterState.PowerAttack, player.characterState);
        arena.Release("Attack");
    }

    [Fact]
    public void With_toggle_charge_one_tap_holds_the_button_down_and_the_next_lets_it_go()
    {
        var arena = new Arena();
        arena.Game.Settings.SetString("AttackCharge", "toggle");
        var player = arena.SpawnPlayer(0);
        var target = arena.SpawnEnemy(-8);
        arena.StartMatch();

        arena.Tap("Attack");
        arena.RunUntil(() => player.CurrentAnim == player.power_3_anim, "the charge with no key held");
        target.Transform.Position = player.hitPointTf.Position with { Y = 0 };
        // In toggle mode this second tap acts as the release, and the strike lands with the same
        // 10 damage as a held charge.
        arena.Tap("Attack");
        arena.RunUntil(() => player.characterState == CharacterState.Idle, "the strike ends");

        Assert.Equal(10, 100 - target.currentHp);
    }

    [Fact]
    public void The_first_charge_of_a_match_plays_three_charge_loops_and_later_ones_one()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        arena.StartMatch();

        ChargeAndRelease(arena, player, player.power_3_anim);
        Assert.Equal(3, player.power2Cnt);
        arena.RunUntil(() => player.characterState == CharacterState.Idle, "the strike ends");
        ChargeAndRelease(arena, player, player.power_3_anim);
        // The counter runs on through the match: 3 after the first charge and 4 after the second,
        // so the second added a single loop.
        Assert.Equal(4, player.power2Cnt);
    }

    /// <summary>Holds attack until <paramref name="releaseDuring"/> plays, then lets go and runs one frame.</summary>
    internal static void ChargeAndRelease(Arena arena, Player player, string releaseDuring)
    {
        arena.Press("Attack");
        arena.RunUntil(() => player.CurrentAnim == releaseDuring, "the charge phase " + releaseDuring);
        arena.Release("Attack");
        // The frames after the release let the fighter act on it before the caller checks
        // anything.
        arena.Game.Host.RunFrames(2);
    }
}
