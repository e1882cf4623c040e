/*
 * Posts ShowRewardPopup events to the match's manager and reads back what the reward popup
 * displays. Post sends the payload, and Shown lists the reward types whose panels are active. The
 * culture is switched for the whole test and put back in Dispose, because the popup's amount is
 * formatted text.
 */
using System.Globalization;

namespace Quillmarch.Game.Tests.screens;

public sealed class RewardPopupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly HudMatch match;

    public RewardPopupTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        match = new HudMatch();
    }

    public void Dispose() => CultureInfo.CurrentCulture = culture;

    private RewardPopup Popup => match.Hud.rewardPopup;

    private void Post(object? reward) => match.Manager.PostEvent(EventID.ShowRewardPopup, reward);

    /// <summary>
    /// Two panels left on together would read as "Coin,Hat", so comparing with a single name also
    /// proves that the others are off.
    /// </summary>
    private string Shown() => string.Join(",", Popup.itemRewards.Where(e => e.panel!.ActiveSelf).Select(e => e.itemRewardType));

    [Fact]
    public void A_coin_reward_shows_the_coins_and_their_amount()
    {
        Post(new ItemRewardData { ItemRewardType = ItemRewardType.Coin, amount = 1000 });

        Assert.True(Popup.GameObject.ActiveSelf);
        Assert.Equal("Coin", Shown());
        // The invariant culture groups thousands with a comma, so the dot shows that the popup
        // does not take its separator from the current culture.
        Assert.Equal("x1.000", Popup.amount.Value);
    }

    [Fact]
    public void A_hat_reward_after_a_coin_reward_shows_that_hat_alone()
    {
        Post(new ItemRewardData { ItemRewardType = ItemRewardType.Coin, amount = 5 });
        Post(new ItemRewardData { ItemRewardType = ItemRewardType.Hat, amount = 1, hatId = 3 });

        Assert.Equal("Hat", Shown());
        var hats = Popup.itemRewards.Single(e => e.itemRewardType == ItemRewardType.Hat).panel!.Transform;
        // The hat panel has one child per hat and hatId is the child's index, so hatId 3 must
        // leave child 3 alone active.
        Assert.Equal([3], Enumerable.Range(0, hats.ChildCount).Where(i => hats.GetChild(i).GameObject.ActiveSelf));
        Assert.Equal("x1", Popup.amount.Value);
    }

    [Fact]
    public void A_skin_reward_dresses_the_fighter_in_the_popup()
    {
        // The hat goes first so that the skin reward has an earlier panel to clear.
        Post(new ItemRewardData { ItemRewardType = ItemRewardType.Hat, hatId = 2 });
        Post(new ItemRewardData { ItemRewardType = ItemRewardType.Skin, amount = 1, skinName = "Frostbite" });

        Assert.Equal("Skin", Shown());
        Assert.Equal("Frostbite", Popup.skinView.Skin);
    }

    [Theory]
    [InlineData("Confirm")]
    [InlineData("Back")]
    public void The_keyboard_closes_the_popup(string key)
    {
        Post(new ItemRewardData { ItemRewardType = ItemRewardType.Coin, amount = 5 });
        match.Game.Host.RunFrame();

        match.Push(key);

        Assert.False(Popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_payload_that_is_not_a_reward_is_refused_before_anything_shows()
    {
        Post("1000 coins");
        Post(null);

        Assert.False(Popup.GameObject.ActiveSelf);
        // The two refused payloads leave one recorded error between them.
        Assert.Single(match.Game.Errors);
    }
}
