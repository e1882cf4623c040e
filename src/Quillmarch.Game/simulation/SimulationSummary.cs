using System.Globalization;

namespace Quillmarch.Game;

/// <summary>The figures of a batch of simulated matches: wins per colour, how matches ended, their length and the speed.</summary>
public sealed class SimulationSummary(IReadOnlyList<MatchResult> results, double wallSeconds)
{
    private static readonly string[] s_winners = ["Blue", "Purple", "Red", "Yellow", MatchResult.NoOne];

    public IReadOnlyList<MatchResult> Results { get; } = results;

    public bool AllEnded => Results.All(r => r.Ended);

    public int Errors => Results.Sum(r => r.Errors);

    /// <summary>Every match ended and none raised an error: the simulator's exit code 0.</summary>
    public bool Passed => AllEnded && Errors == 0;

    public int Wins(string winner) => Results.Count(r => r.Winner == winner);

    public double MeanPlayed => Results.Count == 0 ? 0 : Results.Average(r => r.Played);

    /// <summary>Simulated seconds (the lead-in to every match included) per wall-clock second.</summary>
    public double Speed => wallSeconds <= 0 ? 0 : Results.Sum(r => r.Simulated) / wallSeconds;

    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        yield return string.Create(c, $"{Results.Count} matches: {Results.Count(r => r.Ended)} ended ({Results.Count(r => r.EndedByWin)} by a win, {Results.Count(r => r.Ended && !r.EndedByWin)} by the clock)");
        yield return "wins: " + string.Join(", ", s_winners.Select(w => string.Create(c, $"{w} {Wins(w)}")));
        yield return string.Create(c, $"mean length {MeanPlayed:0.0} s, hits {Results.Sum(r => r.Hits)}, deadly zone kills {Results.Sum(r => r.DeadlyZoneKills)} (on {Results.Where(r => r.DeadlyZoneKills > 0).Select(r => r.Map).Distinct().Count()} maps), stuck {Results.Sum(r => r.Stuck)}");
        yield return string.Create(c, $"speed {Speed:0} simulated seconds per wall-clock second ({wallSeconds:0.0} s wall)");
        yield return Errors == 0 ? "errors: none" : string.Create(c, $"errors: {Errors} in {Results.Count(r => r.Errors > 0)} of the matches");
    }
}
