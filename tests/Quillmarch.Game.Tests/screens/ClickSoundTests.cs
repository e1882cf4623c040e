/*
 * Presses buttons across the menu's and the match's screens and checks that each press starts
 * exactly one click sound. Both tests walk through the screens in an order a player could follow,
 * since a button can only be pressed once the press before it has opened its screen. AssertClicks
 * does the press, the count and the wait between presses.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests.screens;

/// <summary>Every button a player presses answers with a click, on the menu's screens and on the match's.</summary>
public sealed class ClickSoundTests
{
    private static readonly float s_clickLength = SoundLibrary.Clips[AudioType.NormalClick].Length;

    /// <summary>Presses the control with the pointer: one click starts; then waits it out, so the next press is heard too.</summary>
    private static void AssertClicks(GameFixture game, RecordingAudio audio, Selectable control)
    {
        // Counted as a difference, because the record keeps the clicks of earlier presses.
        int before = audio.Count(AudioType.NormalClick);
        game.Click(control.RectTransform);
        Assert.True(audio.Count(AudioType.NormalClick) == before + 1, $"{control.Name} makes no click");
        // A sound that is still playing is not started again, so without this wait the next button
        // would seem silent.
        game.Host.RunSeconds(s_clickLength + 0.05f);
    }

    private static Selectable Child(GameObject screen, string card, string button) =>
        screen.Transform.Find(card)!.Find(button)!.GameObject.GetComponent<Selectable>()!;

    [Fact]
    public void The_menu_s_settings_flag_list_and_reward_popup_click()
    {
        var visit = new MenuVisit();
        var menu = visit.Menu;
        var settings = menu.settings;
        void Press(Selectable control) => AssertClicks(visit.Game, visit.Audio, control);

        Press(menu.settingsBtn);
        Press(settings.controlsStepper);
        Press(settings.controlsTab);
        Press(settings.bindingCells[0][0]);
        Press(settings.resetBtn);
        Press(settings.generalTab);
        Press(settings.backBtn);

        Press(menu.editNameBtn);
        Press(menu.flagEditBtn);
        Press(visit.Entries()[0].button);
        Press(menu.changeNamePopup.noBtn);

        // The popup is brought up by an event and not by a button, and a frame is run before its
        // Close button is pressed.
        visit.Post(EventID.ShowRewardPopup, new ItemRewardData { ItemRewardType = ItemRewardType.Coin, amount = 5 });
        visit.Game.Host.RunFrame();
        Press(Child(menu.rewardPopup.GameObject, "Card", "Close"));
        Assert.Empty(visit.Game.Errors);
    }

    [Fact]
    public void The_pause_panel_its_quit_prompt_the_rate_prompt_and_the_doubling_offer_click()
    {
        var match = new HudMatch();
        match.RunUntilPlaying();
        var pause = match.Hud.pauseMenu;
        void Press(Selectable control) => AssertClicks(match.Game, match.Audio, control);

        Press(pause.pauseBtn);
        Press(pause.settingsBtn);
        Press(pause.settings.backBtn);
        Press(pause.quitBtn);
        Press(pause.quitPrompt.Cancel!);
        Press(pause.resumeBtn);

        // Three matches already finished in the session make this the fourth, the one that brings
        // up the rate prompt; a clock of 1 then ends it quickly.
        Config.playedMatchInSession = 3;
        match.Hud.gameTime = 1;
        match.RunUntilNextMatchButton();
        // The prompt is dismissed first, so that the doubling button beneath it can be pressed.
        Press(Child(match.Hud.ratePopup, "Card", "Later"));
        Press(match.Hud.x2Btn);
    }
}
