/*
 * Checks the items of a match in two settings. The drop and reward tests run a whole MatchScene on
 * simulated time: EmptyMatch starts it and deactivates the fighters, then Watch steps it frame by
 * frame and collects a Drop for each new ordinary item, so that the assertions can compare drops
 * with one another. The landing and appearance tests use a small Arena instead, where DropItem
 * places one item of a known kind at a known point.
 */
using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game.Tests;

/// <summary>The items of a match: the drops from above the view, the rewarded weapon, and where items come to rest.</summary>
public sealed class ItemSpawnTests
{
    /// <summary>
    /// The view's edges are taken in the frame the item appears, so a drop is judged against the
    /// view of that moment even if the camera moves later.
    /// </summary>
    private sealed record Drop(ItemType Kind, float X, float Y, float ViewLeft, float ViewRight, float ViewTop, double Time);

    /// <summary>The real match with every fighter put away once it has started, so nobody takes the items.</summary>
    private static MatchScene EmptyMatch()
    {
        var scene = new MatchScene();
        scene.RunUntilPlaying();
        foreach (var c in scene.Manager.characters) c.GameObject.SetActive(false);
        return scene;
    }

    /// <summary>Runs for <paramref name="seconds"/>, noting every ordinary item the moment it appears.</summary>
    private static void Watch(MatchScene scene, float seconds, List<Drop> drops)
    {
        // Starting from the items already present keeps the hanging weapon and earlier drops out
        // of the record, so a second call with the same list appends only what is new.
        var seen = new HashSet<Item>(scene.Manager.items);
        var camera = scene.Runtime.MainCamera!;
        // One pass is a sixtieth of a second: 24 seconds make 1440 frames.
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            scene.Game.Host.RunFrame();
            foreach (var item in scene.Manager.items)
            {
                // Add comes first, so an item with another itemId is also marked as seen and then
                // skipped; the rewarded weapon carries itemId 2.
                if (!seen.Add(item) || item.itemId != 1) continue;
                var p = item.Transform.Position;
                var c = camera.Transform.Position;
                // OrthographicSize is half the view's height, so centre plus size is the top edge.
                drops.Add(new Drop(item.itemType, p.X, p.Y, c.X - camera.HalfWidth, c.X + camera.HalfWidth, c.Y + camera.OrthographicSize, scene.Runtime.Time.Time));
            }
        }
    }

    [Fact]
    public void Drops_come_every_two_seconds_from_above_the_view_within_the_band_never_the_same_kind_twice_until_ten_lie_about()
    {
        var scene = EmptyMatch();
        // The spawn table is keyed by column, so its smallest and largest keys give the left and
        // right ends of the band.
        var spawns = Map.instance!.maxPos;
        float bandLeft = spawns[spawns.Keys.Min()].X, bandRight = spawns[spawns.Keys.Max()].X;
        var drops = new List<Drop>();

        // Nine drops two seconds apart need about 18 seconds. The rest of the 24 lets further
        // ticks pass, so a count of nine shows that the limit holds them back.
        Watch(scene, 24, drops);

        // The rewarded weapon already hangs, so nine drops make ten items.
        Assert.Equal(9, drops.Count);
        Assert.Equal(GameManager.MaxItems, scene.Manager.items.Count);
        for (int i = 1; i < drops.Count; i++)
        {
            Assert.NotEqual(drops[i - 1].Kind, drops[i].Kind);
            // Compared to one decimal, which leaves room for a drop landing a frame early or late
            // (about 0.017 seconds).
            Assert.Equal(2.0, drops[i].Time - drops[i - 1].Time, 1);
        }
        Assert.All(drops, d =>
        {
            // The allowed range is where view and band overlap: the larger of the left edges to
            // the smaller of the right ones.
            Assert.InRange(d.X, MathF.Max(d.ViewLeft, bandLeft), MathF.Min(d.ViewRight, bandRight));
            Assert.Equal(d.ViewTop + GameManager.DropHeight, d.Y, 1);
            Assert.InRange((int)d.Kind, 1, 6);
        });

        // Taking one makes room for the next tick's drop.
        scene.Manager.items[0].DestroyItem();
        // Slightly longer than the two-second interval, so a tick must fall inside it; the limit
        // of ten then allows just one more drop.
        Watch(scene, 2.1f, drops);
        Assert.Equal(10, drops.Count);
        Assert.Equal(GameManager.MaxItems, scene.Manager.items.Count);
    }

    [Fact]
    public void The_rewarded_weapon_hangs_at_the_reward_point_from_half_a_second_after_the_fighters_appear()
    {
        var scene = new MatchScene();
        var point = Map.instance!.adRewardTf!.Position;
        // Stops just short of the half second, when nothing may hang yet.
        scene.Game.Host.RunSeconds(0.45f);
        Assert.Empty(scene.Manager.items);

        scene.Game.Host.RunSeconds(5);

        // Ordinary drops may have appeared during the five seconds, so the weapon is picked out by
        // its itemId.
        var reward = Assert.Single(scene.Manager.items, i => i.itemId == 2);
        Assert.Contains(reward.itemType, new[] { ItemType.Gun, ItemType.Sword, ItemType.Punch });
        Assert.Equal(point, reward.Transform.Position);
        // Without gravity the weapon stays at the reward point instead of falling.
        Assert.Equal(0, reward.mRb2D.GravityScale);
        Assert.Equal(1.4f, reward.mCollider2D.Size.Y);
    }

    [Theory]
    [InlineData("Ground", true)]
    [InlineData("DamageOverTime", true)]
    [InlineData("Die", false)]
    public void An_item_comes_to_rest_on_ground_or_hazard_tiles_and_the_deadly_zone_takes_it_back_to_the_pool(string below, bool rests)
    {
        // The block is 4 by 1 around (30, 0), so its top is at 0.5. In the deadly case it is a
        // trigger, which reports contact without holding the item up; the other two cases are
        // solid.
        var arena = new Arena(runtime =>
            Arena.Block(runtime, below, below, below == "Die" ? "Die" : "Ground", new Vector2(30, 0), new Vector2(4, 1), trigger: below == "Die"));
        arena.Manager.itemPf = GameScene.ItemTemplate;
        arena.Run(0.6f);
        var item = arena.Manager.DropItem(new Vector2(30, 2), ItemType.Apple, 1)!;

        arena.Run(4);

        // The three must agree: an item given back is no longer live, is inactive and has left the
        // manager's list.
        Assert.Equal(rests, item.isLive);
        Assert.Equal(rests, item.GameObject.ActiveSelf);
        Assert.Equal(rests, arena.Manager.items.Contains(item));
        if (rests)
        {
            Assert.Equal(Vector2.Zero, item.mRb2D.Velocity);
            // The box's bottom edge, where the picture stands, rests on the block's top (0.5).
            Assert.InRange(item.spriteRenderer.Transform.Position.Y, 0.44f, 0.52f);
        }
    }

    [Fact]
    public void An_item_shows_the_look_and_coins_of_its_kind()
    {
        var arena = new Arena();
        arena.Manager.itemPf = GameScene.ItemTemplate;
        var coin = arena.Manager.DropItem(new Vector2(0, 5), ItemType.Coin, 1)!;
        var sword = arena.Manager.DropItem(new Vector2(2, 5), ItemType.Sword, 2)!;

        Assert.Equal("items/coin", coin.spriteRenderer.Sprite);
        Assert.Equal(10, coin.CoinValue);
        Assert.Equal(1f, coin.Transform.LossyScale.X);
        Assert.Equal("items/sword2", sword.spriteRenderer.Sprite);
        // The value is looked up in the table of looks, so changing the sword's coins there does
        // not break this test.
        Assert.Equal(Item.Looks().First(l => l.itemType == ItemType.Sword).coin, sword.CoinValue);
        Assert.Equal(SortingLayers.IndexOf("Items"), coin.spriteRenderer.LayerIndex);
    }
}
