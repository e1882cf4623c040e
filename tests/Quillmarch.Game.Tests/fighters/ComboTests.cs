using System.Numerics;

namespace Quillmarch.Game.Tests;

/// <summary>Light attacks on the ground: the four-step combo, its damage by held item, and what resets it.</summary>
public sealed class ComboTests
{
    private const float TargetX = 1.6f;

    public static TheoryData<ItemType, int, int[], int[]> Combos => new()
    {
        // item, item id, damage per step, reaction step given per step (0 launches)
        { ItemType.None, 0, [2, 2, 5, 5], [1, 2, 3, 0] },
        { ItemType.None, 2, [2, 2, 5, 5], [1, 2, 3, 0] },
        { ItemType.Punch, 1, [5, 5, 5, 5], [1, 0, 3, 0] },
        { ItemType.Punch, 2, [8, 8, 8, 8], [1, 0, 3, 0] },
        { ItemType.Sword, 1, [2, 2, 5, 5], [1, 2, 3, 0] },
        { ItemType.Sword, 2, [3, 3, 6, 6], [1, 2, 3, 0] },
    };

    [Theory]
    [MemberData(nameof(Combos))]
    public void Four_quick_hits_deal_the_combo_damage_and_reactions(ItemType item, int itemId, int[] damage, int[] reactions)
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        var target = arena.SpawnEnemy(TargetX);
        arena.StartMatch();
        player.hasItemType = item;
        player.itemId = itemId;

        for (int step = 0; step < 4; step++)
        {
            var (dealt, reaction) = Strike(arena, player, target);
            Assert.Equal(damage[step], dealt);
            Assert.Equal(reactions[step], reaction);
        }
        // A fifth quick attack starts over.
        Assert.Equal((damage[0], reactions[0]), Strike(arena, player, target));
    }

    [Theory]
    // item, item id, then the names of: idle, the third combo step, the first power step
    [InlineData(ItemType.None, 0, "idle", "attack_3", "power_1")]
    [InlineData(ItemType.None, 2, "idle", "attack_3", "power_1")]
    [InlineData(ItemType.Punch, 1, "idle_punch", "attack_1_punch", "power_1_punch")]
    [InlineData(ItemType.Punch, 2, "idle_punch2", "attack_1_punch2", "power_1_punch2")]
    [InlineData(ItemType.Sword, 2, "idle_sword2", "attack_3_sword2", "power_1_sword2")]
    [InlineData(ItemType.Gun, 1, "idle_gun", "attack_3_gun", "power_1")]
    public void The_animation_names_follow_the_held_item(ItemType item, int itemId, string idle, string third, string power)
    {
        var player = new Arena().SpawnPlayer(0);
        _ = player.idle_anim;
        player.hasItemType = item;
        player.itemId = itemId;

        Assert.Equal((idle, third, power), (player.idle_anim, player.attack_3_anim, player.power_1_anim));
    }

    [Fact]
    public void A_miss_restarts_the_combo_even_within_the_window()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        var target = arena.SpawnEnemy(TargetX);
        arena.StartMatch();

        Assert.Equal((2, 1), Strike(arena, player, target));
        target.Transform.Position = new Vector2(12, 0);
        Assert.Equal((0, -1), Strike(arena, player, target, expectHit: false));
        Assert.Equal((2, 1), Strike(arena, player, target));
    }

    [Fact]
    public void Attacks_more_than_one_and_a_half_seconds_apart_restart_the_combo()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        var target = arena.SpawnEnemy(TargetX);
        arena.StartMatch();

        Assert.Equal((2, 1), Strike(arena, player, target));
        Assert.Equal((2, 2), Strike(arena, player, target));
        arena.Game.Clock.Advance(TimeSpan.FromSeconds(1.6));
        Assert.Equal((2, 1), Strike(arena, player, target));
    }

    /// <summary>
    /// Puts the target back in front of the player, both at rest, taps attack and waits for the attack to end.
    /// Answers the damage dealt and the reaction step the target was given (-1 when it got none).
    /// </summary>
    internal static (int Damage, int Reaction) Strike(Arena arena, Player player, Character target, bool expectHit = true)
    {
        arena.RunUntil(() => target.characterState == CharacterState.Idle && target.IsOnGround(), "the target is at rest");
        if (expectHit) target.Transform.Position = new Vector2(player.Transform.Position.X + TargetX, 0);
        arena.Game.Host.RunFrames(2);
        target.attackedTh = -1;
        int before = target.currentHp;
        arena.Tap("Attack");
        Assert.Equal(CharacterState.Attack, player.characterState);
        arena.RunUntil(() => player.characterState == CharacterState.Idle, "the attack ends");
        return (before - target.currentHp, target.attackedTh);
    }
}
