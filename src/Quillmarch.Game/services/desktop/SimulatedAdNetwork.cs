using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game;

/// <summary>The advert formats of the simulated network (app-open adverts come through <see cref="SimulatedAppOpenAds"/>).</summary>
public enum AdFormat { Rewarded, Interstitial, Banner, AppOpen }

/// <summary>
/// The desktop's advert network: it behaves like a mediation SDK but serves only the game's own house adverts,
/// shown full screen (or as the banner strip) by <see cref="AdvertScreen"/>.
/// Rules:
/// - It initialises <see cref="ServiceSettings.InitSeconds"/> after <see cref="Initialise"/>, then loads one
///   rewarded advert and one interstitial; each load takes <see cref="ServiceSettings.LatencySeconds"/> and fills
///   with the share <see cref="ServiceSettings.Fill"/>, never while the device or the network is offline; a
///   load that did not fill is tried again <see cref="RetrySeconds"/> later, and a shown advert is replaced by
///   a new load at once. The banner loads the same way once it is asked for.
/// - Durations run on the engine's unscaled time, so a fixed frame time (tests, the simulator, screenshots)
///   reproduces them and a frozen game does not stop them. Fill draws come from a generator of its own seeded
///   by the run's seed: adverts never change the matches' random draws.
/// - Callbacks are queued and delivered on the main thread at the first frame after the one that raised them.
/// - A show with nothing ready, while another advert covers the screen, or with <see cref="ServiceSettings.ShowFails"/>
///   ends in the failed-to-display callback; a failed show uses up its advert.
/// - Every impression (the full-screen ones when displayed, the banner when it appears) pays
///   <see cref="ServiceSettings.Revenue"/>.
/// - Its whole state can be taken (<see cref="Capture"/>) and given to a network of another run with the same
///   settings and times (<see cref="Restore"/>), which then goes on exactly as this one: a replay's adverts.
/// </summary>
public sealed class SimulatedAdNetwork(ServiceSettings settings) : IAdNetwork
{
    public const string Platform = "Simulated";
    public const string HouseNetwork = "House";
    public const double RetrySeconds = 5;
    private const int FillSalt = 0xAD5;

    public enum Stage { Idle, Loading, Waiting, Ready, Showing }

    public enum Callback { Loaded, Displayed, Failed, Completed, Skipped, Clicked, Revenue }

    /// <summary>A callback raised in frame <see cref="Frame"/>, delivered in a later one.</summary>
    public readonly record struct Pending(Callback Kind, AdFormat Format, long Frame);

    /// <summary>One format's advert: where its load stands, and when its wait is up (unscaled time).</summary>
    public readonly record struct SlotState(AdFormat Format, Stage Stage, double Due);

    /// <summary>Everything the network holds between two frames.</summary>
    public sealed record Snapshot(bool Initialised, double InitDue, bool BannerWanted, bool BannerShown, RngState Fill,
        IReadOnlyList<SlotState> Slots, IReadOnlyList<Pending> Pending);

    private sealed class Slot(AdFormat format, string unit)
    {
        public readonly AdFormat Format = format;
        public readonly string Unit = unit;
        public Stage Stage;
        public double Due;
    }

    private readonly Slot _rewarded = new(AdFormat.Rewarded, "house-rewarded");
    private readonly Slot _interstitial = new(AdFormat.Interstitial, "house-interstitial");
    private readonly Slot _banner = new(AdFormat.Banner, "house-banner");
    private readonly List<Pending> _pending = new(8);
    private readonly List<Pending> _due = new(8);
    private Runtime? _runtime;
    private Rng _fill = null!;
    private double _initDue;
    private bool _bannerWanted;

    private SimulatedAppOpenAds? _appOpen;

    public ServiceSettings Settings { get; } = settings;

    /// <summary>The network's app-open advert SDK.</summary>
    public SimulatedAppOpenAds AppOpen => _appOpen ??= new SimulatedAppOpenAds(this);

