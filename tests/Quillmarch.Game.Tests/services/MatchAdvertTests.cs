/*
 * Checks the adverts around a match from both sides: what the player sees and gets, and which
 * analytics events are sent. Each test begins with Playing, which brings a real game scene to the
 * point where the match runs and clears the events recorded up to then. The end-screen tests then
 * let the match finish through RunOutTheClock, while the weapon test drops an item beside the
 * player. Waiting is done by stepping frames until a condition holds, with a message for when it
 * never does.
 */
using System.Numerics;

namespace Quillmarch.Game.Tests.services;

/// <summary>The adverts a match asks for: the interstitial and the doubled coins of the end screen, and the rewarded weapon.</summary>
public sealed class MatchAdvertTests
{
    private static ServicesMatch Playing(string ads = ServicesMatch.Filled, bool online = true)
    {
        var services = new ServicesMatch(ads, online);
        services.Match.RunUntilPlaying();
        // Offline the adverts would not load and the wait would fail, so it is skipped.
        if (online) services.RunUntilAdvertsReady();
        // Comes last, so that start-up and loading events do not appear in the lists the tests
        // compare.
        services.Forget();
        return services;
    }

    private static void RunOutTheClock(ServicesMatch services)
    {
        // Cuts the match short, so that the end screen comes well within the 1800 frames that
        // RunUntil allows by default.
        services.Match.Hud.gameTime = 1;
        services.RunUntil(() => services.Match.EndScreenShown, "the match did not end");
    }

    [Fact]
    public void After_a_match_the_interstitial_shows_then_the_jingle_and_the_next_match_button_follow()
    {
        var services = Playing();
        RunOutTheClock(services);
        double ended = services.Game.Runtime.Time.UnscaledTime;

        services.RunUntil(() => services.Screen.IsCovering, "no interstitial");
        // The interstitial comes about 1.5 seconds after the end screen. The jingle and the button
        // must both hold back until it has closed.
        Assert.InRange(services.Game.Runtime.Time.UnscaledTime - ended, 1.45, 1.55);
        Assert.Equal(AdFormat.Interstitial, services.Screen.Format);
        Assert.Equal(0, services.Match.Audio.Count(AudioType.Lose));
        Assert.False(services.Match.Hud.nextMatchBtn.GameObject.ActiveInHierarchy);

        services.RunUntil(() => !services.Screen.IsCovering, "the interstitial did not close");
        // The jingle is counted one frame after the screen is free, which gives the game a frame
        // to react to the closing.
        services.Game.Host.RunFrame();
        Assert.Equal(1, services.Match.Audio.Count(AudioType.Lose));
        services.Match.RunUntilNextMatchButton();

        string id = services.Game.Runtime.Device.UniqueIdentifier;
        Assert.Equal(
            ["Loose UniqueIdentifier=" + id, "af_inters_ad_eligible EventName=EndMatch Level=1", "af_inters_api_called EventName=EndMatch Level=1",
             "ShowIntersAd EventName=EndMatch Level=1", "af_inters_ad_displayed EventName=EndMatch Level=1",
             "ad_impression ad_platform=Simulated ad_source=House ad_unit_name=house-interstitial ad_format=Interstitial value=0.004 currency=USD"],
            services.Analytics.Events.Where(e => !e.StartsWith("ad_impression ad_platform=Simulated ad_source=House ad_unit_name=house-banner", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_doubling_advert_watched_pays_the_matchs_coins_a_second_time()
    {
        var services = Playing();
        RunOutTheClock(services);
        services.Match.RunUntilNextMatchButton();
        Assert.Equal(50, Profile.Coin);

        services.Match.Press(services.Match.Hud.x2Btn);
        services.Match.Release(services.Match.Hud.x2Btn);
        Assert.True(services.Screen.IsCovering);
        services.RunUntil(() => !Config.ShowingRewardedAd, "the advert did not end");

        // The 50 coins of the match are paid again, which makes 100 in the profile, while the
        // match's own count stays at 50. The button is then disabled so that it cannot pay a third
        // time.
        Assert.Equal(100, Profile.Coin);
        Assert.Equal(50, services.Match.Manager.gameCoin);
        Assert.False(services.Match.Hud.x2Btn.Interactable);
    }

    [Fact]
    public void Offline_the_end_screen_goes_on_at_once_without_an_advert_a_gated_event_or_a_first_launch()
    {
        var services = Playing(online: false);
        RunOutTheClock(services);
        services.Game.Host.RunFrames(2);

        Assert.True(services.Match.Hud.nextMatchBtn.GameObject.ActiveInHierarchy);
        Assert.Equal(1, services.Match.Audio.Count(AudioType.Lose));
        // Three seconds is twice the delay of the interstitial when online, so an advert that was
        // merely late would be caught.
        services.Game.Host.RunSeconds(3f);
        Assert.False(services.Screen.IsCovering);
        Assert.Empty(services.Analytics.Events);
        Assert.False(services.Game.Settings.HasKey("FirstLogin"));
    }

    [Theory]
    // what happens while the advert plays, and whether the player holds the golden sword afterwards
    [InlineData("nothing", true)]
    [InlineData("the item is taken away", false)]
    [InlineData("the player dies", false)]
    public void The_rewarded_weapon_is_granted_after_its_advert_if_fighter_and_item_are_still_there(string meanwhile, bool armed)
    {
        var services = Playing();
        var player = services.Match.Player;
        // The sword lands one unit from the player, close enough to be touched without any input,
        // and the touch is what starts the advert.
        var item = services.Match.Manager.DropItem(player.Transform.Position + new Vector2(0, 1), ItemType.Sword, 2)!;
        services.RunUntil(() => services.Screen.IsCovering, "touching the rewarded sword showed no advert");
        Assert.False(services.MusicPlaying);

        // Both interruptions happen while the advert covers the screen, so the reward has to check
        // player and item again when it is granted.
        if (meanwhile == "the item is taken away") item.DestroyItem();
        if (meanwhile == "the player dies") player.AddHp(false, -1000, dieLayer: true);
        services.RunUntil(() => !Config.ShowingRewardedAd, "the advert did not end");

        // Type and id must both match, since a sword with another id is not the rewarded one.
        Assert.Equal(armed, player.hasItemType == ItemType.Sword && player.itemId == 2);
        // These hold in every case: even when no weapon is granted, the game must leave the pause,
        // play its music and let time run again.
        Assert.False(Config.Pause);
        Assert.True(services.MusicPlaying);
        Assert.False(services.Game.Runtime.Time.Frozen);
    }
}
