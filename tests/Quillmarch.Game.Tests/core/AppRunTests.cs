/*
 * Checks what an app restart on the same profile resets and what it keeps. The game publishes its
 * settings and managers in static fields, so values of one run would leak into the next unless a
 * new AppRun clears them. Each test fills that state through a GameFixture, restarts it or loads a
 * scene, and looks at the statics again.
 */
namespace Quillmarch.Game.Tests;

public sealed class AppRunTests
{
    private readonly GameFixture game = new();

    [Fact]
    public void A_restart_brings_back_every_run_wide_setting_and_keeps_the_stored_profile()
    {
        Profile.Coin = 250;
        Profile.CurrentSkin = "Ninja";
        CharacterData.CharacterWin["Blue"] = 3;
        Assert.Equal("3", CharacterData.GetWinMatchAmount("Blue"));
        Assert.Equal("0", CharacterData.GetWinMatchAmount("Red"));
        // Each value set from here on differs from the one expected after the restart, so a field
        // that is not reset shows up.
        Config.lastMap = 4;
        Config.lastBg = 2;
        Config.lastMusic = 1;
        Config.BannerPlace = "Game";
        Config.playedMatchInSession = 5;
        Config.oldColor = SkinColor.Yellow;
        Config.OpenAdFirstShow = false;
        Config.OpenAdStart = game.Clock.Now;
        Config.ShowingIntersAd = Config.ShowingRewardedAd = Config.Pause = true;
        Config.OffIntersAdDt = Config.OffRewardedAdDt = game.Clock.Now;
        Config.CharNames["Blue"] = "Rook";
        Config.FlagSprites["Blue"] = "flags/fr_France";
        Config.NameFlagSprirePair["fr_France"] = "flags/fr_France";

        game.Restart();

        // Coins and skin come back because the fixture hands the same settings store to the new
        // run; the win counts live in a static dictionary and start over at "0".
        Assert.Equal(250, Profile.Coin);
        Assert.Equal("Ninja", Profile.CurrentSkin);
        Assert.Equal("0", CharacterData.GetWinMatchAmount("Blue"));
        Assert.Equal((0, -1, -1, null, 0, SkinColor.None), (Config.lastMap, Config.lastBg, Config.lastMusic, Config.BannerPlace, Config.playedMatchInSession, Config.oldColor));
        Assert.True(Config.OpenAdFirstShow);
        Assert.False(Config.ShowingIntersAd || Config.ShowingRewardedAd || Config.Pause);
        Assert.Equal([DateTime.MinValue, DateTime.MinValue, DateTime.MinValue], [Config.OpenAdStart, Config.OffIntersAdDt, Config.OffRewardedAdDt]);
        Assert.Empty(Config.CharNames);
        Assert.Empty(Config.FlagSprites);
        Assert.Empty(Config.NameFlagSprirePair);
    }

    [Fact]
    public void A_restart_forgets_the_managers_of_the_previous_run()
    {
        game.Spawn<EventDispatcher>("EventDispatcher");
        game.Spawn<ObjectPool>("ObjectPool");
        game.Spawn<GameData>("GameData");
        AppOpenAdManager.ShowedAd = AppOpenAdManager.ClosedAd = AppOpenAdManager.FailedShowAd = () => { };
        var advertManager = AppOpenAdManager.Instance;
        var firstRun = game.Run;

        game.Restart();

        // The chain yields the first callback that is not null, so one assert covers the three of
        // them.
        Assert.Null(AppOpenAdManager.ShowedAd ?? AppOpenAdManager.ClosedAd ?? AppOpenAdManager.FailedShowAd);
        Assert.NotSame(advertManager, AppOpenAdManager.Instance);
        Assert.Null(EventDispatcher.Instance);
        Assert.Null(ObjectPool.Instance);
        Assert.Null(GameData.instance);
        Assert.NotSame(firstRun, AppRun.Current);
        Assert.Same(game.Run, AppRun.Current);
    }

    [Fact]
    public void A_run_wide_manager_leaves_its_parent_survives_loads_and_a_later_copy_removes_itself()
    {
        var holder = game.Runtime.CreateObject("Managers");
        var first = game.Spawn<GameData>("GameData", holder.Transform);
        GameData? copy = null;

        // The copy is made inside the scene's builder, while the first GameData is already
        // published, and the frame afterwards lets its removal take effect. The first one had to
        // leave its parent, as an object of the old scene would take its children with it.
        game.LoadScene("Menu", rt => copy = rt.CreateObject("GameData").AddComponent<GameData>());
        game.Host.RunFrame();

        Assert.Null(first.Transform.Parent);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.True(copy!.GameObject.IsDestroyed);
        Assert.Same(first, GameData.instance);
    }
}
