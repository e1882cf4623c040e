/*
 * Checks the decisions of the computer brain one at a time on a flat arena. Many tests spawn
 * fighters without thinking and call the brain's methods themselves, so that nothing else
 * interferes; where the brain must act by itself, the fighter is spawned thinking and physics
 * steps or frames are run. FindTarget fills targetAttack with a fighter in range and targetInView
 * with one in view, and CheckAttack then acts on these and keeps the attack timer. States, timers
 * and flags are often set by hand to reach a situation at once.
 */
using System.Numerics;

namespace Quillmarch.Game.Tests;

/// <summary>The computer brain on the flat test arena: whom it picks, when it attacks, how it turns, kicks and stands still.</summary>
public sealed class EnemyBrainTests
{
    /// <summary>
    /// Range has separate limits across and up, while view is a plain distance of at most 5. An
    /// offset of (3, 4) is exactly 5 away and seen, while (3.1, 4) is about 5.06 away and not.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, true, true)]     // exactly the attack range away: in range
    [InlineData(3.05f, 0f, false, true)]
    [InlineData(-3f, 0f, true, true)]
    [InlineData(0f, 1.05f, true, true)]
    [InlineData(0f, 1.1f, false, true)]  // 1.1 above or below: out of range
    [InlineData(0f, -1.1f, false, true)]
    [InlineData(3f, 4f, false, true)]    // 5 away in a straight line: at the edge of the view
    [InlineData(3.1f, 4f, false, false)]
    public void Range_is_measured_between_the_roots_and_view_in_a_straight_line(float dx, float dy, bool inRange, bool inView)
    {
        var arena = new Arena();
        var fighter = arena.SpawnEnemy(0);
        var other = arena.SpawnEnemy(0);
        // No physics step runs after this, so both roots stay exactly where they are put, even in
        // mid-air.
        fighter.Transform.Position = Vector2.Zero;
        other.Transform.Position = new Vector2(dx, dy);

        Assert.Equal(inRange, fighter.brain.InRange(other));
        Assert.Equal(inView, fighter.brain.InView(other));
    }

    [Fact]
    public void A_hunter_targets_only_the_player_and_falls_back_on_the_others_once_the_player_is_dead()
    {
        var arena = new Arena();
        var hunter = arena.SpawnEnemy(0);
        var other = arena.SpawnEnemy(1);
        var player = arena.SpawnPlayer(4.5f);
        arena.StartMatch();
        hunter.followPlayer = true;
        var brain = hunter.brain;

        brain.FindTarget();
        Assert.Null(brain.targetAttack);          // the other computer fighter stands in range, but is no target
        // The player is 4.5 away: beyond the attack range of 3 but within the view of 5.
        Assert.Same(player, brain.targetInView);

        // At 2 away the player comes into range and so becomes the target to attack.
        player.Transform.Position = new Vector2(2, player.Transform.Position.Y);
        brain.FindTarget();
        Assert.Same(player, brain.targetAttack);

        // With the player dead the hunter falls back on the fighter 1 away, which it passed over
        // before.
        player.AddHp(true, -1000, false);
        brain.FindTarget();
        Assert.Same(other, brain.targetAttack);
    }

