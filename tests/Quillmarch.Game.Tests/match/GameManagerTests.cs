/*
 * Checks how a match is set up and how it ends. MatchScene loads the whole game scene; the setup
 * tests read the fighters straight away, while the others first run until play begins. Deaths are
 * then caused by calling AddHp, and an EventRecorder attached beforehand shows whether the win
 * event was posted. The manager drops the dead from its list of characters, and the match is won
 * when one fighter is left while it is still being played.
 */
using System.Numerics;

namespace Quillmarch.Game.Tests;

/// <summary>Creating the fighters, their names and flags, and ending the match.</summary>
public sealed class GameManagerTests
{
    [Fact]
    public void The_first_frame_creates_three_computer_fighters_of_the_other_colours_then_the_player_on_distinct_spawns()
    {
        var scene = new MatchScene();
        var map = Map.instance!;
        var original = new Dictionary<int, Vector2>();
        // The spawn table is built again in full, because the map's own table has lost the places
        // given to the computer fighters.
        Map.FillSpawnTable(original, map.collider!, map.dmgOverTime, map.CharGenPoint!.GetChild(0).Position.X, map.CharGenPoint.GetChild(1).Position.X);
        // The list keeps the order of creation, three computer fighters and then the player. Each
        // starts 2 units above its spawn, so that offset is taken off before comparing.
        var fighters = scene.Manager.characters;
        // No physics step has run yet: everyone is still where they were created.
        var spawns = fighters.Select(c => c.Transform.Position - new Vector2(0, 2)).ToList();

        Assert.Equal(4, fighters.Count);
        Assert.All(fighters.Take(3), c => Assert.IsType<Enemy>(c));
        Assert.IsType<Player>(fighters[3]);
        Assert.Equal(GameState.None, scene.Manager.gameState);
        Assert.Equal(["Blue", "Purple", "Red", "Yellow"], fighters.Select(c => c.skinColor).Order());
        Assert.Equal("Red", fighters[3].skinColor);
        Assert.Equal(4, spawns.Distinct().Count());
        Assert.All(spawns, s => Assert.Contains(s, original.Values));
        Assert.All(spawns.Take(3), s => Assert.DoesNotContain(s, map.maxPos.Values));
        // The player's place is still in the table, unlike the other three, and its key lies
        // between -4 and 4. Hence the count below is the full table less 3.
        Assert.Contains(map.maxPos, e => e.Value == spawns[3] && e.Key is >= -4 and <= 4);
        Assert.Equal(original.Count - 3, map.maxPos.Count);
    }

    [Fact]
    public void Computer_fighters_show_four_distinct_drawn_names_and_flags_that_last_until_the_menu()
    {
        // The player's flag is chosen before the scene loads, so that the draw for the others can
        // leave it out.
        var scene = new MatchScene(game => PlayerPrefs.SetString(StringDefine.PlayerFlagName, "de_Germany"));
        var names = scene.Runtime.Content.ReadText("names", ".txt").Split(',');
        var enemies = scene.Enemies();

        Assert.All(enemies, e => Assert.Equal(Config.CharNames[e.skinColor], e.playerName));
        Assert.All(enemies, e => Assert.Contains(e.playerName, names));
        Assert.Equal(4, Config.CharNames.Values.Distinct().Count());
        Assert.Equal(4, Config.FlagSprites.Values.Distinct().Count());
        Assert.DoesNotContain("flags/de_Germany", Config.FlagSprites.Values);
        Assert.DoesNotContain(Config.FlagSprites.Values, f => f is "flags/Blue" or "flags/Purple" or "flags/Red" or "flags/Yellow");
        Assert.Equal("flags/de_Germany", scene.Player.flagImg.Sprite);
        Assert.Equal("Rusty", scene.Player.playerName);

        // Copies are taken because Config's tables outlive the scene; comparing a table with
        // itself would prove nothing.
        var drawnNames = new Dictionary<string, string>(Config.CharNames);
        var drawnFlags = new Dictionary<string, string>(Config.FlagSprites);
        // Loading the game scene again without going through the menu must keep the drawn names
        // and flags.
        scene.Game.Host.LoadScene(GameScene.Name);
        Assert.Equal(drawnNames, Config.CharNames);
        Assert.Equal(drawnFlags, Config.FlagSprites);
    }

    [Fact]
    public void The_computer_fighter_nearest_the_player_hunts_it()
    {
        var scene = new MatchScene();
        float px = scene.Player.Transform.Position.X;
        // Nearness is measured across only, ignoring height, and the hunter is the one fighter
        // whose followPlayer is set.
        var nearest = scene.Enemies().MinBy(e => MathF.Abs(e.Transform.Position.X - px))!;

        Assert.All(scene.Enemies(), e => Assert.Equal(e == nearest, e.followPlayer));
    }

    [Fact]
    public void The_death_that_leaves_one_fighter_ends_the_match_once_and_later_deaths_post_nothing()
    {
        var scene = new MatchScene();
        scene.RunUntilPlaying();
        var wins = EventRecorder.Listen(scene.Runtime, EventID.EndGameByWin);
        var enemies = scene.Enemies();

        enemies[0].AddHp(true, -1000, false);
        enemies[1].AddHp(true, -1000, false);
        // Two deaths leave the player and one computer fighter, so nothing has been won yet.
        Assert.Empty(wins);
        Assert.Equal(2, scene.Manager.characters.Count);
        enemies[2].AddHp(true, -1000, false);
        Assert.Single(wins);
        Assert.Equal(GameState.End, scene.Manager.gameState);
        Assert.True(scene.Manager.fakeDamage);
        // The winner's own death after the end still takes it off the list, but the win isn't
        // posted a second time.
        scene.Player.AddHp(true, -1000, true);
        Assert.Single(wins);
        Assert.Empty(scene.Manager.characters);
        // IsPlaying stays true after the end, so it can't be used to tell whether gameState has
        // reached End.
        Assert.True(scene.Manager.IsPlaying);
    }

    [Fact]
    public void The_match_goes_on_when_the_player_dies_with_two_computer_fighters_left()
    {
        var scene = new MatchScene();
        scene.RunUntilPlaying();
        var wins = EventRecorder.Listen(scene.Runtime, EventID.EndGameByWin);

        scene.Player.AddHp(true, -1000, false);

        // The player's death clears the shared instance at once, but three fighters remain, so the
        // match goes on without it.
        Assert.Null(Player.instance);
        Assert.Empty(wins);
        Assert.Equal(GameState.Playing, scene.Manager.gameState);
        Assert.Equal(3, scene.Manager.characters.Count);
    }

    [Fact]
    public void After_the_clock_ran_out_a_death_posts_nothing_and_fallen_fighters_are_still_removed()
    {
        var scene = new MatchScene();
        scene.RunUntilPlaying();
        var wins = EventRecorder.Listen(scene.Runtime, EventID.EndGameByWin);
        // The end by time is posted by hand instead of waiting for the clock.
        EventDispatcher.Instance!.PostEvent(EventID.EndGameByEndTime, scene.Manager, null);
        var enemies = scene.Enemies();

        // The last argument marks these deaths as falls. They leave the player alone, which would
        // otherwise win the match.
        foreach (var e in enemies) e.AddHp(true, -1000, true);
        // The fallen bodies need time to leave the screen before they are destroyed, and 3.2 s is
        // enough for computer fighters.
        scene.Game.Host.RunSeconds(3.2f);

        Assert.Empty(wins);
        Assert.All(enemies, e => Assert.True(e.IsDestroyed));
        Assert.True(scene.Manager.IsPlaying);
    }
}
