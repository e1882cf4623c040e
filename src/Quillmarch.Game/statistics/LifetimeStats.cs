using System.Collections.Concurrent;

namespace Quillmarch.Game;

/// <summary>
/// The player's lifetime record, kept in the profile under keys that begin with <see cref="Prefix"/>
/// (docs/profile.md): matches and wins, in all and per map and per colour; the fighters the player's fighter
/// knocked out and the times it was knocked out, by cause; the items it took, by kind; the current and the longest
/// run of wins; the coins earned and spent. The statistics folder owns the record and its screen. Rules:
/// - A match counts when it ends; its record is written in the end of the match's one transaction, with the coins
///   it pays (<see cref="GameUI.EndGame"/>). A match left before its end counts nothing (the coins it paid stay paid).
/// - Coins are counted where the balance changes (<see cref="CoinView.AddCoin"/>), in the same transaction: earned
///   when it grows, spent when it falls, so the two always agree with the balance's history.
/// - A loss is any match the player did not win (a computer fighter won, or no one did).
/// - Counts stop at the largest int, as every counter of the profile does.
/// </summary>
public static class LifetimeStats
{
    public const string Prefix = "Stat";
    public const string Matches = Prefix + "Matches", Wins = Prefix + "Wins";
    public const string MatchesOn = Prefix + "MatchesOn", WinsOn = Prefix + "WinsOn";
    public const string MatchesAs = Prefix + "MatchesAs", WinsAs = Prefix + "WinsAs";
    public const string KnockOuts = Prefix + "KnockOuts", KnockedOut = Prefix + "KnockedOut";
    public const string Picked = Prefix + "Picked";
    public const string WinStreak = Prefix + "WinStreak", LongestWinStreak = Prefix + "LongestWinStreak";
    public const string CoinsEarned = Prefix + "CoinsEarned", CoinsSpent = Prefix + "CoinsSpent";

    /// <summary>The causes of the fighters the player's fighter knocks out: a blow of its own.</summary>
    public static readonly IReadOnlyList<KnockOutCause> DealtCauses = [KnockOutCause.Strike, KnockOutCause.Shot];

    /// <summary>The items a fighter takes, in the order the screen lists them.</summary>
    public static readonly IReadOnlyList<ItemType> Items = [ItemType.Sword, ItemType.Gun, ItemType.Punch, ItemType.Apple, ItemType.GoldendApple, ItemType.Coin];

    // The record's keys, each composed once (the end of every match writes a dozen): by kind or cause, and by map
    // or colour, every shipped map and colour up front (a first match on one then makes nothing), any other as it
    // comes up. Shared by every run, hence the concurrent table.
    private static readonly string[] s_knockedOutKeys = Keys<KnockOutCause>(KnockedOut), s_knockOutKeys = Keys<KnockOutCause>(KnockOuts);
    private static readonly string[] s_pickedKeys = Keys<ItemType>(Picked);
    private static readonly ConcurrentDictionary<(string Prefix, string Name), string> s_namedKeys = NamedKeys();

    /// <summary>Every key the record writes for the shipped maps and colours: the profile makes room for them with each match's load.</summary>
    public static readonly IReadOnlyList<string> AllKeys =
    [
        Matches, Wins, WinStreak, LongestWinStreak, CoinsEarned, CoinsSpent,
        .. s_knockedOutKeys, .. s_knockOutKeys, .. s_pickedKeys, .. s_namedKeys.Values,
    ];

    private static string[] Keys<T>(string prefix) where T : struct, Enum => [.. EnumNames<T>.Names.Select(n => prefix + n)];

    private static ConcurrentDictionary<(string Prefix, string Name), string> NamedKeys()
    {
        var keys = new ConcurrentDictionary<(string Prefix, string Name), string>();
        foreach (string map in MapManager.PlayableMaps().Select(MapTemplate.NameOf))
            foreach (string prefix in (string[])[MatchesOn, WinsOn]) keys[(prefix, map)] = prefix + map;
        foreach (string colour in EnumNames<SkinColor>.Names)
            foreach (string prefix in (string[])[MatchesAs, WinsAs]) keys[(prefix, colour)] = prefix + colour;
        return keys;
    }

    private static string Key(string prefix, string name) => s_namedKeys.GetOrAdd((prefix, name), static k => k.Prefix + k.Name);

    public static bool IsStatistic(string key) => key.StartsWith(Prefix, StringComparison.Ordinal);

    public static int Get(string key) => Math.Max(0, PlayerPrefs.GetInt(key, 0));

    /// <summary>Adds the match that just ended: the tally's knock-outs and items, on its map and in the player's colour.</summary>
    public static void RecordMatch(bool won, MatchTally tally, string map)
    {
        Add(Matches, 1);
        Add(Key(MatchesOn, map), 1);
        Add(Key(MatchesAs, tally.playerColour), 1);
        if (won)
        {
            Add(Wins, 1);
            Add(Key(WinsOn, map), 1);
            Add(Key(WinsAs, tally.playerColour), 1);
            int streak = Add(WinStreak, 1);
            if (streak > Get(LongestWinStreak)) PlayerPrefs.SetInt(LongestWinStreak, streak);
        }
        else PlayerPrefs.SetInt(WinStreak, 0);
        foreach (var k in tally.knockOuts)
        {
            if (k.Fighter == tally.player) Add(s_knockedOutKeys[(int)k.Cause], 1);
            else if (k.By is not null && k.By == tally.player) Add(s_knockOutKeys[(int)k.Cause], 1);
        }
        for (int i = 0; i < Items.Count; i++)
        {
            int kind = (int)Items[i];
            if (tally.picked[kind] > 0) Add(s_pickedKeys[kind], tally.picked[kind]);
        }
    }

    /// <summary>The balance moved by <paramref name="coins"/>: earned when more than 0, spent when less.</summary>
    public static void RecordCoins(int coins)
    {
        if (coins > 0) Add(CoinsEarned, coins);
        else if (coins < 0) Add(CoinsSpent, (int)Math.Min(int.MaxValue, -(long)coins));
    }

    private static int Add(string key, int amount)
    {
        int value = Profile.Plus(Get(key), amount);
        PlayerPrefs.SetInt(key, value);
        return value;
    }
}
