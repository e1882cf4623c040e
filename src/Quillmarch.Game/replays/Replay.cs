using Quillmarch.Engine.Input;

namespace Quillmarch.Game;

/// <summary>
/// One recorded match: what the list shows of it, the state it started from, and what the host handed the run
/// frame by frame. The replays folder owns recording (<see cref="ReplayRecorder"/>), the file format
/// (<see cref="ReplayFile"/>, docs/replays.md), the kept replays (<see cref="ReplayLibrary"/>) and playback
/// (<see cref="ReplayRun"/>). Rules:
/// - A match is a function of its start (<see cref="ReplayStart"/>) and its frames: every frame's time, the clock's
///   step, and each change of input in the order it came. Playing them into a fresh run plays the same match.
/// - A replay only ever runs in a run of its own, on a memory profile: watching never touches the player's.
/// </summary>
public sealed record Replay(ReplayInfo Info, ReplayStart Start, int Frames, IReadOnlyList<ReplayEvent> Events)
{
    /// <summary>Local time the match was loaded.</summary>
    public DateTime Recorded => Start.Clock;

    /// <summary>Seconds the recording lasts: every frame's own time.</summary>
    public double Seconds()
    {
        double seconds = 0, frameTime = 0;
        int from = 0;
        foreach (var e in Events)
        {
            if (e.Kind != ReplayEventKind.FrameTime) continue;
            seconds += frameTime * (e.Frame - from);
            (frameTime, from) = (e.Value, e.Frame);
        }
        return seconds + frameTime * (Frames - from);
    }
}

/// <summary>What the list of replays shows of one, and how its match ended.</summary>
/// <param name="Length">Seconds of play, from "FIGHT!" to the end.</param>
public sealed record ReplayInfo(string GameVersion, string Map, string PlayerName, string PlayerLook, float Length, ReplayOutcome Outcome);

/// <summary>
/// How a match ended; a replay must end exactly the same way.
/// </summary>
/// <param name="Winner">The winner's colour, or <see cref="MatchResult.NoOne"/>.</param>
/// <param name="PlayerWon">The winner is the player's own fighter.</param>
/// <param name="EndFrame">The frame (counted from the first after the load) in which the match ended.</param>
/// <param name="ClockLeft">The HUD's clock at the end, in tenths of a second.</param>
/// <param name="Hits">The match's hits (<see cref="MatchTally"/>).</param>
public readonly record struct ReplayOutcome(string Winner, bool PlayerWon, int EndFrame, int ClockLeft, int Hits)
{
    /// <summary>The match's outcome if it has ended by frame <paramref name="frame"/>, read from the scene.</summary>
    public static ReplayOutcome? Of(int frame)
    {
        if (GameManager.instance is not { gameState: GameState.End } manager) return null;
        var winner = manager.Winner();
        return new ReplayOutcome(winner?.skinColor ?? MatchResult.NoOne, winner?.entityType == EntityType.Player,
            frame, GameUI.instance?.gameTime ?? 0, MatchTally.instance?.hits ?? 0);
    }

    public override string ToString() =>
        FormattableString.Invariant($"{(Winner == MatchResult.NoOne ? "no winner" : Winner + " won")} in frame {EndFrame} with {ClockLeft / 10f:0.0} s on the clock and {Hits} hits");
}

public enum ReplayEventKind : byte
{
    /// <summary>From this frame on every frame lasts <see cref="ReplayEvent.Value"/> seconds.</summary>
    FrameTime,
    /// <summary>From this frame on the clock moves <see cref="ReplayEvent.Ticks"/> a frame.</summary>
    ClockStep,
    Button,
    Axis,
    Pointer,
    Typed,
    /// <summary>A device key or pad button went down: <see cref="ReplayEvent.Name"/>, the device in <see cref="ReplayEvent.Ticks"/>.</summary>
    DevicePress,
    AppPaused,
    AppFocused,
}

/// <summary>
/// One thing the host handed the run before frame <see cref="Frame"/> (frames count from 0, the first after the
/// load), or a change of the frame's time or clock step from that frame on.
/// </summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, string? Name = null, float Value = 0, float Y = 0, long Ticks = 0, bool On = false)
{
    public static ReplayEvent FrameTime(int frame, float seconds) => new(frame, ReplayEventKind.FrameTime, Value: seconds);
    public static ReplayEvent ClockStep(int frame, long ticks) => new(frame, ReplayEventKind.ClockStep, Ticks: ticks);
    public static ReplayEvent Button(int frame, string name, bool down) => new(frame, ReplayEventKind.Button, name, On: down);
    public static ReplayEvent Axis(int frame, string name, float value) => new(frame, ReplayEventKind.Axis, name, value);
    public static ReplayEvent Pointer(int frame, float x, float y, bool down) => new(frame, ReplayEventKind.Pointer, Value: x, Y: y, On: down);
    public static ReplayEvent Typed(int frame, char c) => new(frame, ReplayEventKind.Typed, Ticks: c);
    public static ReplayEvent DevicePress(int frame, InputDevice device, string name) => new(frame, ReplayEventKind.DevicePress, name, Ticks: (long)device);
    public static ReplayEvent AppPaused(int frame, bool paused) => new(frame, ReplayEventKind.AppPaused, On: paused);
    public static ReplayEvent AppFocused(int frame, bool focused) => new(frame, ReplayEventKind.AppFocused, On: focused);
}
