/*
 * Checks the desktop versions of the services against real files: parsing of the settings text,
 * the analytics lines, the rolled-over log, the crash files and the kits' log. Every test gets its
 * own temporary folder, a clock that moves only by hand, and a log whose warnings are gathered in
 * a list. Writers are mostly opened in using blocks, so their files are closed, and any closing
 * summary is written, before the test reads them. The folder is deleted in Dispose.
 */
using System.Text.Json;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game.Tests.services;

/// <summary>The stand-ins' settings and files in the profile folder: analytics lines, crash files, the kits' log.</summary>
public sealed class DesktopStandInTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quillmarch-services-").FullName;
    /// <summary>
    /// Local time is 10:30 with an offset of one hour, so everything written in UTC must read
    /// 09:30. A mix-up of local time and UTC would show in the expected texts.
    /// </summary>
    private readonly ManualClock clock = new(new DateTime(2025, 3, 14, 10, 30, 0, DateTimeKind.Local)) { UtcOffset = TimeSpan.FromHours(1) };
    private readonly Log log = new();
    private readonly List<string> warnings = new();

    /// <summary>
    /// Errors are gathered along with warnings, so a test that compares the whole list also proves
    /// that no error was logged.
    /// </summary>
    public DesktopStandInTests() => log.MessageLogged += e => { if (e.Level >= LogLevel.Warning) warnings.Add(e.Message); };

    /// <summary>
    /// xUnit creates a new instance for each test and disposes it afterwards, so no test sees the
    /// files of another.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string InFolder(string name) => Path.Combine(folder, name);

    /// <summary>
    /// The empty text shows the defaults of the window settings. The other cases show that key case
    /// and surrounding blanks are ignored, that a newline separates pairs as a comma does, that
    /// text after # is dropped, and that the last value of a repeated key wins.
    /// </summary>
    [Theory]
    [InlineData("", "Fill=0.9 Latency=1.5 Watch=Person")]
    [InlineData("fill=1,latency=0,watch=end", "Fill=1 Latency=0 Watch=ToTheEnd")]
    [InlineData(" FILL = 0.25 ,\nWatch=7.5 # a comment", "Fill=0.25 Latency=1.5 Watch=ClosesEarly after 7.5")]
    [InlineData("fill=1,fill=0", "Fill=0 Latency=1.5 Watch=Person")]
    public void Settings_read_key_value_pairs_over_the_defaults(string text, string expected)
    {
        Assert.True(ServiceSettings.Window.TryApply(text, out var s, out string error), error);

        // The closing time is added only when the viewer closes early, the one mode in which it
        // matters. The invariant culture keeps 7.5 from being printed with a comma on some
        // machines.
        string after = s.Watch == AdViewer.ClosesEarly ? $" after {s.CloseAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : "";
        Assert.Equal(expected, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Fill={s.Fill} Latency={s.LatencySeconds} Watch={s.Watch}{after}"));
    }

    /// <summary>
    /// The second case names no key, so it also shows that the default attribution key stays in
    /// place.
    /// </summary>
    [Theory]
    [InlineData("offline=on,showfail=1,analytics=off,devkey=ABC", true, true, false, "ABC")]
    [InlineData("offline=no,showfail=false,analytics=yes", false, false, true, "DESKTOP-STAND-IN-KEY-1")]
    public void Settings_switches_take_on_off_yes_no_true_false_and_1_0(string text, bool offline, bool showFails, bool analytics, string key)
    {
        Assert.True(ServiceSettings.Window.TryApply(text, out var s, out _));
        Assert.Equal((offline, showFails, analytics, key), (s.NetworkOffline, s.ShowFails, s.AnalyticsAvailable, s.AttributionKey));
    }

    /// <summary>
    /// One bad pair refuses the whole text, even after a good one, as with fill=1,colour=red. A
    /// decimal comma cannot work because commas separate pairs: fill=0,5 splits into fill=0, which
    /// is valid, and 5, which has no equals sign and is the part reported.
    /// </summary>
    [Theory]
    [InlineData("fill=2", "fill expects a share from 0 to 1, not '2'")]
    [InlineData("latency=-1", "latency expects seconds (0 or more), not '-1'")]
    [InlineData("rewarded=0", "rewarded expects seconds above 0, not '0'")]
    [InlineData("watch=soon", "watch expects person, end or a number of seconds, not 'soon'")]
    [InlineData("offline=maybe", "offline expects on or off, not 'maybe'")]
    [InlineData("fill=1,colour=red", "unknown key 'colour' (the keys are " + ServiceSettings.Keys + ")")]
    [InlineData("fill", "'fill' is not KEY=VALUE")]
    [InlineData("fill=0,5", "'5' is not KEY=VALUE")]
    public void A_bad_pair_is_refused_with_what_is_wrong(string text, string expected)
    {
        Assert.False(ServiceSettings.Window.TryApply(text, out _, out string error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void The_settings_file_skips_a_bad_line_with_a_warning_and_keeps_the_rest()
    {
        // The comment counts when lines are numbered, which makes watch=later the third line. The
        // last line shows that a line of the file can hold several pairs.
        File.WriteAllLines(InFolder("services.cfg"), ["# how the stand-ins behave", "fill=1", "watch=later", "latency=0.5, init=1"]);

        var s = DesktopServices.ReadSettingsFile(ServiceSettings.Window, InFolder("services.cfg"), log);

        // Watch keeps its default because its line was skipped, while the lines before and after
        // it took effect.
        Assert.Equal((1.0, 0.5, 1.0, AdViewer.Person), (s.Fill, s.LatencySeconds, s.InitSeconds, s.Watch));
        Assert.Equal([$"{InFolder("services.cfg")}, line 3: watch expects person, end or a number of seconds, not 'later'; the line is skipped"], warnings);
        // A missing file gives back the very settings object passed in, not a copy.
        Assert.Same(ServiceSettings.Window, DesktopServices.ReadSettingsFile(ServiceSettings.Window, InFolder("missing.cfg"), log));
    }

    [Fact]
    public void Each_analytics_event_is_one_json_line_with_the_utc_time_the_name_and_the_parameters_in_order()
    {
        using (var analytics = new AnalyticsFile(new LineFile(InFolder("analytics.jsonl"), log), clock, available: true))
        {
            analytics.LogEvent("Win", AnalyticsParameter.Of("UniqueIdentifier", "ab12"));
            clock.Advance(TimeSpan.FromSeconds(1.5));
            analytics.LogEvent("ad_impression", AnalyticsParameter.Of("ad_format", "Rewarded"), AnalyticsParameter.Of("value", 0.004), AnalyticsParameter.Of("currency", "USD"));
        }

        // Numbers are written as bare JSON numbers and text in quotes. The second event is stamped
        // 1.5 seconds later because the clock was moved between the two calls.
        Assert.Equal(
            ["""{"time":"2025-03-14T09:30:00.000Z","name":"Win","parameters":{"UniqueIdentifier":"ab12"}}""",
             """{"time":"2025-03-14T09:30:01.500Z","name":"ad_impression","parameters":{"ad_format":"Rewarded","value":0.004,"currency":"USD"}}"""],
            File.ReadAllLines(InFolder("analytics.jsonl")));
        // Parsing throws on malformed JSON, so this loop fails the test if a line is not a
        // complete document of its own.
        foreach (var line in File.ReadAllLines(InFolder("analytics.jsonl"))) JsonDocument.Parse(line).Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_analytics_check_answers_as_switched(bool available)
    {
        // The file has no path here, as the answer depends only on the switch.
        var analytics = new AnalyticsFile(new LineFile(null, log), clock, available);
        Assert.Equal(available, await analytics.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public void A_line_file_grown_too_big_becomes_the_previous_one_when_it_is_next_opened()
    {
        string path = InFolder("kits.log");
        // One byte over the limit: each x takes a single byte in UTF-8 and WriteAllText adds no
        // byte order mark, so the characters equal the file length checked below.
        File.WriteAllText(path, new string('x', (int)LineFile.MaxBytes + 1));

        using (var file = new LineFile(path, log)) file.WriteLine("fresh");

        // The old content moves as a whole to the .previous file, and the new file starts with
        // only the fresh line.
        Assert.Equal(["fresh"], File.ReadAllLines(path));
        Assert.Equal(LineFile.MaxBytes + 1, new FileInfo(InFolder("kits.previous.log")).Length);
    }

    [Fact]
    public void Each_distinct_crash_report_gets_one_file_with_its_message_and_stack_and_repeats_are_counted()
    {
        string crashes = InFolder("crashes");
        using (var reporter = new CrashFiles(crashes, clock, log))
        {
            // The same text three times must end in one file with a count. The exception that
            // follows differs, so it gets a file of its own.
            reporter.Log("NullReferenceException: gone" + Environment.NewLine + "   at Somewhere()");
            reporter.Log("NullReferenceException: gone" + Environment.NewLine + "   at Somewhere()");
            reporter.Log("NullReferenceException: gone" + Environment.NewLine + "   at Somewhere()");
            try { throw new InvalidOperationException("handler broke"); }
            catch (InvalidOperationException e) { reporter.LogException(e); }
        }

        // Directory.GetFiles promises no order, so the names are sorted. The assertions rely on
        // the names sorting in the order in which the reports were first seen.
        var files = Directory.GetFiles(crashes).Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();
        Assert.Equal(2, files.Count);
        Assert.Contains("Time (UTC): 2025-03-14 09:30:00.000", files[0], StringComparison.Ordinal);
        Assert.Contains("Seen 3 times in this run", files[0], StringComparison.Ordinal);
        Assert.Contains("NullReferenceException: gone" + Environment.NewLine + "   at Somewhere()", files[0], StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: handler broke", files[1], StringComparison.Ordinal);
        Assert.Contains(nameof(Each_distinct_crash_report_gets_one_file_with_its_message_and_stack_and_repeats_are_counted), files[1], StringComparison.Ordinal);
        // A report seen only once carries no count line.
        Assert.DoesNotContain("Seen", files[1], StringComparison.Ordinal);
    }

    [Fact]
    public void At_most_a_few_crash_files_are_written_a_run_and_the_rest_are_counted_in_the_log()
    {
        // The texts differ by their number, so none is merged as a repeat. With the limit of 5
        // this makes 8 reports, of which 5 are written and 3 are counted in the warning.
        using (var reporter = new CrashFiles(InFolder("crashes"), clock, log))
            for (int i = 0; i < CrashFiles.MaxFilesPerRun + 3; i++) reporter.Log("fault " + i);

        Assert.Equal(CrashFiles.MaxFilesPerRun, Directory.GetFiles(InFolder("crashes")).Length);
        Assert.Equal(["3 more crash reports this run were not written (at most 5 files a run)"], warnings);
    }

    [Fact]
    public void Crash_files_that_cannot_be_written_give_one_warning_and_no_report_of_their_own()
    {
        // A file that already has the folder's name makes it impossible to create the folder,
        // which forces the write failure without touching any permissions.
        File.WriteAllText(InFolder("crashes"), "a file where the folder should be");
        var game = new GameFixture();
        game.Run.Platform = DesktopServices.Create(ServiceSettings.Headless, folder, clock, game.Runtime.Log);
        // The platform logs to the game's own log here and not to the log field, so the list needs
        // a second subscription.
        game.Runtime.Log.MessageLogged += e => { if (e.Level >= LogLevel.Warning) warnings.Add(e.Message); };
        game.Host.LoadScene(GameScene.Name);

        game.Runtime.Log.Error("first fault");
        game.Runtime.Log.Error("second fault");

        // Exactly the two errors raised here: the failure to write is not logged as an error,
        // which would itself call for a crash report.
        Assert.Equal(["first fault", "second fault"], game.Errors);
        // The list also holds the two errors, so the warning is picked out by how it starts.
        Assert.Single(warnings, w => w.StartsWith("Crash reports cannot be written", StringComparison.Ordinal));
        // Closed before Dispose deletes the folder, as the platform's files lie inside it.
        game.Run.Platform.Dispose();
    }

    [Fact]
    public void The_kits_log_their_calls_keep_the_developer_key_to_themselves_and_thank_the_player_for_a_rating()
    {
        var thanks = new List<string>();
        var listener = new RecordingListener();
        using (var kits = new DesktopKits(new LineFile(InFolder("kits.log"), log), clock, thanks.Add))
        {
            // The key is 22 characters long, and the log may give only that length, never the key
            // itself.
            kits.Start("SECRET-KEY-OF-22-CHARS", "", listener);
            kits.StartTracking();
            kits.SendEvent("af_inters_displayed");
            kits.RequestReview();
        }

        Assert.Equal(
            ["2025-03-14 09:30:00Z attribution: start (developer key of 22 characters, application id '')",
             "2025-03-14 09:30:00Z attribution: tracking started",
             "2025-03-14 09:30:00Z attribution: event af_inters_displayed",
             "2025-03-14 09:30:00Z store: review requested"],
            File.ReadAllLines(InFolder("kits.log")));
        // Start answers the listener with a failure, since there is no install data to report.
        Assert.Equal(["no install attribution on the desktop"], listener.Failures);
        Assert.Equal([DesktopKits.Thanks], thanks);
    }

    /// <summary>
    /// Keeps only the conversion failures, the one answer the test looks at. The other callbacks
    /// are accepted and ignored.
    /// </summary>
    private sealed class RecordingListener : IConversionDataListener
    {
        public List<string> Failures { get; } = new();
        public void OnConversionDataSuccess(string data) { }
        public void OnConversionDataFail(string error) => Failures.Add(error);
        public void OnAppOpenAttribution(string data) { }
        public void OnAppOpenAttributionFailure(string error) { }
    }
}
