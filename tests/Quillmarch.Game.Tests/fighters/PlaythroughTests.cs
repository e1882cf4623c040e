/*
 * Plays a full match on a real scene by placing the player on each enemy in turn and tapping
 * attack until it falls. Each strike waits for both fighters to come to rest, so every attack
 * starts from the same situation. The win is expected exactly once, after the last enemy is down.
 */
namespace Quillmarch.Game.Tests;

/// <summary>The whole chain on the tutorial map: the player's attacks defeat the three fighters and win the match.</summary>
public sealed class PlaythroughTests
{
    [Fact]
    public void Striking_each_computer_fighter_until_it_falls_wins_the_match_once()
    {
        var scene = new MatchScene();
        scene.RunUntilPlaying();
        var wins = EventRecorder.Listen(scene.Runtime, EventID.EndGameByWin);
        var player = scene.Player;
        var host = scene.Game.Host;

        foreach (var enemy in scene.Enemies())
        {
            // The cap of 30 strikes turns an enemy that cannot be beaten into a failed assertion
            // instead of an endless loop.
            for (int strike = 0; strike < 30 && enemy.IsLive(); strike++)
            {
                Assert.True(host.RunUntil(() => !enemy.IsLive() || (enemy.characterState == CharacterState.Idle && enemy.IsOnGround()), 600), "the target never came to rest");
                // The wait above also ends when the enemy dies, so this is checked again before
                // another strike.
                if (!enemy.IsLive()) break;
                // Fighters pass through each other: standing on the target's spot puts it inside the hit box.
                player.Transform.Position = enemy.Transform.Position;
                if (!player.facingRight) player.Flip();
                // The position was set directly, so physics has to take it over before the next
                // ground check or hit test.
                scene.Runtime.Physics.SyncTransforms();
                Assert.True(host.RunUntil(() => player.characterState == CharacterState.Idle && player.IsOnGround(), 600), "the player never came to rest");
                scene.Runtime.Input.SetButton("Attack", true);
                host.RunFrame();
                // Released after a single frame, so the press counts as a tap and does not grow
                // into a charge.
                scene.Runtime.Input.SetButton("Attack", false);
                Assert.True(host.RunUntil(() => player.characterState == CharacterState.Idle, 600), "the attack never ended");
            }
            Assert.False(enemy.IsLive());
        }

        Assert.Single(wins);
        Assert.Equal(GameState.End, scene.Manager.gameState);
        // Defeated fighters leave the manager's list, so only the player remains in it.
        Assert.Same(player, Assert.Single(scene.Manager.characters));
        Assert.True(player.IsLive());
    }
}
