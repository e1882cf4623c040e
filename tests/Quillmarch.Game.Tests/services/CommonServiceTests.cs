/*
 * Checks what CommonService does from its first frame on: passing logged errors to the crash
 * reporter, starting the kits in order, and scheduling the daily notification. Started spawns the
 * service, puts recording fakes in its fields and runs one frame, and the tests then read what the
 * fakes wrote down. The order of the recorded calls matters, because most assertions compare whole
 * lists.
 */
using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Game.Tests.services;

/// <summary>The start-up services: error reports, the attribution and social kits, the daily notification.</summary>
public sealed class CommonServiceTests
{
    private readonly GameFixture game = new();
    private readonly RecordingCrashReporter crashes = new();
    private readonly RecordingKits kits = new();

    private CommonService Started()
    {
        // The fakes and the key are assigned between the spawn and the first frame, as that frame
        // is when the service uses them to start the kits.
        var service = game.Spawn<CommonService>("CommonService");
        service.crashReporter = crashes;
        service.attribution = kits;
        service.social = kits;
        service.kit = kits;
        service.developerKey = "KEY-FROM-THE-SETTINGS-";
        game.Host.RunFrame();
        return service;
    }

    [Fact]
    public void An_error_or_exception_anywhere_reaches_the_crash_reporter_with_its_message_and_stack_while_warnings_do_not()
    {
        Started();

        game.Runtime.Log.Warning("a warning");
        game.Runtime.Log.Info("a line");
        game.Runtime.Log.Error("the pool ran dry");
        // Thrown for real rather than just constructed, because an exception has no stack trace
        // until it is thrown.
        try { throw new InvalidOperationException("a fault"); }
        catch (InvalidOperationException e) { game.Runtime.Log.Exception(e, "Somewhere"); }

        Assert.Equal(2, crashes.Reports.Count);
        Assert.StartsWith("the pool ran dry" + Environment.NewLine, crashes.Reports[0], StringComparison.Ordinal);
        Assert.Contains(nameof(An_error_or_exception_anywhere_reaches_the_crash_reporter_with_its_message_and_stack_while_warnings_do_not), crashes.Reports[0], StringComparison.Ordinal);
        Assert.StartsWith("Somewhere: InvalidOperationException: a fault" + Environment.NewLine, crashes.Reports[1], StringComparison.Ordinal);
        Assert.Contains(nameof(CommonServiceTests), crashes.Reports[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_crash_reporter_that_fails_is_not_asked_again_about_its_own_failure()
    {
        Started();
        // The fake records a report before it throws, so a second attempt would show up as a
        // second entry. One report and one warning prove that the failure does not loop back into
        // the reporter.
        crashes.FailWith = new IOException("disk full");
        var warnings = new List<string>();
        game.Runtime.Log.MessageLogged += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };

        game.Runtime.Log.Error("first fault");

        Assert.Single(crashes.Reports);
        Assert.Equal(["Crash report dropped: disk full"], warnings);
    }

    [Fact]
    public void The_first_frame_starts_attribution_with_the_settings_key_then_tracking_then_the_social_kit()
    {
        Started();

        Assert.Equal(["start KEY-FROM-THE-SETTINGS- ''", "tracking", "social init", "social activate"], kits.Calls);
        kits.Listener!.OnConversionDataFail("no data");
        Assert.Equal("log conversion data failed: no data", kits.Calls[^1]);
    }

    [Fact]
    public void A_social_kit_already_initialised_is_only_told_of_the_activation_and_one_that_fails_is_left_alone()
    {
        kits.IsInitialized = true;
        Started();
        // The first two calls are the attribution start and the tracking, which happen in either
        // case, so they are skipped.
        Assert.Equal(["social activate"], kits.Calls.Skip(2));

        kits.Calls.Clear();
        kits.IsInitialized = false;
        // The fake still calls back after a failed initialisation but leaves IsInitialized false,
        // so the service must look at that flag before activating.
        kits.InitSucceeds = false;
        game.Restart();
        Started();
        Assert.Equal(["social init"], kits.Calls.Skip(2));
    }

    [Fact]
    public void A_notification_asked_for_before_the_kit_is_ready_is_scheduled_at_the_first_check_after_it_is()
    {
        var service = Started();
        kits.NotificationsInitialized = false;
        kits.Calls.Clear();

        service.ScheduleRepeatLocalNotification();
        game.Host.RunSeconds(3.5f);
        Assert.Empty(kits.Calls);
        kits.NotificationsInitialized = true;
        // Nothing may be scheduled in the first 3.5 seconds. The next check then has to fall
        // before about 4.5 seconds.
        game.Host.RunSeconds(0.99f);

        // Both time spans read as one day: the delay before the first notification, then the
        // interval between repeats.
        Assert.Equal(["notification Quillmarch|Can you solve puzzle|notification.category.default 1.00:00:00 1.00:00:00"], kits.Calls);
    }
}
