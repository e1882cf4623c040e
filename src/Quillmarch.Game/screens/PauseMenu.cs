using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// Holds a match still: Esc or pad Start (the HUD's one key), the pause button top left, or the window losing
/// the keyboard. The panel offers RESUME, SETTINGS (the settings screen over it; back returns to the panel) and
/// QUIT (which asks first: the match is lost).
/// Rules:
/// - Paused is <see cref="Config.Pause"/> (the clock and the computer fighters hold) plus a time scale of 0: the
///   match manager's own <see cref="GameManager.timeScale"/>, which it applies every frame, is set to 0 and given
///   back on resume, so no physics step, animation, tween or scaled wait runs. The player's keys do nothing
///   meanwhile and a held attack is let go. The screens run on unscaled time, so the panel works.
/// - Never while an advert is on screen (<see cref="Config.ShowingRewardedAd"/>, <see cref="Config.ShowingIntersAd"/>:
///   the advert owns the screen), and not once the match has ended.
/// - Esc, pad B or Start on the panel resume; a window that comes back stays paused until the player resumes.
/// </summary>
public sealed class PauseMenu : Component
{
    public const int CanvasOrder = 30;

    public GameObject panel = null!;
    public Button resumeBtn = null!, settingsBtn = null!, quitBtn = null!;
    /// <summary>The HUD's own pause button.</summary>
    public Button pauseBtn = null!;
    public PromptPanel quitPrompt = null!;
    public SettingsScreen settings = null!;

    private float _heldTimeScale = 1f;

    public bool IsPaused { get; private set; }

    /// <summary>A match is on (from the first frame to the end) and no advert holds the screen.</summary>
    public static bool CanPause =>
        GameManager.instance is { gameState: not GameState.End } && GameUI.instance is { processedEndGame: false }
        && !Config.ShowingRewardedAd && !Config.ShowingIntersAd;

    public void Pause()
    {
        if (IsPaused || !CanPause) return;
        IsPaused = true;
        Config.Pause = true;
        var manager = GameManager.instance!;
        _heldTimeScale = manager.timeScale;
        manager.timeScale = 0;
        Runtime.Time.TimeScale = 0;
        panel.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Config.Pause = false;
        if (GameManager.instance is { } manager) manager.timeScale = _heldTimeScale;
        Runtime.Time.TimeScale = _heldTimeScale;
        quitPrompt.Hide();
        settings.Close();
        panel.SetActive(false);
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused) Pause();
    }

    private static void Quit() => AppRun.Current.Host.Quit();

    /// <summary>The pause button on the HUD, the panel on a canvas of its own above the end screen and the fader, and the HUD's pause key.</summary>
    public static PauseMenu Build(Runtime runtime, RectTransform hud)
    {
        var canvas = Ui.Canvas(runtime, "Pause", CanvasOrder).RectTransform;
        var menu = canvas.GameObject.AddComponent<PauseMenu>();
        var root = ScreenKit.Backdrop(canvas, "PausePanel");
        menu.panel = root.GameObject;
        var card = Ui.Image(root, "Card", Anchor.Center, new Vector2(700, 660), new Vector2(0, 20), sprite: "ui/panel_light").RectTransform;
        ScreenKit.Ribbon(card, "Ribbon", Anchor.Top, new Vector2(760, 170), new Vector2(0, -70), "PAUSED", 68);
        var size = new Vector2(460, 124);
        // The three sit in the card's space under the ribbon, as far from its band as from the card's bottom edge.
        menu.resumeBtn = Ui.Button(card, "ResumeBtn", Anchor.Center, size, new Vector2(0, -95), sprite: "ui/button_green", label: "RESUME", fontSize: 54);
        menu.settingsBtn = Ui.Button(card, "SettingsBtn", Anchor.Center, size, new Vector2(0, 50), sprite: "ui/button_blue", label: "SETTINGS", fontSize: 54);
        menu.quitBtn = Ui.Button(card, "QuitBtn", Anchor.Center, size, new Vector2(0, 195), sprite: "ui/button_red", label: "QUIT", fontSize: 54);
        menu.resumeBtn.Click.AddListener(menu.Resume);
        var scope = ScreenKit.Navigable(root, menu.resumeBtn, menu.Resume);
        scope.BackInputs = [InputNames.Back, InputNames.Pause];

        menu.quitPrompt = Ui.Prompt(root, "QuitPrompt", "QUIT THE GAME?", "The match you are in is lost.", "QUIT", "STAY",
            panelSprite: "ui/panel_light", buttonSprite: "ui/button_red");
        var stay = menu.quitPrompt.Cancel!.GetComponent<Engine.UI.Image>()!;
        stay.Sprite = "ui/button_grey";
        stay.Color = Engine.Rendering.Color.White;
        menu.quitPrompt.Confirm.Click.AddListener(Quit);
        menu.quitBtn.Click.AddListener(() => menu.quitPrompt.Show());
        menu.settings = SettingsLayout.Build(canvas);
        menu.settingsBtn.Click.AddListener(menu.settings.Open);
        ScreenKit.Clicks(menu.resumeBtn, menu.settingsBtn, menu.quitBtn, menu.quitPrompt.Confirm, menu.quitPrompt.Cancel!);

        // Below the advert banner's strip, which owns the top-left corner while it shows.
        var pauseBtn = menu.pauseBtn = Ui.Button(hud, "PauseBtn", Anchor.TopLeft, new Vector2(112, 112), new Vector2(28, 92), sprite: "ui/control_button", icon: "icons/pause");
        pauseBtn.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-56, -56);
        pauseBtn.Navigable = false;
        pauseBtn.Click.AddListener(menu.Pause);
        ScreenKit.Clicks(pauseBtn);
        // The match itself is a screen with no focus: its one key pauses.
        var matchKeys = hud.GameObject.AddComponent<NavigationScope>();
        matchKeys.Focuses = false;
        matchKeys.BackInputs = [InputNames.Pause];
        matchKeys.Back.AddListener(menu.Pause);
        return menu;
    }
}
