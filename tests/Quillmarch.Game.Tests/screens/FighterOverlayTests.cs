/*
 * Checks where a fighter's overlay, marker and hat land relative to its skeleton. Box and Lift
 * turn the position of hpCanvas into a rectangle and into a height above the hp_tip bone, and the
 * tests compare those once the arena has run for a while. Fighters are spawned before StartMatch,
 * and positions are read only after frames have run.
 */
using System.Numerics;

namespace Quillmarch.Game.Tests.screens;

public sealed class FighterOverlayTests
{
    private readonly Arena arena = new(runtime => runtime.CreateObject("FighterOverlays").AddComponent<FighterOverlays>(), presentsFrames: true);

    /// <summary>The overlay's box around its anchor as <see cref="FighterOverlays"/> lays it out.</summary>
    private static (Vector2 Min, Vector2 Max) Box(Character fighter)
    {
        // The anchor is the middle of the bottom edge: the box reaches half its width to either
        // side and its full height upwards.
        var at = fighter.hpCanvas.Position;
        return (at - new Vector2(FighterOverlays.OverlaySize.X / 2, 0), at + new Vector2(FighterOverlays.OverlaySize.X / 2, FighterOverlays.OverlaySize.Y));
    }

    private static bool Overlap(Character a, Character b)
    {
        var (aMin, aMax) = Box(a);
        var (bMin, bMax) = Box(b);
        // Boxes overlap only if their ranges cross on both axes. The slack of 1e-3 on Y lets one
        // box rest on top of another without rounding counting as an overlap.
        return aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y - 1e-3f && bMin.Y < aMax.Y - 1e-3f;
    }

    /// <summary>
    /// Zero means the overlay sits on its own bone; a positive value is how far it was pushed up to
    /// make room.
    /// </summary>
    private static float Lift(Character fighter) => fighter.hpCanvas.Position.Y - fighter.anim.Skeleton.FindBone("hp_tip")!.WorldPosition.Y;

    [Fact]
    public void Fighters_standing_together_keep_their_overlays_apart_and_the_player_keeps_its_own_on_its_head()
    {
        var player = arena.SpawnPlayer(0);
        Character[] near = [arena.SpawnEnemy(0.4f), arena.SpawnEnemy(-0.8f)];
        var far = arena.SpawnEnemy(8);
        arena.StartMatch();
        arena.Run(1f);

        Character[] together = [player, .. near];
        foreach (var a in together)
            foreach (var b in together)
                if (a != b) Assert.False(Overlap(a, b), $"{a.Name} and {b.Name} print over each other");
        Assert.Equal(0f, Lift(player), 3);
        Assert.Equal(0f, Lift(far), 3);
        // The player's overlay stays down, so a neighbour's has to rise by more than one whole
        // overlay to clear it.
        Assert.All(near, e => Assert.True(Lift(e) > FighterOverlays.OverlaySize.Y));

        var marker = arena.Runtime.Scenes.Find("PlayerMarker")!;
        Assert.InRange(marker.Transform.Position.Y - player.hpCanvas.Position.Y, FighterOverlays.OverlaySize.Y, FighterOverlays.OverlaySize.Y + 0.6f);
        Assert.Equal(player.hpCanvas.Position.X, marker.Transform.Position.X, 3);
    }

    [Fact]
    public void A_fighter_wears_its_hat_where_the_frame_before_posed_the_head()
    {
        var enemy = arena.SpawnEnemy(3);
        arena.StartMatch();
        var tip = enemy.anim.Skeleton.FindBone("hat_tip")!;
        int moved = 0;

        for (int i = 0; i < 30; i++)
        {
            var before = tip.WorldPosition;
            arena.Game.Host.RunFrame();
            // The fighter's update places it, before this frame's animation poses the head anew (the hat's
            // position goes through its parent's space and back, hence the tolerance).
            Assert.True(Vector2.Distance(before, enemy.hatAnim.Transform.Position) < 1e-5f, $"frame {i}: the hat is not where the head was");
            // A head that stood still would satisfy the check above without telling the old pose
            // from the new one, so frames with real movement are counted.
            if (Vector2.Distance(tip.WorldPosition, before) > 1e-4f) moved++;
        }
        Assert.True(moved > 0, "the idle animation did not move the head");
    }

    [Fact]
    public void The_marker_goes_when_the_player_is_out_and_the_others_come_down_again()
    {
        var player = arena.SpawnPlayer(0);
        var enemy = arena.SpawnEnemy(0.4f);
        arena.StartMatch();
        arena.Run(1f);

        // The loss puts the player out, and the second run gives the enemy's overlay time to sink
        // back to its bone.
        player.AddHp(false, -1000, dieLayer: false);
        arena.Run(1f);

        Assert.Null(arena.Runtime.Scenes.Find("PlayerMarker"));
        Assert.Equal(0f, Lift(enemy), 3);
    }
}
