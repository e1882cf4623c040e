using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game;

/// <summary>
/// The desktop's app-open advert SDK, part of the simulated advert network: the same settings, the same house
/// advert screen, the same rules for callbacks.
/// Rules:
/// - A load takes <see cref="ServiceSettings.LatencySeconds"/> (from the call; the SDK needs no initialising)
///   and fills with the share <see cref="ServiceSettings.Fill"/>, never while the device or the network is
///   offline; an empty load answers its reason. Nothing retries: the caller loads again.
/// - An advert is shown once. A show that cannot present (already shown, another advert covers the screen,
///   <see cref="ServiceSettings.ShowFails"/>) ends in its failed-to-present callback; a shown one stays up for
///   <see cref="ServiceSettings.InterstitialSeconds"/> before it may be closed, then reports its dismissal.
/// - Callbacks are delivered on the main thread at the first frame after the one that raised them. Fill draws come
///   from a generator of their own, so app-open loads never change which rewarded or interstitial loads fill.
/// </summary>
public sealed class SimulatedAppOpenAds : IAppOpenAdSdk
{
    public const string Currency = "USD";
    private const int FillSalt = 0xA0A;

    private readonly SimulatedAdNetwork _network;
    private readonly List<(double Due, string Unit, Action<IAppOpenAd?, string?> Completion)> _loads = new(2);
    private readonly List<(long Frame, Action Call)> _pending = new(8);
    private readonly List<Action> _due = new(8);
    private Rng? _fill;
    private Advert? _showing;

    internal SimulatedAppOpenAds(SimulatedAdNetwork network) => _network = network;

    private Runtime? Runtime => _network.Runtime;

    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> completion)
    {
        if (Runtime is not { } runtime)
        {
            // Without a started network there is no frame to answer in.
            return;
        }
        _loads.Add((runtime.Time.UnscaledTime + _network.Settings.LatencySeconds, adUnitId, completion));
    }

    /// <summary>Once a frame, from the network: callbacks of earlier frames first, then the loads that are due.</summary>
    internal void Tick(Runtime runtime)
    {
        Deliver(runtime);
        double now = runtime.Time.UnscaledTime;
        for (int i = 0; i < _loads.Count;)
        {
            var (due, unit, completion) = _loads[i];
            if (now < due) { i++; continue; }
            _loads.RemoveAt(i);
            string? reason = Reason(runtime);
            var advert = reason is null ? new Advert(this, unit) : null;
            Raise(runtime, () => completion(advert, reason));
        }
    }

    /// <summary>The screen closed the advert.</summary>
    internal void Closed(Runtime runtime)
    {
        if (_showing is not { } advert) return;
        _showing = null;
        runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Advert closed: app-open, {runtime.Time.UnscaledTime:0.00} s into the run"));
        Raise(runtime, advert.RaiseDismissed);
    }

    private void Show(Advert advert)
    {
        if (Runtime is not { } runtime) return;
        string? reason = advert.Shown ? "this advert has been shown already"
            : _network.Screen is not { IsCovering: false } ? "another advert is on screen"
            : _network.Settings.ShowFails ? "the advert could not be presented"
            : null;
        advert.Shown = true;
        if (reason is not null)
        {
            Raise(runtime, () => advert.RaiseFailed(reason));
            return;
        }
        _showing = advert;
        runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Advert shown: app-open ({advert.Unit}), {runtime.Time.UnscaledTime:0.00} s into the run"));
        _network.Screen!.Open(AdFormat.AppOpen, _network.Settings.InterstitialSeconds);
        Raise(runtime, advert.RaisePresented);
        Raise(runtime, advert.RaiseImpression);
        Raise(runtime, advert.RaisePaid);
    }

    private string? Reason(Runtime runtime)
    {
        var settings = _network.Settings;
        if (settings.NetworkOffline || !runtime.Device.InternetReachable) return "no connection";
        _fill ??= new Rng(runtime.Random.Seed ^ FillSalt);
        bool fills = settings.Fill >= 1 || (settings.Fill > 0 && _fill.Value < settings.Fill);
        return fills ? null : "no fill";
    }

    private void Raise(Runtime runtime, Action call) => _pending.Add((runtime.Time.FrameCount, call));

    private void Deliver(Runtime runtime)
    {
        if (_pending.Count == 0) return;
        long frame = runtime.Time.FrameCount;
        _due.Clear();
        for (int i = 0; i < _pending.Count;)
        {
            if (_pending[i].Frame < frame)
            {
                _due.Add(_pending[i].Call);
                _pending.RemoveAt(i);
            }
            else i++;
        }
        foreach (var call in _due)
        {
            try { call(); }
            catch (Exception e) { runtime.Log.Exception(e, "App-open advert callback failed"); }
        }
    }

    private sealed class Advert(SimulatedAppOpenAds sdk, string unit) : IAppOpenAd
    {
        public string Unit { get; } = unit;
        public bool Shown { get; set; }

        public event Action? Presented;
        public event Action? Dismissed;
        public event Action<string>? FailedToPresent;
        public event Action? ImpressionRecorded;
        public event Action<AdValue>? Paid;

        public void Show() => sdk.Show(this);

        public void RaisePresented() => Presented?.Invoke();
        public void RaiseDismissed() => Dismissed?.Invoke();
        public void RaiseFailed(string reason) => FailedToPresent?.Invoke(reason);
        public void RaiseImpression() => ImpressionRecorded?.Invoke();
        public void RaisePaid() => Paid?.Invoke(new AdValue(Currency, sdk._network.Settings.Revenue));
    }
}
