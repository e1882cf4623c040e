/*
 * Drops items onto fighters and checks what the touch changes: hit points, coins, the held weapon,
 * the item itself and the events sent. Most tests go through Touch, which drops an item and runs
 * one physics step, so the result can be asserted at once. Gone then tells whether the item was
 * taken or still lies in the arena. Events are counted by recorders, which have to be listening
 * before the touch they are meant to catch. Items with id 2 are the rewarded weapons, and they
 * behave differently from id 1: touching one shows a note instead of arming the fighter.
 */
using System.Numerics;

namespace Quillmarch.Game.Tests;

/// <summary>What touching an item does: healing, coins for the player, weapons and the events for the HUD.</summary>
public sealed class PickupTests
{
    /// <summary>Drops an item on the fighter's chest; the next physics step brings the touch.</summary>
    private static Item Touch(Arena arena, Character fighter, ItemType kind, int id = 1)
    {
        // The template is set before DropItem is called, so that a dropped item has something to
        // be made from.
        arena.Manager.itemPf = GameScene.ItemTemplate;
        var item = arena.Manager.DropItem(fighter.Transform.Position + new Vector2(0, 1), kind, id)!;
        arena.Runtime.StepPhysics();
        return item;
    }

    /// <summary>
    /// Taken means all three: no longer live, its object inactive, and out of the manager's list.
    /// An item that is merely hidden does not count.
    /// </summary>
    private static bool Gone(Arena arena, Item item) => !item.isLive && !item.GameObject.ActiveSelf && !arena.Manager.items.Contains(item);

