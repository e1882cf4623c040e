using System.Diagnostics.CodeAnalysis;

namespace Quillmarch.Game;

/// <summary>
/// Settings that live for one run of the app and are never stored. <see cref="Reset"/> is the one place that
/// gives every field its initial value: on class initialisation and at the start of every app run.
/// Pictures are atlas sprite names.
/// </summary>
public static class Config
{
    /// <summary>Build switch: every cosmetic owned, rich balance, adverts skipped. Off in every build.</summary>
    public static readonly bool fullUnlock = false;

    /// <summary>Build switch of the app-open advert on resume. Off in every build.</summary>
    public static readonly bool showSplashAdWhenResume = false;

    /// <summary>Number of the last arena map loaded, so the next one differs.</summary>
    public static int lastMap;
    /// <summary>Index of the last sky background, so the next one differs.</summary>
    public static int lastBg;
    /// <summary>Index (0 to 2) of the last match music track.</summary>
    public static int lastMusic;
    /// <summary>Where the banner shows: "Menu" or "Game"; none before either screen set it.</summary>
    public static string? BannerPlace;
    /// <summary>Matches finished since the menu was last created.</summary>
    public static int playedMatchInSession;
    /// <summary>The colour the player had before a skin pick during a match.</summary>
    public static SkinColor oldColor;
    /// <summary>The launch app-open advert is still due.</summary>
    public static bool OpenAdFirstShow;
    public static DateTime OpenAdStart;
    public static bool ShowingIntersAd;
    public static bool ShowingRewardedAd;
    public static DateTime OffIntersAdDt;
    public static DateTime OffRewardedAdDt;
    /// <summary>A rewarded advert is playing: the match clock and the computer fighters stand still.</summary>
    public static bool Pause;
    /// <summary>Colour name → the computer fighter's name, drawn once per menu visit.</summary>
    public static Dictionary<string, string> CharNames;
    /// <summary>Colour name → flag sprite of that colour's fighter, drawn once per menu visit.</summary>
    public static Dictionary<string, string> FlagSprites;
    /// <summary>Flag name → flag sprite: every country, and the four colour flags under the colour names.</summary>
    public static Dictionary<string, string> NameFlagSprirePair;

    static Config() => Reset();

    [MemberNotNull(nameof(CharNames), nameof(FlagSprites), nameof(NameFlagSprirePair))]
    internal static void Reset()
    {
        lastMap = 0;
        lastBg = -1;
        lastMusic = -1;
        BannerPlace = null;
        playedMatchInSession = 0;
        oldColor = SkinColor.None;
        OpenAdFirstShow = true;
        OpenAdStart = DateTime.MinValue;
        ShowingIntersAd = false;
        ShowingRewardedAd = false;
        OffIntersAdDt = DateTime.MinValue;
        OffRewardedAdDt = DateTime.MinValue;
        Pause = false;
        CharNames = new Dictionary<string, string>(StringComparer.Ordinal);
        FlagSprites = new Dictionary<string, string>(StringComparer.Ordinal);
        NameFlagSprirePair = new Dictionary<string, string>(StringComparer.Ordinal);
    }
}
