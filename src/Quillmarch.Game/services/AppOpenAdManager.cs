namespace Quillmarch.Game;

/// <summary>
/// The app-open advert shown while the app opens. So far only its hooks exist: the splash sets them while it is
/// up and clears them when it goes, so a late advert never opens the menu twice.
/// </summary>
public sealed class AppOpenAdManager
{
    /// <summary>Class-wide hooks (reset with every run): the advert is on screen, was closed, failed to show.</summary>
    public static Action? ShowedAd, ClosedAd, FailedShowAd;
}