    /// <summary>
    /// An apple heals 5 (20 to 25) and a golden one 10 (10 to 20). From 25 the golden apple would
    /// reach 35 but stops at the maximum of 30.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Apple, 30, 30)]        // at full health: nothing to heal, eaten all the same
    [InlineData(ItemType.Apple, 20, 25)]
    [InlineData(ItemType.GoldendApple, 25, 30)] // never above the maximum
    [InlineData(ItemType.GoldendApple, 10, 20)]
    [InlineData(ItemType.Coin, 10, 10)]
    public void Apples_heal_up_to_the_maximum_and_every_item_touched_is_taken(ItemType kind, int before, int after)
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0, hp: 30);
        arena.StartMatch();
        player.currentHp = before;

        var item = Touch(arena, player, kind);

        Assert.Equal(after, player.currentHp);
        Assert.True(Gone(arena, item));
    }

    /// <summary>
    /// The item's centre hangs 0.5 over the head, so half its box must exceed 0.5 to touch. At
    /// scale 1.7 the 0.64 box is 1.088 high and half of it is 0.544, which reaches; at 1.1 half is
    /// only 0.352, which does not.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Sword, 1, true)]   // drawn 1.7 times as large, and as large to touch
    [InlineData(ItemType.Apple, 1, true)]
    [InlineData(ItemType.Punch, 1, false)]  // 1.1
    [InlineData(ItemType.Coin, 1, false)]   // 1
    [InlineData(ItemType.Sword, 2, true)]   // the rewarded weapon's tall box at scale 1
    public void An_item_is_as_large_to_touch_as_it_is_drawn(ItemType kind, int id, bool reached)
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        arena.StartMatch();
        arena.Manager.itemPf = GameScene.ItemTemplate;

        // Hanging with its centre half a tile over the head: a box 0.64 high stops short, 1.09 reaches down to it.
        var at = player.Transform.Position + new Vector2(0, GameScene.BodySize.Y + 0.5f);
        var item = arena.Manager.DropItem(at, kind, id)!;
        // Without gravity the item stays at the measured height during the step, so its size alone
        // decides the touch.
        item.mRb2D.GravityScale = 0;
        arena.Runtime.StepPhysics();

        // A rewarded weapon is not taken on contact, so its visible note is the sign of a touch;
        // an ordinary item shows it by being gone.
        bool touched = id == 1 ? Gone(arena, item) : item.adText.GameObject.ActiveSelf;
        Assert.Equal(reached, touched);
    }

    [Theory]
    [InlineData(true, GameState.Playing, 10)]
    [InlineData(true, GameState.End, 0)]
    [InlineData(false, GameState.Playing, 0)]
    public void Coins_go_to_the_player_only_while_the_match_is_playing(bool player, GameState state, int coins)
    {
        var arena = new Arena();
        Character fighter = player ? arena.SpawnPlayer(0) : arena.SpawnEnemy(0);
        arena.StartMatch();
        // The match ends before the coin is touched. The coin is still taken, but nothing is
        // credited.
        if (state == GameState.End) EventDispatcher.Instance!.PostEvent(EventID.EndGameByEndTime);

        var item = Touch(arena, fighter, ItemType.Coin);

        Assert.Equal(coins, arena.Manager.gameCoin);
        // The same amount must reach both the match total and the stored profile, which relies on
        // both starting at zero.
        Assert.Equal(coins, Profile.Coin);
        Assert.True(Gone(arena, item));
    }

    [Fact]
    public void A_weapon_replaces_the_one_held_and_the_player_tells_the_hud_about_guns()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0);
        arena.StartMatch();
        var gunEvents = EventRecorder.Listen(arena.Runtime, EventID.GetGun);
        var otherEvents = EventRecorder.Listen(arena.Runtime, EventID.RemoveGun);

        Touch(arena, player, ItemType.Gun);
        Assert.Equal((ItemType.Gun, 1), (player.hasItemType, player.itemId));
        // A second gun replaces the first and is announced again, while the apple after it leaves
        // the weapon alone and sends neither event.
        Touch(arena, player, ItemType.Gun);
        Touch(arena, player, ItemType.Apple);
        Assert.Equal(ItemType.Gun, player.hasItemType);
        Touch(arena, player, ItemType.Sword);
        Assert.Equal(ItemType.Sword, player.hasItemType);
        Touch(arena, player, ItemType.Punch);
        Assert.Equal(ItemType.Punch, player.hasItemType);

        Assert.Equal(2, gunEvents.Count);
        // One RemoveGun comes from the sword that replaces the gun and one from the punch that
        // replaces the sword, so the event is also sent when no gun was held.
        Assert.Equal(2, otherEvents.Count);
    }

    [Fact]
    public void A_computer_fighter_arms_itself_without_a_word_to_the_hud()
    {
        var arena = new Arena();
        var enemy = arena.SpawnEnemy(0);
        arena.StartMatch();
        var events = EventRecorder.Listen(arena.Runtime, EventID.GetGun);

        Touch(arena, enemy, ItemType.Gun);

        Assert.Equal(ItemType.Gun, enemy.hasItemType);
        Assert.Empty(events);
    }

    [Fact]
    public void A_fighter_holding_a_rewarded_weapon_walks_over_ordinary_weapons_but_still_eats()
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0, hp: 30);
        arena.StartMatch();
        // The rewarded sword is put straight into the hand, because touching one here would only
        // show its note.
        player.hasItemType = ItemType.Sword;
        player.itemId = 2;
        player.currentHp = 20;

        var gun = Touch(arena, player, ItemType.Gun);
        // The refused gun still lies on the fighter when the apple drops, and it must not keep the
        // apple from being eaten.
        var apple = Touch(arena, player, ItemType.Apple);

        Assert.Equal((ItemType.Sword, 2), (player.hasItemType, player.itemId));
        Assert.True(gun.isLive);
        Assert.Contains(gun, arena.Manager.items);
        Assert.True(Gone(arena, apple));
        Assert.Equal(25, player.currentHp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_an_advert_the_rewarded_weapon_shows_its_note_to_the_player_for_a_second_and_stays(bool player)
    {
        var arena = new Arena();
        Character fighter = player ? arena.SpawnPlayer(0) : arena.SpawnEnemy(0);
        arena.StartMatch();

        var reward = Touch(arena, fighter, ItemType.Sword, id: 2);
        // Read before time moves on, because the note is hidden again by the end of the 1.1
        // seconds that follow.
        bool shown = reward.adText.GameObject.ActiveSelf;
        arena.Run(1.1f);

        Assert.Equal(player, shown);
        Assert.False(reward.adText.GameObject.ActiveSelf);
        Assert.True(reward.isLive);
        Assert.Equal(ItemType.None, fighter.hasItemType);
    }
}
