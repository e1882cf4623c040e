namespace Quillmarch.Game;

/// <summary>
/// The screens' calls on the ads manager, the analytics manager and the mobile services kit, in one place.
/// None of them is part of the game yet, so each call answers as an absent manager does: no banner is
/// requested, no advert is ever ready (a handler waiting for one never runs), nothing is recorded. When the
/// services land, each call forwards to the published instance and keeps that same answer for its absence.
/// </summary>
public static class Services
{
    public static void RequestBanner() { }

    public static bool IsLoadedInterAd(string keyEvent, int level, bool log) => false;

    /// <summary>The interstitial path runs <paramref name="handler"/> when no advert is shown.</summary>
    public static void ShowInterAd(Action handler, string keyEvent, int level) => handler();

    public static bool IsLoadedVideo(string keyEvent, bool log) => false;

    /// <summary>The reward handler runs only once a rewarded advert has been watched.</summary>
    public static void ShowRewardedAd(Action handler, string keyEvent) { }

    public static void LogStartGame() { }

    public static void LogWin() { }

    public static void LogLoose() { }

    public static void LogRate(string stars) { }

    /// <summary>The platform's in-app rating request.</summary>
    public static void RequestReview() { }
}