    /// <summary>The run it was started in; none before <see cref="Initialise"/>.</summary>
    internal Runtime? Runtime => _runtime;
    public string PlatformName => Platform;
    public bool IsInitialised { get; private set; }
    public bool IsRewardedAdReady => _rewarded.Stage == Stage.Ready;
    public bool IsInterstitialReady => _interstitial.Stage == Stage.Ready;

    /// <summary>The overlay and the banner strip; there once the network has been started.</summary>
    public AdvertScreen? Screen { get; private set; }

    public event Action? RewardedAdSkipped;
    public event Action? RewardedAdCompleted;
    public event Action? RewardedAdFailedToDisplay;
    public event Action? RewardedAdDisplayed;
    public event Action? RewardedAdLoaded;
    public event Action? InterstitialCompleted;
    public event Action? InterstitialFailedToDisplay;
    public event Action? InterstitialDisplayed;
    public event Action? InterstitialLoaded;
    public event Action? BannerClicked;
    public event Action<AdRevenue>? AdRevenuePaid;

    public void Initialise(Runtime runtime)
    {
        if (_runtime is not null) return;
        _runtime = runtime;
        _fill = new Rng(runtime.Random.Seed ^ FillSalt);
        _initDue = Now + Settings.InitSeconds;
        Screen = AdvertScreen.Create(runtime, this);
    }

    private double Now => _runtime!.Time.UnscaledTime;
    private Log Log => _runtime!.Log;

    public Snapshot Capture() => new(IsInitialised, _initDue, _bannerWanted, Screen?.IsBannerShown ?? false, _fill.State,
        [.. Slots().Select(slot => new SlotState(slot.Format, slot.Stage, slot.Due))], [.. _pending]);

    /// <summary>Takes <paramref name="snapshot"/>'s state, once initialised in a run whose times stand where the snapshot's run's did.</summary>
    public void Restore(Snapshot snapshot)
    {
        (IsInitialised, _initDue, _bannerWanted) = (snapshot.Initialised, snapshot.InitDue, snapshot.BannerWanted);
        _fill.State = snapshot.Fill;
        foreach (var state in snapshot.Slots)
        {
            var slot = Slots().First(s => s.Format == state.Format);
            (slot.Stage, slot.Due) = (state.Stage, state.Due);
        }
        _pending.Clear();
        _pending.AddRange(snapshot.Pending);
        if (snapshot.BannerShown) Screen?.ShowBanner();
        else Screen?.HideBanner();
    }

    private IEnumerable<Slot> Slots() => [_rewarded, _interstitial, _banner];

    public void ShowRewardedAd() => Show(_rewarded);
    public void ShowInterstitial() => Show(_interstitial);

    public void ShowBannerAtTop()
    {
        if (!IsInitialised) return;
        _bannerWanted = true;
        if (_banner.Stage == Stage.Idle) Load(_banner);
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        if (_banner.Stage != Stage.Showing) return;
        _banner.Stage = Stage.Ready;
        Screen?.HideBanner();
    }

    private void Show(Slot slot)
    {
        if (_runtime is null) return;
        if (slot.Stage != Stage.Ready || Screen is not { IsCovering: false } screen || Settings.ShowFails)
        {
            if (slot.Stage == Stage.Ready) Load(slot);
            Raise(Callback.Failed, slot.Format);
            return;
        }
        slot.Stage = Stage.Showing;
        if (Log.MinimumLevel <= LogLevel.Info) Log.Info(string.Create(CultureInfo.InvariantCulture, $"Advert shown: {slot.Format} ({slot.Unit}), {Now:0.00} s into the run"));
        screen.Open(slot.Format, slot.Format == AdFormat.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds);
        Raise(Callback.Displayed, slot.Format);
        Raise(Callback.Revenue, slot.Format);
    }

