/*
 * Hits fighters through AddHp or by moving them into colliders, then checks hit points, state,
 * posted events and what becomes of the body. Most tests build an Arena, place enough fighters
 * that one death does not end the match, and start it before dealing damage. Arena.Run advances
 * frames, while damage over time follows the fixture's clock, which a test has to advance itself.
 */
using System.Numerics;

namespace Quillmarch.Game.Tests;

/// <summary>The gates of hit points, the arena's deadly and damaging colliders, and death.</summary>
public sealed class DamageTests
{
    /// <summary>
    /// Each row starts from 90 of 100 hit points. Fake damage blocks healing as well as harm (+2
    /// gives 0), while playerNoDamage spares the player alone. The last row shows the cap: 90 + 50
    /// stops at 100, a change of 10.
    /// </summary>
    [Theory]
    // fakeDamage, playerNoDamage, die layer, on the player, amount → change
    [InlineData(false, false, false, true, -3, -3)]
    [InlineData(true, false, false, false, -3, 0)]
    [InlineData(true, false, true, false, -3, -3)]
    [InlineData(true, false, false, true, 2, 0)]
    [InlineData(false, true, false, true, -3, 0)]
    [InlineData(false, true, false, false, -3, -3)]
    [InlineData(false, true, true, true, -3, -3)]
    [InlineData(false, false, false, false, 50, 10)]
    public void AddHp_is_gated_by_the_match_switches_except_for_the_die_layer(bool fakeDamage, bool playerNoDamage, bool dieLayer, bool onPlayer, int amount, int change)
    {
        var arena = new Arena();
        Character fighter = onPlayer ? arena.SpawnPlayer(0) : arena.SpawnEnemy(0);
        arena.StartMatch();
        fighter.hp = 100;
        fighter.currentHp = 90;
        // Brings the bar to 90 first, so the slider check also holds in the rows where AddHp
        // changes nothing.
        fighter.ShowHp();
        arena.Manager.fakeDamage = fakeDamage;
        arena.Manager.playerNoDamage = playerNoDamage;

        fighter.AddHp(true, amount, dieLayer);

        Assert.Equal(90 + change, fighter.currentHp);
        Assert.Equal(fighter.currentHp, fighter.hpSlider.value);
    }

    [Fact]
    public void The_dead_take_no_more_damage_and_die_once()
    {
        var arena = new Arena();
        var fighter = arena.SpawnEnemy(0, hp: 5);
        arena.SpawnEnemy(5);
        arena.SpawnPlayer(-5);
        // The recorder is an object in the arena's scene and registers on its bus, so it is made
        // after the arena and before the first hit.
        var deaths = EventRecorder.Listen(arena.Runtime, EventID.CharacterDied);
        arena.StartMatch();

        fighter.AddHp(true, -7, false);
        // The first hit took 5 to -2. If the dead still counted, this one would give -9 and the
        // healing after it would lift the fighter above zero.
        fighter.AddHp(true, -7, false);
        fighter.AddHp(true, 50, false);

        Assert.Equal(-2, fighter.currentHp);
        Assert.Equal(CharacterState.Die, fighter.characterState);
        Assert.Same(fighter, Assert.Single(deaths));
        Assert.Equal(GameState.Playing, arena.Manager.gameState);   // two are left: the match goes on
    }

    /// <summary>
    /// Fling values are end coordinates, not offsets: a victim at x = 2 hit by an attacker facing
    /// right ends at x = 35, not 37. A null coordinate keeps its starting value.
    /// </summary>
    [Theory]
    // victim is the player, attacker faces right, die layer → fling target (null: stays)
    [InlineData(false, true, false, 35f, null)]
    [InlineData(false, false, false, -35f, null)]
    [InlineData(false, true, true, null, 25f)]
    [InlineData(true, false, false, -35f, null)]
    [InlineData(true, true, true, null, null)]
    public void The_dead_fly_off_and_are_removed_except_the_player_in_the_die_zone(bool player, bool attackerFacesRight, bool dieLayer, float? flingX, float? flingY)
    {
        var arena = new Arena();
        Character victim = player ? arena.SpawnPlayer(2) : arena.SpawnEnemy(2);
        arena.SpawnEnemy(-6);
        arena.SpawnEnemy(-8);
        if (!player) arena.SpawnPlayer(-10);
        var outs = EventRecorder.Listen(arena.Runtime, EventID.CharacterOutScreen);
        arena.StartMatch();
        var start = victim.Transform.Position;

        victim.AddHp(attackerFacesRight, -1000, dieLayer);
        Assert.Equal("UI", victim.anim.SortingLayer);
        Assert.False(victim.mCollider2D.Enabled);
        Assert.False(victim.flagImg.GameObject.ActiveSelf);
        // The two runs bracket the removal: nothing is posted by 2.9 seconds, and the body is gone
        // by 3.1.
        arena.Run(2.9f);
        Assert.Empty(outs);
        arena.Run(0.2f);

        if (flingX is null && flingY is null)
        {
            Assert.Empty(outs);
            Assert.False(victim.IsDestroyed);
            Assert.Equal(start.X, victim.Transform.Position.X, 2);
            return;
        }
        Assert.Single(outs);
        Assert.Same(victim, outs[0]);
        Assert.True(victim.IsDestroyed);
        var end = new Vector2(flingX ?? start.X, flingY ?? start.Y);
        Assert.True(Vector2.Distance(end, victim.Transform.Position) < 0.05f, $"ended at {victim.Transform.Position}, not {end}");
    }

