using System.Globalization;

namespace Quillmarch.Game;

/// <summary>What one simulated match came to; a value, so reporting a match allocates nothing but its stuck places.</summary>
/// <param name="Winner">The winner's colour, or <see cref="NoOne"/> when not exactly one fighter was left.</param>
/// <param name="TimeLeft">Seconds left on the clock when the match ended.</param>
/// <param name="Played">Seconds of play, from the start to the end.</param>
/// <param name="Simulated">Seconds of game time simulated, from the load of the scene to the end.</param>
/// <param name="Errors">Errors and exceptions logged from the load of the scene to the end.</param>
public readonly record struct MatchResult(
    int Number,
    string Map,
    string Winner,
    bool EndedByWin,
    bool Ended,
    float TimeLeft,
    float Played,
    float Simulated,
    int Hits,
    int DeadlyZoneKills,
    int Stuck,
    IReadOnlyList<string> StuckPlaces,
    int Errors)
{
    public const string NoOne = "NO ONE";

    /// <summary>One line of the simulator's report.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"match {Number,4}  {Map,-7} winner {Winner,-7} {(Ended ? EndedByWin ? "by a win " : "by clock " : "NOT ENDED")} time left {TimeLeft,4:0.0} s  hits {Hits,3}  deadly zone {DeadlyZoneKills}{(Errors > 0 ? $"  ERRORS {Errors}" : "")}{(Stuck > 0 ? "  stuck: " + string.Join(", ", StuckPlaces) : "")}");
}
