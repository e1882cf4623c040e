/*
 * Checks how the brain moves a walking fighter, mostly one decision at a time. Walking builds an
 * arena with a thinking fighter, Reset puts it back to a fresh move, and a single call of brain.AI
 * then makes the decision that is checked. Choices that depend on chance are repeated many times,
 * with a Reset before each, and their counts compared with the expected share. The last test
 * instead runs a whole jump to its landing and samples it on the way.
 */
using System.Numerics;

namespace Quillmarch.Game.Tests;

/// <summary>How the brain walks on: what the probe ahead of its feet decides, the end of a move, jumping up to items and targets, the double jump.</summary>
public sealed class EnemyBrainWalkTests
{
    /// <summary>
    /// With 200 rounds, a share of one half gives about 100, and the allowed 0.12 to either side is
    /// 24 rounds, over three standard deviations.
    /// </summary>
    private const int Trials = 200;

    /// <summary>A walking computer fighter on the flat arena, facing right, alone unless the test adds others.</summary>
    private static (Arena Arena, Enemy Walker) Walking(Action<Arena>? before = null)
    {
        var arena = new Arena();
        var walker = arena.SpawnEnemy(0, facingRight: true, thinking: true);
        // The extra pieces are added before the match starts, so that it begins with all of its
        // fighters present.
        before?.Invoke(arena);
        arena.StartMatch();
        return (arena, walker);
    }

    /// <summary>Back to the first step of a move on the ground, nothing pending.</summary>
    private static void Reset(Enemy walker)
    {
        walker.characterState = CharacterState.Move;
        walker.jumpCnt = 0;
        walker.startJump2 = false;
        walker.brain.moveTimeCnt = 0;
        // A counter at 0 against a limit of 10 means that one step can't end the move and hide the
        // decision under test.
        walker.brain.moveTimeMax = 10;
        walker.brain.startMove = false;
        // The probe lies ahead of the fighter, so a fighter left facing the other way would miss
        // what the test placed on the right.
        if (!walker.facingRight) walker.Flip();
    }

    /// <summary>
    /// Over 200 rounds, "Jump" jumps each time with a double jump allowed, "JumpFall" about 100
    /// times with none, "Ground" about 100 times with about 50 doubles, and an empty probe point
    /// doesn't jump.
    /// </summary>
    [Theory]
    // what stands at the probe point → share of the steps that jump, share of those jumps allowed a double jump
    [InlineData("Jump", 1.0, 1.0)]
    [InlineData("JumpFall", 0.5, 0.0)]
    [InlineData("Ground", 0.5, 0.5)]
    [InlineData(null, 0.0, 0.0)]
    public void What_the_probe_finds_ahead_decides_between_walking_on_and_jumping(string? ahead, double jumpShare, double doubleShare)
    {
        var (arena, walker) = Walking();
        var probe = walker.brain.obtacleBeforeCheckTf.Position;
        // Ground is a solid block on its own layer, while the other kinds are markers: triggers
        // that the fighter can pass through.
        if (ahead is not null)
            Arena.Block(arena.Runtime, "Ahead", ahead, ahead == "Ground" ? "Ground" : "Marker", probe, new Vector2(0.3f, 0.3f), trigger: ahead != "Ground");
        // No physics step runs before the brain looks, so the new block has to be made known to
        // physics here.
        arena.Runtime.Physics.SyncTransforms();

        int jumps = 0, doubles = 0;
        for (int i = 0; i < Trials; i++)
        {
            Reset(walker);
            walker.brain.AI();
            if (walker.characterState == CharacterState.StartJump)
            {
                jumps++;
                if (walker.brain.hasDoubleJump) doubles++;
                // These jumps carry the fighter forward, and each is a first jump with the
                // ordinary force, even where a second is allowed.
                Assert.True(walker.brain.moveInJump);
                Assert.Equal((1, walker.jumpForce), (walker.jumpCnt, walker.curJumpForce));
            }
            else Assert.Equal((CharacterState.Move, walker.speedMove), (walker.characterState, walker.targetVel.X));
        }

        Assert.InRange(jumps, (jumpShare - 0.12) * Trials, (jumpShare + 0.12) * Trials);
        // The share of double jumps is taken from the jumps that happened, not from the rounds:
        // 100 jumps on "Ground" allow 38 to 62.
        Assert.InRange(doubles, (doubleShare - 0.12) * jumps, (doubleShare + 0.12) * jumps);
    }

    [Fact]
    public void At_the_end_of_a_move_the_fighter_starts_another_or_pauses_a_coin_toss_apiece()
    {
        var (_, walker) = Walking();

        int moves = 0, pauses = 0;
        for (int i = 0; i < Trials; i++)
        {
            Reset(walker);
            // The counter is set equal to its limit, so this one step ends the move.
            walker.brain.moveTimeMax = walker.brain.moveTimeCnt = 3;
            walker.brain.AI();
            Assert.Equal(0, walker.brain.moveTimeCnt);
            if (walker.characterState == CharacterState.Move)
            {
                moves++;
                // A new move gets a fresh length of 3 to 6 seconds, while a pause lasts half a
                // second to one.
                Assert.InRange(walker.brain.moveTimeMax, 3f, 6f);
                Assert.True(walker.brain.startMove);
            }
            else
            {
                pauses++;
                Assert.Equal(CharacterState.Idle, walker.characterState);
                Assert.InRange(walker.idleTimeMax, 0.5f, 1f);
            }
        }

        Assert.InRange(moves, 0.38 * Trials, 0.62 * Trials);
        Assert.Equal(Trials, moves + pauses);
    }

