/*
 * Checks the lifetime figures against what happened in matches, at three levels.
 * LifetimeStatsTests stages a win, a loss and purchases, then reads the stored keys. It also runs
 * a match on the Writes store, which groups keys by transaction, to show that the end of a match
 * is saved in one go. RecordScreenTests lets the simulator play several matches and compares their
 * results with both the stored figures and the text on the record screen.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Tests.screens;

namespace Quillmarch.Game.Tests.statistics;

/// <summary>The player's lifetime record after real matches: what a win and a loss add, and how it is written.</summary>
public sealed class LifetimeStatsTests
{
    private readonly HudMatch _match = new();

    private MemorySettingsStore Store => _match.Game.Settings;
    /// <summary>
    /// Takes the literal key, not a LifetimeStats constant, so these tests also pin the names under
    /// which the figures are saved.
    /// </summary>
    private int Stat(string key) => Store.GetInt(key);

    /// <summary>Drops an item on the player's fighter; the next frames bring the touch.</summary>
    private void Take(ItemType kind)
    {
        _match.Manager.DropItem(_match.Player.Transform.Position + new Vector2(0, 1), kind, 1);
        _match.Game.Host.RunFrames(3);
    }

    private static void KnockOut(Character fighter, Character by, bool shot)
    {
        // The hit comes first because it names who gets the credit and whether it was a strike or
        // a shot. The loss of 1000 health that follows then brings the fighter down.
        fighter.HitBy(by, shot);
        fighter.AddHp(true, -1000, dieLayer: false);
    }

    [Fact]
    public void A_won_match_then_a_lost_one_add_to_the_record()
    {
        _match.RunUntilPlaying();
        string map = Map.instance!.Name, colour = _match.Player.skinColor;
        var player = _match.Player;
        Take(ItemType.Apple);
        Take(ItemType.Coin);
        // The three are picked before anyone falls, so a change in the list cannot shift the
        // indexes.
        var (a, b, c) = (_match.Fighters()[0], _match.Fighters()[1], _match.Fighters()[2]);
        KnockOut(a, by: player, shot: false);
        KnockOut(b, by: player, shot: true);
        // This fighter falls without a hit from the player. Three are down, but only one strike
        // and one shot are credited below.
        HudMatch.Kill([c]);
        _match.RunUntilNextMatchButton();

        Assert.Equal((1, 1, 1, 1, 1, 1), (Stat("StatMatches"), Stat("StatWins"), Stat("StatMatchesOn" + map), Stat("StatWinsOn" + map), Stat("StatMatchesAs" + colour), Stat("StatWinsAs" + colour)));
        Assert.Equal((1, 1, 0), (Stat("StatKnockOutsStrike"), Stat("StatKnockOutsShot"), Stat("StatKnockOutsDeadlyZone")));
        Assert.Equal((1, 1, 0), (Stat("StatPickedApple"), Stat("StatPickedCoin"), Stat("StatPickedSword")));
        Assert.Equal((1, 1), (Stat("StatWinStreak"), Stat("StatLongestWinStreak")));
        // Nothing has been spent yet, so the balance and the coins earned must agree.
        Assert.Equal(Store.GetInt("Coin"), Stat("StatCoinsEarned"));

        _match.Hud.NextMatch();
        _match.Game.Host.RunFrame();
        _match.RunUntilPlaying();
        string second = Map.instance!.Name;
        var enemies = _match.Fighters().Where(f => f.entityType == EntityType.Enemy).ToList();
        KnockOut(_match.Player, by: enemies[0], shot: false);
        // Removing the other enemies leaves enemies[0] as the last one standing, which makes this
        // a loss for the player.
        HudMatch.Kill(enemies.Skip(1));
        _match.RunUntilNextMatchButton();

        Assert.Equal((2, 1), (Stat("StatMatches"), Stat("StatWins")));
        // The second match may land on the same map. Its count is then 2, otherwise 1.
        Assert.Equal(map == second ? 2 : 1, Stat("StatMatchesOn" + second));
        // A loss resets the current streak to 0 but leaves the longest at 1.
        Assert.Equal((0, 1), (Stat("StatWinStreak"), Stat("StatLongestWinStreak")));
        Assert.Equal((1, 0), (Stat("StatKnockedOutStrike"), Stat("StatKnockedOutDeadlyZone")));
        // Still 1 from the first match: knock-outs among or by enemies do not count for the
        // player.
        Assert.Equal(1, Stat("StatKnockOutsStrike"));
        Assert.Equal(Store.GetInt("Coin"), Stat("StatCoinsEarned"));
        Assert.Equal(0, Stat("StatCoinsSpent"));
    }

    [Fact]
    public void The_coins_a_purchase_spends_are_counted_with_the_balance()
    {
        CoinView.AddCoin(500);

        Assert.True(CoinView.AddCoin(-120));
        // Only 380 coins are left after 500 - 120, so taking 1000 is refused and neither the
        // balance nor the spent total moves.
        Assert.False(CoinView.AddCoin(-1000));

        Assert.Equal((380, 500, 120), (Store.GetInt("Coin"), Stat("StatCoinsEarned"), Stat("StatCoinsSpent")));
    }

    /// <summary>A profile that notes which keys each write to the disk carried: a transaction is one write.</summary>
    private sealed class Writes : ISettingsStore
    {
        private readonly MemorySettingsStore _values = new();
        /// <summary>
        /// The keys gathered by the running transaction, or null when none is open.
        /// </summary>
        private HashSet<string>? _open;
        public List<HashSet<string>> Saved { get; } = new();
        public string? SaveProblem => null;
        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
        public bool HasKey(string key) => _values.HasKey(key);
        public void SetInt(string key, int value) { _values.SetInt(key, value); Wrote(key); }
        public void SetString(string key, string value) { _values.SetString(key, value); Wrote(key); }
        /// <summary>
        /// The values live in memory and SaveProblem stays null, so there is nothing to retry.
        /// </summary>
        public void RetryWrites() { }

        public void Transaction(Action writes)
        {
            // A nested transaction joins the outer one. If the outer sets Coin and the inner sets
            // StatCoinsEarned, Saved gains one set holding both.
            if (_open is not null) { writes(); return; }
            _open = new HashSet<string>(StringComparer.Ordinal);
            writes();
            Saved.Add(_open);
            _open = null;
        }

        private void Wrote(string key)
        {
            // Outside a transaction a key counts as a write of its own, so a figure saved
            // separately would show up as a set of one.
            if (_open is not null) _open.Add(key);
            else Saved.Add([key]);
        }
    }

    [Fact]
    public void The_end_of_a_match_is_one_write_with_the_coins_it_pays()
    {
        var store = new Writes();
        var run = new AppRun(new RuntimeOptions { Seed = 3, Clock = new ManualClock(new DateTime(2025, 6, 1, 12, 0, 0)), Settings = store });
        var host = new HeadlessHost(run.Runtime);
        host.LoadScene(GameScene.Name);
        Assert.True(host.RunUntil(() => GameManager.instance!.gameState == GameState.Playing));
        GameUI.instance!.gameTime = 1;
        Assert.True(host.RunUntil(() => GameManager.instance!.gameState == GameState.End));

        // Single demands exactly one write that carries StatMatches, and returns it for the next
        // check.
        var end = Assert.Single(store.Saved, keys => keys.Contains("StatMatches"));
        // The first set is the required minimum; the write may carry further keys.
        Assert.Superset(new HashSet<string> { "Coin", "StatCoinsEarned", "PlayedMatchAmount", "TrialHatId", "TrialSkinName", "StatWinStreak" }, end);
    }
}

/// <summary>After matches the computer plays for the player, the record and its screen agree with what happened and with the profile.</summary>
public sealed class RecordScreenTests
{
    [Fact]
    public void After_autoplay_matches_the_record_counts_them_and_the_screen_shows_the_stored_figures()
    {
        var simulator = new MatchSimulator(seed: 2);
        // ToList plays the four matches now, before the menu replaces the match scene, and keeps
        // the results for the repeated counts below.
        var results = simulator.PlayMatches(4).ToList();
        simulator.Host.LoadScene(MenuScene.Name);
        var record = MenuUI.instance!.record;
        static int Stat(string key) => LifetimeStats.Get(key);

        record.Open();

        Assert.Equal(results.Count, Stat(LifetimeStats.Matches));
        Assert.Equal(results.Count(r => r.Winner == "Red"), Stat(LifetimeStats.Wins));
        // Matches are grouped by map: three on one map and one on another must be stored as 3 and
        // 1.
        foreach (var map in results.Select(r => r.Map).Distinct())
            Assert.Equal(results.Count(r => r.Map == map), Stat(LifetimeStats.MatchesOn + map));
        Assert.Equal(results.Count, Stat(LifetimeStats.MatchesAs + "Red"));
        Assert.Equal(Profile.Coin, Stat(LifetimeStats.CoinsEarned) - Stat(LifetimeStats.CoinsSpent));
        // Walks down from Card one child name at a time. Only '/' separates names, so "COINS
        // Figure" is a single child. A missing child fails the test with a null reference.
        string Shown(string path) =>
            path.Split('/').Aggregate(record.Transform.Find("Card")!, (t, name) => t.Find(name)!).GameObject.GetComponent<Engine.UI.Text>()!.Value;
        Assert.Equal(Stat(LifetimeStats.Matches).ToString(CultureInfo.InvariantCulture), Shown("RecordPage/MATCHES/Figure"));
        // Losses are matches less wins, so a match nobody won counts as a loss: 4 played and 1 won
        // shows 3.
        Assert.Equal((Stat(LifetimeStats.Matches) - Stat(LifetimeStats.Wins)).ToString(CultureInfo.InvariantCulture), Shown("RecordPage/LOSSES/Figure"));
        Assert.Equal(Stat(LifetimeStats.Picked + ItemType.Coin).ToString(CultureInfo.InvariantCulture), Shown("RecordPage/COINS Figure"));
        Assert.StartsWith($"{results.Count(r => r.Map == results[0].Map)} played", Shown("MapsPage/Maps/" + results[0].Map + "/Figure"));
    }
}
