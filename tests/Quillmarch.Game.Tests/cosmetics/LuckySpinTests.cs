/*
 * Tests the lucky wheel from the free or advert-paid start, through the deal and the weighted run,
 * to the prize being granted and announced. Open shows the popup and runs a frame, which deals the
 * prizes; until then the slots carry no data. Spin makes the button non-interactable until the
 * wheel stands still, so tests use spin.Interactable as the end signal. Where the prize matters,
 * each slot is given the same data, which makes the random draw irrelevant.
 */
namespace Quillmarch.Game.Tests;

public sealed class LuckySpinTests : IDisposable
{
    private readonly PopupScene scene;

    public LuckySpinTests() => scene = new PopupScene();

    public void Dispose() => scene.Dispose();

    private LuckySpinPopup Wheel => scene.Wheel;
    private GameFixture Game => scene.Game;
    /// <summary>
    /// The markers are found by child position under the spin button: 0 is the advert marker and 1
    /// the free one, so reordering those children breaks these tests.
    /// </summary>
    private bool AdvertMarker => Wheel.spin.Transform.GetChild(0).GameObject.ActiveSelf;
    private bool FreeMarker => Wheel.spin.Transform.GetChild(1).GameObject.ActiveSelf;

    private void Open()
    {
        Wheel.GameObject.SetActive(true);
        Game.Host.RunFrame();
    }

    /// <summary>
    /// In child order, so a position in this list is the same index that Draw returns and
    /// currentIndex holds.
    /// </summary>
    private List<LuckySpinItemView> Slots() => Enumerable.Range(0, Wheel.container.Transform.ChildCount)
        .Select(i => Wheel.container.Transform.GetChild(i).GameObject.GetComponent<LuckySpinItemView>()!).ToList();

    /// <summary>The slot the highlight is on now.</summary>
    private int Highlighted() => Slots().FindIndex(s => s.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition == Wheel.round.RectTransform.AnchoredPosition);

    /// <summary>
    /// The scene's clock stands at 09:30, and what counts is the calendar day, not 24 hours: a spin
    /// one second before midnight is under ten hours old yet leaves today's free, while one at
    /// midnight exactly uses it up.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("2025/03/13 23:59:59", false)]
    [InlineData("2025/03/14 00:00:00", true)]
    [InlineData("2025/03/14 09:29:00", true)]
    // Not in the stored pattern: no record, so free.
    [InlineData("14.03.2025 08:00", false)]
    public void The_first_spin_of_a_calendar_day_is_free_and_later_ones_cost_an_advert(string? lastSpin, bool needAd)
    {
        if (lastSpin is not null) Game.Settings.SetString("LastSpin", lastSpin);

        Open();

        Assert.Equal(needAd, Wheel.needAd);
        Assert.Equal(needAd, AdvertMarker);
        Assert.Equal(!needAd, FreeMarker);
    }

    [Fact]
    public void A_free_spin_stores_its_time_and_the_next_spin_asks_for_an_advert()
    {
        Open();

        scene.Tap(Wheel.spin);

        Assert.Equal("2025/03/14 09:30:00", Game.Settings.GetString("LastSpin"));
        // Checked right after the tap, with the wheel still running: the free spin is spent when
        // it starts, not when it pays.
        Assert.True(Wheel.needAd);
        Assert.True(AdvertMarker);
        Assert.False(FreeMarker);
    }

    [Fact]
    public void Each_wheel_carries_five_common_two_rare_and_one_super_rare_prize_none_twice()
    {
        // Dealt when it first shows, not with the scene: the deal's random draws come after the match's.
        Assert.All(Slots(), s => Assert.Null(s.luckySpinData));
        Open();

        var prizes = Slots().Select(s => s.luckySpinData!).ToList();

        Assert.Equal(LuckySpinLayout.Slots, prizes.Distinct().Count());
        // Counts per grade in the enum's value order, 5 + 2 + 1 = 8 slots.
        Assert.Equal([5, 2, 1], Enum.GetValues<LuckySpinType>().Select(g => prizes.Count(p => p.luckySpinType == g)));
        // A coin prize must be on the wheel because owned skins and hats cannot be drawn; without
        // it, a player who owns everything would have nothing to win.
        Assert.Contains(prizes, p => p.itemRewardType == ItemRewardType.Coin);
    }

    [Fact]
    public void A_skin_or_hat_the_player_owns_is_never_drawn()
    {
        // Unlocks the whole catalogue before the deal, so only coin slots remain drawable.
        foreach (var skin in SkinData.skinDatas) skin.Unlocked = true;
        foreach (var hat in HatData.hatDatas) hat.Unlocked = true;
        Open();
        var slots = Slots();

        // The set keeps distinct slots. Over 2000 draws, a coin slot that can come up is all but
        // certain to do so, which lets the last check demand that every one of them did.
        var drawn = Enumerable.Range(0, 2000).Select(_ => Wheel.Draw()).ToHashSet();

        Assert.All(drawn, i => Assert.Equal(ItemRewardType.Coin, slots[i].luckySpinData!.itemRewardType));
        Assert.Equal(slots.Count(s => s.luckySpinData!.itemRewardType == ItemRewardType.Coin), drawn.Count);
    }

