namespace Quillmarch.Engine.Timing;

/// <summary>The device's local date-time clock. All "now" in the game comes from here.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // The one sanctioned read of the machine's clock.
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that only moves when told: tests and replays set "now" exactly.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// The game's clock in a window: it moves by each frame's time when the host says so, so every read within a frame
/// sees the same "now" and a match can be replayed from its frames. With a device clock to follow it keeps to it:
/// when the two are more than <see cref="MaxDrift"/> apart (a stall, the machine asleep, the clock set) it takes
/// the device's time at the next frame. Without one it is a capture's clock, from a fixed start.
/// </summary>
public sealed class FrameClock(DateTime start, IClock? device = null) : IClock
{
    public static readonly TimeSpan MaxDrift = TimeSpan.FromSeconds(1);

    /// <summary>Starts at the device's time and keeps to it.</summary>
    public FrameClock(IClock device) : this(device.Now, device) { }

    public DateTime Now { get; private set; } = start;

    /// <summary>A frame of <paramref name="frame"/> begins.</summary>
    public void Advance(TimeSpan frame)
    {
        Now += frame;
        if (device?.Now is { } actual && (actual - Now).Duration() > MaxDrift) Now = actual;
    }
}
