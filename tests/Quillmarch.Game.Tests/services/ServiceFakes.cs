using System.Globalization;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Tests.services;

/// <summary>The services of a test run: <paramref name="network"/> (and the simulated app-open SDK), and what writes everything down.</summary>
public static class TestPlatform
{
    public static ServicePlatform Create(IAdNetwork network, RecordingAnalytics analytics, RecordingCrashReporter? crashes = null, RecordingKits? kits = null)
    {
        kits ??= new RecordingKits();
        // A scripted network has no app-open adverts: a simulated one stands in.
        var appOpen = (network as SimulatedAdNetwork ?? new SimulatedAdNetwork(ServiceSettings.Headless)).AppOpen;
        return new ServicePlatform(network, appOpen, analytics, crashes ?? new RecordingCrashReporter(), kits, kits, kits, "TEST-DEVELOPER-KEY-22c");
    }
}

/// <summary>An analytics SDK that writes down each event as "Name Param=value Param=value"; its check answers at once.</summary>
public sealed class RecordingAnalytics(bool available = true) : IAnalyticsSink
{
    public List<string> Events { get; } = new();

    /// <summary>The check's answer; a test may hand out its own task (completed later, on another thread).</summary>
    public Func<Task<bool>> Check { get; set; } = () => Task.FromResult(available);

    public Task<bool> CheckAndFixDependenciesAsync() => Check();

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var line = name;
        foreach (var p in parameters) line += " " + p.Name + "=" + (p.Text ?? p.Number.ToString(CultureInfo.InvariantCulture));
        Events.Add(line);
    }

    public List<string> Named(string name) => Events.Where(e => e == name || e.StartsWith(name + " ", StringComparison.Ordinal)).ToList();
}

public sealed class RecordingCrashReporter : ICrashReporter
{
    public List<string> Reports { get; } = new();
    public List<Exception> Exceptions { get; } = new();
    public Exception? FailWith { get; set; }

    public void Log(string report)
    {
        Reports.Add(report);
        if (FailWith is { } e) throw e;
    }

    public void LogException(Exception exception) => Exceptions.Add(exception);
}

/// <summary>Attribution, social and services kits that write down every call.</summary>
public sealed class RecordingKits : IAttributionKit, ISocialKit, IServicesKit
{
    public List<string> Calls { get; } = new();
    public IConversionDataListener? Listener { get; private set; }
    public bool IsInitialized { get; set; }
    public bool InitSucceeds { get; set; } = true;
    public bool IsLoggedIn => false;
    public bool NotificationsInitialized { get; set; } = true;

    public void Start(string developerKey, string applicationId, IConversionDataListener listener)
    {
        Listener = listener;
        Calls.Add($"start {developerKey} '{applicationId}'");
    }

    public void StartTracking() => Calls.Add("tracking");
    public void SendEvent(string name) => Calls.Add("event " + name);
    public void Log(string message) => Calls.Add("log " + message);

    public void Init(Action onComplete)
    {
        Calls.Add("social init");
        IsInitialized = InitSucceeds;
        onComplete();
    }

    public void ActivateApp() => Calls.Add("social activate");

    public void ScheduleLocalNotification(LocalNotification notification, TimeSpan firstDelay, TimeSpan repeatEvery) =>
        Calls.Add($"notification {notification.Title}|{notification.Body}|{notification.Category} {firstDelay} {repeatEvery}");

    public void RequestReview() => Calls.Add("review");

    public List<string> Events => Calls.Where(c => c.StartsWith("event ", StringComparison.Ordinal)).Select(c => c[6..]).ToList();
}

/// <summary>A network whose rewarded callbacks the test raises; with <see cref="FailAtOnce"/> it answers a show inside the call itself.</summary>
public sealed class ScriptedNetwork : IAdNetwork
{
    public bool FailAtOnce { get; init; }
    public string PlatformName => "Scripted";
    public bool IsInitialised => true;
    public bool IsRewardedAdReady => true;
    public bool IsInterstitialReady => true;
    public void Initialise(Runtime runtime) { }
    public void ShowRewardedAd() { if (FailAtOnce) RewardedAdFailedToDisplay?.Invoke(); }
    public void ShowInterstitial() { if (FailAtOnce) InterstitialFailedToDisplay?.Invoke(); }
    public void ShowBannerAtTop() { }
    public void HideBanner() { }
    public void Skip() => RewardedAdSkipped?.Invoke();
    public void Fail() => RewardedAdFailedToDisplay?.Invoke();
    public void Complete() => RewardedAdCompleted?.Invoke();
#pragma warning disable CS0067 // the events no test raises
    public event Action? RewardedAdDisplayed, RewardedAdLoaded, InterstitialCompleted, InterstitialDisplayed, InterstitialLoaded, BannerClicked;
    public event Action<AdRevenue>? AdRevenuePaid;
#pragma warning restore CS0067
    public event Action? RewardedAdSkipped, RewardedAdCompleted, RewardedAdFailedToDisplay, InterstitialFailedToDisplay;
}
