using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Sequences;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The splash screen, the first scene of a run: a loading bar and animated dots for about three seconds, then the
/// menu. An app-open advert that comes up meanwhile holds the splash until it closes (or fails to show, or
/// outstays <see cref="AdvertTimeoutSeconds"/>); the host's start-up work (<see cref="AppRun.Loading"/>) holds it
/// until done, the bar never running ahead of that work.
/// Rules:
/// - While the host's work runs the art is still being drawn and no sprite can show: until the work is done the bar
///   is plain fills (<see cref="plainTrack"/>, <see cref="plainFill"/>) and <see cref="plainTitle"/> shows the
///   game's name. An advert that ends before the work does hands back to the bar, which goes on to the work's end.
/// - The advert hooks of <see cref="AppOpenAdManager"/> are this screen's only while it is up: set on its first
///   frame, cleared when it goes, so an advert closing later does not load the menu again.
/// - The loading sequence counts frame time; the advert's timeout counts real time.
/// </summary>
public sealed class Spash : Component
{
    public const float LoadSeconds = 3f;
    public const float FirstBar = 0.05f;
    private const float DotSeconds = 0.2f;
    private const float MenuDelay = 0.2f;
    /// <summary>An app-open advert on screen longer than this is taken as stuck, and the menu opens beneath it.</summary>
    public const float AdvertTimeoutSeconds = 60f;

    public Sequence? ToMenuCo;
    public Slider slider = null!;
    /// <summary>What the bar stands for, followed by the animated dots.</summary>
    public Text loadingTxt = null!;
    public string loadingCaption = "LOADING";
    /// <summary>The caption while the host's start-up work runs.</summary>
    public string workCaption = "PREPARING THE ART";
    public Color plainTrack = Ui.Ink, plainFill = Ui.Go;
    /// <summary>The game's name in text, shown only while the art is being drawn.</summary>
    public Text plainTitle = null!;

    private Sequence? _advertWatch;
    // Each caption with no dot to three, made once so the animation builds no text.
    private string[] _loadingLines = [], _workLines = [];
    private bool _plain;
    // The bar's own look, put back once the art is ready.
    private (string? Sprite, Color Color) _trackArt, _fillArt;

    protected override void Start()
    {
        _loadingLines = WithDots(loadingCaption);
        _workLines = WithDots(workCaption);
        slider.Value = FirstBar;
        ToMenuCo = StartCoroutine(ToMenu(0f));
        AppOpenAdManager.ClosedAd = ClosedAd;
        AppOpenAdManager.FailedShowAd = FailedShowAd;
        AppOpenAdManager.ShowedAd = ShowedAd;
    }

    protected override void OnDisable()
    {
        AppOpenAdManager.ClosedAd = null;
        AppOpenAdManager.FailedShowAd = null;
        AppOpenAdManager.ShowedAd = null;
    }

    /// <summary>The app-open advert is on screen: the splash waits for it instead of moving on by itself.</summary>
    public void ShowedAd()
    {
        StopCoroutine(ToMenuCo);
        ToMenuCo = null;
        StopCoroutine(_advertWatch);
        _advertWatch = StartCoroutine(AdvertTimeout());
    }

    public void ClosedAd()
    {
        StopCoroutine(ToMenuCo);
        StopCoroutine(_advertWatch);
        // No menu without its art: the bar goes on to the work's end.
        if (!AppRun.Current.Loading.IsDone)
        {
            ToMenuCo = StartCoroutine(ToMenu(LoadSeconds));
            return;
        }
        slider.Value = 1f;
        Runtime.Scenes.LoadScene(MenuScene.Name);
    }

    public void FailedShowAd() => ClosedAd();

    /// <summary>The loading sequence from <paramref name="elapsed"/> seconds in.</summary>
    private IEnumerator<object?> ToMenu(float elapsed)
    {
        var work = AppRun.Current.Loading;
        float dotTime = 0f;
        int dots = 0;
        bool done = work.IsDone;
        ShowPlain(!done);
        loadingTxt.Value = (done ? _loadingLines : _workLines)[0];
        do
        {
            yield return null;
            done = work.IsDone;
            ShowPlain(!done);
            float dt = Runtime.Time.DeltaTime;
            dotTime += dt;
            if (dotTime >= DotSeconds)
            {
                dots = dots >= 3 ? 1 : dots + 1;
                dotTime = 0f;
            }
            loadingTxt.Value = (done ? _loadingLines : _workLines)[dots];
            elapsed += dt;
            float bar = elapsed / LoadSeconds;
            if (!done) bar = MathF.Min(bar, work.Fraction);
            if (bar > FirstBar) slider.Value = bar;
        }
        while (elapsed < LoadSeconds || !done);
        slider.Value = 1f;
        yield return new WaitForSeconds(MenuDelay);
        Runtime.Scenes.LoadScene(MenuScene.Name);
    }

    private void ShowPlain(bool plain)
    {
        if (plain == _plain) return;
        _plain = plain;
        plainTitle.GameObject.SetActive(plain);
        var track = slider.GetComponent<Image>()!;
        var fill = slider.Fill!;
        if (plain) (_trackArt, _fillArt) = ((track.Sprite, track.Color), (fill.Sprite, fill.Color));
        (track.Sprite, track.Color) = plain ? (null, plainTrack) : _trackArt;
        (fill.Sprite, fill.Color) = plain ? (null, plainFill) : _fillArt;
    }

    private static string[] WithDots(string caption) => [caption, caption + ".", caption + "..", caption + "..."];

    private IEnumerator<object?> AdvertTimeout()
    {
        yield return new WaitForSecondsRealtime(AdvertTimeoutSeconds);
        Runtime.Log.Warning($"The app-open advert has been on screen for {AdvertTimeoutSeconds} s without closing: opening the menu");
        ClosedAd();
    }
}
