/*
 * Tests the timed gift widget: coins five minutes after the first look, then a skin fifteen
 * minutes after that claim. The constructor launches the game once, which stores the start time,
 * and LaunchAfter moves the clock and restarts on the same profile, so waiting is done without
 * running frames. LastLogOut holds the start of the current wait and LastReceivedOnlineReward the
 * number of gifts taken; together they decide what is on offer. RewardLog and CoinWatch listen on
 * the dispatcher to see what is announced, and when.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests;

public sealed class OnlineRewardTests : IDisposable
{
    private static readonly DateTime s_start = new(2025, 3, 14, 9, 30, 0, DateTimeKind.Local);
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly GameFixture game = new();
    /// <summary>
    /// Replaced by each Launch, so a reference taken before a restart points to the old scene's
    /// widget.
    /// </summary>
    private OnlineRewardView widget = null!;
    /// <summary>
    /// Shared with the RewardLog of each launch, so it gathers rewards across restarts.
    /// </summary>
    private readonly List<ItemRewardData> rewards = new();

    public OnlineRewardTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Launch();
    }

    public void Dispose() => CultureInfo.CurrentCulture = culture;

    /// <summary>Starts the game (again, on the same profile) into a screen carrying the widget.</summary>
    private void Launch()
    {
        game.Restart();
        game.LoadScene("Gifts", runtime =>
        {
            RunWideObjects.Ensure(runtime);
            widget = OnlineRewardLayout.Build(Ui.Canvas(runtime, "Menu").RectTransform, Anchor.Right, new Vector2(-60, 0), 0);
            // The log is built with its list already set, because its Awake registers with the
            // dispatcher and may be followed by an event at any time.
            runtime.CreateObject("Rewards").AddComponent(new RewardLog { Rewards = rewards });
        });
        game.Host.RunFrame();
    }

    private void LaunchAfter(double seconds)
    {
        // The clock moves before the restart, so the widget meets the elapsed time as it starts,
        // as after a closed game.
        game.Clock.Advance(TimeSpan.FromSeconds(seconds));
        Launch();
    }

    /// <summary>
    /// Both the button and its effect must be on, so a half-switched state counts as not claimable.
    /// </summary>
    private bool Claimable => widget.claimBtn.GameObject.ActiveSelf && widget.canRevEffect.ActiveSelf;
    private bool CountingDown => widget.timeTxt.Transform.Parent!.GameObject.ActiveSelf;
    private string Stored(string key) => game.Settings.GetString(key);

    private void Claim() => game.Click(widget.claimBtn.RectTransform);

    [Theory]
    [InlineData(0, "00:05:00")]
    [InlineData(120, "00:03:00")]
    // 0.4 s left counts down from 0: the claim is offered at once.
    [InlineData(299.6, null)]
    [InlineData(300, null)]
    public void The_coin_gift_ripens_five_minutes_after_the_first_look_across_restarts(double later, string? countdown)
    {
        // Stored by the launch in the constructor. The same check after the relaunch shows that a
        // restart leaves a valid start alone; otherwise each restart would begin the five minutes
        // again.
        Assert.Equal("2025-03-14 09:30:00", Stored("LastLogOut"));

        LaunchAfter(later);

        Assert.Equal(countdown is null, Claimable);
        Assert.Equal(countdown is not null, CountingDown);
        if (countdown is not null) Assert.Equal(countdown, widget.timeTxt.Value);
        Assert.Equal("2025-03-14 09:30:00", Stored("LastLogOut"));
        Assert.True(widget.onlineRewardDatas[0].rect.ActiveSelf);
        Assert.False(widget.onlineRewardDatas[1].rect.ActiveSelf);
    }

    [Fact]
    public void The_countdown_ticks_on_screen_and_offers_the_claim_when_it_runs_out()
    {
        // 300 - 297 leaves three seconds to watch on screen.
        LaunchAfter(297);
        Assert.Equal("00:00:03", widget.timeTxt.Value);

        // The extra 0.05 s puts each check just past a tick: after 2.05 s one second is left, and
        // after 3.1 s in all none is.
        game.Host.RunSeconds(2.05f);
        Assert.Equal("00:00:01", widget.timeTxt.Value);
        Assert.False(Claimable);

        game.Host.RunSeconds(1.05f);
        Assert.True(Claimable);
    }

    [Fact]
    public void Claiming_the_coins_pays_before_marking_and_starts_the_skin_timer_from_the_claim()
    {
        // -1 means no coin event was seen. The watcher reads the marker at the moment of payment,
        // so 0 proves the coins were paid while the gift was still unmarked.
        int markedWhenPaid = -1;
        // Claimed a full day after the first look: were the skin's fifteen minutes counted from
        // that look, they would be long over, but the countdown must start at 00:15:00.
        LaunchAfter(24 * 3600);
        game.Runtime.CreateObject("Payer").AddComponent(new CoinWatch { Seen = () => markedWhenPaid = game.Settings.GetInt("LastReceivedOnlineReward") });
        game.Host.RunFrame();

        Claim();

        Assert.Equal(0, markedWhenPaid);
        Assert.Equal(1000, game.Settings.GetInt("Coin"));
        Assert.Equal(1, game.Settings.GetInt("LastReceivedOnlineReward"));
        Assert.Equal("2025-03-15 09:30:00", Stored("LastLogOut"));
        var reward = Assert.Single(rewards);
        Assert.Equal((ItemRewardType.Coin, 1000), (reward.ItemRewardType, reward.amount));
        Assert.Equal("00:15:00", widget.timeTxt.Value);
        Assert.True(widget.onlineRewardDatas[1].rect.ActiveSelf);
        Assert.False(widget.onlineRewardDatas[0].rect.ActiveSelf);
    }

    [Fact]
    public void The_skin_gift_unlocks_jinx_once_and_the_widget_stays_hidden_for_good()
    {
        // One gift taken puts the skin on offer, and its 900 seconds run from the start stored by
        // the first launch.
        game.Settings.SetInt("LastReceivedOnlineReward", 1);
        LaunchAfter(900);

        Claim();
        // A second claim by direct call, since the widget is hidden by now; the single logged
        // reward shows it grants nothing.
        widget.ClaimClicked();

        Assert.Equal(1, game.Settings.GetInt("UnlockedSkin4"));
        Assert.Equal(2, game.Settings.GetInt("LastReceivedOnlineReward"));
        var reward = Assert.Single(rewards);
        Assert.Equal((ItemRewardType.Skin, 1, "Jinx"), (reward.ItemRewardType, reward.amount, reward.skinName));
        Assert.False(widget.GameObject.ActiveSelf);

        // Two gifts taken leaves none on offer, so even a fresh launch much later keeps the widget
        // hidden with no current reward.
        LaunchAfter(3600);
        Assert.False(widget.GameObject.ActiveSelf);
        Assert.Null(widget.currentOnlineReward);
    }

    [Theory]
    // The clock set back a day: the start is ahead of it, so the timer starts again now.
    [InlineData(-24 * 3600.0, "00:05:00")]
    // An unreadable start counts as none: the timer starts now.
    [InlineData(0, "00:05:00")]
    public void A_start_ahead_of_the_clock_or_unreadable_restarts_the_timer_now(double clockMove, string countdown)
    {
        // A move of 0 marks the unreadable case. The text replaces the valid start already stored
        // by the constructor's launch.
        if (clockMove == 0) game.Settings.SetString("LastLogOut", "yesterday");

        LaunchAfter(clockMove);

        Assert.Equal(countdown, widget.timeTxt.Value);
        Assert.Equal(game.Clock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), Stored("LastLogOut"));
    }

    [Fact]
    public void A_clock_moved_a_year_ahead_ripens_only_the_gift_on_offer()
    {
        // A year would cover both waits many times over, but the skin's wait begins only at the
        // coin claim, so a single gift comes free.
        LaunchAfter(365 * 24 * 3600.0);

        Claim();

        Assert.False(Claimable);
        Assert.Equal("00:15:00", widget.timeTxt.Value);
        Assert.Equal(1000, game.Settings.GetInt("Coin"));
        Assert.Equal(0, game.Settings.GetInt("UnlockedSkin4"));
    }

    [Fact]
    public void The_reward_skin_plays_every_move_once_before_any_again()
    {
        // Puts the skin gift on offer; the relaunch is needed for the widget to pick up the
        // setting.
        game.Settings.SetInt("LastReceivedOnlineReward", 1);
        LaunchAfter(0);
        var played = new List<string>();

        // 45 seconds at 60 frames a second, time enough for more than twenty moves.
        for (int i = 0; i < 60 * 45; i++)
        {
            string? now = widget.skinGraphic.AnimationState.GetCurrent(0)?.Animation.Name;
            // Records a name only when it changes, so a move lasting many frames is listed once.
            if (now is not null && (played.Count == 0 || played[^1] != now)) played.Add(now);
            game.Host.RunFrame();
        }

        // The first animation seen is left out, and the next twenty must all differ. Too few
        // recorded moves would fail the count as well.
        var moves = played.Skip(1).Take(20).ToList();
        Assert.Equal(20, moves.Distinct().Count());
        Assert.Contains("attack_1_gun", moves);
        Assert.Contains("walk_punch", moves);
    }

    /// <summary>
    /// 3725 = 1 × 3600 + 2 × 60 + 5 gives 01:02:05; each part is padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(59, "00:00:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(36000, "10:00:00")]
    public void Time_is_written_as_hours_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, OnlineRewardView.GetTime(seconds));

    private sealed class RewardLog : Component
    {
        public List<ItemRewardData> Rewards = null!;

        protected override void Awake() => EventDispatcher.Instance!.RegisterListener(EventID.ShowRewardPopup, Record);

        /// <summary>
        /// The cast makes a reward event with any other payload type fail rather than go unnoticed.
        /// </summary>
        private void Record(Component sender, object? param) => Rewards.Add((ItemRewardData)param!);
    }

    private sealed class CoinWatch : Component
    {
        /// <summary>
        /// Must be set before the first CoinChange, as Changed calls it without a null check.
        /// </summary>
        public Action Seen = null!;

        protected override void Awake() => EventDispatcher.Instance!.RegisterListener(EventID.CoinChange, Changed);

        private void Changed(Component sender, object? param) => Seen();
    }
}
