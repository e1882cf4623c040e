using System.Globalization;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Platform;

/// <summary>
/// What the run knows of the device it runs on. The platform folder holds the seams the platform's services
/// rely on beyond the clocks (<see cref="IClock"/>) and the main-thread queue (<c>Runtime.MainThread</c>).
/// Rules:
/// - Internet reachability is what the host says (no connection with --offline) and may change during a run.
/// - The unique identifier is made once per profile, the first time it is asked for, and stored under
///   <see cref="IdentifierKey"/>: 32 lower-case hex digits from a generator of its own seeded by the run's seed,
///   so a seed still reproduces the run and asking for it draws nothing from the run's randomness.
/// </summary>
public sealed class Device
{
    public const string IdentifierKey = "DeviceIdentifier";
    private const int IdentifierSalt = 0x1D5EED;

    private readonly ISettingsStore _settings;
    private readonly int _seed;
    private string? _identifier;

    internal Device(ISettingsStore settings, int seed)
    {
        _settings = settings;
        _seed = seed;
    }

    public bool InternetReachable { get; set; } = true;

    public string UniqueIdentifier => _identifier ??= StoredOrNewIdentifier();

    private string StoredOrNewIdentifier()
    {
        string stored = _settings.GetString(IdentifierKey);
        if (stored.Length > 0) return stored;
        var rng = new Rng(_seed ^ IdentifierSalt);
        var id = string.Create(32, rng, static (chars, r) =>
        {
            for (int i = 0; i < chars.Length; i += 8)
                r.NextUInt().TryFormat(chars[i..], out _, "x8", CultureInfo.InvariantCulture);
        });
        _settings.SetString(IdentifierKey, id);
        return id;
    }
}
