/*
 * Drives a ReplayViewer one window frame at a time and checks what the watcher sees and controls.
 * One recorded match is shared by the class, while xUnit builds a new instance, and so a new
 * viewer, for each test. Clicks and keys are set on the input of the viewer's controls, and the
 * effect is read from its match, which has its own frame count and time. Input takes effect only
 * when frames are run, so the helpers always step the viewer after setting it.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;
using Quillmarch.Game.Tests.replays;

namespace Quillmarch.Game.Tests;

/// <summary>Watching a replay: the speeds, pause, restart and back, with the watcher's keys and clicks on the controls.</summary>
public sealed class ReplayViewerTests
{
    /// <summary>
    /// Playing a whole match is costly, so it happens once, when the first test asks for it.
    /// </summary>
    private static readonly Lazy<Replay> s_replay = new(() => new PlayedMatch().Replay!);
    private const float WindowFrame = 1 / 60f;

    private readonly ReplayViewer _viewer = new(s_replay.Value, new RuntimeOptions());

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _viewer.Frame(WindowFrame);
    }

    /// <summary>A click on the control named <paramref name="name"/>, a frame down and a frame up.</summary>
    private void Click(string name)
    {
        var button = _viewer.Controls.Scenes.Find(name)!.GetComponent<Button>()!;
        _viewer.Controls.Input.SetPointer(button.RectTransform.CanvasRect.Center, true);
        Frames(1);
        _viewer.Controls.Input.SetPointer(button.RectTransform.CanvasRect.Center, false);
        Frames(1);
    }

    [Theory]
    [InlineData("Speed0.5×", 0.5)]
    [InlineData("Speed1×", 1)]
    [InlineData("Speed2×", 2)]
    [InlineData("Speed4×", 4)]
    public void Each_speed_plays_as_many_recorded_seconds_a_second(string button, double speed)
    {
        Click(button);
        // Read after the click, because the two frames of the click already play part of the
        // match.
        double from = _viewer.Match.Seconds;

        Frames(120);

        Assert.Equal(speed, _viewer.Speed);
        // 120 window frames are 2 seconds, so 4× should pass 8 recorded seconds and 0.5× just 1;
        // the tolerance is 0.05 seconds.
        Assert.Equal(2 * speed, _viewer.Match.Seconds - from, 0.05);
    }

    [Fact]
    public void A_viewer_in_a_window_shows_its_match_and_a_restarted_one_so_their_hats_and_overlays_are_placed()
    {
        var shown = new ReplayViewer(s_replay.Value, new RuntimeOptions { PresentsFrames = true });
        Assert.True(shown.Match.Runtime.PresentsFrames);
        Assert.True(shown.Controls.PresentsFrames);

        shown.Restart();
        Assert.True(shown.Match.Runtime.PresentsFrames);
        Assert.False(_viewer.Match.Runtime.PresentsFrames);
    }

    [Fact]
    public void Paused_the_match_stands_still_while_the_controls_still_answer_and_back_leaves()
    {
        Frames(30);
        Click("PlayBtn");
        // The frame is noted only after the click has finished, since the match can still move
        // during the click's own frames.
        int frame = _viewer.Match.Frame;

        Frames(60);
        Assert.True(_viewer.Paused);
        Assert.Equal(frame, _viewer.Match.Frame);

        _viewer.Controls.Input.SetButton(InputNames.Pause, true);
        Frames(1);
        Assert.False(_viewer.Paused);

        _viewer.Controls.Input.SetButton(InputNames.Back, true);
        Frames(1);
        Assert.True(_viewer.Closed);
    }

    [Fact]
    public void Where_the_recorded_match_was_paused_the_replay_passes_at_once()
    {
        var (from, to) = PlayedMatch.PauseFrames;
        while (_viewer.Match.Frame < from) Frames(1);
        int windowFrames = 0;

        // Counts the window frames needed to get from the start of the recorded pause to beyond
        // its last frame. At most five are allowed, so the pause must be skipped and not sat
        // through.
        for (; _viewer.Match.Frame <= to; windowFrames++) Frames(1);

        Assert.InRange(windowFrames, 1, 5);
    }

    [Fact]
    public void At_its_end_the_replay_holds_and_watching_again_plays_the_same_match_from_the_start()
    {
        Click("Speed4×");
        // The limit of 3,600 window frames is 60 seconds, or 240 recorded seconds at 4×; a replay
        // that never ends fails the AtEnd check instead of hanging the test.
        for (int i = 0; i < 60 * 60 && !_viewer.AtEnd; i++) Frames(1);
        Frames(1);
        Assert.True(_viewer.AtEnd);
        Assert.Equal(s_replay.Value.Info.Outcome, _viewer.Match.Outcome);
        Assert.NotNull(_viewer.Controls.Scenes.Find("EndCard"));

        Click("AgainBtn");

        // The click itself runs two window frames, so the restarted match has already left frame 0
        // when it is read.
        Assert.InRange(_viewer.Match.Frame, 1, 20);
        Assert.Null(_viewer.Controls.Scenes.Find("EndCard"));
    }
}
