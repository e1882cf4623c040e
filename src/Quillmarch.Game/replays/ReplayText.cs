using System.Globalization;

namespace Quillmarch.Game;

/// <summary>How the screens name a replay: its map, its result, when it was played and how long it lasts.</summary>
public static class ReplayText
{
    /// <summary>"TUTORIAL" or "MAP 7".</summary>
    public static string Map(string map) => map == "MapTut" ? "TUTORIAL" : "MAP " + map.Replace("Map", "", StringComparison.Ordinal);

    /// <summary>"VICTORY" when the player's fighter won, "DEFEAT" when another did, "NO WINNER" when none did.</summary>
    public static string Result(ReplayOutcome outcome) =>
        outcome.PlayerWon ? "VICTORY" : outcome.Winner == MatchResult.NoOne ? "NO WINNER" : "DEFEAT";

    /// <summary>Who won ("Rusty won", "Blue won"), or why no one did ("Time ran out", "Everyone fell").</summary>
    public static string Winner(ReplayInfo info) => info.Outcome switch
    {
        { PlayerWon: true } => $"{info.PlayerName} won",
        { Winner: MatchResult.NoOne, ClockLeft: 0 } => "Time ran out",
        { Winner: MatchResult.NoOne } => "Everyone fell",
        var o => $"{o.Winner} won",
    };

    /// <summary>"12 May 18:04".</summary>
    public static string When(DateTime recorded) => recorded.ToString("d MMM HH:mm", CultureInfo.InvariantCulture);

    /// <summary>"m:ss".</summary>
    public static string Clock(double seconds)
    {
        int s = (int)Math.Floor(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