    [Theory]
    [InlineData(0f, true)]      // the first 0.2 s of the five-second cycle: it jumps up, turned towards the item
    [InlineData(1f, false)]     // later in the cycle: it walks on
    public void A_remembered_item_overhead_is_jumped_for_only_at_the_start_of_each_cycle(float cycleTime, bool jumps)
    {
        var (arena, walker) = Walking();
        // The manager makes dropped items from this template, so it has to be set before DropItem
        // is called.
        arena.Manager.itemPf = GameScene.ItemTemplate;
        var item = arena.Manager.DropItem(new Vector2(-2, 4), ItemType.Apple, 1)!;
        // Without gravity the item stays overhead. It hangs to the left of a fighter that faces
        // right, so jumping for it also needs a turn.
        item.mRb2D.GravityScale = 0;
        Reset(walker);
        // Reset doesn't touch the item clock, so it is set here for each case.
        walker.brain.findItemCnt = cycleTime;

        walker.brain.AI();

        // The item is remembered in both cases; only the place in the cycle decides whether the
        // fighter jumps.
        Assert.Same(item, walker.brain.itemTaget);
        Assert.Equal(jumps, walker.characterState == CharacterState.StartJump);
        if (jumps)
        {
            Assert.False(walker.facingRight);
            Assert.True(walker.brain.hasDoubleJump);
        }
        else Assert.Equal(walker.speedMove, walker.targetVel.X);
    }

    [Fact]
    public void The_item_cycle_starts_over_after_five_seconds()
    {
        var (arena, walker) = Walking();
        arena.Manager.itemPf = GameScene.ItemTemplate;
        arena.Manager.DropItem(new Vector2(30, 4), ItemType.Apple, 1)!.mRb2D.GravityScale = 0;
        Reset(walker);
        // One step of 0.02 s takes 4.99 past 5, and the clock goes back to exactly 0 instead of
        // keeping the remainder.
        walker.brain.findItemCnt = 4.99f;

        walker.brain.AI();

        Assert.Equal(0, walker.brain.findItemCnt);
    }

    [Theory]
    [InlineData(true, true)]     // standing on a platform above: jump up to it
    [InlineData(false, false)]   // on the same floor, out of reach: it walks on the way it faces
    public void A_target_in_view_standing_higher_up_is_jumped_for(bool onPlatform, bool jumps)
    {
        Player target = null!;
        var (arena, walker) = Walking(a =>
        {
            // The platform's top is at 2.5 + 0.5 = 3, so a player placed at 3.05 settles on it.
            // That is about 4.6 from the walker, while the floor case is 4 away: both in view but
            // out of attack range.
            Arena.Block(a.Runtime, "Platform", "Ground", "Ground", new Vector2(-3.5f, 2.5f), new Vector2(3, 1));
            target = a.SpawnPlayer(onPlatform ? -3.5f : -4f);
            if (onPlatform) target.Transform.Position = new Vector2(-3.5f, 3.05f);
        });
        arena.RunUntil(() => target.IsOnGround(), "the target stands");
        // The walker has been thinking while the target settled, so it is put back to a fresh move
        // only now.
        Reset(walker);

        walker.brain.AI();

        Assert.Same(target, walker.brain.targetInView);
        Assert.Null(walker.brain.targetAttack);
        Assert.Equal(jumps, walker.characterState == CharacterState.StartJump);
        if (jumps) Assert.False(walker.facingRight);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_jump_allowed_a_double_jump_takes_it_in_the_air_once_the_rise_slows(bool allowDoubleJump, int jumps)
    {
        var (arena, walker) = Walking();
        Reset(walker);
        walker.characterState = CharacterState.Idle;

        walker.brain.Jump(moveForward: false, allowDoubleJump);
        int most = 0;
        float highest = 0, speedAtSecond = float.NaN;
        // The condition also serves as a sampler: on each check it records the highest jump count
        // and the peak height.
        arena.RunUntil(() =>
        {
            if (walker.jumpCnt > most)
            {
                most = walker.jumpCnt;
                if (most == 2) speedAtSecond = walker.rb2D.Velocity.Y;
            }
            highest = MathF.Max(highest, walker.Transform.Position.Y);
            // The fighter starts out idle on the ground, so without the test for a counted jump
            // the wait would end before take-off.
            return most > 0 && walker.characterState == CharacterState.Idle && walker.IsOnGround();
        }, "the landing");

        Assert.Equal(jumps, most);
        if (jumps == 2)
        {
            Assert.InRange(speedAtSecond, 0f, 6f);   // taken on the way up, once the rise is below 6
            // A single jump peaks between 3.5 and 4.6, so passing 5 shows that the second one
            // really added height.
            Assert.True(highest > 5, $"peaked at {highest}");
        }
        else Assert.InRange(highest, 3.5f, 4.6f);
    }
}
