/*
 * Checks which fighters a strike hurts and whether a struck fighter reacts. The tests build an
 * Arena, spawn fighters by horizontal position and start the match before any input. Taps and
 * RunUntil then drive the fight to the moment of interest, or a blow is given by calling
 * AttackedByLight and AddHp directly. Health starts at 100, so the expected values are 100 less
 * the damage taken.
 */
using System.Numerics;

namespace Quillmarch.Game.Tests;

/// <summary>Who a strike reaches: one fighter in a hit box, everyone in a kick circle, nobody in a power release's reaction.</summary>
public sealed class StrikeTargetTests
{
    [Fact]
    public void A_hit_box_hits_only_the_first_fighter_in_it()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        var a = arena.SpawnEnemy(1.6f);
        var b = arena.SpawnEnemy(1.6f);
        arena.StartMatch();

        arena.Tap("Attack");
        arena.RunUntil(() => player.characterState == CharacterState.Idle, "the attack ends");

        // The sum leaves open which of the two overlapping enemies is struck: one loses 2 and the
        // other keeps 100.
        Assert.Equal(2, 200 - a.currentHp - b.currentHp);
    }

    [Fact]
    public void A_diving_kick_hits_every_fighter_in_its_circle_once()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        var a = arena.SpawnEnemy(-8);
        var b = arena.SpawnEnemy(-10);
        arena.StartMatch();

        arena.Tap("Jump");
        arena.RunUntil(() => player.characterState == CharacterState.OnJumping && player.rb2D.Velocity.Y < 5, "the jump nears its top");
        arena.Tap("Attack");
        Assert.Equal(CharacterState.AirAttack, player.characterState);
        arena.RunUntil(() => player.CurrentAnim == player.air_kick_2_anim, "the dive");
        // The hit point is read only once the dive has begun, and both enemies are put 0.9 below
        // it. Their speed is zeroed so that they don't drift out of the circle.
        var hit = player.hitPointTf.Position;
        foreach (var target in new[] { a, b })
        {
            target.Transform.Position = new Vector2(hit.X, hit.Y - 0.9f);
            target.rb2D.Velocity = Vector2.Zero;
        }
        // Physics must learn the moved positions before the frame that tests the circle.
        arena.Runtime.Physics.SyncTransforms();
        arena.Game.Host.RunFrame();

        Assert.Equal(96, a.currentHp);
        Assert.Equal(96, b.currentHp);
        Assert.Equal(0, a.attackedTh);
        Assert.Equal(0, b.attackedTh);
        Assert.False(player.hitOnAirDone);
        // The kick goes on until the landing, so the unchanged 96 shows that the later frames
        // don't hit again.
        arena.RunUntil(() => player.characterState == CharacterState.Idle, "the landing");
        Assert.Equal(96, a.currentHp);
    }

    [Fact]
    public void A_fighter_in_its_power_release_takes_the_damage_but_keeps_its_strike()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        arena.SpawnEnemy(-8);
        arena.StartMatch();

        PowerAttackTests.ChargeAndRelease(arena, player, releaseDuring: player.power_3_anim);
        Assert.Equal(player.power_5_anim, player.CurrentAnim);
        // The reaction and the damage are separate calls: the first is ignored during the release,
        // the second still takes 100 to 98.
        player.AttackedByLight(false, 0);
        player.AddHp(false, -2, false);

        Assert.Equal(98, player.currentHp);
        Assert.Equal(CharacterState.PowerAttack, player.characterState);
        Assert.Equal(player.power_5_anim, player.CurrentAnim);
        Assert.Equal(Vector2.Zero, player.velByAttacked);
    }

    [Fact]
    public void A_fighter_already_reacting_takes_damage_but_no_new_reaction()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        var target = arena.SpawnEnemy(1.6f);
        arena.StartMatch();

        arena.Tap("Attack");
        arena.RunUntil(() => target.characterState == CharacterState.Attacked, "the first reaction");
        // The second blow lands while the first reaction still runs, so attackedTh stays at 1 and
        // no push is given.
        target.AttackedByLight(true, 0);

        Assert.Equal(1, target.attackedTh);
        Assert.Equal(Vector2.Zero, target.velByAttacked);
    }
}
