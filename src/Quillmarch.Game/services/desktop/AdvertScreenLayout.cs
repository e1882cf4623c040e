using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The layout of the advert screen at 1920×1080: the house advert on a dark cover with a turning sunburst, its
/// headline above and its line below, the "Advert" label top left, the countdown and the close control top
/// right (with its focus frame), the skip control bottom right; the banner strip in the top-left corner
/// (340×68, so it stays left of the HUD's avatars, which start at x 365, and of the end screen's title); and
/// a note line near the bottom.
/// </summary>
public static class AdvertScreenLayout
{
    public static readonly Vector2 BannerSize = new(340, 68);
    public static readonly Vector2 BannerPosition = new(12, 8);
    private static readonly Color s_cover = new(30, 24, 42);
    private static readonly Color s_pale = new(224, 216, 240);

    /// <summary>One house advert: its poster and its words (drawn by the game: art carries no text).</summary>
    public sealed record Look(string Poster, string Headline, string Line);

    public static readonly IReadOnlyDictionary<AdFormat, Look> Looks = new Dictionary<AdFormat, Look>
    {
        [AdFormat.Rewarded] = new("ads/rewarded", "NEW LOOKS TO WIN", "Skins, hats and colours: collect them all and show them off in the arena"),
        [AdFormat.Interstitial] = new("ads/interstitial", "SPIN THE LUCKY WHEEL", "A free spin every day, with coins, skins and hats to win"),
        [AdFormat.Banner] = new("ads/banner", "FREE DAILY SPIN!", ""),
        [AdFormat.AppOpen] = new("ads/rewarded", "READY TO BRAWL?", "Three rivals are waiting in the arena: press PLAY and take them on"),
    };

    internal static void Build(RectTransform root, AdvertScreen screen)
    {
        var banner = Banner(root);

        var cover = Ui.Image(root, "Cover", Anchor.Stretch, Vector2.Zero, color: s_cover).RectTransform;
        ScreenKit.Rays(cover, Vector2.Zero, 1500);
        var poster = Ui.Image(cover, "Poster", Anchor.Center, new Vector2(1120, 630), new Vector2(0, 0), raycastTarget: false);
        var headline = Ui.Text(cover, "Headline", Anchor.Top, new Vector2(1400, 100), new Vector2(0, 44), fontSize: 76, color: ScreenKit.Gold, outline: 6);
        var line = Ui.Text(cover, "Line", Anchor.Bottom, new Vector2(1600, 60), new Vector2(0, -156), fontSize: 40, outline: 4);

        var tag = Ui.Image(cover, "AdvertLabel", Anchor.TopLeft, new Vector2(196, 64), new Vector2(36, 36), color: ScreenKit.Gold, raycastTarget: false).RectTransform;
        Ui.Text(tag, "Label", Anchor.Stretch, Vector2.Zero, text: "Advert", fontSize: 40, color: Ui.Ink, outline: 0);

        var countdown = Ui.Text(cover, "Countdown", Anchor.TopRight, new Vector2(520, 70), new Vector2(-180, 44), fontSize: 44, align: TextAlign.Right, outline: 4);
        var close = Ui.Button(cover, "Close", Anchor.TopRight, new Vector2(116, 116), new Vector2(-34, 30), sprite: "ui/button_red", icon: "icons/close");
        var skip = Ui.Button(cover, "Skip", Anchor.BottomRight, new Vector2(470, 104), new Vector2(-40, -36), sprite: "ui/button_grey", label: "SKIP - NO REWARD", fontSize: 38);
        // Skipping costs the reward: Esc or a click does it, never a confirm pressed out of habit.
        skip.Navigable = false;
        var keys = cover.GameObject.AddComponent<NavigationScope>();
        keys.DefaultSelection = close;
        keys.BackInputs = [InputNames.Back, InputNames.Pause];
        var hint = Ui.Text(cover, "Hint", Anchor.Bottom, new Vector2(900, 50), new Vector2(0, -50), fontSize: 32, color: s_pale, outline: 0);
        cover.GameObject.SetActive(false);

        var note = Ui.Image(root, "Note", Anchor.Bottom, new Vector2(1100, 90), new Vector2(0, -200), sprite: "ui/panel_dark", raycastTarget: false).RectTransform;
        var noteText = Ui.Text(note, "Text", Anchor.Stretch, new Vector2(-40, 0), fontSize: 40, outline: 0);
        note.GameObject.SetActive(false);

        screen.Bind(cover.GameObject, keys, poster, headline, line, countdown, hint, close, skip, banner, note.GameObject, noteText);
    }

    /// <summary>The strip: the house banner with its words right of its picture and the "Advert" label on its corner.</summary>
    private static GameObject Banner(RectTransform root)
    {
        var look = Looks[AdFormat.Banner];
        var strip = Ui.Button(root, "Banner", Anchor.TopLeft, BannerSize, BannerPosition, sprite: look.Poster);
        strip.PressedScale = 0.97f;
        strip.Navigable = false;
        // Above the label, which takes the strip's bottom-right corner.
        Ui.Text(strip.RectTransform, "Words", Anchor.Right, new Vector2(256, 40), new Vector2(-12, -9), look.Headline, 24, outline: 3);
        var tag = Ui.Image(strip.RectTransform, "AdvertLabel", Anchor.BottomRight, new Vector2(72, 24), new Vector2(-10, -4), color: ScreenKit.Gold, raycastTarget: false).RectTransform;
        Ui.Text(tag, "Label", Anchor.Stretch, Vector2.Zero, text: "Advert", fontSize: 18, color: Ui.Ink, outline: 0);
        strip.GameObject.SetActive(false);
        return strip.GameObject;
    }
}
