using Quillmarch.Game.Tests.screens;

namespace Quillmarch.Game.Tests.services;

/// <summary>
/// The real "Game" scene on the simulated advert network with <paramref name="ads"/> applied to the headless
/// settings (or on <paramref name="network"/>), analytics, crash reports and kits written down, and the device
/// online or not.
/// </summary>
public sealed class ServicesMatch
{
    /// <summary>Every advert fills at once and nobody watches: each runs to its end.</summary>
    public const string Filled = "fill=1,latency=0,init=0";

    public ServicesMatch(string ads = "", bool online = true, bool analyticsAvailable = true, IAdNetwork? network = null, Action<GameFixture>? beforeLoad = null)
    {
        Assert.True(ServiceSettings.Headless.TryApply(ads, out var settings, out string error), error);
        Network = network ?? new SimulatedAdNetwork(settings);
        Analytics = new RecordingAnalytics(analyticsAvailable);
        Match = new HudMatch(game =>
        {
            game.Runtime.Device.InternetReachable = online;
            game.Run.Platform = TestPlatform.Create(Network, Analytics, Crashes, Kits);
            beforeLoad?.Invoke(game);
        });
    }

    public HudMatch Match { get; }
    public GameFixture Game => Match.Game;
    public IAdNetwork Network { get; }
    public AdvertScreen Screen => ((SimulatedAdNetwork)Network).Screen!;
    public RecordingAnalytics Analytics { get; }
    public RecordingCrashReporter Crashes { get; } = new();
    public RecordingKits Kits { get; } = new();
    public AdsManager Ads => AdsManager.instance!;
    public bool MusicPlaying => Match.Audio.Playing().Any(name => name.StartsWith("Background", StringComparison.Ordinal));

    /// <summary>Clears what was recorded so far (the loads and the start-up).</summary>
    public void Forget()
    {
        Analytics.Events.Clear();
        Kits.Calls.Clear();
    }

    public void RunUntil(Func<bool> condition, string what, int frames = 60 * 30) =>
        Assert.True(Game.Host.RunUntil(condition, frames), what);

    public void RunUntilAdvertsReady() => RunUntil(() => Network.IsRewardedAdReady && Network.IsInterstitialReady, "the adverts did not load");

    /// <summary>Presses a button of the keyboard or pad for one frame.</summary>
    public void Tap(string button)
    {
        Game.Runtime.Input.SetButton(button, true);
        Game.Host.RunFrame();
        Game.Runtime.Input.SetButton(button, false);
        Game.Host.RunFrame();
    }
}
