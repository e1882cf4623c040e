/*
 * Runs an AnalyticsManager against a recording sink and compares the text of the events it sends,
 * with names and parameters in order. Started sets reachability, spawns the manager, hands it the
 * sink and runs the frames in which its availability check completes; tests about that start-up do
 * these steps themselves. The retention tests plant a FirstLogin value in the settings, start the
 * manager and look at both the event and the value left in the store. The last test holds the
 * check open and completes it from a worker thread, to see which thread touches the settings.
 */
using System.Globalization;
using Quillmarch.Engine.Storage;

namespace Quillmarch.Game.Tests.services;

/// <summary>The analytics events: names and parameters, the gates, the retention step and its stored first launch.</summary>
public sealed class AnalyticsManagerTests
{
    private readonly GameFixture game = new();
    private readonly RecordingAnalytics sink = new();

    private string Id => game.Runtime.Device.UniqueIdentifier;

    /// <summary>The manager on its first frames: the check has answered and its completion has run.</summary>
    private AnalyticsManager Started(bool online = true)
    {
        // Set before the first frames because the retention step runs during start-up and is
        // skipped when the device is offline.
        game.Runtime.Device.InternetReachable = online;
        var manager = game.Spawn<AnalyticsManager>("AnalyticsManager");
        manager.sink = sink;
        // One frame is not enough: the gating test below logs a win after a single frame and
        // expects it to be lost. The sink must be in place before these frames run.
        game.Host.RunFrames(2);
        return manager;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory below passes a key and looks up the
    /// call here. Suffixes such as \"empty\" or \"0\" mark variants of one method.
    /// </summary>
    private static readonly Dictionary<string, Action<AnalyticsManager>> s_operations = new()
    {
        ["LogStartGame"] = m => m.LogStartGame(),
        ["LogWin"] = m => m.LogWin(),
        ["LogLoose"] = m => m.LogLoose(),
        ["LogShowOpenAd"] = m => m.LogShowOpenAd(),
        ["LogClickBanner"] = m => m.LogClickBanner("Menu"),
        ["LogRate"] = m => m.LogRate("5star"),
        ["LogRate empty"] = m => m.LogRate(""),
        ["LogPlayLevel"] = m => m.LogPlayLevel(3),
        ["LogShowRewardedAd"] = m => m.LogShowRewardedAd("x2EndGame"),
        ["LogCallRewardedAd"] = m => m.LogCallRewardedAd("MoreSpin"),
        ["LogRewardedAdAvailable"] = m => m.LogRewardedAdAvailable("GetSword2"),
        ["LogRewardedAdDisplay"] = m => m.LogRewardedAdDisplay("TrialHat"),
        ["LogRewardedAdDisplay empty"] = m => m.LogRewardedAdDisplay(""),
        ["LogShowIntersAd 0"] = m => m.LogShowIntersAd("EndMatch", 0),
        ["LogShowIntersAd 4"] = m => m.LogShowIntersAd("EndMatch", 4),
        ["LogCallIntersAd"] = m => m.LogCallIntersAd("EndMatch", 1),
        ["LogIntersAdAvailable"] = m => m.LogIntersAdAvailable("EndMatch", 2),
        ["LogIntersAdDisplay"] = m => m.LogIntersAdDisplay("EndMatch", 3),
        ["LogIntersAdDisplay empty"] = m => m.LogIntersAdDisplay("", 3),
    };

    /// <summary>
    /// Method and event names do not line up: LogCallRewardedAd sends the eligible event and
    /// LogRewardedAdAvailable the api_called one, and the interstitial pair does the same. An empty
    /// string sends nothing for the three methods tried with it, and level 0 drops the Level
    /// parameter but keeps the event.
    /// </summary>
    [Theory]
    [InlineData("LogStartGame", "StartGame UniqueIdentifier={id}")]
    [InlineData("LogWin", "Win UniqueIdentifier={id}")]
    [InlineData("LogLoose", "Loose UniqueIdentifier={id}")]
    [InlineData("LogShowOpenAd", "OpenAd UniqueIdentifier={id}")]
    [InlineData("LogClickBanner", "ClickBannerNew UniqueIdentifier={id} Place=Menu")]
    [InlineData("LogRate", "Rate Star=5star")]
    [InlineData("LogRate empty", null)]
    [InlineData("LogPlayLevel", "PlayLevel Level=3")]
    [InlineData("LogShowRewardedAd", "ShowVideo Event=x2EndGame")]
    [InlineData("LogCallRewardedAd", "af_rewarded_ad_eligible Event=MoreSpin")]
    [InlineData("LogRewardedAdAvailable", "af_rewarded_api_called Event=GetSword2")]
    [InlineData("LogRewardedAdDisplay", "af_rewarded_ad_displayed Event=TrialHat")]
    [InlineData("LogRewardedAdDisplay empty", null)]
    [InlineData("LogShowIntersAd 0", "ShowIntersAd EventName=EndMatch")]
    [InlineData("LogShowIntersAd 4", "ShowIntersAd EventName=EndMatch Level=4")]
    [InlineData("LogCallIntersAd", "af_inters_ad_eligible EventName=EndMatch Level=1")]
    [InlineData("LogIntersAdAvailable", "af_inters_api_called EventName=EndMatch Level=2")]
    [InlineData("LogIntersAdDisplay", "af_inters_ad_displayed EventName=EndMatch Level=3")]
    [InlineData("LogIntersAdDisplay empty", null)]
    public void Each_operation_sends_its_event_with_its_parameters_in_order(string operation, string? expected)
    {
        var manager = Started();
        sink.Events.Clear();

        s_operations[operation](manager);

        Assert.Equal(expected is null ? [] : [expected.Replace("{id}", Id, StringComparison.Ordinal)], sink.Events);
    }

    [Fact]
    public void Gated_events_wait_for_an_available_platform_and_need_the_device_online_at_the_moment()
    {
        var manager = game.Spawn<AnalyticsManager>("AnalyticsManager");
        manager.sink = sink;
        game.Host.RunFrame();
        // This first win comes before the check has completed and is dropped, not queued: two wins
        // are logged and one is expected. The offline LogLoose is lost in the same way, and
        // sending works again once the device is back online.
        manager.LogWin();
        game.Host.RunFrame();
        manager.LogWin();
        game.Runtime.Device.InternetReachable = false;
        manager.LogLoose();
        game.Runtime.Device.InternetReachable = true;
        manager.LogStartGame();

        Assert.Equal(["Win UniqueIdentifier=" + Id, "StartGame UniqueIdentifier=" + Id], sink.Events);
    }

    [Fact]
    public void An_unavailable_platform_sends_no_gated_event_and_stores_no_first_launch_for_the_run()
    {
        var unavailable = new RecordingAnalytics(available: false);
        var manager = game.Spawn<AnalyticsManager>("AnalyticsManager");
        manager.sink = unavailable;
        // One frame more than Started needs, so a manager that is still not inited has been
        // refused by the platform and is not merely waiting.
        game.Host.RunFrames(3);

        manager.LogWin();
        manager.LogCallRewardedAd("x2EndGame");

        Assert.False(manager.inited);
        Assert.Empty(unavailable.Events);
        Assert.False(game.Settings.HasKey("FirstLogin"));
    }

    [Fact]
    public void The_first_online_launch_stores_its_date_in_the_fixed_format_and_sends_no_retention_event()
    {
        Started();

        Assert.Equal("2025-03-14", game.Settings.GetString("FirstLogin"));
        Assert.Empty(sink.Events);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("2025-03-13")]
    public void Offline_at_launch_there_is_no_first_launch_stored_and_no_retention_event(string? stored)
    {
        // A first launch one day back would send the day 1 event if the device were online, so the
        // empty list shows that the retention step was skipped.
        if (stored is not null) game.Settings.SetString("FirstLogin", stored);

        var manager = Started(online: false);

        Assert.True(manager.inited);
        Assert.Empty(sink.Events);
        Assert.Equal(stored, game.Settings.HasKey("FirstLogin") ? game.Settings.GetString("FirstLogin") : null);
    }

    /// <summary>
    /// For days = 1 the stored date is yesterday's midnight and the clock says 23:30 today. That is
    /// 47.5 hours, which would round to 2 days, but the dates differ by 1, so the day 1 event is
    /// due. For days = 0 the span is 23.5 hours and still counts as 0.
    /// </summary>
    [Theory]
    [InlineData(1, "D1Retention Level=1")]
    [InlineData(2, null)]
    [InlineData(3, "D3Retention Level=1")]
    [InlineData(4, null)]
    [InlineData(5, "D5Retention Level=1")]
    [InlineData(6, null)]
    [InlineData(7, "D7Retention Level=1")]
    [InlineData(8, null)]
    [InlineData(0, null)]
    public void A_launch_on_days_1_3_5_and_7_after_the_first_sends_that_days_retention_event(int days, string? expected)
    {
        game.Settings.SetString("FirstLogin", game.Clock.Now.Date.AddDays(-days).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        // Late in the evening: whole calendar days count, not 24-hour spans.
        game.Clock.Now = game.Clock.Now.Date.AddHours(23.5);

        Started();

        Assert.Equal(expected is null ? [] : [expected], sink.Events);
    }

    [Theory]
    [InlineData("en-US", "3/11/2025", "D3Retention Level=1", "2025-03-11")]
    [InlineData("de-DE", "11.03.2025", "D3Retention Level=1", "2025-03-11")]
    [InlineData("en-US", "not a date", null, "not a date")]
    public void A_first_launch_in_the_devices_short_date_pattern_still_counts_and_is_rewritten_and_an_unreadable_one_is_kept(
        string culture, string stored, string? expected, string storedAfter)
    {
        var before = CultureInfo.CurrentCulture;
        // Must be in force before Started, since the stored text is read in the current culture's
        // date pattern. The finally block puts the old culture back so that it does not leak into
        // other tests.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            game.Settings.SetString("FirstLogin", stored);

            var manager = Started();

            Assert.True(manager.inited);
            Assert.Equal(expected is null ? [] : [expected], sink.Events);
            // A date that could be read is stored again in the fixed format, so later launches no
            // longer depend on the culture. Text that could not be read stays as it was, and the
            // manager still becomes inited.
            Assert.Equal(storedAfter, game.Settings.GetString("FirstLogin"));
            Assert.Empty(game.Errors);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void A_check_completed_on_another_thread_touches_the_settings_store_on_the_main_thread_only()
    {
        var store = new ThreadRecordingStore();
        var run = new AppRun(new Engine.Core.RuntimeOptions { Seed = 7, Clock = game.Clock, Settings = store });
        var host = new Engine.Hosting.HeadlessHost(run.Runtime);
        // The continuation runs on the worker as it completes the check, so the post is made before Join returns.
        var answer = new TaskCompletionSource<bool>();
        // Check returns a task that stays pending until the worker sets its result, so the test
        // decides when, and on which thread, the check completes.
        var manager = run.Runtime.CreateObject("AnalyticsManager").AddComponent(new AnalyticsManager { sink = new RecordingAnalytics { Check = () => answer.Task } });
        host.RunFrame();
        int main = Environment.CurrentManagedThreadId;

        var worker = new Thread(() => answer.SetResult(true));
        worker.Start();
        worker.Join();
        // The frames run on the test's own thread, the one recorded as main, and that is where the
        // posted completion must do its settings work.
        Assert.True(host.RunUntil(() => manager.inited, 600));

        // Shows that the first launch really was stored; without a write, the thread check below
        // would prove nothing about the completion.
        Assert.True(store.HasKey("FirstLogin"));
        Assert.All(store.Threads, thread => Assert.Equal(main, thread));
    }

    private sealed class ThreadRecordingStore : ISettingsStore
    {
        private readonly MemorySettingsStore _inner = new();
        public List<int> Threads { get; } = new();
        /// <summary>
        /// The reads, writes and transactions go through this property, which notes the calling
        /// thread before handing over the inner store. The lock is needed because a call could come
        /// from the worker while the list is in use.
        /// </summary>
        private MemorySettingsStore On
        {
            get
            {
                lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
                return _inner;
            }
        }
        public int GetInt(string key, int defaultValue = 0) => On.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => On.GetString(key, defaultValue);
        public void SetInt(string key, int value) => On.SetInt(key, value);
        public void SetString(string key, string value) => On.SetString(key, value);
        public bool HasKey(string key) => On.HasKey(key);
        public void Transaction(Action writes) => On.Transaction(writes);
        public string? SaveProblem => _inner.SaveProblem;
        public void RetryWrites() => _inner.RetryWrites();
    }
}
