/*
 * Taps the advert buttons of the change-skin popup and the wheel's spin button, ends the advert by
 * hand through the scripted network, then checks the stored counters and the buttons that show. A
 * tap only asks for the advert; the reward is seen after the network's callback and at least one
 * more frame. Every test gets its own network and scene, because xUnit builds a new instance of
 * the class per test.
 */
using Quillmarch.Game.Tests.services;

namespace Quillmarch.Game.Tests;

/// <summary>The change-skin popup's and the wheel's adverts, on a network whose callbacks the test raises.</summary>
public sealed class PopupAdvertTests : IDisposable
{
    private readonly ScriptedNetwork network = new();
    private readonly PopupScene scene;

    /// <summary>
    /// The scene switches the current culture until it is disposed, so Dispose has to hand it back
    /// for later tests.
    /// </summary>
    public PopupAdvertTests() => scene = new PopupScene(network: network);

    public void Dispose() => scene.Dispose();

    private ChangeSkinPopup Popup => scene.ChangeSkin;
    private GameFixture Game => scene.Game;

    private void OpenOnHats()
    {
        scene.OpenChangeSkin();
        scene.Tab(TabType.Hat);
    }

    /// <summary>The advert's end as the network tells it, and the frame the ads manager hears it in.</summary>
    private void Watched()
    {
        network.Complete();
        Game.Host.RunFrame();
    }

    [Fact]
    public void Each_watched_advert_counts_towards_the_entry_and_the_last_one_unlocks_it()
    {
        OpenOnHats();
        scene.TouchHat(4);

        scene.Tap(Popup.adsBtn2);
        Watched();
        Assert.Equal("AdsBtn2[Ads (1/2)] TrialBtn[TRY]", scene.Actions());

        scene.Tap(Popup.adsBtn2);
        Watched();
        Assert.Equal(1, Game.Settings.GetInt("UnlockedHat4"));
        Assert.Equal("SelectBtn[WEAR]", scene.Actions());
        Assert.False(Popup.currentHatItemView!.lockRect.ActiveSelf);
    }

    [Fact]
    public void A_reward_counts_for_the_entry_touched_when_the_advert_was_asked_for()
    {
        OpenOnHats();
        scene.TouchHat(4);
        scene.Tap(Popup.adsBtn2);

        // Hat 19 is touched while hat 4's advert is still pending, so the counter must follow the
        // tap and the buttons must follow the selection: hat 4 goes to 1, hat 19 stays at 0/6.
        scene.TouchHat(19);
        Watched();

        Assert.Equal(1, Game.Settings.GetInt("CurrentAdsHat4"));
        Assert.Equal(0, Game.Settings.GetInt("CurrentAdsHat19"));
        Assert.Equal("PriceBtn[1,500] AdsBtn[Ads (0/6)]", scene.Actions());
    }

    [Fact]
    public void A_skipped_advert_changes_nothing()
    {
        scene.OpenChangeSkin();
        scene.Tab(TabType.Set);
        scene.TouchSkin("Frostbite");

        scene.Tap(Popup.adsBtn);
        network.Skip();
        Game.Host.RunFrame();

        Assert.Equal(0, Game.Settings.GetInt("CurrentAdsSkin1"));
        Assert.Equal("PriceBtn[1.500] AdsBtn[Ads (0/4)]", scene.Actions());
    }

    [Theory]
    [InlineData(TabType.Hat, "TrialBtn")]
    [InlineData(TabType.Set, "TrialBtn2")]
    public void A_trial_reward_stores_the_trial_and_starts_one_match_however_often_it_arrives(TabType tab, string button)
    {
        scene.OpenChangeSkin();
        scene.Tab(tab);
        if (tab == TabType.Hat) scene.TouchHat(4);
        else scene.TouchSkin("Stormjaw");
        // Read before the tap, so that exactly one more load can be told from two.
        int load = Game.Runtime.Scenes.ActiveScene.LoadNumber;

        scene.Tap(button == "TrialBtn" ? Popup.trialBtn : Popup.trialBtn2);
        network.Complete();
        // The second callback arrives before any frame has run, so both rewards are waiting when
        // the game next updates.
        network.Complete();
        Game.Host.RunFrames(4);

        Assert.Equal(GameScene.Name, Game.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(load + 1, Game.Runtime.Scenes.ActiveScene.LoadNumber);
        if (tab == TabType.Hat) Assert.Equal(4, Game.Settings.GetInt("TrialHatId"));
        else Assert.Equal("Stormjaw", Game.Settings.GetString("TrialSkinName"));
    }

    [Fact]
    public void An_advert_spin_leaves_the_free_spins_day_alone_and_a_press_while_it_runs_is_refused()
    {
        Game.Settings.SetString("LastSpin", "2025/03/14 08:00:00");
        var wheel = scene.Wheel;
        wheel.GameObject.SetActive(true);
        Game.Host.RunFrame();

        scene.Tap(wheel.spin);
        // The round stays hidden until the reward comes, which shows that the tap asked for an
        // advert instead of spinning.
        Assert.False(wheel.round.GameObject.ActiveSelf);
        Watched();
        Assert.False(wheel.spin.Interactable);
        // Calls the handler directly, since the button is not interactable now; the callback after
        // it would pay out any advert this press had asked for.
        wheel.SpinClicked();
        Watched();
        Assert.True(Game.Host.RunUntil(() => wheel.spin.Interactable, 60 * 10));
        // Leaves time for a second reward to be posted before the single one is counted.
        Game.Host.RunSeconds(2f);

        Assert.Single(scene.Posts.Rewards);
        Assert.Equal("2025/03/14 08:00:00", Game.Settings.GetString("LastSpin"));
        Assert.True(wheel.needAd);
    }
}
