/*
 * Checks which map and which sky a match receives. Each test loads a "Game" scene around a
 * MapManager, then reads the result from Map.instance, Config and the manager's background image.
 * Profile.PlayedMatchAmount decides between the tutorial and the draw, so it is set before
 * loading. Config remembers the last picks between loads, which is what the tests of repeated
 * matches depend on.
 */
namespace Quillmarch.Game.Tests;

public sealed class MapManagerTests
{
    private readonly GameFixture game = new();

    private MapManager LoadGame()
    {
        MapManager? manager = null;
        // The callback runs during LoadScene, so the manager is set by the time it is returned.
        game.LoadScene("Game", runtime => manager = MapManager.Create(runtime));
        return manager!;
    }

    [Fact]
    public void The_first_match_is_played_on_the_tutorial_map()
    {
        LoadGame();

        Assert.Equal("MapTut", Map.instance!.Name);
        Assert.Equal(0, Config.lastMap);
        Assert.True(Map.instance.maxPos.Count >= 4);
    }

    [Fact]
    public void Later_matches_draw_arenas_1_to_19_never_6_never_twice_in_a_row_and_never_the_same_sky_twice()
    {
        Profile.PlayedMatchAmount = 2;
        var maps = new List<int>();
        var skies = new List<string>();

        for (int match = 0; match < 40; match++)
        {
            var manager = LoadGame();
            maps.Add(Config.lastMap);
            skies.Add(manager.bgImg!.Sprite!);
            Assert.Equal($"Map{Config.lastMap}", Map.instance!.Name);
        }

        Assert.All(maps, n => Assert.InRange(n, 1, 19));
        Assert.DoesNotContain(6, maps);
        // Zipping the list with itself shifted by one pairs each draw with the next: 40 matches
        // give 39 pairs.
        Assert.All(maps.Zip(maps.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.All(skies.Zip(skies.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        // Eighteen arenas can be drawn, so asking for nine different ones in forty draws leaves
        // plenty of room for chance.
        Assert.True(maps.Distinct().Count() > 8, "the draw should roam over the arenas");
        // Both sides are sorted, so only the set matters: each shipped sky must turn up at least
        // once.
        Assert.Equal(MapManager.ShippedSkies.Order(), skies.Distinct().Order());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Without_real_map_the_placed_map_stays_and_only_the_sky_is_picked()
    {
        Profile.PlayedMatchAmount = 5;
        game.LoadScene("Game", runtime =>
        {
            runtime.Instantiate(MapTemplate.Load(runtime, MapTemplate.Arena(3)));
            // Switched off inside the loading callback, before the manager makes its choice.
            MapManager.Create(runtime).realMap = false;
        });

        Assert.Equal("Map3", Map.instance!.Name);
        // No map was drawn, so the remembered number keeps its starting value.
        Assert.Equal(0, Config.lastMap);
        Assert.InRange(Config.lastBg, 0, 3);
    }

    [Fact]
    public void A_real_map_puts_the_placed_one_away()
    {
        Profile.PlayedMatchAmount = 5;
        Map? placed = null;
        game.LoadScene("Game", runtime =>
        {
            placed = runtime.Instantiate(MapTemplate.Load(runtime, MapTemplate.Arena(3))).GetComponent<Map>();
            MapManager.Create(runtime);
        });

        Assert.False(placed!.GameObject.ActiveSelf);
        Assert.NotSame(placed, Map.instance);
    }

    [Fact]
    public void A_single_sky_is_shown_every_time_instead_of_waiting_for_a_different_one()
    {
        for (int match = 0; match < 3; match++)
        {
            MapManager? manager = null;
            game.LoadScene("Game", runtime =>
            {
                manager = MapManager.Create(runtime);
                // Only the first sky stays. From the second load on it equals the last pick, so a
                // draw repeated until it differs would never end.
                manager.skySps.RemoveRange(1, manager.skySps.Count - 1);
            });
            Assert.Equal("sky/morning", manager!.bgImg!.Sprite);
        }
    }
}
