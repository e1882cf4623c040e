/*
 * Runs complete or partial matches through MatchSimulator, without a window. Some tests let it
 * play to a result or a printed report. Others call LoadMatch and step Frame by hand, so that they
 * can switch off brains, move fighters or capture the drawing before going on. Equal seeds must
 * give equal results, pictures and profiles, which is why whole values are compared and not
 * samples.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Storage;

namespace Quillmarch.Game.Tests;

/// <summary>Whole matches played headless by the brains, as --simulate, the benchmarks and these tests play them.</summary>
public sealed class MatchSimulatorTests
{
    [Fact]
    public void A_seeded_match_plays_itself_to_its_end_and_the_same_seed_plays_it_the_same_way_whether_its_frames_are_shown_or_not()
    {
        var first = new MatchSimulator(seed: 3).PlayMatch();
        var again = new MatchSimulator(seed: 3, presentsFrames: true).PlayMatch();

        Assert.True(first.Ended);
        Assert.Equal("MapTut", first.Map);
        Assert.True(first.Hits > 0);
        Assert.Contains(first.Winner, new[] { "Blue", "Purple", "Red", "Yellow", MatchResult.NoOne });
        // Record equality compares a collection member by reference, so two runs would differ here
        // even with equal contents. The places are blanked on both sides and compared item by item
        // on the next line.
        Assert.Equal(first with { StuckPlaces = [] }, again with { StuckPlaces = [] });
        Assert.Equal(first.StuckPlaces, again.StuckPlaces);
    }

    [Fact]
    public void The_same_seed_draws_the_same_picture_and_stores_the_same_profile_after_the_same_frames()
    {
        var (picture, profile) = Capture(seed: 1);
        var (again, againProfile) = Capture(seed: 1);   // the same process: every class-wide cache is warm by now

        Assert.Equal(picture, again);
        Assert.Equal(profile, againProfile);
        // Two empty profiles would also be equal, so the match must have stored something.
        Assert.NotEmpty(profile);
        // Another seed has to change the picture, or the equality above would prove nothing about
        // the seed.
        Assert.NotEqual(picture, Capture(seed: 2).Picture);
    }

    /// <summary>Ten seconds of a seeded first match, as a window capture plays them: the frame's drawing and the stored profile.</summary>
    private static ((DrawCommand Command, string Text)[] Picture, Dictionary<string, StoredValue> Profile) Capture(int seed)
    {
        var simulator = new MatchSimulator(seed, presentsFrames: true);
        simulator.LoadMatch();
        // At 60 frames a second, 600 frames make the ten seconds.
        for (int frame = 0; frame < 600; frame++) simulator.Frame();
        var drawing = new DrawList();
        simulator.Runtime.Draw(drawing);
        // A text's characters compared as text: a number's sit in its label's own buffer.
        var picture = drawing.Items.ToArray().Select(static c => (c with { Text = default }, c.Text.ToString())).ToArray();
        // The constructor copies the entries, so the captured profile does not follow later writes
        // to the store. The cast relies on the simulator keeping its settings in memory.
        return (picture, new(((MemorySettingsStore)simulator.Runtime.Settings).Values));
    }

    [Fact]
    public void With_nobody_fighting_the_clock_ends_the_first_match_after_45_seconds_with_no_winner()
    {
        var simulator = new MatchSimulator(seed: 3);
        simulator.LoadMatch();
        simulator.Frame();
        // With the brains off nobody attacks, which leaves the clock as the only way for the match
        // to end.
        foreach (var c in GameManager.instance!.characters) c.brain.offAI = true;

        var result = simulator.FinishMatch();

        Assert.True(result.Ended);
        Assert.False(result.EndedByWin);
        // Compared to one decimal place, so a frame's overshoot of about 0.017 s does not matter.
        Assert.Equal(45, result.Played, 1);
        Assert.Equal(0, result.TimeLeft);
        Assert.Equal(MatchResult.NoOne, result.Winner);
    }

    [Fact]
    public void A_fighter_standing_still_with_another_in_view_but_out_of_reach_for_five_seconds_counts_as_stuck()
    {
        var simulator = new MatchSimulator(seed: 3);
        simulator.LoadMatch();
        simulator.Frame();
        var fighters = GameManager.instance!.characters;
        foreach (var c in fighters) c.brain.offAI = true;
        var (a, b) = (fighters[0], fighters[1]);
        // Places b four units to the side of a, at the same height: near enough to be seen, too
        // far to be hit.
        b.Transform.Position = a.Transform.Position + new Vector2(4, 0);

        // 540 frames are nine seconds, four more than a fighter needs to count as stuck.
        for (int i = 0; i < 60 * 9; i++) simulator.Frame();

        // The two fighters see each other, so both should count. Other fighters may add to the
        // number, hence the lower bound.
        Assert.True(simulator.Recorder!.stuck >= 2);
        Assert.Contains(simulator.Recorder.stuckPlaces, p => p.StartsWith(a.skinColor, StringComparison.Ordinal));
    }

    [Fact]
    public void The_report_has_a_line_per_match_and_a_summary_and_answers_success_when_every_match_ended()
    {
        var output = new StringWriter();

        int code = MatchSimulator.PrintMatches(2, seed: 4, output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(0, code);
        Assert.Equal(2, lines.Count(l => l.StartsWith("match ", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith("2 matches: 2 ended", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("wins: Blue ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("speed ", StringComparison.Ordinal));
        // This must match a whole line, while the lines checked above carry figures and are
        // matched by their start.
        Assert.Contains("errors: none", lines);
    }

    [Fact]
    public void An_error_in_a_match_is_printed_where_it_happened_counted_and_fails_the_run()
    {
        var simulator = new MatchSimulator(seed: 4);
        var faulty = simulator.Runtime.CreateObject("Faulty");
        // The object is created before the first match is loaded, so it has to survive scene loads
        // to be there when the matches run.
        faulty.DontDestroyOnLoad();
        faulty.AddComponent<FailsOnce>();
        var output = new StringWriter();

        int code = MatchSimulator.Report(simulator, 2, output);

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, code);
        // The error is printed as it happens, so it stands before the line of its own match:
        // lines[2] is match 1 and lines[3] is match 2.
        Assert.Equal("  [Error] the shot pool grew past its warm-up", lines[1]);
        Assert.Matches("^match    1 .*  ERRORS 1", lines[2]);
        Assert.DoesNotContain("ERRORS", lines[3]);
        Assert.Contains("errors: 1 in 1 of the matches", lines);
    }

    /// <summary>Lives through every match and logs one error a second into the first.</summary>
    private sealed class FailsOnce : Component
    {
        private int _frames;

        protected override void Update()
        {
            // The counter is not reset between matches and equals 60 only once, so the second
            // match stays free of errors.
            if (++_frames == 60) Runtime.Log.Error("the shot pool grew past its warm-up");
        }
    }
}
