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
