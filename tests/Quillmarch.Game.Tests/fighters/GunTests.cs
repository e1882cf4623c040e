namespace Quillmarch.Game.Tests;

/// <summary>The gun in the player's hands: a tap fires once, holding fires on until release, and an ordinary gun's tenth shot is its last.</summary>
public sealed class GunTests
{
    /// <summary>Counts the shots fired: every shot that leaves the muzzle is a pooled object taken fresh (they fly for seconds).</summary>
    private sealed class ShotCounter(Arena arena)
    {
        private readonly HashSet<Bullet> _seen = new();
        private readonly List<Bullet> _shots = new();

        public int Count => _seen.Count;

        public void Look()
        {
            ObjectPool.Instance!.GameObject.GetComponentsInChildren(_shots);
            foreach (var shot in _shots)
                if (shot.isLive && shot.GameObject.ActiveSelf) _seen.Add(shot);
        }

        public void Run(float seconds)
        {
            for (int frame = 0; frame < seconds * 60; frame++)
            {
                arena.Game.Host.RunFrame();
                Look();
            }
        }
    }

    private static (Arena Arena, Player Player, ShotCounter Shots) Armed(int itemId, bool fakeItem = false)
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        arena.StartMatch();
        player.hasItemType = ItemType.Gun;
        player.itemId = itemId;
        player.fakeItem = fakeItem;
        return (arena, player, new ShotCounter(arena));
    }

    [Fact]
    public void A_tap_fires_one_shot()
    {
        var (arena, player, shots) = Armed(itemId: 1);

        arena.Tap("Attack");
        shots.Run(1f);

        Assert.Equal(1, shots.Count);
        Assert.Equal(CharacterState.Idle, player.characterState);
        Assert.Equal(ItemType.Gun, player.hasItemType);
    }

    [Theory]
    [InlineData(2, false)]   // a rewarded gun
    [InlineData(1, true)]    // an ordinary gun that never runs out (fakeItem)
    public void Holding_attack_fires_on_past_ten_shots_until_the_release_ends_it_at_the_loop_end(int itemId, bool fakeItem)
    {
        var (arena, player, shots) = Armed(itemId, fakeItem);

        arena.Press("Attack");
        shots.Run(4f);
        int whileHeld = shots.Count;
        Assert.Equal(CharacterState.Attack, player.characterState);
        Assert.Equal(player.attack_2_anim, player.CurrentAnim);
        arena.Release("Attack");
        shots.Run(0.3f);
        int afterRelease = shots.Count;
        shots.Run(1f);

        Assert.InRange(whileHeld, 15, 18);                 // one from the single shot, then one per 0.22 s loop
        Assert.InRange(afterRelease - whileHeld, 0, 1);    // the loop under way ends, and with it the fire
        Assert.Equal(afterRelease, shots.Count);
        Assert.Equal(CharacterState.Idle, player.characterState);
        Assert.Equal(ItemType.Gun, player.hasItemType);
    }

    [Fact]
    public void An_ordinary_guns_tenth_shot_is_fired_and_then_the_gun_is_gone()
    {
        var (arena, player, shots) = Armed(itemId: 1);
        var removed = EventRecorder.Listen(arena.Runtime, EventID.RemoveGun);

        arena.Press("Attack");
        arena.RunUntil(() =>
        {
            shots.Look();
            return player.hasItemType != ItemType.Gun;
        }, "the gun is used up", maxFrames: 240);
        shots.Run(0.2f);
        int fired = shots.Count;
        arena.Release("Attack");
        shots.Run(1f);

        Assert.Equal(10, fired);
        Assert.Equal(10, shots.Count);
        Assert.Equal(ItemType.None, player.hasItemType);
        Assert.Equal(0, player.shootGunCnt);
        Assert.Single(removed);
    }
}
