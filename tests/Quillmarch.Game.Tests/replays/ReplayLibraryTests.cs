/*
 * Exercises ReplayLibrary on a real temporary folder. One match is played and shared; Match gives
 * copies of it different start times, and Keep stores them. Kept then lists the start times in the
 * library's own order, newest first with favourites last, to be compared with what Minutes builds.
 * Each test has its own folder, which Dispose removes.
 */
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Game.Tests.replays;

namespace Quillmarch.Game.Tests;

/// <summary>The replays kept in the profile folder: the last twenty matches, and the favourites until unpinned.</summary>
public sealed class ReplayLibraryTests : IDisposable
{
    private static readonly Lazy<Replay> s_replay = new(() => new PlayedMatch().Replay!);
    private static readonly DateTime s_first = new(2025, 5, 1, 18, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The name is unique to each test, so tests cannot meet in one folder. The folder is not made
    /// here, which is why Dispose first asks whether it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillmarch-replays-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly ReplayLibrary _library;

    public ReplayLibraryTests() => _library = new ReplayLibrary(_folder, _log);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The replay again, as the match played <paramref name="minutes"/> after the first.</summary>
    private static Replay Match(int minutes)
    {
        var replay = s_replay.Value;
        // Both "with" expressions copy, so the shared replay keeps its own clock.
        return replay with { Start = replay.Start with { Clock = s_first.AddMinutes(minutes) } };
    }

    /// <summary>
    /// Reads Replay without a null check, so it is only for folders where no file is damaged.
    /// </summary>
    private List<DateTime> Kept() => [.. _library.Entries().Select(e => e.Replay!.Recorded)];

    [Fact]
    public void The_twenty_first_match_drops_the_oldest_unpinned_one_and_a_favourite_stays_until_unpinned()
    {
        for (int m = 0; m < 20; m++) Assert.True(_library.Keep(Match(m)));

        _library.Keep(Match(20));

        // A range leaves out its end: 1..21 means minutes 20 down to 1, so minute 0 is the one
        // dropped.
        Assert.Equal(Minutes(1..21), Kept());

        // The last entry is the oldest, minute 1. The next two matches would otherwise push it
        // out.
        _library.SetPinned(_library.Entries()[^1], pinned: true);
        _library.Keep(Match(21));
        _library.Keep(Match(22));

        // Twenty unpinned matches, minutes 22 down to 3, and the favourite after them: a favourite
        // does not count towards the twenty.
        Assert.Equal([.. Minutes(3..23), s_first.AddMinutes(1)], Kept());
        Assert.True(_library.Entries()[^1].Pinned);

        _library.SetPinned(_library.Entries()[^1], pinned: false);
        // Unpinning removes nothing by itself. The next Keep brings the list back to twenty,
        // dropping minutes 1 and 3 together.
        Assert.Equal(21, Kept().Count);
        _library.Keep(Match(23));

        Assert.Equal(Minutes(4..24), Kept());
    }

    /// <summary>The matches of those minutes after the first, newest first.</summary>
    private static List<DateTime> Minutes(Range minutes) =>
        [.. Enumerable.Range(minutes.Start.Value, minutes.End.Value - minutes.Start.Value).Reverse().Select(m => s_first.AddMinutes(m))];

    [Fact]
    public void Two_matches_begun_in_the_same_millisecond_are_both_kept_and_a_damaged_file_is_listed_with_its_reason()
    {
        _library.Keep(Match(0));
        _library.Keep(Match(0));
        // Named an hour after the two matches, so it is expected first in the list. It has no
        // checksum line.
        File.WriteAllText(Path.Combine(_folder, "20250501-190000-000.replay"), "quillmarch replay 1\ngame 0.9.0\n");

        var entries = _library.Entries();

        Assert.Equal(3, entries.Count);
        Assert.Equal("This replay is damaged: its checksum does not match its content.", entries[0].Problem);
        Assert.All(entries.Skip(1), e => Assert.Equal(s_replay.Value.Info, e.Replay!.Info));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_the_replay_with_a_warning()
    {
        // A file already holding the folder's name keeps the folder from being created.
        File.WriteAllText(_folder, "a file where the folder should be");
        var warnings = new List<string>();
        _log.MessageLogged += e => warnings.Add(e.Message);

        Assert.False(_library.Keep(Match(0)));
        Assert.Single(warnings);
        Assert.Empty(_library.Entries());
        // Dispose removes only a directory, so this file has to be deleted here.
        File.Delete(_folder);
    }
}
