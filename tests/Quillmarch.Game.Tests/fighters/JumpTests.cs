/*
 * Plays jumps out in a simulated arena and checks the fighter's state, animation, height and
 * vertical speed at each phase. Every test builds its own Arena, spawns its fighters and taps
 * inputs; RunUntil then steps the game until a named phase is reached. Because each phase is only
 * visible for some frames, the checks have to stand in the order of the jump itself: take-off,
 * impulse, top, hang, second impulse, landing. The parameterised test cuts the take-off short in
 * three ways and shows through the following jump that no count is left behind.
 */
using System.Numerics;

namespace Quillmarch.Game.Tests;

/// <summary>The first jump, the second jump as a rising kick, and the refused third.</summary>
public sealed class JumpTests
{
    [Fact]
    public void The_impulse_waits_for_the_take_off_the_second_jump_hangs_first_and_a_third_is_refused()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        arena.StartMatch();

        arena.Tap("Jump");
        arena.RunUntil(() => player.characterState == CharacterState.StartJump, "the take-off starts");
        // Each take-off frame is checked before the next one runs, so the loop leaves on the first
        // frame of the new state. Until then the feet must stay within 0.05 of the floor.
        while (player.characterState == CharacterState.StartJump)
        {
            Assert.Equal(player.jump_1_anim, player.CurrentAnim);
            Assert.InRange(player.Transform.Position.Y, -0.05f, 0.05f);
            arena.Game.Host.RunFrame();
        }
        Assert.Equal(CharacterState.OnJumping, player.characterState);
        // The state may already read OnJumping before the speed shows, so the impulse is awaited
        // by velocity and not by state.
        arena.RunUntil(() => player.rb2D.Velocity.Y > 15, "the jump impulse");

        arena.RunUntil(() => player.rb2D.Velocity.Y <= 0, "the top of the first jump");
        Assert.InRange(player.Transform.Position.Y, 3.8f, 4.5f);

        arena.Tap("Jump");
        arena.RunUntil(() => player.characterState == CharacterState.HighAttack, "the second jump");
        Assert.Equal(2, player.jumpCnt);
        float hangHeight = player.Transform.Position.Y;
        arena.RunUntil(() => player.CurrentAnim == player.high_kick_1_anim, "the wind-up");
        // The frame runs before the check, so the target velocity must still be zero on the very
        // frame where the animation changes.
        while (player.CurrentAnim == player.high_kick_1_anim)
        {
            arena.Game.Host.RunFrame();
            Assert.Equal(Vector2.Zero, player.targetVel);
        }
        // The hang is measured from the height at which the second jump began: it may sink by at
        // most 0.5 and rise by at most 0.1.
        Assert.InRange(player.Transform.Position.Y, hangHeight - 0.5f, hangHeight + 0.1f);
        arena.RunUntil(() => player.rb2D.Velocity.Y > player.jumpForce2 - 2, "the second impulse");

        arena.RunUntil(() => player.characterState == CharacterState.OnJumping, "the rising kick ends");
        // This is the third press in one flight. Three frames later the count is still 2 and the
        // state is unchanged, so the press had no effect.
        arena.Tap("Jump");
        arena.Game.Host.RunFrames(3);
        Assert.Equal(2, player.jumpCnt);
        Assert.Equal(CharacterState.OnJumping, player.characterState);

        arena.RunUntil(() => player.characterState == CharacterState.Idle, "the landing");
        Assert.Equal(0, player.jumpCnt);
    }

    [Fact]
    public void A_jump_pressed_during_an_attack_or_before_the_match_starts_is_ignored()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        arena.Tap("Jump");
        // The press must not be stored either, or it could start a jump once the match begins.
        Assert.False(player.isPressedJump);
        arena.StartMatch();

        arena.Tap("Attack");
        arena.Tap("Jump");
        arena.Game.Host.RunFrames(2);
        Assert.Equal(0, player.jumpCnt);
        Assert.Equal(CharacterState.Attack, player.characterState);
    }

    public enum TakeOffCut { PlayerAttacks, PlayerIsHit, BrainAttacks }

    [Theory]
    [InlineData(TakeOffCut.PlayerAttacks)]
    [InlineData(TakeOffCut.PlayerIsHit)]
    [InlineData(TakeOffCut.BrainAttacks)]
    public void Cutting_the_take_off_short_ends_the_jump_and_the_next_one_is_a_first_jump(TakeOffCut cut)
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        var enemy = arena.SpawnEnemy(1.6f);
        arena.StartMatch();
        Character jumper = cut == TakeOffCut.BrainAttacks ? enemy : player;

        // The computer fighter jumps through its brain, since taps steer only the player.
        if (cut == TakeOffCut.BrainAttacks) enemy.brain.Jump(moveForward: false, allowDoubleJump: true);
        else arena.Tap("Jump");
        arena.RunUntil(() => jumper.characterState == CharacterState.StartJump, "the take-off starts");
        switch (cut)
        {
            case TakeOffCut.PlayerAttacks: arena.Tap("Attack"); break;
            case TakeOffCut.PlayerIsHit: player.AttackedByLight(false, 1); break;
            case TakeOffCut.BrainAttacks: enemy.brain.Attack(); break;
        }
        Assert.NotEqual(CharacterState.StartJump, jumper.characterState);
        // A count left at 1 would make the next tap a second jump, which starts in HighAttack
        // instead of StartJump.
        Assert.Equal((0, false), (jumper.jumpCnt, jumper.startJump2));
        if (cut == TakeOffCut.BrainAttacks) return;

        arena.RunUntil(() => player.characterState == CharacterState.Idle, "the fighter is back on its feet");
        arena.Game.Host.RunFrames(2);
        arena.Tap("Jump");
        // Either opening state ends the wait, so a wrongly chosen second jump fails at the next
        // assertion and not as a timeout here.
        arena.RunUntil(() => player.characterState is CharacterState.StartJump or CharacterState.HighAttack, "the next jump");
        Assert.Equal(CharacterState.StartJump, player.characterState);
        arena.RunUntil(() => player.characterState == CharacterState.OnJumping && player.rb2D.Velocity.Y < 5, "the jump nears its top");
        arena.Tap("Jump");
        arena.RunUntil(() => player.characterState == CharacterState.HighAttack, "the double jump");
        Assert.Equal(2, player.jumpCnt);
    }
}