    /// <summary>The overlay closed: the advert was watched to its end or not; the next one starts loading.</summary>
    internal void Closed(AdFormat format, bool watchedToEnd)
    {
        if (format == AdFormat.AppOpen)
        {
            _appOpen?.Closed(_runtime!);
            return;
        }
        if (Log.MinimumLevel <= LogLevel.Info) Log.Info(string.Create(CultureInfo.InvariantCulture, $"Advert closed: {format}, {(watchedToEnd ? "watched to the end" : "skipped")}, {Now:0.00} s into the run"));
        Load(format == AdFormat.Rewarded ? _rewarded : _interstitial);
        Raise(format == AdFormat.Rewarded && !watchedToEnd ? Callback.Skipped : Callback.Completed, format);
    }

    internal void BannerWasClicked() => Raise(Callback.Clicked, AdFormat.Banner);

    /// <summary>Once a frame, from the screen: callbacks of earlier frames first, then the loads that are due.</summary>
    internal void Tick()
    {
        Deliver(_runtime!.Time.FrameCount);
        _appOpen?.Tick(_runtime);
        if (!IsInitialised)
        {
            if (Now < _initDue) return;
            IsInitialised = true;
            Log.Info("Advert network initialised");
            Load(_rewarded);
            Load(_interstitial);
        }
        Advance(_rewarded);
        Advance(_interstitial);
        Advance(_banner);
        if (_bannerWanted && _banner.Stage == Stage.Ready)
        {
            _banner.Stage = Stage.Showing;
            Screen!.ShowBanner();
            Raise(Callback.Revenue, AdFormat.Banner);
        }
    }

    private void Advance(Slot slot)
    {
        if (slot.Stage is not (Stage.Loading or Stage.Waiting) || Now < slot.Due) return;
        if (slot.Stage == Stage.Waiting)
        {
            Load(slot);
            return;
        }
        if (Fills())
        {
            slot.Stage = Stage.Ready;
            if (slot.Format != AdFormat.Banner) Raise(Callback.Loaded, slot.Format);
        }
        else
        {
            slot.Stage = Stage.Waiting;
            slot.Due = Now + RetrySeconds;
        }
    }

    private void Load(Slot slot)
    {
        slot.Stage = Stage.Loading;
        slot.Due = Now + Settings.LatencySeconds;
    }

    private bool Fills()
    {
        if (Settings.NetworkOffline || !_runtime!.Device.InternetReachable || Settings.Fill <= 0) return false;
        return Settings.Fill >= 1 || _fill.Value < Settings.Fill;
    }

    private void Raise(Callback kind, AdFormat format) => _pending.Add(new Pending(kind, format, _runtime!.Time.FrameCount));

    private void Deliver(long frame)
    {
        if (_pending.Count == 0) return;
        _due.Clear();
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Frame < frame) _due.Add(p);
            else _pending[kept++] = p;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        foreach (var p in _due)
        {
            try { Dispatch(p); }
            catch (Exception e) { Log.Exception(e, $"Advert callback {p.Kind} ({p.Format}) failed"); }
        }
    }

    private void Dispatch(Pending p)
    {
        bool rewarded = p.Format == AdFormat.Rewarded;
        var callback = p.Kind switch
        {
            Callback.Loaded => rewarded ? RewardedAdLoaded : InterstitialLoaded,
            Callback.Displayed => rewarded ? RewardedAdDisplayed : InterstitialDisplayed,
            Callback.Failed => rewarded ? RewardedAdFailedToDisplay : InterstitialFailedToDisplay,
            Callback.Completed => rewarded ? RewardedAdCompleted : InterstitialCompleted,
            Callback.Skipped => RewardedAdSkipped,
            Callback.Clicked => BannerClicked,
            _ => null,
        };
        if (p.Kind == Callback.Revenue) AdRevenuePaid?.Invoke(Revenue(p.Format));
        else callback?.Invoke();
    }

    private AdRevenue Revenue(AdFormat format)
    {
        var slot = format switch { AdFormat.Rewarded => _rewarded, AdFormat.Interstitial => _interstitial, _ => _banner };
        return new AdRevenue(HouseNetwork, slot.Unit, EnumNames<AdFormat>.Of(format), Settings.Revenue);
    }
}
