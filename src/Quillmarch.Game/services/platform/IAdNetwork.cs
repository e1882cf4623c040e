using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// The advert mediation SDK with the advert part of the mobile services kit, as the ads manager uses them.
/// Every implementation keeps the real SDKs' promises: callbacks arrive on the main thread from a later frame
/// than the call that caused them, never from inside it; a show with nothing ready ends in its
/// failed-to-display callback; after a show the next advert of that format loads by itself.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the SDK for this run (the first call only); it finishes initialising later.</summary>
    void Initialise(Runtime runtime);

    /// <summary>The mediation platform's name, as revenue records carry it.</summary>
    string PlatformName { get; }

    bool IsInitialised { get; }
    bool IsRewardedAdReady { get; }
    bool IsInterstitialReady { get; }

    void ShowRewardedAd();
    void ShowInterstitial();
    /// <summary>Shows the banner at the top of the screen once one has loaded; asking again while it shows changes nothing.</summary>
    void ShowBannerAtTop();
    void HideBanner();

    /// <summary>The rewarded advert was closed before its end: no reward.</summary>
    event Action? RewardedAdSkipped;
    /// <summary>The rewarded advert was watched to its end and closed: the reward is due.</summary>
    event Action? RewardedAdCompleted;
    event Action? RewardedAdFailedToDisplay;
    event Action? RewardedAdDisplayed;
    event Action? RewardedAdLoaded;
    /// <summary>The interstitial was closed.</summary>
    event Action? InterstitialCompleted;
    event Action? InterstitialFailedToDisplay;
    event Action? InterstitialDisplayed;
    event Action? InterstitialLoaded;
    event Action? BannerClicked;
    /// <summary>An impression of any format was paid for.</summary>
    event Action<AdRevenue>? AdRevenuePaid;
}

/// <summary>What one paid impression earned: the network that served it, the advert unit, the format and the revenue in US dollars.</summary>
public readonly record struct AdRevenue(string NetworkName, string AdUnitIdentifier, string AdFormat, double Revenue);