    [Fact]
    public void The_first_attack_on_a_new_target_is_immediate_and_the_next_waits_the_attack_rate_while_no_attack_runs()
    {
        var arena = new Arena();
        var attacker = arena.SpawnEnemy(0, facingRight: true);
        var target = arena.SpawnEnemy(2);
        arena.StartMatch();
        var brain = attacker.brain;

        // Without a target the timer is parked at float.MaxValue, which exceeds any attack rate.
        // That is why the first attack on a target found afterwards needs no wait.
        brain.CheckAttack();
        Assert.Equal(float.MaxValue, brain.timeAttackCnt);
        brain.FindTarget();
        brain.CheckAttack();
        Assert.Same(target, brain.targetAttack);
        Assert.Equal(CharacterState.Attack, attacker.characterState);

        attacker.characterState = CharacterState.Idle;
        // While doneAttack is false the attack counts as still running. Thirty steps of 0.02 s
        // make 0.6 s, three times the rate, and still no attack begins or waiting time builds up.
        attacker.doneAttack = false;
        for (int i = 0; i < 30; i++) brain.CheckAttack();
        Assert.Equal(CharacterState.Idle, attacker.characterState);

        attacker.doneAttack = true;
        int steps = 0;
        // The cap of 100 steps ends the loop if no attack ever comes, so that the range check
        // fails instead of the test hanging.
        while (attacker.characterState != CharacterState.Attack && steps < 100)
        {
            brain.CheckAttack();
            steps++;
        }
        // 0.2 s of 0.02 s steps, give or take the rounding of the sum.
        Assert.InRange(steps, 10, 11);
    }

    [Theory]
    [InlineData(ItemType.Gun, true)]
    [InlineData(ItemType.Sword, false)]
    [InlineData(ItemType.None, false)]
    public void Only_a_gun_lets_a_fighter_attack_a_target_in_view_beyond_its_range(ItemType held, bool attacks)
    {
        var arena = new Arena();
        var shooter = arena.SpawnEnemy(0, facingRight: true);
        var target = arena.SpawnPlayer(4.5f);
        arena.StartMatch();
        shooter.hasItemType = held;

        // This call, made before any target is known, readies the timer as in the test above, so
        // that only the distance and the held item decide the outcome.
        shooter.brain.CheckAttack();
        shooter.brain.FindTarget();
        shooter.brain.CheckAttack();

        Assert.Null(shooter.brain.targetAttack);
        Assert.Same(target, shooter.brain.targetInView);
        Assert.Equal(attacks, shooter.characterState == CharacterState.Attack);
    }

    [Theory]
    [InlineData("Wall", false)]
    [InlineData("Back", false)]
    [InlineData("Wall", true)]
    [InlineData("Back", true)]
    public void A_wall_or_back_marker_ahead_turns_the_walking_fighter_back_whatever_else_is_there(string marker, bool groundToo)
    {
        var arena = new Arena();
        var walker = arena.SpawnEnemy(0, facingRight: true, thinking: true);
        arena.StartMatch();
        // The marker goes exactly where the brain probes ahead of the walker. The optional ground
        // block overlaps it, to show that the marker wins over ground at the same point.
        var probe = walker.brain.obtacleBeforeCheckTf.Position;
        Arena.Block(arena.Runtime, "Marker", marker, "Marker", probe, new Vector2(0.5f, 2), trigger: true);
        if (groundToo) Arena.Block(arena.Runtime, "Step", "Ground", "Ground", probe, new Vector2(0.3f, 0.3f));
        walker.characterState = CharacterState.Move;
        // A long move keeps the walk from ending by itself, so a turn can only come from the
        // marker.
        walker.brain.moveTimeMax = 10;

        arena.Runtime.StepPhysics();

        Assert.False(walker.facingRight);
        Assert.Equal(-walker.speedMove, walker.targetVel.X);
    }

    [Fact]
    public void An_attack_begun_in_the_air_is_a_rising_kick_three_times_in_four()
    {
        var arena = new Arena();
        var fighter = arena.SpawnEnemy(0);
        arena.StartMatch();

        int rising = 0;
        for (int i = 0; i < 400; i++)
        {
            // Attack changes the state, so each round has to put the fighter back in the air.
            fighter.characterState = CharacterState.OnJumping;
            fighter.brain.Attack();
            if (fighter.characterState == CharacterState.HighAttack) rising++;
            else Assert.Equal(CharacterState.AirAttack, fighter.characterState);
        }

        // Three in four of 400 is 300. The margin of 30 is about three and a half standard
        // deviations, so a chance failure is rare.
        Assert.InRange(rising, 270, 330);
        Assert.Equal(CharacterState.OnJumping, fighter.prevCharState);
    }

