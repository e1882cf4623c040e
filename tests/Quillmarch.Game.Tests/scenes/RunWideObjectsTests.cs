/*
 * Checks the objects that outlive a scene: the event dispatcher, object pool, game data and audio
 * manager. The first test starts a run in one scene, notes the instances, loads another scene and
 * expects the same instances, one object of each. The second lets autoplay carry a run from the
 * splash into a match and on to the next.
 */
namespace Quillmarch.Game.Tests.scenes;

public sealed class RunWideObjectsTests
{
    private readonly GameFixture game = new();

    /// <summary>
    /// Destroyed objects are left out, so a duplicate that has removed itself does not count.
    /// </summary>
    private int Count(string name) => game.Runtime.Scenes.RootObjects.Count(o => o.Name == name && !o.IsDestroyed);

    [Theory]
    [InlineData("Splash")]
    [InlineData("Menu")]
    [InlineData("Game")]
    public void Whichever_scene_a_run_starts_in_makes_the_run_wide_objects_once_and_the_next_scene_finds_them(string first)
    {
        game.Host.LoadScene(first);
        game.Host.RunFrame();
        var (bus, pool, data, audio) = (EventDispatcher.Instance, ObjectPool.Instance, GameData.instance, AudioManager.instance);

        Assert.NotNull(bus);
        Assert.NotNull(data);
        Assert.NotNull(audio);
        Assert.Equal(FlagCatalogue.CountryCount() + 4, Config.NameFlagSprirePair.Count);
        Assert.Equal(FlagCatalogue.CountryCount(), pool!.pools[FlagItemView.Template.Id].Count);
        Assert.Equal(GameScene.ItemsWarm, pool.pools[GameScene.ItemTemplate.Id].Count);

        // Picks a scene other than the first: Menu leads to Game, while Splash and Game lead to
        // Menu.
        game.Host.LoadScene(first == "Menu" ? "Game" : "Menu");
        game.Host.RunFrame();

        Assert.Same(bus, EventDispatcher.Instance);
        Assert.Same(pool, ObjectPool.Instance);
        Assert.Same(data, GameData.instance);
        Assert.Same(audio, AudioManager.instance);
        Assert.All(new[] { "EventDispatcher", "ObjectPool", "GameData", "AudioManager" }, name => Assert.Equal(1, Count(name)));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_demo_goes_from_the_splash_through_the_menu_into_a_match_and_the_next_one()
    {
        game.Run.Autoplay = true;
        game.Host.LoadScene(SplashScene.Name);

        Assert.True(game.Host.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == GameScene.Name, 60 * 6), "no match after the splash and the menu");
        Assert.InRange(game.Runtime.Time.UnscaledTime, 5.1, 5.4);
        var firstMatch = GameManager.instance;
        // The null check matters: an instance that is cleared between matches also differs from
        // the first one, and would end the wait before a next match exists.
        Assert.True(game.Host.RunUntil(() => GameManager.instance != firstMatch && GameManager.instance is not null, 60 * 80), "the next match did not follow");
        Assert.Empty(game.Errors);
    }
}
