using System.Globalization;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// Records what players do as analytics events, and on which day after the first launch they come back.
/// The services folder owns the run's advert, analytics and start-up services, the platform interfaces they talk
/// to (platform/) and the desktop stand-ins behind those (desktop/).
/// Rules:
/// - Fire and forget: an event whose gate fails is dropped, never queued. Gated events need the platform's
///   check to have answered "available" this run (<see cref="inited"/>) and the device to be online at the moment.
/// - The advert funnel's operations drop an event with an empty key at once.
/// - The platform check completes on any thread; its completion (retention step, then <see cref="inited"/>)
///   is posted to the main thread, the only thread that touches the settings store.
/// - "FirstLogin" is the local date in <see cref="FirstLoginFormat"/>, culture-independent. A value in the
///   device's short date pattern still counts and is rewritten in the fixed format; a value that reads as
///   neither is left as it is, with a warning and no retention event.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string FirstLoginFormat = "yyyy-MM-dd";

    public static AnalyticsManager? instance;

    /// <summary>The analytics platform reported itself available this run.</summary>
    public bool inited;
    public IAnalyticsSink sink = null!;

    protected override void Awake() => RunSingleton.Claim(ref instance, this);

    protected override void Start()
    {
        if (instance != this) return;
        var mainThread = Runtime.MainThread;
        // Posted from whichever thread completes the check (at once for a check already answered).
        sink.CheckAndFixDependenciesAsync().ContinueWith(
            check => mainThread.Post(() => OnDependenciesChecked(check)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnDependenciesChecked(Task<bool> check)
    {
        if (IsDestroyed) return;
        if (!check.IsCompletedSuccessfully || !check.Result)
        {
            Runtime.Log.Info(check.Exception is { } failure ? $"Analytics unavailable: {failure.GetBaseException().Message}" : "Analytics unavailable for this run");
            return;
        }
        CalculateRetention();
        inited = true;
    }

    private bool Online => Runtime.Device.InternetReachable;
    private bool Ready => inited && Online;
    private string DeviceId => Runtime.Device.UniqueIdentifier;

    // ----- the events -----

    public void LogStartGame() => SendWithDevice("StartGame");
    public void LogWin() => SendWithDevice("Win");
    public void LogLoose() => SendWithDevice("Loose");
    public void LogShowOpenAd() => SendWithDevice("OpenAd");

    public void LogClickBanner(string place)
    {
        if (Ready) sink.LogEvent("ClickBannerNew", AnalyticsParameter.Of("UniqueIdentifier", DeviceId), AnalyticsParameter.Of("Place", place));
    }

    public void LogRate(string star)
    {
        if (star.Length > 0 && Ready) sink.LogEvent("Rate", AnalyticsParameter.Of("Star", star));
    }

    public void LogPlayLevel(int level)
    {
        if (Ready) sink.LogEvent("PlayLevel", AnalyticsParameter.Of("Level", Decimal(level)));
    }

    public void LogShowRewardedAd(string key) => SendKey("ShowVideo", key);
    public void LogCallRewardedAd(string key) => SendKey("af_rewarded_ad_eligible", key);
    public void LogRewardedAdAvailable(string key) => SendKey("af_rewarded_api_called", key);
    public void LogRewardedAdDisplay(string key) => SendKey("af_rewarded_ad_displayed", key);

    public void LogShowIntersAd(string key, int level) => SendKeyLevel("ShowIntersAd", key, level);
    public void LogCallIntersAd(string key, int level) => SendKeyLevel("af_inters_ad_eligible", key, level);
    public void LogIntersAdAvailable(string key, int level) => SendKeyLevel("af_inters_api_called", key, level);
    public void LogIntersAdDisplay(string key, int level) => SendKeyLevel("af_inters_ad_displayed", key, level);

    /// <summary>"D1Retention" … "D7Retention" on days 1, 3, 5 and 7; nothing on other days. Not gated: it runs just before <see cref="inited"/> is set.</summary>
    public void LogRetentionConversion(int days, int curLevel)
    {
        if (days is 1 or 3 or 5 or 7) sink.LogEvent("D" + Decimal(days) + "Retention", AnalyticsParameter.Of("Level", Decimal(curLevel)));
    }

    private void SendWithDevice(string name)
    {
        if (Ready) sink.LogEvent(name, AnalyticsParameter.Of("UniqueIdentifier", DeviceId));
    }

    private void SendKey(string name, string key)
    {
        if (key.Length > 0 && Ready) sink.LogEvent(name, AnalyticsParameter.Of("Event", key));
    }

    /// <summary>"EventName" always; "Level" only for a level above 0.</summary>
    private void SendKeyLevel(string name, string key, int level)
    {
        if (key.Length == 0 || !Ready) return;
        var eventName = AnalyticsParameter.Of("EventName", key);
        if (level > 0) sink.LogEvent(name, eventName, AnalyticsParameter.Of("Level", Decimal(level)));
        else sink.LogEvent(name, eventName);
    }

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ----- retention -----

    /// <summary>Once per run, online only: stores the first launch's date, or reports the day of return since it.</summary>
    public void CalculateRetention()
    {
        if (!Online) return;
        var today = Runtime.Clock.Now.Date;
        if (!Profile.HasFirstLogin)
        {
            Profile.FirstLogin = today.ToString(FirstLoginFormat, CultureInfo.InvariantCulture);
            return;
        }
        string stored = Profile.FirstLogin;
        if (!TryReadFirstLogin(stored, out var first, out bool fixedFormat))
        {
            Runtime.Log.Warning($"Analytics: the stored first launch '{stored}' is not a date; no retention event this run");
            return;
        }
        if (!fixedFormat) Profile.FirstLogin = first.ToString(FirstLoginFormat, CultureInfo.InvariantCulture);
        LogRetentionConversion((today - first).Days, 1);
    }

    private static bool TryReadFirstLogin(string text, out DateTime date, out bool fixedFormat)
    {
        fixedFormat = DateTime.TryParseExact(text, FirstLoginFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
        if (fixedFormat) return true;
        var device = CultureInfo.CurrentCulture;
        return DateTime.TryParseExact(text, device.DateTimeFormat.ShortDatePattern, device, DateTimeStyles.None, out date);
    }
}