    [Fact]
    public void The_dead_lose_their_bar_and_flag_but_keep_their_name_over_the_body_on_its_way_out()
    {
        var scene = new MatchScene();
        scene.RunUntilPlaying();
        var victim = scene.Enemies()[0];
        // Fetched while the fighter is alive, so the check does not depend on what death does to
        // the flag's parent.
        var flagHolder = victim.flagImg.Transform.Parent!.GameObject;

        victim.AddHp(true, -1000, false);
        // Halfway through the roughly three seconds before removal, so the body still exists and
        // is moving.
        scene.Game.Host.RunSeconds(1.5f);

        Assert.False(victim.hpSlider.GameObject.ActiveInHierarchy);
        Assert.False(victim.flagImg.GameObject.ActiveInHierarchy);
        Assert.False(flagHolder.ActiveSelf);
        Assert.True(victim.text.GameObject.ActiveInHierarchy);
        Assert.Equal(victim.playerName, victim.text.Text);
        var overHead = victim.text.Transform.Position - victim.Transform.Position;
        Assert.InRange(overHead.X, -0.5f, 0.5f);
        Assert.InRange(overHead.Y, 1.5f, 3.5f);
    }

    /// <summary>
    /// The amounts tell which path killed: 100,000 through the body, 10,000 through the feet. The
    /// zone is 0.6 high, so at 1.2 it spans 0.9 to 1.5, clear of the feet, and at -0.25 it spans
    /// -0.55 to 0.05, reaching just above the floor.
    /// </summary>
    [Theory]
    // zone's name, its centre's height (the fighter stands at 0) → the hit points it leaves (null: no death)
    [InlineData("DeathZone", 1.2f, 100 - 100000)]   // at chest height: only the body touches it
    [InlineData("Collider", 1.2f, null)]
    [InlineData("Collider", -0.25f, 100 - 10000)]    // under the feet: the foot sensor kills whatever the name
    public void The_deadly_zone_kills_through_the_body_unless_named_Collider_and_always_through_the_feet(string zoneName, float height, int? hpLeft)
    {
        // Built like the shipped maps' zones: a trigger on the "Die" layer.
        var arena = new Arena(runtime => Arena.Block(runtime, zoneName, "Die", "Die", new Vector2(10, height), new Vector2(4, 0.6f), trigger: true));
        var fighter = arena.SpawnEnemy(-3);
        arena.SpawnEnemy(-6);
        arena.SpawnPlayer(-9);
        arena.StartMatch();
        // Switched on to show that the zone's damage gets past it.
        arena.Manager.fakeDamage = true;

        fighter.Transform.Position = new Vector2(10, 0.05f);
        arena.Run(0.5f);

        Assert.Equal(hpLeft ?? 100, fighter.currentHp);
        Assert.Equal(hpLeft is not null, fighter.characterState == CharacterState.Die);
        Assert.Equal(hpLeft is not null, fighter.dieByDieLayer);
    }

    [Fact]
    public void Damage_over_time_ticks_once_a_second_of_real_time_with_a_first_step_reaction_even_under_fake_damage()
    {
        var arena = new Arena(runtime => Arena.Block(runtime, "Lava", "DamageOverTime", "Ground", new Vector2(10, 0), new Vector2(4, 1)));
        var fighter = arena.SpawnEnemy(-3);
        arena.SpawnPlayer(-8);
        arena.StartMatch();
        arena.Manager.fakeDamage = true;
        // Taken before any hit effect is borrowed; the last check compares against it to see that
        // the effects went back to the pool.
        int pooled = ObjectPool.Instance!.pools[GameScene.HitEffectTemplate.Id].Count;

        fighter.Transform.Position = new Vector2(10, 0.5f);   // standing on the lava's top
        // A single physics step, so exactly the touch is measured before any frame runs.
        arena.Runtime.StepPhysics();
        Assert.Equal(99, fighter.currentHp);                   // the first tick comes with the touch
        Assert.Equal(CharacterState.Attacked, fighter.characterState);
        Assert.Equal(1, fighter.attackedTh);
        Assert.Single(fighter.particleSystems);

        arena.Run(2f);
        // Two seconds of frames bring no tick because the clock has not moved; advancing it by one
        // second then takes 99 to 98.
        Assert.Equal(99, fighter.currentHp);
        arena.Game.Clock.Advance(TimeSpan.FromSeconds(1));
        arena.Run(0.1f);
        Assert.Equal(98, fighter.currentHp);

        // Once the match has ended the damage stops: five more seconds on the clock leave 98.
        EventDispatcher.Instance!.PostEvent(EventID.EndGameByEndTime, arena.Manager, null);
        arena.Game.Clock.Advance(TimeSpan.FromSeconds(5));
        arena.Run(0.5f);
        Assert.Equal(98, fighter.currentHp);
        Assert.Equal(pooled, ObjectPool.Instance.pools[GameScene.HitEffectTemplate.Id].Count);
    }
}
