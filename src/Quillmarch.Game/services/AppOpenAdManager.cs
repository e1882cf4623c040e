namespace Quillmarch.Game;

/// <summary>
/// The app-open advert shown while the app opens: loads one from the run's app-open SDK, keeps it for at most
/// <see cref="Validity"/> on the UTC clock, shows it on request and reports its life cycle to the splash through
/// three class-wide hooks.
/// Rules:
/// - One instance a run, made on first use of <see cref="Instance"/>; it and the hooks are reset with every run.
/// - Nothing retries a failed load; each dismissal or failure to present drops the advert and loads the next.
/// - A failure to present ends the showing as a dismissal does, so a later advert can still be shown.
/// </summary>
public sealed class AppOpenAdManager
{
    public const string AD_UNIT_ID = "quillmarch-app-open";
    public static readonly TimeSpan Validity = TimeSpan.FromHours(4);

    private static AppOpenAdManager? instance;

    /// <summary>Class-wide hooks the splash sets while it is up: the advert is on screen, was closed, failed to show.</summary>
    public static Action? ShowedAd, ClosedAd, FailedShowAd;

    /// <summary>The advert ready to show, or none.</summary>
    public IAppOpenAd? ad;
    public bool isShowingAd;
    /// <summary>When <see cref="ad"/> finished loading (UTC).</summary>
    public DateTime loadTime;

    public static AppOpenAdManager Instance => instance ??= new AppOpenAdManager();

    private static Engine.Core.Runtime Runtime => AppRun.Current.Runtime;

    /// <summary>An advert is held and was loaded less than four hours ago.</summary>
    public bool IsAdAvailable => ad is not null && Runtime.Clock.UtcNow - loadTime < Validity;

    /// <summary>Asks for a new advert; when one comes it replaces the one held.</summary>
    public void LoadAd()
    {
        Runtime.Log.Debug("App-open advert: loading");
        AppRun.Current.Platform.AppOpenAds.LoadAppOpenAd(AD_UNIT_ID, ScreenOrientation.LandscapeLeft, Loaded);
    }

    /// <summary>Shows the advert held if it is still good and none is showing; true when a show was started.</summary>
    public bool ShowAdIfAvailable()
    {
        Runtime.Log.Debug("App-open advert: show if available");
        if (!IsAdAvailable || isShowingAd) return false;
        var shown = ad!;
        shown.Dismissed += HandleAdDismissed;
        shown.FailedToPresent += HandleAdFailedToPresent;
        shown.Presented += HandleAdPresented;
        shown.ImpressionRecorded += HandleAdImpressionRecorded;
        shown.Paid += HandleAdPaid;
        shown.Show();
        AnalyticsManager.instance?.LogShowOpenAd();
        return true;
    }

    /// <summary>Forgets the run's manager (a new run makes its own).</summary>
    internal static void Reset()
    {
        instance = null;
        ShowedAd = ClosedAd = FailedShowAd = null;
    }

    private void Loaded(IAppOpenAd? loaded, string? error)
    {
        if (loaded is null)
        {
            Runtime.Log.Info($"LoadAd failed. (reason: {error})");
            return;
        }
        Runtime.Log.Debug("App-open advert: loaded");
        ad = loaded;
        loadTime = Runtime.Clock.UtcNow;
    }

    private void HandleAdPresented()
    {
        Runtime.Log.Debug("App-open advert: presented");
        isShowingAd = true;
        ShowedAd?.Invoke();
    }

    private void HandleAdDismissed()
    {
        Runtime.Log.Debug("App-open advert: dismissed");
        ad = null;
        isShowingAd = false;
        LoadAd();
        ClosedAd?.Invoke();
    }

    private void HandleAdFailedToPresent(string reason)
    {
        Runtime.Log.Info($"Failed to present the ad (reason: {reason})");
        ad = null;
        isShowingAd = false;
        LoadAd();
        FailedShowAd?.Invoke();
    }

    private void HandleAdImpressionRecorded() => Runtime.Log.Debug("App-open advert: impression recorded");

    private void HandleAdPaid(AdValue value) =>
        Runtime.Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"App-open advert: paid {value.Value} {value.CurrencyCode}"));
}
