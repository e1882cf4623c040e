using System.Numerics;

namespace Quillmarch.Game.Tests;

/// <summary>A launching hit shoves its target as far as the launch speed carries in one physics step, without passing walls.</summary>
public sealed class KnockBackTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_launch_covers_its_speed_times_one_step_then_the_fighter_stops(bool player, bool attackerFacesRight)
    {
        var arena = new Arena();
        Character target = player ? arena.SpawnPlayer(0) : arena.SpawnEnemy(0, thinking: true);
        arena.StartMatch();
        target.AttackedByLight(attackerFacesRight, step: 0);
        float launch = target.velByAttacked.X;
        float start = target.Transform.Position.X;

        float farthestStep = 0, x = start;
        for (int i = 0; i < 20; i++)
        {
            arena.Runtime.StepPhysics();
            float now = target.Transform.Position.X;
            farthestStep = MathF.Max(farthestStep, MathF.Abs(now - x));
            x = now;
        }

        Assert.InRange(MathF.Abs(launch), 180f, 220f);
        Assert.Equal(launch * Step, x - start, 2);
        Assert.True(farthestStep <= Character.LaunchStepMove + 0.01f, $"one step moved {farthestStep}");
        Assert.Equal(0f, target.rb2D.Velocity.X, 3);
    }

    [Fact]
    public void A_launch_into_a_one_tile_pillar_stops_at_its_near_side()
    {
        // The pillar's near face is half a tile ahead of the fighter's front: a launch moved in one big step would land past its middle.
        float front = GameScene.BodySize.X / 2, gap = 0.5f;
        var arena = new Arena(runtime => Arena.Block(runtime, "Pillar", "Ground", "Ground", new Vector2(front + gap + 0.5f, 1), new Vector2(1, 2)));
        var target = arena.SpawnEnemy(0, thinking: true);
        arena.StartMatch();
        target.AttackedByLight(attackerFacesRight: true, step: 0);

        arena.Run(0.5f);

        Assert.InRange(target.Transform.Position.X, gap - 0.05f, gap + 0.02f);
    }
}
