/*
 * Covers the path from the end screen through the skin popup to an advert, once watched to its end
 * and once skipped. The constructor brings a match into play and waits for loaded adverts, so a
 * test only has to end the match and tap its way through. Results are read from the stored
 * settings, the scene's load number and the player's fighter.
 */
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;
using Quillmarch.Game.Tests.screens;

namespace Quillmarch.Game.Tests.services;

/// <summary>A one-match trial bought with an advert from the end screen, on the simulated network.</summary>
public sealed class TrialAdvertTests
{
    private readonly ServicesMatch services = new(ServicesMatch.Filled + ",rewarded=1");

    public TrialAdvertTests()
    {
        services.Match.RunUntilPlaying();
        services.RunUntilAdvertsReady();
    }

    private HudMatch Match => services.Match;
    private ChangeSkinPopup Popup => Match.Hud.changeSkinPopup;

    private void Tap(Button button) => Match.Game.Click(button.RectTransform);

    private void EndTheMatch()
    {
        // Cutting the clock to 1 ends the match on time, without a fight.
        Match.Hud.gameTime = 1;
        services.RunUntil(() => Match.Hud.nextMatchBtn.GameObject.ActiveInHierarchy, "the end screen did not offer the next match");
    }

    /// <summary>Esc and pad B: both back and pause.</summary>
    private void PressEscape()
    {
        // Both buttons are held for one frame and released for the next, so the press is seen once
        // and does not linger.
        services.Game.Runtime.Input.SetButton(InputNames.Back, true);
        services.Game.Runtime.Input.SetButton(InputNames.Pause, true);
        services.Game.Host.RunFrame();
        services.Game.Runtime.Input.SetButton(InputNames.Back, false);
        services.Game.Runtime.Input.SetButton(InputNames.Pause, false);
        services.Game.Host.RunFrame();
    }

    [Fact]
    public void A_watched_trial_advert_starts_a_match_in_the_skin_and_that_matchs_end_clears_the_trial()
    {
        EndTheMatch();
        Tap(Match.Hud.changeSkinBtn);
        Tap(Popup.tabBtns[(int)TabType.Set].btn!);
        Tap(Popup.skinItemViews.Single(v => v.skinData!.name == "Stormjaw").btn);
        // Taken before the tap, because the trial is recognised by a higher load number and not by
        // a different scene name.
        int load = services.Game.Runtime.Scenes.ActiveScene.LoadNumber;

        Tap(Popup.trialBtn2);
        services.RunUntil(() => services.Game.Runtime.Scenes.ActiveScene.LoadNumber > load, "the trial did not start a match");
        services.Game.Host.RunFrame();

        Assert.Equal("Stormjaw", services.Game.Settings.GetString("TrialSkinName"));
        Assert.Equal("Stormjaw", Match.Player.skinName);
        // The trial skin is worn without replacing the chosen one, which stays Red.
        Assert.Equal("Red", Profile.CurrentSkin);

        Match.RunUntilPlaying();
        EndTheMatch();
        Assert.Equal("", services.Game.Settings.GetString("TrialSkinName"));
    }

    [Fact]
    public void Escape_during_the_advert_skips_it_and_leaves_the_popup_open()
    {
        EndTheMatch();
        Tap(Match.Hud.changeSkinBtn);
        Tap(Popup.tabBtns[(int)TabType.Hat].btn!);
        Tap(Popup.hatItemViews.Single(v => v.hatData!.id == 4).btn);

        Tap(Popup.adsBtn2);
        // The advert must already cover the screen, or Escape would reach the popup instead.
        Assert.True(services.Screen.IsCovering);
        PressEscape();
        services.RunUntil(() => !AdsManager.AdvertOnScreen, "the advert did not close");
        // Two more frames give a late reward, or an Escape leaking through to the popup, time to
        // show up in the checks below.
        services.Game.Host.RunFrames(2);

        Assert.True(Popup.GameObject.ActiveSelf);
        Assert.Equal(0, services.Game.Settings.GetInt("CurrentAdsHat4"));
        Assert.Equal("", services.Game.Settings.GetString("TrialSkinName"));
    }
}
