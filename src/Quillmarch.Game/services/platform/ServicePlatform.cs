namespace Quillmarch.Game;

/// <summary>
/// The outside services one run of the game talks to, and the app's settings for them. The host gives the
/// app run the desktop stand-ins (<see cref="DesktopServices"/>); tests give it fakes or stand-ins of their own.
/// </summary>
public sealed record ServicePlatform(
    IAdNetwork Ads,
    IAppOpenAdSdk AppOpenAds,
    IAnalyticsSink Analytics,
    ICrashReporter CrashReporter,
    IAttributionKit Attribution,
    ISocialKit Social,
    IServicesKit Kit,
    string AttributionDeveloperKey) : IDisposable
{
    /// <summary>The end of the run: the services that keep files close them.</summary>
    public void Dispose()
    {
        foreach (var service in new object[] { Ads, AppOpenAds, Analytics, CrashReporter, Attribution, Social, Kit }.Distinct())
            (service as IDisposable)?.Dispose();
    }
}
