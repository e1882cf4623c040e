namespace Quillmarch.Engine.Timing;

/// <summary>
/// The device's date-time clocks: local time for what the player sees and stores, UTC for what travels (analytics
/// records, advert validity). All "now" in the game comes from here.
/// </summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // The one sanctioned read of the machine's clocks.
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>
/// A clock that only moves when told: tests and replays set "now" exactly. UTC is the local time less
/// <see cref="UtcOffset"/> (none unless set), so both move together.
/// </summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public TimeSpan UtcOffset { get; set; }
    public DateTime UtcNow => DateTime.SpecifyKind(Now - UtcOffset, DateTimeKind.Utc);
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// The game's clock in a window: it moves by each frame's time when the host says so, so every read within a frame
/// sees the same "now" and a match can be replayed from its frames. With a device clock to follow it keeps to it:
/// when the two are more than <see cref="MaxDrift"/> apart (a stall, the machine asleep, the clock set) it takes
/// the device's time at the next frame. Without one it is a capture's clock, from a fixed start, UTC alike.
/// </summary>
public sealed class FrameClock : IClock
{
    public static readonly TimeSpan MaxDrift = TimeSpan.FromSeconds(1);

    private readonly IClock? _device;
    private TimeSpan _utcOffset;

    /// <summary>A capture's clock: from <paramref name="start"/>, only ever moved by the frames.</summary>
    public FrameClock(DateTime start) => Now = start;

    /// <summary>Starts at the device's time and keeps to it.</summary>
    public FrameClock(IClock device)
    {
        _device = device;
        TakeDeviceTime();
    }

    public DateTime Now { get; private set; }

    public DateTime UtcNow => DateTime.SpecifyKind(Now - _utcOffset, DateTimeKind.Utc);

    /// <summary>A frame of <paramref name="frame"/> begins.</summary>
    public void Advance(TimeSpan frame)
    {
        Now += frame;
        if (_device is not null && (_device.Now - Now).Duration() > MaxDrift) TakeDeviceTime();
    }

    private void TakeDeviceTime()
    {
        Now = _device!.Now;
        _utcOffset = Now - _device.UtcNow;
    }
}
