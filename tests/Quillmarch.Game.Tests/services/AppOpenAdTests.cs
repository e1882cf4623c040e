/*
 * Checks how the splash screen and AppOpenAdManager share the launch: when an advert is shown,
 * when it is only kept, and what happens if it fails or grows old. Each test starts with Launch,
 * which builds the simulated network from a settings string and then loads the splash scene. Tests
 * then step the host frame by frame with RunUntil and compare the unscaled time with narrow
 * ranges, so the timings are part of what is checked. The manager is reached through its static
 * Instance, and the last test hands it a ScriptedAdvert to raise the events itself.
 */
namespace Quillmarch.Game.Tests.services;

/// <summary>The app-open advert at launch: the splash on the simulated network with analytics written down.</summary>
public sealed class AppOpenAdTests
{
    private readonly GameFixture game = new();
    private readonly RecordingAnalytics analytics = new();
    private readonly List<string> lines = new();
    /// <summary>
    /// Null until Launch has run, because the network is built from the settings that each test
    /// passes in.
    /// </summary>
    private SimulatedAdNetwork network = null!;

    private string Scene => game.Runtime.Scenes.ActiveScene.Name;
    private double Now => game.Runtime.Time.UnscaledTime;
    private AppOpenAdManager Manager => AppOpenAdManager.Instance;

    /// <summary>Opens the splash with <paramref name="ads"/> applied to the headless settings (nobody watching: adverts run to their end).</summary>
    private void Launch(string ads, bool online = true)
    {
        Assert.True(ServiceSettings.Headless.TryApply(ads, out var settings, out string error), error);
        network = new SimulatedAdNetwork(settings);
        // The platform, the reachability and the log subscription must all be in place before the
        // scene loads, since the splash starts asking for its advert from there and early messages
        // would otherwise be missed.
        game.Run.Platform = TestPlatform.Create(network, analytics);
        game.Runtime.Device.InternetReachable = online;
        game.Runtime.Log.MessageLogged += e => lines.Add(e.Message);
        game.Host.LoadScene(SplashScene.Name);
    }

    /// <summary>
    /// Steps the host until the condition holds and returns the unscaled time of that moment. The
    /// limit is counted in frames at 60 a second, so the default 30 seconds allows 1800 frames
    /// before the assertion fails with the given text.
    /// </summary>
    private double RunUntil(Func<bool> condition, string what, float seconds = 30)
    {
        Assert.True(game.Host.RunUntil(condition, (int)(seconds * 60)), what);
        return Now;
    }

