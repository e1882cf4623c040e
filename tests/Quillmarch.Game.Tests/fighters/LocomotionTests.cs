/*
 * Checks how a fighter faces, runs and stops by setting the horizontal axis and reading back
 * state, facing and velocity. Each test builds an Arena, and those that need movement call
 * StartMatch before giving input. The axis keeps its value until it is set again, so a test that
 * wants the fighter to stand must either set it to zero or end the match.
 */
using System.Numerics;

namespace Quillmarch.Game.Tests;

/// <summary>Facing, the wall probe in the air, and the stop at the end of the match.</summary>
public sealed class LocomotionTests
{
    [Fact]
    public void Facing_right_mirrors_the_visual_and_two_flips_restore_it()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0, facingRight: true);
        // The visual faces left at positive scale, so facing right needs a negative X scale.
        Assert.True(player.childs.LocalScale.X < 0);
        player.Flip();
        Assert.False(player.facingRight);
        Assert.True(player.childs.LocalScale.X > 0);
        player.Flip();
        Assert.True(player.facingRight);
        Assert.True(player.childs.LocalScale.X < 0);
    }

    [Fact]
    public void Running_turns_the_fighter_and_standing_still_keeps_its_facing()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0, facingRight: true);
        arena.StartMatch();

        arena.Runtime.Input.SetAxis("Horizontal", -1);
        arena.Run(0.3f);
        Assert.Equal(CharacterState.Move, player.characterState);
        Assert.False(player.facingRight);
        Assert.Equal(-player.speedMove, player.rb2D.Velocity.X, 2);

        arena.Runtime.Input.SetAxis("Horizontal", 0);
        arena.Run(0.3f);
        Assert.Equal(CharacterState.Idle, player.characterState);
        Assert.False(player.facingRight);
    }

    [Theory]
    [InlineData("Wall", 0f)]
    [InlineData("Ground", 0f)]
    [InlineData("Untagged", 5f)]
    public void In_the_air_beside_a_wall_or_ledge_input_gives_no_horizontal_speed(string tag, float expected)
    {
        // The box is centred at x 1.1 and 1 wide, so its near face is at 0.6, and it spans heights
        // 0 to 6. As a trigger it cannot block the body, so only the probe can stop the movement;
        // the Untagged row shows that the tag decides.
        var arena = new Arena(runtime => Arena.Block(runtime, "Side", tag, "Default", new Vector2(1.1f, 3), new Vector2(1, 6), trigger: true));
        var player = arena.SpawnPlayer(0, facingRight: true);
        arena.StartMatch();

        arena.Tap("Jump");
        arena.RunUntil(() => player.characterState == CharacterState.OnJumping && player.Transform.Position.Y > 1, "the fighter is in the air");
        arena.Runtime.Input.SetAxis("Horizontal", 1);
        arena.Game.Host.RunFrames(3);
        Assert.Equal(expected, player.targetVel.X, 3);
    }

    [Fact]
    public void When_the_match_is_over_the_player_stops_on_the_ground_and_stays_idle()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        arena.SpawnEnemy(8);
        arena.StartMatch();

        arena.Runtime.Input.SetAxis("Horizontal", 1);
        arena.Run(0.2f);
        Assert.Equal(CharacterState.Move, player.characterState);
        // The axis is still held at 1, so the stop comes from the end of the match and not from
        // released input.
        EventDispatcher.Instance!.PostEvent(EventID.EndGameByEndTime, arena.Manager, null);
        arena.Run(0.2f);
        Assert.Equal(CharacterState.Idle, player.characterState);
        Assert.Equal(0f, player.rb2D.Velocity.X, 3);
        // IsPlaying is still true here, so the fighter's stop cannot be explained by that flag
        // turning false.
        Assert.True(arena.Manager.IsPlaying);
    }
}
