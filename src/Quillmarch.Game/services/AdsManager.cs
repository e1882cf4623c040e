using Quillmarch.Engine.Core;
using Quillmarch.Engine.Sequences;

namespace Quillmarch.Game;

/// <summary>
/// The one place the game asks for adverts. A rewarded advert runs its reward handler once watched to the end;
/// an interstitial runs its handler once closed (or at once when none is shown); the banner is asked for at the
/// top of the screen. Every step of the funnel goes to the analytics manager and the attribution kit, every
/// paid impression to the analytics SDK as "ad_impression".
/// Rules:
/// - A rewarded advert pauses the game (<see cref="Config.Pause"/>, time scale 0) and stops the music before it
///   is asked for, so a network that fails at once finds the pause there to release; however it ends (watched,
///   skipped, failed) the time scale, the pause, the music and <see cref="Config.ShowingRewardedAd"/> come back.
/// - A reward handler runs only for a rewarded advert watched to the end, at most once: it is cleared before it
///   runs, and a skip or a failure clears it too, so a later advert never grants an earlier reward.
/// - An error inside a handler goes to the crash reporter; the bookkeeping has been restored before it runs.
/// - <see cref="AdvertOnScreen"/> holds from the request until the advert's closing callback, a frame after
///   its overlay has gone, so the key that closed it reaches nobody else: screens that must not open over an
///   advert (a pause) and the fighters' controls ask it.
/// - One banner poll at a time, however often the banner is asked for.
/// </summary>
public sealed class AdsManager : Component
{
    private const string NoPlace = "Default";

    public static AdsManager? instance;

    public DateTime showIntersAdLastime;
    public string rewardAdKeyEvent = "";
    public string intersAdKeyEvent = "";
    public int level;

    public IAdNetwork network = null!;
    public IAttributionKit attribution = null!;
    public IAnalyticsSink analyticsSink = null!;
    public ICrashReporter crashReporter = null!;

    private Action? _rewardAdsCallBack;
    private Action? _intersAdCallBack;
    private BannerPoll? _bannerPoll;

    /// <summary>A rewarded advert or an interstitial is on screen (or just closing).</summary>
    public static bool AdvertOnScreen => Config.ShowingRewardedAd || Config.ShowingIntersAd;

    private static AnalyticsManager? Analytics => AnalyticsManager.instance;

    protected override void Awake()
    {
        if (RunSingleton.Claim(ref instance, this)) showIntersAdLastime = Runtime.Clock.Now;
    }

    protected override void Start()
    {
        if (instance != this) return;
        network.RewardedAdSkipped += RewardedAdSkipped;
        network.RewardedAdCompleted += RewardedAdCompleted;
        network.RewardedAdFailedToDisplay += OnRewardedAdFailedToDisplayEvent;
        network.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        network.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        network.InterstitialCompleted += InterstitialAdCompleted;
        network.InterstitialFailedToDisplay += InterstitialFailedToDisplayEvent;
        network.InterstitialDisplayed += OnInterstialDisplay;
        network.InterstitialLoaded += OnInterstitialLoadedEvent;
        network.BannerClicked += OnBannerAdClickedEvent;
        network.AdRevenuePaid += OnAdRevenuePaidEvent;
    }

    protected override void OnDestroy()
    {
        if (network is null) return;
        network.RewardedAdSkipped -= RewardedAdSkipped;
        network.RewardedAdCompleted -= RewardedAdCompleted;
        network.RewardedAdFailedToDisplay -= OnRewardedAdFailedToDisplayEvent;
        network.RewardedAdDisplayed -= OnRewardedAdDisplayedEvent;
        network.RewardedAdLoaded -= OnRewardedAdLoadedEvent;
        network.InterstitialCompleted -= InterstitialAdCompleted;
        network.InterstitialFailedToDisplay -= InterstitialFailedToDisplayEvent;
        network.InterstitialDisplayed -= OnInterstialDisplay;
        network.InterstitialLoaded -= OnInterstitialLoadedEvent;
        network.BannerClicked -= OnBannerAdClickedEvent;
        network.AdRevenuePaid -= OnAdRevenuePaidEvent;
    }

    // ----- rewarded -----

    public void ShowRewardedAd(Action handler, string keyEvent)
    {
        if (Config.fullUnlock)
        {
            handler();
            return;
        }
        ShowRewardedAdOnMobile(handler, keyEvent);
        attribution.SendEvent("af_rewarded_ad_eligible");
    }

    public void ShowRewardedAdOnMobile(Action handler, string keyEvent)
    {
        Analytics?.LogCallRewardedAd(keyEvent);
        if (!IsLoadedVideo(keyEvent, log: true)) return;
        rewardAdKeyEvent = keyEvent;
        _rewardAdsCallBack = handler;
        Analytics?.LogShowRewardedAd(keyEvent);
        Config.ShowingRewardedAd = true;
        Config.Pause = true;
        AudioManager.instance?.StopMusic();
        Runtime.Time.TimeScale = 0f;
        network.ShowRewardedAd();
    }

    /// <summary>A rewarded advert is ready and the device is online; with <paramref name="log"/>, that is recorded.</summary>
    public bool IsLoadedVideo(string keyEvent, bool log)
    {
        if (!network.IsRewardedAdReady || !Runtime.Device.InternetReachable) return false;
        if (log) Analytics?.LogRewardedAdAvailable(keyEvent);
        return true;
    }

