/*
 * Tests the splash screen's timing against the run's unscaled clock, with and without an app-open
 * advert or start-up work, and ends with a separate check of the Rotate decoration. Open loads the
 * scene, and RunToMenu steps frames until the menu replaces it, recording the bar along the way.
 * Adverts are simulated by calling the static AppOpenAdManager hooks, which are set only while the
 * splash is up. Start-up work is given to the run before Open is called, and then reported on or
 * completed by the test.
 */
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests.screens;

public sealed class SplashTests
{
    private readonly GameFixture game = new();

    private string Scene => game.Runtime.Scenes.ActiveScene.Name;
    private double Now => game.Runtime.Time.UnscaledTime;

    private Spash Open()
    {
        game.Host.LoadScene(SplashScene.Name);
        game.Host.RunFrame();
        return game.Runtime.Scenes.Find("Splash")!.GetComponent<Spash>()!;
    }

    /// <summary>Runs until the menu is loaded and answers when that was, with the bar as each frame left it.</summary>
    private double RunToMenu(Spash splash, List<float> bars, Action? everyFrame = null, float maxSeconds = 90)
    {
        game.Host.RunUntil(() =>
        {
            // The scene is checked first, so the bars hold splash frames alone and the last one is
            // the final value before the menu. RunUntil's limit is in frames, 90 s × 60 = 5400,
            // and running out of them fails the scene check below.
            if (Scene == MenuScene.Name) return true;
            bars.Add(splash.slider.Value);
            everyFrame?.Invoke();
            return false;
        }, (int)(maxSeconds * 60));
        Assert.Equal(MenuScene.Name, Scene);
        // Now counts from the start of the run, not from this call. It equals the splash's own
        // time because the tests open it at once.
        return Now;
    }

