/*
 * Checks the debugging switches without a runtime: which frames they let through, how the time
 * scale cycles and how the active switches are described.
 */
using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Engine.Tests.Diagnostics;

public sealed class DebugSwitchesTests
{
    /// <summary>Keys pressed between host frames (h hold, s step), then whether each of the next three frames runs.</summary>
    [Theory]
    [InlineData("", "yyy")]
    [InlineData("h", "nnn")]
    [InlineData("hh", "yyy")]
    [InlineData("hs", "ynn")]
    [InlineData("s", "ynn")]
    [InlineData("ss", "ynn")]
    [InlineData("sh", "yyy")]
    public void Holding_stops_the_frames_and_a_step_lets_exactly_one_through(string keys, string frames)
    {
        // A step also turns holding on, so "s" alone gives "ynn", and in "sh" the toggle releases
        // the hold. Steps do not add up: "ss" still lets one frame through.
        var switches = new DebugSwitches();
        foreach (char key in keys)
        {
            if (key == 'h') switches.ToggleHold();
            else switches.Step();
        }

        Assert.Equal(frames, string.Concat(Enumerable.Range(0, 3).Select(_ => switches.TakeFrame() ? 'y' : 'n')));
    }

    [Fact]
    public void The_time_scale_walks_its_list_and_comes_back_to_normal_and_the_description_names_what_is_on()
    {
        var switches = new DebugSwitches();
        Assert.False(switches.Any);
        Assert.Equal("", switches.Describe());

        switches.NextTimeScale();
        switches.NextTimeScale();
        switches.ToggleHold();
        switches.AiOff = true;
        Assert.Equal("x0.25  held  AI off", switches.Describe());

        // Two presses were made above, so counting from 2 completes one round of the list and
        // lands back on 1.
        for (int i = 2; i < DebugSwitches.TimeScales.Count; i++) switches.NextTimeScale();
        switches.ToggleHold();
        switches.AiOff = false;
        Assert.Equal(1f, switches.TimeScale);
        Assert.False(switches.Any);
    }
}
