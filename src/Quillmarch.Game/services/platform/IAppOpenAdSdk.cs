namespace Quillmarch.Game;

/// <summary>How the app-open advert is laid out on the screen.</summary>
public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight }

/// <summary>
/// The app-open advert SDK: loads one full-screen advert to show while the app opens. Like the other advert
/// SDKs its callbacks arrive on the main thread from a later frame than the call that caused them.
/// </summary>
public interface IAppOpenAdSdk
{
    /// <summary>Asks for one advert; <paramref name="completion"/> gets it, or (with no advert) the error's message.</summary>
    void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> completion);
}

/// <summary>One loaded app-open advert and its life cycle. A show that cannot present ends in <see cref="FailedToPresent"/>.</summary>
public interface IAppOpenAd
{
    void Show();

    event Action? Presented;
    event Action? Dismissed;
    /// <summary>The advert could not be presented; the text is the reason.</summary>
    event Action<string>? FailedToPresent;
    event Action? ImpressionRecorded;
    event Action<AdValue>? Paid;
}

/// <summary>What one impression paid, in the currency's units.</summary>
public readonly record struct AdValue(string CurrencyCode, double Value);
