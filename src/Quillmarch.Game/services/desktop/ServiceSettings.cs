using System.Globalization;

namespace Quillmarch.Game;

/// <summary>Who watches a simulated advert: a person, nobody (it runs to its end), or nobody who closes it after a while.</summary>
public enum AdViewer { Person, ToTheEnd, ClosesEarly }

/// <summary>
/// The settings of the desktop stand-ins: how the simulated advert network fills, how long it takes, who
/// watches its adverts, whether analytics is available, and the app's attribution key. They are read as
/// KEY=VALUE pairs separated by commas or new lines (the host's --ads and the settings file); keys are
/// case-insensitive, '#' starts a comment, and a later value of a key wins. Numbers use a '.' decimal point.
/// </summary>
public sealed record ServiceSettings
{
    /// <summary>Share of advert loads that fill, 0 to 1.</summary>
    public double Fill { get; init; } = 0.9;
    /// <summary>Seconds one advert load takes.</summary>
    public double LatencySeconds { get; init; } = 1.5;
    /// <summary>Seconds the network takes to initialise after the launch.</summary>
    public double InitSeconds { get; init; } = 2;
    /// <summary>The network cannot reach its servers: every load fails (the device itself stays online).</summary>
    public bool NetworkOffline { get; init; }
    /// <summary>Every show fails to display.</summary>
    public bool ShowFails { get; init; }
    /// <summary>Seconds a rewarded advert runs before its reward is earned.</summary>
    public double RewardedSeconds { get; init; } = 10;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public double InterstitialSeconds { get; init; } = 5;
    /// <summary>US dollars paid for one impression.</summary>
    public double Revenue { get; init; } = 0.004;
    public AdViewer Watch { get; init; } = AdViewer.Person;
    /// <summary>With <see cref="AdViewer.ClosesEarly"/>: seconds after which the advert is closed.</summary>
    public double CloseAfterSeconds { get; init; }
    /// <summary>False: the analytics platform's check answers "unavailable" and no gated event is sent.</summary>
    public bool AnalyticsAvailable { get; init; } = true;
    /// <summary>The attribution SDK's developer key (a stand-in value: the desktop sends nothing anywhere).</summary>
    public string AttributionKey { get; init; } = "DESKTOP-STAND-IN-KEY-1";

    /// <summary>The window's settings before the file and the command line: adverts fill most of the time and a person watches them.</summary>
    public static ServiceSettings Window { get; } = new();

    /// <summary>Runs nobody watches (tests, the simulator): no advert fills unless asked for, and one that shows runs to its end.</summary>
    public static ServiceSettings Headless { get; } = new() { Fill = 0, Watch = AdViewer.ToTheEnd };

    public const string Keys = "fill, latency, init, offline, showfail, rewarded, interstitial, revenue, watch, analytics, devkey";

    /// <summary>The settings in words, for the log; the developer key is left out.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"adverts fill {Fill}, latency {LatencySeconds} s, init {InitSeconds} s{(NetworkOffline ? ", network offline" : "")}{(ShowFails ? ", every show fails" : "")}, " +
        $"rewarded {RewardedSeconds} s, interstitial {InterstitialSeconds} s, watched {Watch switch { AdViewer.Person => "by a person", AdViewer.ToTheEnd => "to the end", _ => $"for {CloseAfterSeconds} s" }}; " +
        $"analytics {(AnalyticsAvailable ? "available" : "unavailable")}");

    /// <summary>Every setting as KEY=VALUE pairs that <see cref="TryApply"/> reads back to these settings exactly.</summary>
    public string ToText()
    {
        static string N(double d) => d.ToString("R", CultureInfo.InvariantCulture);
        static string On(bool b) => b ? "on" : "off";
        string watch = Watch switch { AdViewer.Person => "person", AdViewer.ToTheEnd => "end", _ => N(CloseAfterSeconds) };
        return $"fill={N(Fill)},latency={N(LatencySeconds)},init={N(InitSeconds)},offline={On(NetworkOffline)},showfail={On(ShowFails)}," +
            $"rewarded={N(RewardedSeconds)},interstitial={N(InterstitialSeconds)},revenue={N(Revenue)},watch={watch}," +
            $"analytics={On(AnalyticsAvailable)},devkey={AttributionKey}";
    }

    /// <summary>These settings with <paramref name="text"/>'s pairs applied; false with the reason on the first bad pair.</summary>
    public bool TryApply(string text, out ServiceSettings result, out string error)
    {
        result = this;
        error = "";
        foreach (var raw in text.Split([',', '\n']))
        {
            int hash = raw.IndexOf('#', StringComparison.Ordinal);
            string pair = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (pair.Length == 0) continue;
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                error = $"'{pair}' is not KEY=VALUE";
                return false;
            }
            string key = pair[..eq].Trim().ToLowerInvariant(), value = pair[(eq + 1)..].Trim();
            if (Apply(result, key, value) is { } next) result = next;
            else
            {
                error = s_expects.TryGetValue(key, out var expects)
                    ? $"{key} expects {expects}, not '{value}'"
                    : $"unknown key '{key}' (the keys are {Keys})";
                return false;
            }
        }
        return true;
    }

    private static readonly Dictionary<string, string> s_expects = new(StringComparer.Ordinal)
    {
        ["fill"] = "a share from 0 to 1",
        ["latency"] = "seconds (0 or more)",
        ["init"] = "seconds (0 or more)",
        ["offline"] = "on or off",
        ["showfail"] = "on or off",
        ["rewarded"] = "seconds above 0",
        ["interstitial"] = "seconds above 0",
        ["revenue"] = "US dollars (0 or more)",
        ["watch"] = "person, end or a number of seconds",
        ["analytics"] = "on or off",
        ["devkey"] = "a key without spaces",
    };

    private static ServiceSettings? Apply(ServiceSettings s, string key, string value) => key switch
    {
        "fill" => Number(value) is { } f && f <= 1 ? s with { Fill = f } : null,
        "latency" => Number(value) is { } l ? s with { LatencySeconds = l } : null,
        "init" => Number(value) is { } i ? s with { InitSeconds = i } : null,
        "offline" => Switch(value) is { } o ? s with { NetworkOffline = o } : null,
        "showfail" => Switch(value) is { } f ? s with { ShowFails = f } : null,
        "rewarded" => Number(value) is { } r and > 0 ? s with { RewardedSeconds = r } : null,
        "interstitial" => Number(value) is { } n and > 0 ? s with { InterstitialSeconds = n } : null,
        "revenue" => Number(value) is { } v ? s with { Revenue = v } : null,
        "watch" => Viewer(s, value),
        "analytics" => Switch(value) is { } a ? s with { AnalyticsAvailable = a } : null,
        "devkey" => value.Length > 0 && !value.Any(char.IsWhiteSpace) ? s with { AttributionKey = value } : null,
        _ => null,
    };

    private static ServiceSettings? Viewer(ServiceSettings s, string value) => value.ToLowerInvariant() switch
    {
        "person" => s with { Watch = AdViewer.Person },
        "end" => s with { Watch = AdViewer.ToTheEnd },
        _ => Number(value) is { } seconds ? s with { Watch = AdViewer.ClosesEarly, CloseAfterSeconds = seconds } : null,
    };

    /// <summary>A finite number of 0 or more.</summary>
    private static double? Number(string text) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : null;

    private static bool? Switch(string text) => text.ToLowerInvariant() switch
    {
        "on" or "1" or "true" or "yes" => true,
        "off" or "0" or "false" or "no" => false,
        _ => null,
    };
}
