/*
 * Works the menu's replay list the way a player would, with clicks and keys, and then checks that
 * watching leaves the menu intact. OpenList fills a temporary library, opens the list with its
 * button and leaves the menu in _visit, which the tests read through List. RecordingHost notes
 * which replays are handed over, so the list tests play nothing back. The second class does run a
 * viewer, between suspending the menu's run and restoring it.
 */
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;
using Quillmarch.Game.Tests.replays;
using Quillmarch.Game.Tests.screens;

namespace Quillmarch.Game.Tests;

/// <summary>The menu's list of kept replays: what a row says, the star that pins, and watching.</summary>
public sealed class ReplayListTests : IDisposable
{
    private static readonly Lazy<Replay> s_replay = new(() => new PlayedMatch().Replay!);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillmarch-list-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingHost _host = new();
    /// <summary>
    /// Null until OpenList has run, so each test calls that before it touches List.
    /// </summary>
    private MenuVisit _visit = null!;

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private ReplayListScreen List => _visit.Menu.replayList;

    /// <summary>The menu with <paramref name="kept"/> replays in its library, minutes apart, the list opened with its button.</summary>
    private void OpenList(int kept, bool damaged = false)
    {
        var replay = s_replay.Value;
        _visit = new MenuVisit(game =>
        {
            game.Run.Host = _host;
            game.Run.Replays = new ReplayLibrary(_folder, game.Runtime.Log);
            // The loop number is the minute of the start time, so kept must stay at 60 or below,
            // or DateTime throws.
            for (int m = 0; m < kept; m++) game.Run.Replays.Keep(replay with { Start = replay.Start with { Clock = new DateTime(2025, 5, 1, 18, m, 0) } });
            if (damaged) File.WriteAllText(Path.Combine(_folder, "20250501-190000-000.replay"), "quillmarch replay 1\n");
        });
        // Opened by clicking, so the button's own wiring is tested as well.
        _visit.Game.Click(_visit.Menu.replaysBtn.RectTransform);
        // The rows take their places in the list at the next frame.
        _visit.Game.Host.RunFrame();
    }

    /// <summary>
    /// Finds the label by its child's name; a row without that child throws here and fails the
    /// test.
    /// </summary>
    private static string TextOf(ReplayRow row, string name) =>
        row.Transform.Find(name)!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void Each_kept_replay_has_a_row_newest_first_saying_how_it_ended_and_a_damaged_file_says_why()
    {
        OpenList(kept: 2, damaged: true);

        Assert.True(List.IsOpen);
        var rows = List.Rows;
        Assert.Equal(3, rows.Count);
        // A damaged replay cannot be played, so its row has no watch button. It stands first
        // because its file name says 19:00.
        Assert.Null(rows[0].watchBtn);
        Assert.Equal("This replay is damaged: it is cut short.", TextOf(rows[0], "Problem"));
        var info = s_replay.Value.Info;
        Assert.Equal(ReplayText.Result(info.Outcome), TextOf(rows[1], "Result"));
        Assert.Equal(ReplayText.Map(info.Map), TextOf(rows[1], "Map"));
        Assert.Equal(["1 May 18:01", "1 May 18:00"], rows.Skip(1).Select(r => TextOf(r, "When")));
    }

    [Fact]
    public void The_star_pins_a_replay_and_watch_hands_it_to_the_host()
    {
        OpenList(kept: 2);
        var rows = List.Rows;

        // Row 1 is the older match, begun at 18:00, which is why the pinned entry must have minute
        // 0.
        _visit.Game.Click(rows[1].pinToggle.RectTransform);
        _visit.Game.Click(rows[0].watchBtn!.RectTransform);

        Assert.True(Assert.Single(AppRun.Current.Replays!.Entries(), e => e.Pinned).Replay!.Recorded.Minute == 0);
        Assert.Equal([s_replay.Value.Info], _host.Watched.Select(r => r.Info));
    }

    [Fact]
    public void With_nothing_kept_the_list_says_so_and_back_closes_it_from_the_keys()
    {
        OpenList(kept: 0);

        Assert.True(List.emptyTxt.GameObject.ActiveSelf);
        // With no rows to choose from, the focus is on the back button, so the keys alone can
        // leave the list.
        Assert.Equal("BackBtn", _visit.Focused(List));
        _visit.Push(InputNames.Back);
        Assert.False(List.IsOpen);
    }
}

/// <summary>A replay watched from the menu plays in a run of its own; the menu's run comes back as it was left.</summary>
public sealed class WatchFromMenuTests
{
    [Fact]
    public void The_menus_run_suspended_for_a_replay_comes_back_as_it_was_left()
    {
        var replay = new PlayedMatch().Replay!;
        var visit = new MenuVisit();
        var run = visit.Game.Run;
        var menu = visit.Menu;
        // These references are held so that Assert.Same can later tell the very same objects from
        // equal new ones.
        var wins = CharacterData.CharacterWin;

        // The run is suspended before the viewer is made, because both use the same static places,
        // such as AppRun.Current and GameManager.instance.
        var suspended = run.Suspend();
        var viewer = new ReplayViewer(replay, new Engine.Core.RuntimeOptions(), run.Runtime.Settings);
        // Five seconds of play at 60 frames a second.
        for (int i = 0; i < 300; i++) viewer.Frame(1 / 60f);
        // Proves that the viewer really had a match going, so the null after restoring means
        // something.
        Assert.NotNull(GameManager.instance);
        suspended.Restore();

        Assert.Same(run, AppRun.Current);
        Assert.Same(menu, MenuUI.instance);
        Assert.Same(wins, CharacterData.CharacterWin);
        Assert.Null(GameManager.instance);
        // Writes through the static Profile and reads from the menu's own settings, which shows
        // that Profile belongs to the menu's run again.
        Profile.Coin = 77;
        Assert.Equal(77, visit.Game.Settings.GetInt("Coin"));
        // Half a second more of the menu brings out errors that only show once the restored run
        // goes on.
        visit.Game.Host.RunFrames(30);
        Assert.Empty(visit.Game.Errors);
    }
}
