/*
 * Exercises a pool that keeps one list of game objects per template id: warm-up fills the lists, a
 * take switches on a free object or makes a new one, and a release switches it off for reuse.
 * NewPool places a pool with its warm-up entries, and Take is the short form for a take at the
 * origin. The tests then read pool.pools directly and look in game.Errors for what was logged.
 * xUnit builds a new instance of the class per test, so the fixture and templates start fresh each
 * time.
 */
using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Tests;

public sealed class ObjectPoolTests
{
    private readonly GameFixture game = new();
    private readonly Template coin = new("Coin", _ => { });
    private readonly Template gem = new("Gem", _ => { });

    /// <summary>A pool as a scene places it: warm-up entries set before it wakes.</summary>
    private ObjectPool NewPool(Transform? parent = null, params (Template? pref, int amount)[] warmUp)
    {
        // The scope stays open until the method returns, so the entries added below are in place
        // when the pool wakes and warms up.
        using var _ = game.Runtime.BeginConstruction();
        var pool = game.Spawn<ObjectPool>("ObjectPool", parent);
        foreach (var (pref, amount) in warmUp) pool.prefAmounts.Add(new PrefAmount { pref = pref, amount = amount });
        return pool;
    }

    private GameObject Take(ObjectPool pool, Template template) => pool.GetGameObject(template, Vector2.Zero, 0);

    [Fact]
    public void Warm_up_makes_free_objects_under_the_pool_and_skips_missing_and_repeated_templates()
    {
        var pool = NewPool(null, (coin, 3), (null, 2), (coin, 5), (gem, 1));

        // The null entry makes no list and the second coin entry adds nothing, so coin has 3
        // objects and not 8, and two lists remain.
        Assert.Equal(2, pool.pools.Count);
        Assert.Equal(3, pool.pools[coin.Id].Count);
        Assert.Single(pool.pools[gem.Id]);
        Assert.All(pool.pools[coin.Id], go =>
        {
            Assert.False(go.ActiveSelf);
            Assert.Same(pool.Transform, go.Transform.Parent);
        });
        // Asking for a template that already has a list gives null and logs no error.
        Assert.Null(pool.CreateGameObject(coin, 2));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_first_take_of_an_unknown_template_makes_its_list_and_logs_one_line_naming_it()
    {
        var pool = NewPool();

        var go = pool.GetGameObject(coin, new Vector2(3, 4), 90);

        Assert.True(go.ActiveSelf);
        Assert.Same(coin, go.Template);
        Assert.Equal(new Vector2(3, 4), go.Transform.Position);
        Assert.Equal(90, go.Transform.Rotation);
        Assert.Same(pool.Transform, go.Transform.Parent);
        // An object in use stays in its list, so being listed does not mean being free.
        Assert.Equal([go], pool.pools[coin.Id]);
        var error = Assert.Single(game.Errors);
        Assert.Contains("'Coin'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_released_object_is_taken_again_at_the_new_position()
    {
        var pool = NewPool(null, (coin, 1));
        var first = Take(pool, coin);

        pool.ReleaseObject(first);
        Assert.False(first.ActiveSelf);
        var again = pool.GetGameObject(coin, new Vector2(5, 1), 0);

        // The pool held one coin, so getting the same instance back shows reuse; a newly made
        // object would fail here.
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector2(5, 1), again.Transform.Position);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_object_destroyed_in_use_is_dropped_and_the_free_one_after_it_is_found_in_the_same_walk()
    {
        var pool = NewPool(null, (coin, 2));
        var panel = game.Runtime.CreateObject("Panel");
        var destroyed = Take(pool, coin);
        var free = Take(pool, coin);
        // Under the panel the object dies with it, without the pool being told, so its entry stays
        // in the list until a later walk.
        destroyed.Transform.SetParent(panel.Transform);
        pool.ReleaseObject(free);

        panel.Destroy();
        game.Host.RunFrame();
        var taken = Take(pool, coin);

        Assert.Same(free, taken);
        // The list went from [destroyed, free] to [free]: the dead entry is gone and no new object
        // was made.
        Assert.Equal([free], pool.pools[coin.Id]);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Release_all_switches_off_every_object_and_brings_moved_ones_back_under_the_pool()
    {
        var pool = NewPool(null, (coin, 3), (gem, 1));
        var scrollList = game.Runtime.CreateObject("ScrollList");
        var dropped = game.Runtime.CreateObject("Dropped");
        // The three coins cover three cases: one left under the pool, one moved to a living parent
        // and one moved to a parent that gets destroyed.
        var onScreen = Take(pool, coin);
        var inList = Take(pool, coin);
        var inDroppedList = Take(pool, coin);
        var gemOnScreen = Take(pool, gem);
        inList.Transform.SetParent(scrollList.Transform);
        inDroppedList.Transform.SetParent(dropped.Transform);
        dropped.Destroy();
        game.Host.RunFrame();

        pool.ReleaseAll();

        Assert.Equal([onScreen, inList], pool.pools[coin.Id]);
        Assert.All([onScreen, inList, gemOnScreen], go =>
        {
            Assert.False(go.ActiveSelf);
            Assert.Same(pool.Transform, go.Transform.Parent);
        });
    }

    [Fact]
    public void Two_templates_with_the_same_name_keep_separate_lists()
    {
        var otherCoin = new Template("Coin", _ => { });
        var pool = NewPool(null, (coin, 1));

        var go = Take(pool, otherCoin);

        // Lists are keyed by Id, so the equal names must not hand out the warmed coin, which is
        // still switched off below.
        Assert.Same(otherCoin, go.Template);
        Assert.False(pool.pools[coin.Id][0].ActiveSelf);
        Assert.Single(game.Errors);
    }

    [Fact]
    public void The_pool_leaves_its_parent_and_survives_scene_loads_with_its_objects()
    {
        // The scene load destroys this holder, so the pool lives on only if it has left it as a
        // parent.
        var holder = game.Runtime.CreateObject("Managers");
        var pool = NewPool(holder.Transform, (coin, 2));
        var inUse = Take(pool, coin);

        game.LoadScene("Game", _ => { });

        Assert.Null(pool.Transform.Parent);
        Assert.True(holder.IsDestroyed);
        Assert.False(pool.GameObject.IsDestroyed);
        Assert.All(pool.pools[coin.Id], go => Assert.False(go.IsDestroyed));
        Assert.True(inUse.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_pool_in_a_later_scene_destroys_itself_without_warming_up_and_the_first_keeps_its_lists()
    {
        var first = NewPool(null, (coin, 2));
        ObjectPool? second = null;

        game.LoadScene("Later", rt =>
        {
            second = rt.CreateObject("ObjectPool").AddComponent<ObjectPool>();
            // Gem is unknown to the first pool, so a warm-up by the second would show as a gem
            // list in one of the two.
            second.prefAmounts.Add(new PrefAmount { pref = gem, amount = 4 });
        });
        game.Host.RunFrame();

        Assert.Same(first, ObjectPool.Instance);
        Assert.True(second!.GameObject.IsDestroyed);
        Assert.Empty(second.pools);
        Assert.Equal(2, first.pools[coin.Id].Count);
        Assert.False(first.pools.ContainsKey(gem.Id));
    }
}
