/*
 * Checks the two things a replay rests on: a journal set on the Runtime hears the changes of input
 * in order, and an input restored from a captured state reads in its next frame as its source
 * does. The first test records the calls as lines of text in Heard, so one list comparison covers
 * both content and order. The second runs the same frame on two runtimes and compares their
 * answers.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Engine.Tests.Input;

/// <summary>What a replay records of the input: the changes the host hands over, and the input's state at a starting point.</summary>
public sealed class InputJournalTests
{
    private sealed class Heard : IHostJournal
    {
        public List<string> Lines { get; } = new();
        public void FrameStarted(float deltaTime) => Lines.Add($"frame {deltaTime}");
        public void Button(string name, bool down) => Lines.Add($"{name} {down}");
        public void Axis(string name, float value) => Lines.Add($"{name} {value}");
        public void Pointer(Vector2 canvasPosition, bool down) => Lines.Add($"pointer {canvasPosition} {down}");
        public void Typed(char c) => Lines.Add($"typed {c}");
        public void DevicePress(InputDevice device, string name) => Lines.Add($"{device} {name}");
        public void AppPaused(bool paused) => Lines.Add($"paused {paused}");
        public void AppFocused(bool focused) => Lines.Add($"focused {focused}");
    }

    [Fact]
    public void The_journal_hears_each_change_in_order_and_nothing_that_changes_nothing()
    {
        var runtime = new Runtime();
        var heard = new Heard();
        runtime.Journal = heard;
        var input = runtime.Input;

        // The silent calls are the second press, the axis set to 1 after 2 was already cut to 1,
        // the backspace, the repeated pointer and the second pause. The frame of 0.5 is heard as
        // 0.25, so the journal gets the delta the runtime settled on, not the one passed in.
        input.SetButton("Jump", true);
        input.SetButton("Jump", true);
        input.SetAxis("Horizontal", 2f);
        input.SetAxis("Horizontal", 1f);
        input.SetPointer(new Vector2(10, 20), false);
        input.AddTypedChar('\b');
        input.AddTypedChar('a');
        runtime.Frame(0.5f);
        input.SetPointer(new Vector2(10, 20), false);
        input.SetButton("Jump", false);
        runtime.SetAppPaused(true);
        runtime.SetAppPaused(true);

        Assert.Equal(["Jump True", "Horizontal 1", "pointer <10, 20> False", "typed a", "frame 0.25", "Jump False", "paused True"], heard.Lines);
    }

    [Theory]
    [InlineData(true, false)]   // held through the starting point: no new press after it
    [InlineData(false, true)]   // tapped just before it: the press still arrives
    public void An_input_restored_from_a_snapshot_reads_in_its_next_frame_as_the_original_does(bool held, bool tapped)
    {
        var original = new Runtime();
        var input = original.Input;
        input.SetButton("Attack", true);
        // Where the frame runs decides what is still pending at the capture. When the button is
        // not held, the press is used up here and the release below stays pending; when it is
        // held, the frame further down uses up the press.
        if (!held) original.Frame(0.01f);
        input.SetButton("Attack", held);
        input.SetButton("Jump", true);
        input.SetAxis("Horizontal", -0.5f);
        input.SetPointer(new Vector2(300, 400), true);
        if (held) original.Frame(0.01f);
        // Jump was pressed just above and no frame has run since, so these three calls leave four
        // changes waiting: press, release, press, release. The snapshot has to carry that queue,
        // not just the current level, which is "up".
        if (tapped) { input.SetButton("Jump", false); input.SetButton("Jump", true); input.SetButton("Jump", false); }
        input.AddTypedChar('q');

        var copy = new Runtime();
        // The capture is taken before either runtime runs its next frame; one frame later the
        // pending edges and the typed character would already have been handed out.
        copy.Input.Restore(input.Capture());
        original.Frame(0.01f);
        copy.Frame(0.01f);

        foreach (var name in (string[])["Attack", "Jump"])
        {
            Assert.Equal(input.GetButton(name), copy.Input.GetButton(name));
            Assert.Equal(input.GetButtonDown(name), copy.Input.GetButtonDown(name));
            Assert.Equal(input.GetButtonUp(name), copy.Input.GetButtonUp(name));
        }
        Assert.Equal(-0.5f, copy.Input.GetAxis("Horizontal"));
        Assert.Equal((input.PointerPosition, input.PointerHeld, input.PointerPressed), (copy.Input.PointerPosition, copy.Input.PointerHeld, copy.Input.PointerPressed));
        Assert.Equal("q", copy.Input.TypedText);
    }
}
