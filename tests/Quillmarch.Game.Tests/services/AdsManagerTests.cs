/*
 * Plays a match through ServicesMatch, with adverts from the simulated network or a
 * ScriptedNetwork, and checks what the ads manager does to the game around an advert. A test asks
 * for an advert, steps the host until a static Config flag changes, then compares callbacks, time
 * scale, music and the recorded event lists. Ready prepares a playing match with adverts loaded;
 * tests that need other options build ServicesMatch themselves. The banner tests step the host
 * until the screen reports the banner instead.
 */
using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Tests.services;

/// <summary>The ads manager on the simulated network: the rewarded and interstitial paths, their funnels and bookkeeping, the banner.</summary>
public sealed class AdsManagerTests
{
    /// <summary>
    /// The order matters: the match is playing before the wait for adverts, and Forget comes last
    /// so that the exact event lists compared later hold just what the test's own request caused.
    /// </summary>
    private static ServicesMatch Ready(string ads = ServicesMatch.Filled, bool analyticsAvailable = true)
    {
        var services = new ServicesMatch(ads, analyticsAvailable: analyticsAvailable);
        services.Match.RunUntilPlaying();
        services.RunUntilAdvertsReady();
        services.Forget();
        return services;
    }

    private static void AssertResumed(ServicesMatch services)
    {
        Assert.False(Config.Pause);
        Assert.False(Config.ShowingRewardedAd);
        Assert.False(services.Game.Runtime.Time.Frozen);
        Assert.Equal(1f, services.Game.Runtime.Time.TimeScale);
        // This exact comparison relies on the clock standing still while frames run: the skip test
        // runs 12 more seconds before it gets here, and the two times must still be equal.
        Assert.Equal(services.Game.Clock.Now, Config.OffRewardedAdDt);
        Assert.True(services.MusicPlaying, "the match music plays again");
    }

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_pauses_the_game_then_grants_its_reward_once_and_resumes()
    {
        var services = Ready();
        int granted = 0;

        services.Ads.ShowRewardedAd(() => granted++, "MoreSpin");

        // No frame has run since the request, so the pause, the flags, the cover and the silenced
        // music must take effect inside ShowRewardedAd itself.
        Assert.True(Config.Pause && Config.ShowingRewardedAd && AdsManager.AdvertOnScreen);
        Assert.Equal(0f, services.Game.Runtime.Time.TimeScale);
        Assert.True(services.Screen.IsCovering);
        Assert.False(services.MusicPlaying);
        Assert.Equal(["af_rewarded_ad_eligible Event=MoreSpin", "af_rewarded_api_called Event=MoreSpin", "ShowVideo Event=MoreSpin"], services.Analytics.Events);
        Assert.Equal(["af_rewarded_ad_eligible"], services.Kits.Events);

        services.RunUntil(() => !Config.ShowingRewardedAd, "the advert did not end");

        Assert.Equal(1, granted);
        AssertResumed(services);
        Assert.Equal(
            ["af_rewarded_ad_eligible Event=MoreSpin", "af_rewarded_api_called Event=MoreSpin", "ShowVideo Event=MoreSpin", "af_rewarded_ad_displayed Event=MoreSpin",
             "ad_impression ad_platform=Simulated ad_source=House ad_unit_name=house-rewarded ad_format=Rewarded value=0.004 currency=USD"],
            services.Analytics.Events);
        Assert.Equal(["af_rewarded_ad_eligible", "af_rewarded_ad_displayed"], services.Kits.Events.Take(2));
        // Another second of frames would expose a second grant that arrived after the advert had
        // ended.
        services.Game.Host.RunSeconds(1f);
        Assert.Equal(1, granted);
    }

