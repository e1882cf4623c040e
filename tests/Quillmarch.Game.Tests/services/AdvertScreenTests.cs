/*
 * Checks the house adverts as a viewer meets them, by running a match under ServicesMatch and
 * acting on its advert screen with keys, pad or pointer. Ready loads adverts for a viewer who must
 * act, Show requests one format and counts its callback in the static granted field, and the tests
 * then step time and look at IsCovering and that count. The last two tests compare rectangles
 * instead, using Overlap to see that the banner strip covers none of the listed controls in the
 * match or on the menu.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests.services;

/// <summary>The house adverts on screen: the frozen match behind them, their controls by key, pad and pointer, unattended viewers, the banner's place.</summary>
public sealed class AdvertScreenTests
{
    /// <summary>
    /// With watch=person an advert stays open past its countdown until a control is used; the other
    /// watch values in this class make it close by itself.
    /// </summary>
    private const string Person = ServicesMatch.Filled + ",watch=person";

    private static ServicesMatch Ready(string ads = Person)
    {
        var services = new ServicesMatch(ads);
        services.Match.RunUntilPlaying();
        services.RunUntilAdvertsReady();
        services.Forget();
        return services;
    }

    /// <summary>
    /// Counts the reward of a rewarded advert or the handler of an interstitial. It is static so
    /// that the nested AsksOnPause can reach it, and Show resets it before a request.
    /// </summary>
    private static int granted;

    private static void Show(ServicesMatch services, AdFormat format)
    {
        granted = 0;
        if (format == AdFormat.Rewarded) services.Ads.ShowRewardedAd(() => granted++, "x2EndGame");
        else services.Ads.ShowInterAd(() => granted++, "EndMatch", 1);
    }

    [Fact]
    public void Behind_an_advert_the_match_stands_still_and_no_key_reaches_the_fighter()
    {
        var services = Ready();
        services.Game.Host.RunSeconds(2.5f);
        var player = services.Match.Player;
        // ToList takes the positions now. Left as a lazy query, it would be evaluated at the
        // assert and compare the later positions with themselves.
        var at = services.Match.Fighters().Select(f => f.Transform.Position).ToList();
        var (clock, items, state) = (services.Match.Hud.gameTime, services.Match.Manager.items.Count, player.characterState);

        Show(services, AdFormat.Interstitial);
        services.Game.Runtime.Input.SetAxis(InputNames.Horizontal, 1);
        services.Tap(InputNames.Jump);
        services.Tap(InputNames.Attack);
        services.Game.Host.RunSeconds(3f);

        Assert.True(services.Screen.IsCovering);
        Assert.Equal(at, services.Match.Fighters().Select(f => f.Transform.Position));
        Assert.Equal((clock, items, state), (services.Match.Hud.gameTime, services.Match.Manager.items.Count, player.characterState));
        Assert.False(player.isPressedJump);
        Assert.Equal(0, player.axisX);

        services.Game.Runtime.Input.SetAxis(InputNames.Horizontal, 0);
        // The 3 seconds above plus these 2.1 make 5.1, just past the interstitial's 5-second
        // countdown, so Confirm can close it. The axis is released first, while the match is still
        // frozen.
        services.Game.Host.RunSeconds(2.1f);
        services.Tap(InputNames.Confirm);
        services.Game.Host.RunSeconds(1f);
        Assert.False(services.Screen.IsCovering || AdsManager.AdvertOnScreen);
        Assert.True(services.Match.Hud.gameTime < clock, "the clock runs again");
    }

    /// <summary>
    /// The waits sit on either side of the countdowns, 10 seconds for rewarded and 5 for
    /// interstitial. Pause on a rewarded advert at 1 second skips it with 0 rewards, but at 10.2 it
    /// closes it with 1. Confirm does nothing before the countdown ends, and Jump leaves the advert
    /// open even afterwards.
    /// </summary>
    [Theory]
    // format, button, seconds shown before the press, still open after it, reward (or handler) run
    [InlineData(AdFormat.Rewarded, InputNames.Pause, 1f, false, 0)]
    [InlineData(AdFormat.Rewarded, InputNames.Back, 1f, false, 0)]
    [InlineData(AdFormat.Rewarded, InputNames.Confirm, 1f, true, 0)]
    [InlineData(AdFormat.Rewarded, InputNames.Confirm, 10.2f, false, 1)]
    [InlineData(AdFormat.Rewarded, InputNames.Jump, 10.2f, true, 0)]
    [InlineData(AdFormat.Rewarded, InputNames.Pause, 10.2f, false, 1)]
    [InlineData(AdFormat.Interstitial, InputNames.Pause, 1f, true, 0)]
    [InlineData(AdFormat.Interstitial, InputNames.Confirm, 1f, true, 0)]
    [InlineData(AdFormat.Interstitial, InputNames.Confirm, 5.2f, false, 1)]
    [InlineData(AdFormat.Interstitial, InputNames.Back, 5.2f, false, 1)]
    public void Keys_and_pad_skip_a_rewarded_advert_and_close_either_once_its_countdown_is_over(AdFormat format, string button, float after, bool open, int ran)
    {
        var services = Ready();
        Show(services, format);

        services.Game.Host.RunSeconds(after);
        services.Tap(button);

        Assert.Equal(open, services.Screen.IsCovering);
        Assert.Equal(ran, granted);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_pointer_skips_a_rewarded_advert_or_closes_it_with_its_reward(bool waitForTheEnd, int reward)
    {
        var services = Ready();
        Show(services, AdFormat.Rewarded);
        Assert.False(services.Screen.CloseButton.GameObject.ActiveSelf);

        if (waitForTheEnd) services.Game.Host.RunSeconds(10.2f);
        var control = waitForTheEnd ? services.Screen.CloseButton : services.Screen.SkipButton;
        services.Match.Press(control);
        services.Match.Release(control);
        services.Game.Host.RunFrame();

        Assert.False(services.Screen.IsCovering);
        Assert.Equal(reward, granted);
    }

    /// <summary>A screen control that asks for an advert when Esc is pressed, as a menu entry might.</summary>
    private sealed class AsksOnPause : Component
    {
        protected override void Update()
        {
            if (Runtime.Input.GetButtonDown(InputNames.Pause)) AdsManager.instance!.ShowRewardedAd(() => granted++, "MoreSpin");
        }
    }

    [Fact]
    public void The_press_that_asked_for_an_advert_does_not_skip_it()
    {
        // Pause is both the key that asks for the advert here and a key that skips one. The press
        // is still down in the frame in which the advert opens, so a screen that acted on it would
        // close at once.
        var services = Ready();
        services.Game.Spawn<AsksOnPause>("Menu entry");

        services.Tap(InputNames.Pause);

        Assert.True(services.Screen.IsCovering);
        Assert.True(Config.ShowingRewardedAd);
    }

    /// <summary>
    /// A rewarded viewer of 3 seconds leaves early and gets 0, while one of 12 stays 2 seconds past
    /// the countdown and gets 1. An interstitial cannot be left early, so a viewer of 2 seconds
    /// still closes it at 5.
    /// </summary>
    [Theory]
    // format, viewer, seconds after which it has closed itself, reward (or handler) run
    [InlineData(AdFormat.Rewarded, "end", 10f, 1)]
    [InlineData(AdFormat.Rewarded, "3", 3f, 0)]
    [InlineData(AdFormat.Rewarded, "12", 12f, 1)]
    [InlineData(AdFormat.Interstitial, "end", 5f, 1)]
    [InlineData(AdFormat.Interstitial, "2", 5f, 1)]
    public void Nobody_watching_an_advert_runs_it_to_its_end_or_closes_it_after_the_set_time(AdFormat format, string watch, float closesAt, int ran)
    {
        var services = Ready(ServicesMatch.Filled + ",watch=" + watch);
        Show(services, format);

        // The closing time is bracketed: for 10 seconds the advert must be open at 9.9 and gone at
        // 10.1.
        services.Game.Host.RunSeconds(closesAt - 0.1f);
        Assert.True(services.Screen.IsCovering);
        services.Game.Host.RunSeconds(0.2f);

        Assert.False(services.Screen.IsCovering);
        Assert.Equal(ran, granted);
    }

    private static IEnumerable<Text> ShownTexts(ServicesMatch services)
    {
        var texts = new List<Text>();
        services.Screen.GameObject.GetComponentsInChildren(texts);
        // Hidden and empty labels are dropped, so the asserts see just what is on display at the
        // time.
        return texts.Where(t => t.IsActiveAndEnabled && t.Value.Length > 0);
    }

    [Fact]
    public void An_advert_is_labelled_counts_down_and_then_offers_its_close_control()
    {
        var services = Ready();
        Show(services, AdFormat.Rewarded);
        services.Game.Host.RunFrame();

        var texts = ShownTexts(services).Select(t => t.Value).ToList();
        Assert.Contains("Advert", texts);
        Assert.Contains("Reward in 10", texts);
        Assert.True(services.Screen.SkipButton.GameObject.ActiveInHierarchy);

        // About 6.5 of the 10 seconds are left after this, and the label says 7, so the countdown
        // rounds up. The 7 seconds below bring the total to 10.5, past the end.
        services.Game.Host.RunSeconds(3.5f);
        Assert.Contains("Reward in 7", ShownTexts(services).Select(t => t.Value));
        services.Game.Host.RunSeconds(7f);
        Assert.Contains("Reward earned!", ShownTexts(services).Select(t => t.Value));
        Assert.True(services.Screen.CloseButton.GameObject.ActiveInHierarchy);
        Assert.False(services.Screen.SkipButton.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_banner_strip_keeps_the_clock_the_win_counts_the_pause_button_and_the_end_screens_title_readable()
    {
        var services = new ServicesMatch(ServicesMatch.Filled);
        services.RunUntil(() => services.Screen.IsBannerShown, "the banner did not show");
        var hud = services.Match.Hud;
        // The panel is opened by hand so that its title can be measured without playing the match
        // out.
        hud.endGamePanel.SetActive(true);
        services.Game.Host.RunFrame();
        var banner = services.Screen.BannerButton.RectTransform.CanvasRect;

        var readable = new[]
        {
            hud.countDownToEndGameTxt.RectTransform, hud.redWinMatchAmountTxt.RectTransform, hud.blueWinMatchAmountTxt.RectTransform,
            hud.yellowWinMatchAmountTxt.RectTransform, hud.purpleWinMatchAmountTxt.RectTransform, hud.redAvatar.RectTransform,
            hud.pauseMenu.pauseBtn.RectTransform,
            hud.endTitleTxt.RectTransform.Transform.Parent!.GameObject.GetComponent<RectTransform>()!,
        };
        Assert.True(banner.Y < 16, "the strip is at the top of the screen");
        Assert.All(readable, rect => Assert.False(Overlap(banner, rect.CanvasRect), $"the banner covers {rect.Name}"));
    }

    [Fact]
    public void On_the_menu_the_banner_strip_leaves_every_button_clear()
    {
        Assert.True(ServiceSettings.Headless.TryApply(ServicesMatch.Filled, out var settings, out string error), error);
        var network = new SimulatedAdNetwork(settings);
        // The same network object goes into the platform and stays in a local, which is how the
        // test reaches the screen the menu's game uses.
        var visit = new screens.MenuVisit(game => game.Run.Platform = TestPlatform.Create(network, new RecordingAnalytics()));
        Assert.True(visit.Game.Host.RunUntil(() => network.Screen!.IsBannerShown, 60 * 30), "the banner did not show");
        var banner = network.Screen!.BannerButton.RectTransform.CanvasRect;

        var buttons = new List<Selectable>();
        visit.Menu.GameObject.GetComponentsInChildren(buttons);
        // Assert.All passes on an empty list, so without this check a menu with no buttons found
        // would count as clear.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, button => Assert.False(Overlap(banner, button.RectTransform.CanvasRect), $"the banner covers {button.Name}"));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: a strip ending
    /// at Y 50 and a button starting at Y 50 give 50 &lt; 50, which is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
