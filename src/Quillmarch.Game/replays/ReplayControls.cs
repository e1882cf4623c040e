using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The watcher's controls over a replay, on the engine's toolkit alone (they run beside the replay's own run and
/// touch nothing of the game's): what is being watched, and a strip with the time and a progress bar, restart,
/// play or pause, the four speeds and back; at the end a card offering to watch again. Keys and pad:
/// the focus starts on play or pause, arrows move it, Confirm (Enter, Space, pad A) presses, Back (Esc, pad B)
/// leaves, pad Start pauses or plays.
/// </summary>
public sealed class ReplayControls : Component
{
    public const string SceneName = "ReplayControls";
    private static readonly Vector2 s_round = new(88, 88);

    private ReplayViewer _viewer = null!;
    private Button _play = null!;
    private Image _playIcon = null!, _progress = null!;
    private Text _time = null!;
    private readonly List<Button> _speeds = new(4);
    private GameObject _endCard = null!;
    private int _shownSecond = -1;
    private float _shownSpeed = float.NaN;
    private bool _shownPaused = true;

    /// <summary>
    /// The strip sits in the gap between the match's on-screen controls (the recorded presses still show on them),
    /// the pill saying what is watched under the match's clock, clear of the avatars.
    /// </summary>
    public static void Build(Runtime runtime, ReplayViewer viewer)
    {
        var canvas = Ui.Canvas(runtime, "ReplayControls").RectTransform;
        var controls = canvas.GameObject.AddComponent<ReplayControls>();
        controls._viewer = viewer;

        var replay = viewer.Replay;
        string title = "REPLAY · " + ReplayText.Map(replay.Info.Map), line = $"{ReplayText.Winner(replay.Info)} · {ReplayText.When(replay.Recorded)}";
        var pill = Ui.Image(canvas, "Watching", Anchor.Top, new Vector2(500, 88), new Vector2(0, 156), sprite: "ui/counter_pill", raycastTarget: false).RectTransform;
        Ui.Text(pill, "Title", Anchor.Top, new Vector2(460, 40), new Vector2(0, 6), title, 30, ScreenKit.Gold);
        Ui.Text(pill, "Line", Anchor.Bottom, new Vector2(460, 36), new Vector2(0, -8), line, 26);

        var strip = Ui.Image(canvas, "Strip", Anchor.Bottom, new Vector2(900, 170), new Vector2(0, -14), sprite: "ui/panel_dark").RectTransform;
        controls._time = Ui.Text(strip, "Time", Anchor.Left, new Vector2(200, 44), new Vector2(30, -42), "", 32, align: TextAlign.Left);
        Ui.Image(strip, "Track", Anchor.Left, new Vector2(620, 20), new Vector2(250, -42), color: Ui.Ink, raycastTarget: false);
        controls._progress = Ui.Image(strip, "Progress", Anchor.Left, new Vector2(620, 20), new Vector2(250, -42), color: ScreenKit.Gold, raycastTarget: false);

        var restart = Round(strip, "RestartBtn", "icons/restart", 30);
        restart.Click.AddListener(viewer.Restart);
        controls._play = Round(strip, "PlayBtn", "icons/pause", 130);
        controls._playIcon = controls._play.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        controls._play.Click.AddListener(viewer.TogglePause);
        for (int i = 0; i < ReplayViewer.Speeds.Count; i++)
        {
            float speed = ReplayViewer.Speeds[i];
            string label = speed.ToString(CultureInfo.InvariantCulture) + "×";
            var button = Ui.Button(strip, "Speed" + label, Anchor.Left, new Vector2(84, 64), new Vector2(340 + 94 * i, 36), sprite: "ui/button_grey", label: label, fontSize: 30);
            button.Click.AddListener(() => viewer.SetSpeed(speed));
            controls._speeds.Add(button);
        }
        var back = Round(strip, "BackBtn", "icons/close", 782);
        back.Click.AddListener(viewer.Close);
        ScreenKit.Navigable(strip, controls._play, viewer.Close);

        controls._endCard = EndCard(canvas, viewer);
    }

    private static Button Round(RectTransform strip, string name, string icon, float x)
    {
        var button = Ui.Button(strip, name, Anchor.Left, s_round, new Vector2(x, 36), sprite: "ui/control_button", icon: icon);
        button.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-36, -36);
        return button;
    }

    /// <summary>The card at the end of the replay: watch again, or back.</summary>
    private static GameObject EndCard(RectTransform canvas, ReplayViewer viewer)
    {
        var card = Ui.Image(canvas, "EndCard", Anchor.Center, new Vector2(760, 400), new Vector2(0, -60), sprite: "ui/panel_light").RectTransform;
        ScreenKit.Ribbon(card, "Ribbon", Anchor.Top, new Vector2(820, 160), new Vector2(0, -60), "REPLAY OVER", 60);
        var again = Ui.Button(card, "AgainBtn", Anchor.Center, new Vector2(420, 116), new Vector2(0, 30), sprite: "ui/button_green", label: "WATCH AGAIN", fontSize: 48);
        again.Click.AddListener(viewer.Restart);
        var back = Ui.Button(card, "EndBackBtn", Anchor.Center, new Vector2(420, 116), new Vector2(0, 160), sprite: "ui/button_grey", label: "BACK", fontSize: 48);
        back.Click.AddListener(viewer.Close);
        ScreenKit.Navigable(card, again, viewer.Close);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetButtonDown(InputNames.Pause) && !input.GetButtonDown(InputNames.Back)) _viewer.TogglePause();
        _endCard.SetActive(_viewer.AtEnd);

        int second = (int)_viewer.Match.Seconds;
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _time.Value = $"{ReplayText.Clock(second)} / {ReplayText.Clock(_viewer.Seconds)}";
        }
        _progress.FillAmount = _viewer.Seconds <= 0 ? 1 : (float)Math.Clamp(_viewer.Match.Seconds / _viewer.Seconds, 0, 1);
        if (_viewer.Paused != _shownPaused)
        {
            _shownPaused = _viewer.Paused;
            _playIcon.Sprite = _shownPaused ? "icons/play" : "icons/pause";
        }
        if (_viewer.Speed != _shownSpeed)
        {
            _shownSpeed = _viewer.Speed;
            for (int i = 0; i < _speeds.Count; i++)
                _speeds[i].GetComponent<Image>()!.Sprite = ReplayViewer.Speeds[i] == _shownSpeed ? "ui/button_yellow" : "ui/button_grey";
        }
    }
}
