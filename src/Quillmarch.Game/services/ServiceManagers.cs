using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// The one place that creates the run's services on the platform of the app run: the start-up services first
/// (so the crash reporter hears everything after), then the analytics manager and the ads manager, and starts
/// the advert SDK. The splash does this at launch; a scene started directly (a match from the command line, the
/// tests, the simulator) does it from its builder, and the second call of a run changes nothing.
/// </summary>
public static class ServiceManagers
{
    public static void EnsureCreated(Runtime runtime)
    {
        if (AdsManager.instance is { IsDestroyed: false }) return;
        var platform = AppRun.Current.Platform;

        var common = new CommonService
        {
            crashReporter = platform.CrashReporter,
            attribution = platform.Attribution,
            social = platform.Social,
            kit = platform.Kit,
            developerKey = platform.AttributionDeveloperKey,
        };
        runtime.CreateObject("CommonService").AddComponent(common);
        runtime.CreateObject("AnalyticsManager").AddComponent(new AnalyticsManager { sink = platform.Analytics });
        runtime.CreateObject("AdsManager").AddComponent(new AdsManager
        {
            network = platform.Ads,
            attribution = platform.Attribution,
            analyticsSink = platform.Analytics,
            crashReporter = platform.CrashReporter,
        });
        platform.Ads.Initialise(runtime);
    }
}
