/*
 * Tests drive the network purely through headless time. Started parses an option string, attaches
 * the network to the fixture's runtime and returns it. The test then advances the host by frames
 * or seconds and reads the ready flags, or a list that its event handlers fill. Device
 * reachability is set before Started where a test begins offline, so that the first load already
 * meets it.
 */
namespace Quillmarch.Game.Tests.services;

/// <summary>The simulated network as an SDK: its start-up and load times, its fill, offline, and callbacks that come a frame later.</summary>
public sealed class SimulatedAdNetworkTests
{
    private readonly GameFixture game = new();

    private SimulatedAdNetwork Started(string ads)
    {
        // The parser's error text doubles as the assertion message, so a mistyped option string
        // fails here with its reason.
        Assert.True(ServiceSettings.Headless.TryApply(ads, out var settings, out string error), error);
        var network = new SimulatedAdNetwork(settings);
        network.Initialise(game.Runtime);
        return network;
    }

    [Fact]
    public void It_initialises_after_its_delay_and_each_advert_is_ready_one_load_time_later()
    {
        var network = Started("fill=1,init=2,latency=1.5");

        // The 2 s start-up is bracketed at 1.9 s and 2.1 s. Another 1.5 s reaches 3.6 s, just past
        // the 3.5 s at which the first loads are due.
        game.Host.RunSeconds(1.9f);
        Assert.False(network.IsInitialised);
        game.Host.RunSeconds(0.2f);
        Assert.True(network.IsInitialised);
        Assert.False(network.IsRewardedAdReady);
        game.Host.RunSeconds(1.5f);

        Assert.True(network.IsRewardedAdReady && network.IsInterstitialReady);
    }

    [Theory]
    [InlineData("fill=0", true)]
    [InlineData("fill=1,offline=on", true)]
    [InlineData("fill=1", false)]
    public void Nothing_loads_without_fill_or_with_the_network_or_the_device_offline(string ads, bool online)
    {
        game.Runtime.Device.InternetReachable = online;
        var network = Started(ads + ",init=0,latency=0");

        game.Host.RunSeconds(20f);

        Assert.False(network.IsRewardedAdReady || network.IsInterstitialReady);
    }

    [Fact]
    public void A_load_that_failed_is_tried_again_so_adverts_come_once_the_device_is_back_online()
    {
        game.Runtime.Device.InternetReachable = false;
        var network = Started("fill=1,init=0,latency=1");
        game.Host.RunSeconds(2f);

        game.Runtime.Device.InternetReachable = true;
        // Leaves room for a whole retry interval, the 1 s load and 0.1 s of slack.
        game.Host.RunSeconds((float)SimulatedAdNetwork.RetrySeconds + 1.1f);

        Assert.True(network.IsRewardedAdReady);
    }

    [Fact]
    public void Callbacks_come_at_the_next_frame_never_inside_the_call_that_caused_them()
    {
        var network = Started("fill=1,init=0,latency=0");
        var heard = new List<string>();
        network.RewardedAdLoaded += () => heard.Add("loaded");
        network.RewardedAdDisplayed += () => heard.Add("displayed");
        network.InterstitialFailedToDisplay += () => heard.Add("interstitial failed");
        network.AdRevenuePaid += r => heard.Add("paid " + r.AdFormat);
        // The handlers were added after Initialise had returned, yet they still hear the load,
        // because it is raised by a later frame.
        game.Host.RunFrames(2);
        Assert.Equal(["loaded"], heard);

        network.ShowRewardedAd();
        network.ShowInterstitial();
        Assert.Equal(["loaded"], heard);
        game.Host.RunFrame();

        // Order matters here: the rewarded show's callbacks arrive before the failure of the
        // interstitial requested after it.
        Assert.Equal(["loaded", "displayed", "paid Rewarded", "interstitial failed"], heard);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_still_arrive()
    {
        var network = Started("fill=1,init=0,latency=0");
        int heard = 0;
        network.RewardedAdLoaded += () => throw new InvalidOperationException("listener broke");
        network.InterstitialLoaded += () => heard++;

        game.Host.RunFrames(2);

        Assert.Equal(1, heard);
        Assert.Contains(game.Errors, e => e.Contains("listener broke", StringComparison.Ordinal));
    }

    /// <summary>Ready or not at ten tries, each spent at once by a show that fails.</summary>
    private List<bool> Fills(SimulatedAdNetwork network)
    {
        var fills = new List<bool>();
        for (int i = 0; i < 10; i++)
        {
            // Waiting just over one retry interval gives a failed load its next try before the
            // flag is sampled.
            game.Host.RunSeconds((float)SimulatedAdNetwork.RetrySeconds + 0.1f);
            fills.Add(network.IsRewardedAdReady);
            if (network.IsRewardedAdReady) network.ShowRewardedAd();
        }
        return fills;
    }

    [Fact]
    public void The_same_seed_fills_the_same_loads_and_leaves_the_runs_own_random_draws_alone()
    {
        const string half = "fill=0.5,init=0,latency=0,showfail=on";
        var first = Fills(Started(half));
        game.Restart();
        var again = Fills(Started(half));

        Assert.Equal(first, again);
        // Both outcomes must occur, or the equality above would also hold for a network that
        // ignored chance.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
        // A new generator with the fixture's seed must give the same next value as the runtime's.
        // Had the network drawn from the runtime's generator, that one would be further along.
        Assert.Equal(new Engine.Timing.Rng(GameFixture.Seed).Value, game.Runtime.Random.Value);
    }
}