    [Fact]
    public void Landing_from_an_air_kick_the_fighter_pauses_half_a_second_to_a_second_before_it_walks_on()
    {
        var arena = new Arena();
        var kicker = arena.SpawnEnemy(0, thinking: true);
        arena.StartMatch();
        // The kick is staged: the fighter is lifted 3 units and put straight into the air attack,
        // with a jump as its earlier state.
        kicker.Transform.Position = new Vector2(0, 3);
        // The idle counter starts from zero, so that the pause after landing is measured in full.
        kicker.brain.idleTimeCnt = 0;
        kicker.prevCharState = CharacterState.OnJumping;
        kicker.characterState = CharacterState.AirAttack;

        arena.RunUntil(() => kicker.characterState != CharacterState.AirAttack, "the landing");
        Assert.Equal(CharacterState.Idle, kicker.characterState);
        int idleFrames = 0;
        // Frames are counted until the pause ends, with 120 (two seconds) as a stop against an
        // endless loop.
        while (kicker.characterState == CharacterState.Idle && idleFrames < 120)
        {
            arena.Game.Host.RunFrame();
            idleFrames++;
        }

        // The extra 0.05 s allows three frames of slack over the longest pause of one second.
        Assert.InRange(idleFrames / 60f, 0.5f, 1.05f);
        Assert.Equal(CharacterState.Move, kicker.characterState);
    }

    /// <summary>
    /// The ways to hold a fighter still: the game-wide pause, the brain's own switch and the
    /// runtime's debug switch. Nothing is the control case, which shows that the same setup does
    /// lead to an attack.
    /// </summary>
    public enum Hold { Nothing, Pause, OffAI, DebugSwitch }

    [Theory]
    [InlineData(Hold.Nothing, true)]
    [InlineData(Hold.Pause, false)]
    [InlineData(Hold.OffAI, false)]
    [InlineData(Hold.DebugSwitch, false)]
    public void While_the_game_is_paused_or_the_brain_is_off_the_fighter_stands_and_never_attacks(Hold hold, bool attacks)
    {
        var arena = new Arena();
        var fighter = arena.SpawnEnemy(0, facingRight: true, thinking: true);
        var target = arena.SpawnEnemy(2);
        if (hold == Hold.Pause) Config.Pause = true;
        if (hold == Hold.OffAI) fighter.brain.offAI = true;
        arena.Runtime.Debug.AiOff = hold == Hold.DebugSwitch;
        arena.StartMatch();
        float x = fighter.Transform.Position.X;
        int hp = target.currentHp;

        bool attacked = false;
        for (int frame = 0; frame < 120; frame++)
        {
            arena.Game.Host.RunFrame();
            // The attack state may be over by the last frame, so it is looked for after each one.
            attacked |= fighter.characterState == CharacterState.Attack;
        }

        Assert.Equal(attacks, attacked);
        Assert.Equal(attacks, target.currentHp < hp);
        // Position is checked only for a held fighter, since a free one may walk.
        if (!attacks) Assert.Equal(x, fighter.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(CharacterState.Move, true)]
    [InlineData(CharacterState.OnJumping, false)]
    public void A_hole_marker_reaching_the_sensor_asks_for_a_jump_unless_the_fighter_is_in_the_air(CharacterState state, bool jump)
    {
        var arena = new Arena();
        var walker = arena.SpawnEnemy(0, facingRight: true);
        arena.StartMatch();
        // The state has to be set before the physics step, because the sensor's answer to the
        // marker depends on it.
        walker.characterState = state;

        Arena.Block(arena.Runtime, "Hole", "Hole", "Marker", walker.brain.obtacleBeforeCheckTf.Position, new Vector2(0.5f, 2), trigger: true);
        arena.Runtime.StepPhysics();

        // Only the request is checked: the fighter isn't thinking, so the flag is read before any
        // jump is made from it.
        Assert.Equal(jump, walker.brain.hasJumpAtFace);
    }
}