    /// <summary>
    /// From slot 3 the run visits 3 to 7, then wraps to 0 to 2, holding the first slot for 0.1 s;
    /// from slot 0 it takes a plain lap at 0.05 s a slot.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 3, 4, 5, 6, 7, 0, 1, 2 }, 0.1f)]
    [InlineData(0, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, 0.05f)]
    public void A_spin_first_runs_from_where_the_last_one_stopped_to_the_end_of_the_wheel(int stoppedOn, int[] firstVisits, float firstVisitSeconds)
    {
        Open();
        Wheel.currentIndex = stoppedOn;
        var visits = new List<(int Slot, int Frames)>();

        Wheel.Spin();
        while (Wheel.spin.Interactable == false)
        {
            int slot = Highlighted();
            // Sampled once a frame: staying on a slot adds to its last entry and moving on starts
            // a new one, so Frames / 60 is the time the highlight rested there.
            if (visits.Count > 0 && visits[^1].Slot == slot) visits[^1] = (slot, visits[^1].Frames + 1);
            else visits.Add((slot, 1));
            Game.Host.RunFrame();
        }

        Assert.Equal(firstVisits, visits.Take(firstVisits.Length).Select(v => v.Slot));
        // The tolerance of 0.02 s is a little over one frame, the finest step this sampling can
        // see.
        Assert.Equal(firstVisitSeconds, visits[0].Frames / 60f, 0.02f);
        Assert.Equal(Wheel.currentIndex, visits[^1].Slot);
        // The run-out ends on the drawn slot at the slowest pace.
        Assert.Equal(0.2f, visits[^1].Frames / 60f, 0.02f);
    }

    [Fact]
    public void The_drawn_slot_is_granted_and_announced_a_hat_prize_by_its_hat_id()
    {
        Open();
        // A hat prize carries its hat id as text in hatName. The prize's own id is 99 so that
        // mixing up the two would unlock the wrong hat.
        var halo = new LuckySpinData { id = 99, itemRewardType = ItemRewardType.Hat, hatName = "4", amount = 1, luckySpinType = LuckySpinType.Rare };
        foreach (var slot in Slots()) slot.Setup(halo);

        Wheel.Spin();
        Game.Host.RunUntil(() => Wheel.spin.Interactable, 60 * 10);

        Assert.Equal(1, Game.Settings.GetInt("UnlockedHat4"));
        var reward = Assert.Single(scene.Posts.Rewards);
        Assert.Equal((ItemRewardType.Hat, 4, 1), (reward.ItemRewardType, reward.hatId, reward.amount));
        // The hat panel has a child for each hat at the position of its id, so child 4 is the one
        // to show.
        Assert.True(Wheel.resultSpinItemview.itemRewards.Single(e => e.itemRewardType == ItemRewardType.Hat).panel!.Transform.GetChild(4).GameObject.ActiveSelf);
    }

    [Fact]
    public void While_the_wheel_runs_it_can_be_neither_spun_again_nor_closed_and_it_pays_its_one_prize()
    {
        Open();
        var coins = new LuckySpinData { id = 98, itemRewardType = ItemRewardType.Coin, amount = 300, luckySpinType = LuckySpinType.Common };
        foreach (var slot in Slots()) slot.Setup(coins);

        scene.Tap(Wheel.spin);
        // Both handlers are called directly, going round the disabled button and the hidden close
        // button, so the refusal has to come from the handlers themselves.
        Wheel.SpinClicked();
        Wheel.CloseClicked();

        Assert.True(Wheel.GameObject.ActiveSelf);
        Assert.False(Wheel.closeBtn.GameObject.ActiveSelf);
        // True means the wheel stopped within 600 frames, ten seconds, and the wait did not simply
        // run out.
        Assert.True(Game.Host.RunUntil(() => Wheel.spin.Interactable, 60 * 10));
        Assert.Single(scene.Posts.Rewards);
        Assert.Equal(300, Game.Settings.GetInt("Coin"));
        Assert.True(Wheel.closeBtn.GameObject.ActiveSelf);

        scene.Tap(Wheel.closeBtn);
        Assert.False(Wheel.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_the_keys_confirm_spins_and_escape_closes_once_the_wheel_stands()
    {
        Open();

        // No arrow key comes first, so Confirm also shows that the focus starts on the spin
        // button.
        scene.Press(Engine.Input.InputNames.Confirm);
        Assert.False(Wheel.spin.Interactable);
        // The same key is pressed twice: ignored while the wheel runs, it closes the popup once
        // the wheel stands.
        scene.Press(Engine.Input.InputNames.Back);
        Assert.True(Wheel.GameObject.ActiveSelf);

        Assert.True(Game.Host.RunUntil(() => Wheel.spin.Interactable, 60 * 10));
        scene.Press(Engine.Input.InputNames.Back);
        Assert.False(Wheel.GameObject.ActiveSelf);
        Assert.Single(scene.Posts.Rewards);
    }
}
