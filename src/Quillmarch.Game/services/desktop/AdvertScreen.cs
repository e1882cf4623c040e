using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// What the simulated advert network puts on the screen, above everything the game draws: the full-screen
/// house advert, the banner strip and a short note. It also ticks the network once a frame.
/// Rules:
/// - A full-screen advert freezes the game behind it (<see cref="Engine.Timing.GameTime.Frozen"/>) and takes the
///   pointer; it shows the "Advert" label and counts down on real time. A rewarded advert can be skipped at any
///   time (no reward) and closed once its countdown has ended; an interstitial can be closed once its countdown
///   has ended.
/// - Keys and pad: it is a navigation screen above every other. Confirm (Enter, Space, pad A) presses the close
///   control once it shows; Back or Pause (Esc, pad B or Start) closes it then too, and skips a rewarded advert
///   before. Like every screen it takes no input in the frame it opened in, so the press that asked for the
///   advert does not close it.
/// - Nobody watching (<see cref="ServiceSettings.Watch"/>): it closes itself at its end, or after the set time
///   (an interstitial not before it may be closed).
/// - The banner strip sits in the top-left corner, left of the match HUD's avatars and clear of the end
///   screen's title; pressing it is a banner click.
/// </summary>
public sealed class AdvertScreen : Component
{
    public const int SortOrder = 100;
    public const float NoteSeconds = 3f;

    private SimulatedAdNetwork _network = null!;
    private GameObject _cover = null!, _banner = null!, _note = null!;
    private Image _poster = null!;
    private Text _headline = null!, _line = null!, _countdown = null!, _hint = null!, _noteText = null!;
    private Button _close = null!, _skip = null!;

    private AdFormat _format;
    private double _length, _elapsed, _closeAt;
    private int _shownSecond = -1;
    private bool _ended;
    private float _noteLeft;

    // The countdown texts never change, so every run shares them.
    private static readonly string[] s_rewardIn = new string[100];
    private static readonly string[] s_closeIn = new string[100];

    /// <summary>A full-screen advert covers the game.</summary>
    public bool IsCovering => _cover.ActiveSelf;
    public bool IsBannerShown => _banner.ActiveSelf;
    public AdFormat Format => _format;
    /// <summary>The countdown is over: the advert may be closed (with its reward, for a rewarded one).</summary>
    public bool HasEnded => _ended;
    public Button CloseButton => _close;
    public Button SkipButton => _skip;
    public Button BannerButton => _banner.GetComponent<Button>()!;
    public string NoteText => _note.ActiveSelf ? _noteText.Value : "";

    internal static AdvertScreen Create(Runtime runtime, SimulatedAdNetwork network)
    {
        var canvas = Ui.Canvas(runtime, "AdvertScreen", SortOrder);
        canvas.GameObject.DontDestroyOnLoad();
        var screen = new AdvertScreen { _network = network };
        AdvertScreenLayout.Build(canvas.RectTransform, screen);
        return canvas.GameObject.AddComponent(screen);
    }

    /// <summary>The pieces the layout made.</summary>
    internal void Bind(GameObject cover, NavigationScope keys, Image poster, Text headline, Text line, Text countdown, Text hint, Button close,
        Button skip, GameObject banner, GameObject note, Text noteText)
    {
        (_cover, _poster, _headline, _line, _countdown, _hint) = (cover, poster, headline, line, countdown, hint);
        (_close, _skip, _banner, _note, _noteText) = (close, skip, banner, note, noteText);
        _close.Click.AddListener(CloseIfEnded);
        _skip.Click.AddListener(Skip);
        keys.Back.AddListener(Leave);
        BannerButton.Click.AddListener(_network.BannerWasClicked);
    }

    internal void Open(AdFormat format, double seconds)
    {
        _format = format;
        _length = seconds;
        _elapsed = 0;
        _ended = false;
        _shownSecond = -1;
        var settings = _network.Settings;
        _closeAt = settings.Watch switch
        {
            AdViewer.ToTheEnd => seconds,
            AdViewer.ClosesEarly => format == AdFormat.Rewarded ? settings.CloseAfterSeconds : Math.Max(settings.CloseAfterSeconds, seconds),
            _ => double.PositiveInfinity,
        };
        var look = AdvertScreenLayout.Looks[format];
        _poster.Sprite = look.Poster;
        _headline.Value = look.Headline;
        _line.Value = look.Line;
        _cover.SetActive(true);
        Runtime.Time.Frozen = true;
        Refresh();
    }

    internal void ShowBanner() => _banner.SetActive(true);
    internal void HideBanner() => _banner.SetActive(false);

    /// <summary>A short line at the bottom of the screen, for a few seconds.</summary>
    public void ShowNote(string text)
    {
        _noteText.Value = text;
        _note.SetActive(true);
        _noteLeft = NoteSeconds;
    }

    protected override void Update()
    {
        _network.Tick();
        if (_note.ActiveSelf && (_noteLeft -= Runtime.Time.UnscaledDeltaTime) <= 0) _note.SetActive(false);
        if (!IsCovering) return;
        _elapsed += Runtime.Time.UnscaledDeltaTime;
        if (!_ended && _elapsed >= _length)
        {
            _ended = true;
            _shownSecond = -1;
        }
        Refresh();
        if (_elapsed >= _closeAt)
        {
            Close();
            return;
        }
    }

    /// <summary>Esc: closes an advert that may be closed, and skips a rewarded one before that.</summary>
    private void Leave()
    {
        if (_ended) Close();
        else Skip();
    }

    private void CloseIfEnded()
    {
        if (_ended) Close();
    }

    private void Skip()
    {
        if (_format == AdFormat.Rewarded) Close();
    }

    private void Close()
    {
        _cover.SetActive(false);
        Runtime.Time.Frozen = false;
        _network.Closed(_format, _ended);
    }

    /// <summary>Countdown, controls and hint for the moment; texts change once a second at most.</summary>
    private void Refresh()
    {
        int second = _ended ? 0 : (int)Math.Ceiling(_length - _elapsed);
        if (second == _shownSecond) return;
        _shownSecond = second;
        bool rewarded = _format == AdFormat.Rewarded;
        _countdown.Value = _ended ? (rewarded ? "Reward earned!" : "") : Countdown(rewarded ? s_rewardIn : s_closeIn, rewarded ? "Reward in " : "Close in ", second);
        _close.GameObject.SetActive(_ended);
        _skip.GameObject.SetActive(rewarded && !_ended);
        _hint.Value = _ended ? "Enter / pad A: close" : rewarded ? "Esc / pad Start: skip (no reward)" : "";
    }

    private static string Countdown(string[] cache, string prefix, int second)
    {
        if ((uint)second >= (uint)cache.Length) return prefix + second.ToString(CultureInfo.InvariantCulture);
        return cache[second] ??= prefix + second.ToString(CultureInfo.InvariantCulture);
    }
}