    [Theory]
    [InlineData("watch=2")]       // closed after 2 of its 10 seconds
    [InlineData("showfail=on")]   // never displayed
    public void A_rewarded_advert_skipped_or_failed_grants_nothing_now_or_later_and_resumes_the_game(string how)
    {
        var services = Ready(ServicesMatch.Filled + "," + how);
        int granted = 0;

        services.Ads.ShowRewardedAd(() => granted++, "x2EndGame");
        services.RunUntil(() => !Config.ShowingRewardedAd, "the advert did not end");
        // The advert lasts 10 seconds, so 12 more go past the moment at which a full viewing would
        // have ended; a reward still tied to that moment would raise the count.
        services.Game.Host.RunSeconds(12f);

        Assert.Equal(0, granted);
        AssertResumed(services);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_completion_arriving_after_a_skip_or_a_failure_grants_nothing(bool skipped)
    {
        var network = new ScriptedNetwork();
        var services = new ServicesMatch(network: network);
        services.Match.RunUntilPlaying();
        int granted = 0;

        services.Ads.ShowRewardedAd(() => granted++, "GetSword2");
        if (skipped) network.Skip();
        else network.Fail();
        // The skip or failure has already settled the request, so this late completion must find
        // no reward left to grant. No frame runs before the asserts, so the flags have to be
        // cleared within these calls.
        network.Complete();

        Assert.Equal(0, granted);
        Assert.False(Config.ShowingRewardedAd || Config.Pause);
    }

    [Fact]
    public void A_reward_handler_that_throws_is_reported_and_the_game_still_resumes()
    {
        var services = Ready();

        // An exception let through from the handler could cut short the work of ending the advert.
        // The asserts demand that it reaches Crashes once, that the game still resumes and that
        // Game.Errors stays empty.
        services.Ads.ShowRewardedAd(() => throw new InvalidOperationException("reward broke"), "ViewAdHat");
        services.RunUntil(() => !Config.ShowingRewardedAd, "the advert did not end");
        services.Game.Host.RunFrame();

        Assert.Equal("reward broke", Assert.Single(services.Crashes.Exceptions).Message);
        AssertResumed(services);
        Assert.Empty(services.Game.Errors);
    }

    [Fact]
    public void A_network_that_fails_inside_the_show_leaves_the_game_running()
    {
        // FailAtOnce makes the failure arrive while the manager is still inside its call to the
        // network, before ShowRewardedAd returns. A pause applied after that point would have no
        // later callback to undo it.
        var services = new ServicesMatch(network: new ScriptedNetwork { FailAtOnce = true });
        services.Match.RunUntilPlaying();
        bool granted = false, after = false;

        services.Ads.ShowRewardedAd(() => granted = true, "x2EndGame");
        // Captured before the interstitial request, so that the second call cannot hide a pause
        // left behind by the first.
        var (scale, pause, showing) = (services.Game.Runtime.Time.TimeScale, Config.Pause, Config.ShowingRewardedAd);
        services.Ads.ShowInterAd(() => after = true, "EndMatch", 1);

        Assert.Equal((1f, false, false), (scale, pause, showing));
        Assert.False(granted);
        Assert.True(after);
        Assert.False(Config.ShowingIntersAd);
    }

    [Fact]
    public void Without_internet_a_rewarded_request_shows_nothing_grants_nothing_and_tells_only_the_attribution_kit()
    {
        var services = new ServicesMatch(ServicesMatch.Filled, online: false);
        services.Match.RunUntilPlaying();
        services.Game.Host.RunSeconds(2f);
        services.Forget();
        bool granted = false;

        services.Ads.ShowRewardedAd(() => granted = true, "x2EndGame");
        services.Game.Host.RunSeconds(1f);

        Assert.False(granted);
        Assert.False(services.Screen.IsCovering || Config.Pause || Config.ShowingRewardedAd);
        // Analytics events are held back while the device is offline, but the kit's eligible event
        // is sent regardless, so the two lists differ here.
        Assert.Empty(services.Analytics.Events);
        Assert.Equal(["af_rewarded_ad_eligible"], services.Kits.Events);
    }

    [Fact]
    public void An_interstitial_with_none_loaded_runs_its_handler_before_the_request_returns()
    {
        // The default settings leave no interstitial loaded, so the handler has to run
        // synchronously, without a frame or a network callback.
        var services = new ServicesMatch();
        services.Match.RunUntilPlaying();
        services.Forget();
        bool ran = false;

        services.Ads.ShowInterAd(() => ran = true, "EndMatch", 1);

        Assert.True(ran);
        Assert.False(Config.ShowingIntersAd);
        Assert.Equal(["af_inters_ad_eligible EventName=EndMatch Level=1"], services.Analytics.Events);
        Assert.Equal(["af_inters_ad_eligible"], services.Kits.Events);
    }

    [Fact]
    public void An_interstitial_shown_runs_its_handler_once_closed_and_records_its_funnel_with_the_level()
    {
        var services = Ready();
        int ran = 0;

        services.Ads.ShowInterAd(() => ran++, "EndMatch", 2);
        // An interstitial runs for 5 seconds, so after 4 it is still open and its handler must not
        // have run yet.
        services.Game.Host.RunSeconds(4f);

        Assert.Equal(0, ran);
        Assert.True(Config.ShowingIntersAd);
        Assert.False(Config.Pause);

        services.RunUntil(() => !Config.ShowingIntersAd, "the interstitial did not close");

        Assert.Equal(1, ran);
        Assert.Equal(services.Game.Clock.Now, Config.OffIntersAdDt);
        Assert.Equal(
            ["af_inters_ad_eligible EventName=EndMatch Level=2", "af_inters_api_called EventName=EndMatch Level=2", "ShowIntersAd EventName=EndMatch Level=2",
             "af_inters_ad_displayed EventName=EndMatch Level=2",
             "ad_impression ad_platform=Simulated ad_source=House ad_unit_name=house-interstitial ad_format=Interstitial value=0.004 currency=USD"],
            services.Analytics.Events);
        Assert.Equal(["af_inters_ad_eligible", "af_inters_displayed"], services.Kits.Events.Take(2));
    }

    [Fact]
    public void The_revenue_of_an_impression_is_recorded_even_when_analytics_is_unavailable()
    {
        var services = Ready(analyticsAvailable: false);

        services.Ads.ShowInterAd(() => { }, "EndMatch", 1);
        services.RunUntil(() => !Config.ShowingIntersAd, "the interstitial did not close");

        // The funnel steps are missing because they are gated on analytics being available; the
        // impression reaches the sink without that gate.
        Assert.Equal(["ad_impression ad_platform=Simulated ad_source=House ad_unit_name=house-interstitial ad_format=Interstitial value=0.004 currency=USD"],
            services.Analytics.Events);
    }

    [Fact]
    public void However_often_the_banner_is_asked_for_one_poll_runs_and_the_banner_shows_once_the_network_is_up()
    {
        var services = new ServicesMatch("fill=1,latency=0,init=3");
        // Taken after set-up, so the count already includes the HUD's poll; a request that started
        // another one would raise it.
        int running = services.Game.Runtime.Sequences.RunningCount;

        // The match's HUD asked already.
        for (int i = 0; i < 5; i++) services.Ads.RequestBanner();

        Assert.Equal(running, services.Game.Runtime.Sequences.RunningCount);
        // With init=3 the network needs 3 seconds to come up, so after 2 the poll must still be
        // waiting.
        services.Game.Host.RunSeconds(2f);
        Assert.False(services.Screen.IsBannerShown);
        services.RunUntil(() => services.Screen.IsBannerShown, "the banner did not show", 60 * 3);
        services.Game.Host.RunFrame();
        Assert.Contains("ad_impression ad_platform=Simulated ad_source=House ad_unit_name=house-banner ad_format=Banner value=0.004 currency=USD",
            services.Analytics.Events);
    }

    [Fact]
    public void A_banner_asked_for_again_after_its_poll_ended_waits_its_second_again()
    {
        var services = new ServicesMatch("fill=1,latency=0,init=0");
        services.RunUntil(() => services.Screen.IsBannerShown, "the banner did not show", 60 * 3);
        services.Ads.HideBanner();

        services.Ads.RequestBanner();
        // The first poll ended when the banner showed, so this request starts a new one, and half
        // a second falls inside its one-second wait.
        services.Game.Host.RunSeconds(0.5f);
        Assert.False(services.Screen.IsBannerShown);
        services.RunUntil(() => services.Screen.IsBannerShown, "the banner did not show again", 60 * 3);
    }

    [Theory]
    [InlineData("Menu", "Menu")]
    [InlineData("Game", "Game")]
    [InlineData("", "Default")]
    [InlineData(null, "Default")]
    public void A_banner_click_reports_where_the_banner_was(string? place, string reported)
    {
        var services = new ServicesMatch(ServicesMatch.Filled);
        services.RunUntil(() => services.Screen.IsBannerShown, "the banner did not show");
        // This second lets the banner's own impression be recorded and then forgotten, so that the
        // list compared below holds the click alone.
        services.Game.Host.RunSeconds(1f);
        services.Forget();
        Config.BannerPlace = place;

        services.Match.Press(services.Screen.BannerButton);
        services.Match.Release(services.Screen.BannerButton);
        services.Game.Host.RunFrame();

        Assert.Equal(["ClickBannerNew UniqueIdentifier=" + services.Game.Runtime.Device.UniqueIdentifier + " Place=" + reported], services.Analytics.Events);
    }
}
