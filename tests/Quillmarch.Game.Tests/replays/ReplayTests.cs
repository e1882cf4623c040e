/*
 * Checks that a recorded match can be played again from its replay and ends the same way.
 * PlayedMatch supplies a finished match with a fingerprint for each frame; ReplayRun steps through
 * its replay, or verifies it in one call that returns null on agreement and a text on a
 * difference. Further tests cover when a replay is withheld, that watching leaves the stored
 * settings alone, and that the stored keys a match reads are carried by the replay or listed as
 * deciding nothing. The last class verifies the replay files found in the output folder, one test
 * case per file.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Tests.replays;

namespace Quillmarch.Game.Tests;

/// <summary>A match recorded with a person's inputs plays again the same way, frame by frame, from its file.</summary>
public sealed class ReplayTests
{
    [Fact]
    public void A_match_played_with_a_persons_inputs_replays_from_its_file_frame_by_frame_and_ends_as_recorded()
    {
        var played = new PlayedMatch();
        // The replay goes through its byte form and back before it is played, so a value lost in
        // writing or reading shows up as a differing frame below.
        var replay = ReplayFile.FromBytes(ReplayFile.ToBytes(played.Replay!));

        Assert.Equal(played.Prints.Count, replay.Frames);
        // These two checks keep the test meaningful: without pointer input, or a clock step after
        // frame 0, the frames could match while those event kinds went untested.
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Pointer);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.ClockStep && e.Frame > 0);
        var run = new ReplayRun(replay);
        for (int frame = 0; frame < replay.Frames; frame++)
        {
            // Step comes first, then the print: prints[0] belongs to the state after the first
            // step. Print takes no argument, so it has to be taken before anything else moves the
            // match on.
            run.Step();
            Assert.Equal(played.Prints[frame], PlayedMatch.Print());
        }
        Assert.Equal(played.Replay!.Info.Outcome, run.Outcome);
        Assert.Null(ReplayRun.Verify(replay));
    }

    [Fact]
    public void The_persons_inputs_decide_the_match_so_a_changed_input_no_longer_ends_as_recorded()
    {
        var replay = new PlayedMatch().Replay!;
        // Finds the first button press after frame 300. FindIndex gives -1 when there is none, and
        // the indexer below then throws, so the test cannot pass without having changed an input.
        int jump = replay.Events.ToList().FindIndex(e => e is { Kind: ReplayEventKind.Button, On: true } && e.Frame > 300);
        var events = replay.Events.ToList();
        events[jump] = events[jump] with { Name = "Attack" };

        // The altered list goes into a copy made by the with expression. The recorded outcome
        // stays as it was, which is what Verify compares the new ending with.
        string? difference = ReplayRun.Verify(replay with { Events = events });

        Assert.StartsWith("The match was recorded as: ", difference);
    }

    [Fact]
    public void A_match_that_ran_a_frame_with_the_computer_fighters_switched_off_is_not_kept()
    {
        var game = new GameFixture();
        Replay? kept = null;
        game.Run.ReplayFinished += r => kept = r;
        Profile.PlayedMatchAmount = 4;
        Profile.LastPlayTurn = 4;
        game.Host.LoadScene(GameScene.Name);
        int framesAfterEnd = 0;
        // Runs on for one second more than the recorder's tail, counted at 60 frames a second from
        // the first frame in the End state, so a replay that was going to be delivered would have
        // arrived by then.
        for (int frame = 0; framesAfterEnd < 60 * (ReplayRecorder.TailSeconds + 1); frame++)
        {
            Assert.True(frame < 60 * 150, "the match did not end");
            // Assigned on each pass, so the switch is on for frame 300 alone and off again at 301;
            // a single such frame is enough to withhold the replay.
            game.Runtime.Debug.AiOff = frame == 300;
            // 166,667 ticks of 100 ns are about 16.67 ms, so the manual clock keeps pace with the
            // 1/60 s frame that follows.
            game.Clock.Advance(TimeSpan.FromTicks(166_667));
            game.Runtime.Frame(1 / 60f);
            if (GameManager.instance!.gameState == GameState.End) framesAfterEnd++;
        }

        Assert.Null(kept);
    }

    [Fact]
    public void Watching_a_replay_leaves_the_players_profile_as_it_was()
    {
        var played = new PlayedMatch();
        // A copy of the values, taken before the replay runs; holding the live collection instead
        // would compare it with itself.
        var profile = new Dictionary<string, StoredValue>(played.Game.Settings.Values);

        new ReplayRun(played.Replay!).PlayToEnd();

        Assert.Equal(profile, played.Game.Settings.Values);
    }
}

/// <summary>A replay carries every stored value a match reads: a new one read by a rule must join the carried list.</summary>
public sealed class ReplayProfileTests
{
    /// <summary>
    /// A settings store that notes each key asked for and passes the work on to a memory store.
    /// HasKey is noted too, since a rule can depend on a key merely being present; writes are not
    /// noted.
    /// </summary>
    private sealed class ReadsLogged : ISettingsStore
    {
        private readonly MemorySettingsStore _values = new();
        public HashSet<string> Read { get; } = new(StringComparer.Ordinal);
        public string? SaveProblem => null;
        public int GetInt(string key, int defaultValue = 0) { Read.Add(key); return _values.GetInt(key, defaultValue); }
        public string GetString(string key, string defaultValue = "") { Read.Add(key); return _values.GetString(key, defaultValue); }
        public bool HasKey(string key) { Read.Add(key); return _values.HasKey(key); }
        public void SetInt(string key, int value) => _values.SetInt(key, value);
        public void SetString(string key, string value) => _values.SetString(key, value);
        public void Transaction(Action writes) => _values.Transaction(writes);
        public void RetryWrites() { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Every_stored_value_a_match_reads_is_carried_by_its_replay(int playedMatches)
    {
        var store = new ReadsLogged();
        var run = new AppRun(new RuntimeOptions { Seed = 5, Clock = new ManualClock(new DateTime(2025, 6, 1, 12, 0, 0)), Settings = store }) { Autoplay = true };
        Replay? replay = null;
        run.ReplayFinished += r => replay = r;
        Profile.PlayedMatchAmount = playedMatches;
        var host = new HeadlessHost(run.Runtime);
        // Drops the keys read while the run was being set up, so the set holds what is read from
        // loading the match scene onwards.
        store.Read.Clear();
        host.LoadScene(GameScene.Name);

        Assert.True(host.RunUntil(() => replay is not null, 60 * 80));

        var carried = ReplayStart.ProfileKeys.Select(k => k.Key).ToHashSet();
        // A key fails the test only when it is neither carried nor declared by DecidesNothing. A
        // newly read setting therefore has to be put in one of the two places.
        Assert.DoesNotContain(store.Read, key => !carried.Contains(key) && !ReplayStart.DecidesNothing(key));
    }
}

/// <summary>The committed test replays (seeded autoplay, adverts filling) still end as they were recorded: the game's rules have not moved.</summary>
public sealed class RecordedReplayTests
{
    public const string RecordAgain = "dotnet run --project tools/ReplayGen -- write";

    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "replays", "recorded");

    /// <summary>
    /// Sorted by ordinal comparison because the order GetFiles returns is not guaranteed. Only file
    /// names are passed on, which keeps the machine's folder out of the test case names; the test
    /// joins the folder back on.
    /// </summary>
    public static TheoryData<string> Files() =>
        [.. Directory.GetFiles(s_folder, "*" + ReplayFile.Extension).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Files))]
    public void A_committed_replay_ends_as_recorded(string file)
    {
        string problem;
        // A refused file and a match that ends differently both become a text, so either failure
        // reports the file and the command for recording again. Other exceptions pass straight
        // through.
        try
        {
            problem = ReplayRun.Verify(ReplayFile.Read(Path.Combine(s_folder, file))) ?? "";
        }
        catch (ReplayRefusedException e)
        {
            problem = e.Message;
        }

        Assert.True(problem.Length == 0,
            $"tests/Quillmarch.Game.Tests/replays/recorded/{file} no longer plays as recorded: {problem} If a rule or the game's version changed on purpose, record the test replays again: {RecordAgain}");
    }
}