    private void RewardedAdCompleted() => EndRewarded(watched: true);
    private void RewardedAdSkipped() => EndRewarded(watched: false);
    private void OnRewardedAdFailedToDisplayEvent() => EndRewarded(watched: false);

    private void EndRewarded(bool watched)
    {
        var reward = _rewardAdsCallBack;
        _rewardAdsCallBack = null;
        Runtime.Time.TimeScale = 1f;
        Config.Pause = false;
        Config.ShowingRewardedAd = false;
        Config.OffRewardedAdDt = Runtime.Clock.Now;
        if (watched) RunGuarded(reward);
        RunGuarded(ResumeMusic);
    }

    private static void ResumeMusic() => AudioManager.instance?.PlayMusicMenu(inGame: true, first: false);

    private void OnRewardedAdDisplayedEvent()
    {
        attribution.SendEvent("af_rewarded_ad_displayed");
        Analytics?.LogRewardedAdDisplay(rewardAdKeyEvent);
    }

    private void OnRewardedAdLoadedEvent() => attribution.SendEvent("af_rewarded_api_called");

    // ----- interstitial -----

    public void ShowInterAd(Action handler, string keyEvent, int level)
    {
        if (Config.fullUnlock)
        {
            handler();
            return;
        }
        ShowInterAdOnMobile(handler, keyEvent, level);
        attribution.SendEvent("af_inters_ad_eligible");
    }

    public void ShowInterAdOnMobile(Action handler, string keyEvent, int level)
    {
        Analytics?.LogCallIntersAd(keyEvent, level);
        if (!IsLoadedInterAd(keyEvent, level, log: true))
        {
            RunGuarded(handler);
            return;
        }
        _intersAdCallBack = handler;
        intersAdKeyEvent = keyEvent;
        this.level = level;
        Analytics?.LogShowIntersAd(keyEvent, level);
        Config.ShowingIntersAd = true;
        network.ShowInterstitial();
    }

    public bool IsLoadedInterAd(string keyEvent, int level, bool log)
    {
        if (!network.IsInterstitialReady || !Runtime.Device.InternetReachable) return false;
        if (log) Analytics?.LogIntersAdAvailable(keyEvent, level);
        return true;
    }

    private void InterstitialAdCompleted() => EndInterstitial();
    private void InterstitialFailedToDisplayEvent() => EndInterstitial();

    private void EndInterstitial()
    {
        var handler = _intersAdCallBack;
        _intersAdCallBack = null;
        Config.ShowingIntersAd = false;
        Config.OffIntersAdDt = Runtime.Clock.Now;
        RunGuarded(handler);
    }

    private void OnInterstialDisplay()
    {
        attribution.SendEvent("af_inters_displayed");
        Analytics?.LogIntersAdDisplay(intersAdKeyEvent, level);
    }

    private void OnInterstitialLoadedEvent() => attribution.SendEvent("af_inters_api_called");

    // ----- banner -----

    /// <summary>Shows the banner at the top once the network has initialised, polling once a second (real time, so a paused game still gets it).</summary>
    public void RequestBanner()
    {
        if (Config.fullUnlock) return;
        _bannerPoll ??= new BannerPoll(this);
        if (!Runtime.Sequences.IsRunning(_bannerPoll)) RunCoroutine(_bannerPoll.Begin());
    }

    public void HideBanner() => network.HideBanner();

    /// <summary>
    /// The banner's poll, kept by the manager and run again at each request (a match's start) without a new
    /// routine: wait a second (real time), again while the network is not initialised, then show the banner.
    /// </summary>
    private sealed class BannerPoll(AdsManager ads) : IEnumerator<object?>
    {
        private static readonly WaitForSecondsRealtime s_wait = new(1f);
        private bool _waited;

        public object? Current => s_wait;

        public BannerPoll Begin()
        {
            _waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_waited && ads.network.IsInitialised)
            {
                ads.network.ShowBannerAtTop();
                return false;
            }
            _waited = true;
            return true;
        }

        public void Reset() => Begin();
        public void Dispose() { }
    }

    private void OnBannerAdClickedEvent() =>
        Analytics?.LogClickBanner(string.IsNullOrEmpty(Config.BannerPlace) ? NoPlace : Config.BannerPlace);

    // ----- revenue -----

    /// <summary>Straight to the analytics SDK: a paid impression is recorded whatever the analytics manager's gates say.</summary>
    private void OnAdRevenuePaidEvent(AdRevenue revenue)
    {
        if (Runtime.Log.MinimumLevel <= Engine.Diagnostics.LogLevel.Debug) Runtime.Log.Debug($"Advert revenue: {revenue}");
        analyticsSink.LogEvent("ad_impression",
            AnalyticsParameter.Of("ad_platform", network.PlatformName),
            AnalyticsParameter.Of("ad_source", revenue.NetworkName),
            AnalyticsParameter.Of("ad_unit_name", revenue.AdUnitIdentifier),
            AnalyticsParameter.Of("ad_format", revenue.AdFormat),
            AnalyticsParameter.Of("value", revenue.Revenue),
            AnalyticsParameter.Of("currency", "USD"));
    }

    /// <summary>A handler's error is the crash reporter's; it goes to the log as a warning, which is not reported again.</summary>
    private void RunGuarded(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e)
        {
            crashReporter.LogException(e);
            Runtime.Log.Warning($"An advert handler failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
