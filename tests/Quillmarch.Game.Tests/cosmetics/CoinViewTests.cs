/*
 * Covers the coin balance and its on-screen counter: when AddCoin accepts an amount, what it
 * stores, when it posts CoinChange, and how CoinView redraws and pulses in answer. The constructor
 * pins the culture to invariant and Dispose puts it back, so the dots expected in "1.500" must
 * come from the view's own format and not from the machine. ChangeCounter listens beside the view
 * and counts the posts.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests;

public sealed class CoinViewTests : IDisposable
{
    private readonly GameFixture game = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture as it was
    /// before the switch.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private int changes;

    public CoinViewTests()
    {
        // The dispatcher is spawned before the counter because ChangeCounter registers in Awake.
        // Heard may be set after Spawn, since it is first called when an event arrives.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        game.Spawn<EventDispatcher>("EventDispatcher");
        game.Spawn<ChangeCounter>("Counter").Heard = () => changes++;
    }

    public void Dispose() => CultureInfo.CurrentCulture = culture;

    private sealed class ChangeCounter : Component
    {
        public Action Heard = null!;
        protected override void Awake() => this.RegisterListener(EventID.CoinChange, OnChange);
        private void OnChange(Component sender, object? param) => Heard();
    }

    private CoinView Counter()
    {
        var canvas = Ui.Canvas(game.Runtime, "Canvas");
        var view = CoinView.Build(canvas.RectTransform);
        // One frame lets the new view start up before a test reads its text or changes the coins.
        game.Host.RunFrame();
        return view;
    }

    [Theory]
    // balance before (null: nothing stored), amount, answer, balance after, CoinChange posted
    [InlineData(100, -100, true, 0, true)]
    [InlineData(100, -101, false, 100, false)]
    [InlineData(100, 0, true, 100, true)]
    [InlineData(null, 50, true, 50, true)]
    [InlineData(null, -1, false, null, false)]
    [InlineData(int.MaxValue - 10, 50, true, int.MaxValue, true)]
    public void AddCoin_spends_only_what_is_there_and_tells_the_counters(int? before, int coin, bool answer, int? after, bool posted)
    {
        if (before is int b) game.Settings.SetInt("Coin", b);

        Assert.Equal(answer, CoinView.AddCoin(coin));

        // HasKey keeps "nothing stored" apart from a stored 0: the refused -1 must not create the
        // key.
        Assert.Equal(after, game.Settings.HasKey("Coin") ? game.Settings.GetInt("Coin") : null);
        Assert.Equal(posted ? 1 : 0, changes);
    }

    [Fact]
    public void The_counter_shows_the_grouped_balance_and_redraws_on_every_change()
    {
        game.Settings.SetInt("Coin", 1500);
        var view = Counter();
        Assert.Equal("1.500", view.amountTxt.Value);

        // 1,500 + 1,233,067 = 1,234,567, which needs two separators.
        CoinView.AddCoin(1_233_067);

        Assert.Equal("1.234.567", view.amountTxt.Value);
    }

    [Fact]
    public void A_change_pulses_the_text_twice_in_about_a_second_and_a_new_change_restarts_the_pulse()
    {
        var view = Counter();
        var text = view.amountTxt.Transform;

        // Adding 0 still posts a change, so the pulse starts while the balance stays put.
        CoinView.AddCoin(0);
        game.Host.RunSeconds(0.25f);
        Assert.Equal(1.5f, text.LocalScale.X, 2);
        game.Host.RunSeconds(0.25f);
        Assert.Equal(1f, text.LocalScale.X, 2);
        game.Host.RunSeconds(0.25f);
        Assert.Equal(1.5f, text.LocalScale.X, 2);

        // Taken while a pulse is under way, at its second peak, as the baseline for the count
        // below.
        int running = game.Runtime.Sequences.RunningCount;
        CoinView.AddCoin(0);
        // The restart snaps back to normal size at once, before any frame has run.
        Assert.Equal(Vector2.One, text.LocalScale);
        game.Host.RunFrames(6);
        // Six frames are 0.1 s of a 0.25 s rise from 1 to 1.5, so 1 + 0.5 × 0.4 = 1.2.
        Assert.Equal(1.2f, text.LocalScale.X, 2);
        // The new pulse took the old one's place: they do not stack.
        Assert.Equal(running, game.Runtime.Sequences.RunningCount);

        game.Host.RunSeconds(1f);
        Assert.Equal(Vector2.One, text.LocalScale);
        Assert.Empty(game.Errors);
    }
}