    [Fact]
    public void An_advert_loaded_at_1_3_s_is_shown_at_the_1_4_s_poll_recorded_and_the_splash_waits_until_it_closes()
    {
        Launch("fill=1,latency=1.3,interstitial=4");

        double shown = RunUntil(() => network.Screen!.IsCovering, "the advert was not shown");
        Assert.InRange(shown, 1.40, 1.45);
        Assert.Single(analytics.Named("OpenAd"));
        Assert.False(Config.OpenAdFirstShow);

        // Three seconds on, the time is about 4.4 s, past the 3.2 s at which the splash ends
        // without an advert, while the four-second advert still has one second to run. Only
        // waiting for the advert explains the splash still being there.
        game.Host.RunSeconds(3);
        Assert.Equal(SplashScene.Name, Scene);
        Assert.True(Manager.isShowingAd);

        double menu = RunUntil(() => Scene == MenuScene.Name, "the menu did not follow the advert");
        Assert.InRange(menu, shown + 4, shown + 4.1);
        Assert.False(Manager.isShowingAd);
        Assert.Null(Manager.ad);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_advert_that_loads_after_two_seconds_is_kept_but_not_shown_at_launch()
    {
        Launch("fill=1,latency=2.5");

        double menu = RunUntil(() => Scene == MenuScene.Name, "the menu did not open");

        // The advert arrives at 2.5 s, too late for launch, and the splash keeps its usual length.
        // The first-show flag therefore stays set, and the manager holds the advert for later.
        Assert.InRange(menu, 3.19, 3.25);
        Assert.False(network.Screen!.IsCovering);
        Assert.NotNull(Manager.ad);
        Assert.True(Config.OpenAdFirstShow);
        Assert.Empty(analytics.Named("OpenAd"));
    }

    [Fact]
    public void An_advert_that_fails_to_present_opens_the_menu_at_once_and_a_new_one_is_asked_for()
    {
        Launch("fill=1,latency=0.5,showfail=on");

        double menu = RunUntil(() => Scene == MenuScene.Name, "the menu did not open");

        Assert.InRange(menu, 0.6, 0.7);
        Assert.False(Manager.isShowingAd);
        Assert.Contains("Failed to present the ad (reason: the advert could not be presented)", lines);
        // The limit here is 60 frames, one second, which leaves room for the 0.5 s latency of the
        // replacement.
        Assert.True(game.Host.RunUntil(() => Manager.ad is not null, 60), "no new advert was loaded");
    }

    [Fact]
    public void Without_a_connection_the_load_fails_with_its_reason_and_the_splash_runs_its_three_seconds()
    {
        Launch("fill=1,latency=0.5", online: false);

        double menu = RunUntil(() => Scene == MenuScene.Name, "the menu did not open");

        Assert.InRange(menu, 3.19, 3.25);
        Assert.Contains("LoadAd failed. (reason: no connection)", lines);
        Assert.Null(Manager.ad);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_advert_is_good_for_four_hours_on_the_UTC_clock_and_not_shown_twice_at_once()
    {
        Launch("fill=1,latency=2.5");
        RunUntil(() => Manager.ad is not null, "no advert loaded");

        game.Clock.Advance(TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1));
        Assert.True(Manager.IsAdAvailable);
        // The limit is exclusive: one second short of four hours the advert still counts, at
        // exactly four hours it does not.
        game.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(Manager.IsAdAvailable);
        Assert.False(Manager.ShowAdIfAvailable());

        // Turning the clock back makes the same advert three hours old and available again, so the
        // refusal that follows can only come from an advert already being on screen.
        game.Clock.Advance(-TimeSpan.FromHours(1));
        Assert.True(Manager.ShowAdIfAvailable());
        RunUntil(() => Manager.isShowingAd, "the advert was not presented");
        Assert.False(Manager.ShowAdIfAvailable());
    }

    [Fact]
    public void A_failure_to_present_ends_the_showing_so_the_next_advert_can_still_be_shown()
    {
        // The long latency keeps the simulated advert out of the way, so the manager holds just
        // the one assigned here.
        Launch("latency=30");
        var broken = new ScriptedAdvert();
        Manager.ad = broken;
        // Availability is judged by age, so an advert assigned by hand needs a load time as well.
        // The second advert below relies on the same value.
        Manager.loadTime = game.Clock.UtcNow;

        Assert.True(Manager.ShowAdIfAvailable());
        broken.Present();
        broken.Fail("the screen went away");

        Assert.False(Manager.isShowingAd);
        Manager.ad = new ScriptedAdvert();
        Assert.True(Manager.ShowAdIfAvailable());
    }

    /// <summary>An advert whose life cycle the test plays out by hand.</summary>
    private sealed class ScriptedAdvert : IAppOpenAd
    {
        public event Action? Presented;
        public event Action<string>? FailedToPresent;
        // Never raised here: this advert is never dismissed and never pays.
        public event Action? Dismissed { add { } remove { } }
        public event Action? ImpressionRecorded { add { } remove { } }
        public event Action<AdValue>? Paid { add { } remove { } }

        /// <summary>
        /// Does nothing, so that the test decides when the advert is presented or fails.
        /// </summary>
        public void Show() { }
        public void Present() => Presented?.Invoke();
        public void Fail(string reason) => FailedToPresent?.Invoke(reason);
    }
}