    [Fact]
    public void Without_an_advert_the_bar_fills_from_a_twentieth_in_three_seconds_and_the_menu_follows_at_about_three_point_two()
    {
        var splash = Open();
        var bars = new List<float>();
        var captions = new List<string>();

        double menuAt = RunToMenu(splash, bars, () => captions.Add(splash.loadingTxt.Value));

        Assert.InRange(menuAt, 3.19, 3.25);
        Assert.Equal(Spash.FirstBar, bars[0]);
        Assert.Equal(1f, bars[^1]);
        Assert.False(splash.plainTitle.GameObject.ActiveSelf);
        // Pairs each value with the next one, so a single step backwards anywhere fails.
        Assert.True(bars.Zip(bars.Skip(1)).All(p => p.Second >= p.First), "the bar went back");
        // Linear: at 1.5 s it is about half full.
        Assert.InRange(bars[90], 0.48f, 0.52f);
        // Captions are recorded every frame, so repeats are dropped to leave the changes. After
        // three dots the cycle goes back to one dot, not to the bare word.
        var changes = captions.Where((c, i) => i == 0 || c != captions[i - 1]);
        Assert.Equal(["LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING."], changes.Take(5));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// A negative time means that the event does not happen: -1 for showing is an advert that
    /// failed, and -1 for ending is one that stays open until the timeout.
    /// </summary>
    public static TheoryData<string, float, float, float> Adverts => new()
    {
        // what the advert does, when it shows (s), when it ends (s), when the menu opens (s)
        { "shown at 1 s, closed at 10 s", 1f, 10f, 10f },
        { "failed to show at 2 s", -1f, 2f, 2f },
        { "shown at 1 s and never closed", 1f, -1f, 1f + Spash.AdvertTimeoutSeconds },
    };

    [Theory]
    [MemberData(nameof(Adverts))]
    public void An_app_open_advert_holds_the_splash_until_it_ends_and_a_stuck_one_only_until_the_timeout(string advert, float shownAt, float endsAt, float menuAt)
    {
        var splash = Open();
        var bars = new List<float>();
        float barWhenShown = 0;

        double opened = RunToMenu(splash, bars, () =>
        {
            // Frames are 1/60 s, about 0.0167 s, apart. A window of 0.008 s on either side is
            // slightly narrower than that, so at most one frame matches and the hook is not called
            // twice.
            if (shownAt >= 0 && Math.Abs(Now - shownAt) < 0.008)
            {
                AppOpenAdManager.ShowedAd!();
                barWhenShown = splash.slider.Value;
            }
            if (endsAt >= 0 && Math.Abs(Now - endsAt) < 0.008)
                (shownAt >= 0 ? AppOpenAdManager.ClosedAd : AppOpenAdManager.FailedShowAd)!();
        });

        Assert.True(Math.Abs(opened - menuAt) < 0.05, $"{advert}: the menu opened at {opened:0.00} s");
        // The bar must not fill behind the advert: the value from the moment it appeared is still
        // there in the second-last splash frame.
        if (shownAt >= 0) Assert.Equal(barWhenShown, bars[^2]);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_advert_hooks_are_the_splash_screen_only_while_it_is_up()
    {
        Assert.Null(AppOpenAdManager.ClosedAd);
        Open();
        Assert.NotNull(AppOpenAdManager.ShowedAd);
        Assert.NotNull(AppOpenAdManager.ClosedAd);
        Assert.NotNull(AppOpenAdManager.FailedShowAd);

        // Just past the 3.25 s by which the menu has opened when no advert shows.
        game.Host.RunSeconds(3.3f);

        Assert.Equal(MenuScene.Name, Scene);
        Assert.Null(AppOpenAdManager.ShowedAd);
        Assert.Null(AppOpenAdManager.ClosedAd);
        Assert.Null(AppOpenAdManager.FailedShowAd);
    }

    private static (string? Sprite, Color Color) Look(Image image) => (image.Sprite, image.Color);

    [Fact]
    public void Start_up_work_holds_the_bar_at_its_own_progress_in_plain_fills_and_the_menu_until_it_is_done()
    {
        var work = new StartupWork();
        game.Run.Loading = work;
        var splash = Open();
        var track = splash.slider.GetComponent<Image>()!;

        work.Report(0.3f);
        // Five seconds is longer than the splash lasts by itself, so only the unfinished work can
        // be holding it.
        game.Host.RunSeconds(5);
        Assert.Equal(SplashScene.Name, Scene);
        Assert.Equal(0.3f, splash.slider.Value);
        Assert.StartsWith(splash.workCaption, splash.loadingTxt.Value);
        // A null sprite means a plain coloured fill. The bar's artwork is expected only after the
        // work completes.
        Assert.Equal((null, splash.plainTrack), Look(track));
        Assert.Equal((null, splash.plainFill), Look(splash.slider.Fill!));
        Assert.True(splash.plainTitle.GameObject.ActiveSelf);

        work.Complete();
        game.Host.RunSeconds(0.1f);
        Assert.StartsWith(splash.loadingCaption, splash.loadingTxt.Value);
        Assert.Equal(("ui/loading_bar_frame", Color.White), Look(track));
        Assert.Equal(("ui/loading_bar_fill", Color.White), Look(splash.slider.Fill!));
        Assert.False(splash.plainTitle.GameObject.ActiveSelf);
        // The limit is 30 frames, half a second. The usual waiting time has already passed, so the
        // menu must follow almost at once.
        Assert.True(game.Host.RunUntil(() => Scene == MenuScene.Name, 30), "the menu did not open once the work was done");
    }

    [Theory]
    [InlineData("closed", true)]
    [InlineData("failed to show", false)]
    public void An_advert_that_ends_before_the_start_up_work_hands_back_to_the_bar_until_the_work_is_done(string advert, bool shown)
    {
        var work = new StartupWork();
        game.Run.Loading = work;
        var splash = Open();
        game.Host.RunSeconds(1);
        if (shown) AppOpenAdManager.ShowedAd!();
        // In the closed case this progress arrives while the advert is up, and the bar must show
        // it once the advert has ended.
        work.Report(0.6f);

        (shown ? AppOpenAdManager.ClosedAd : AppOpenAdManager.FailedShowAd)!();
        game.Host.RunSeconds(5);

        Assert.True(SplashScene.Name == Scene, $"{advert}: the menu opened before the work was done");
        Assert.Equal(0.6f, splash.slider.Value);
        Assert.StartsWith(splash.workCaption, splash.loadingTxt.Value);
        work.Complete();
        Assert.True(game.Host.RunUntil(() => Scene == MenuScene.Name, 30), $"{advert}: the menu did not open once the work was done");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_spinning_decoration_narrows_to_its_edge_after_a_quarter_turn_and_shows_its_back_mirrored_after_half()
    {
        var coin = game.Spawn<Rotate>("Coin");
        coin.Transform.LocalScale = new(2f, 3f);
        game.Host.RunFrame();

        // 100 degrees a second, counted from the first frame.
        game.Host.RunSeconds(0.9f - 1 / 60f);
        // The expected width follows the starting width times the cosine of the angle: 0.9 s is 90
        // degrees and 2 × 0 = 0, then 1.8 s is 180 degrees and 2 × -1 = -2. The height stays at 3.
        Assert.Equal(0f, coin.Transform.LocalScale.X, 0.01f);
        game.Host.RunSeconds(0.9f);
        Assert.Equal(-2f, coin.Transform.LocalScale.X, 0.01f);
        Assert.Equal(3f, coin.Transform.LocalScale.Y);
    }
}
