/*
 * Checks the map viewing scene: MapViewScene.Choose puts a map on the run, the scene is then
 * loaded to show it, and a map that cannot be read is refused at the choice, before any scene is
 * loaded.
 */
namespace Quillmarch.Game.Tests.scenes;

public sealed class MapViewSceneTests
{
    [Theory]
    [InlineData("Map/MapTut", 1f)]
    [InlineData("Mapnew/Map7", -1f)]
    public void The_view_shows_the_named_map_and_pans_no_further_than_its_camera_limits(string path, float direction)
    {
        var game = new GameFixture();
        MapViewScene.Choose(game.Run, path);
        game.Host.LoadScene(MapViewScene.Name);

        game.Runtime.Input.SetAxis(Engine.Input.InputNames.Horizontal, direction);
        game.Host.RunSeconds(10);

        var map = Map.instance!;
        var cam = game.Runtime.MainCamera!;
        // The screen edge on the side being panned to: camera centre plus half its width for
        // direction 1, minus it for -1. That edge, not the centre, must stop at the map's limit.
        var edge = cam.Transform.Position.X + direction * cam.HalfWidth;
        Assert.Equal(direction > 0 ? map.maxTf!.Position.X : map.minTf!.Position.X, edge, 0.01f);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("Mapnew/Nowhere", "Mapnew/Nowhere.tmj", "does not exist")]
    public void A_map_that_cannot_be_read_is_refused_when_it_is_chosen(string path, string file, string problem)
    {
        var game = new GameFixture();

        var e = Assert.Throws<Engine.Tilemaps.TiledFormatException>(() => MapViewScene.Choose(game.Run, path));

        Assert.Equal(file, e.File);
        Assert.Contains(problem, e.Problem);
        // The exception leaves no half-made choice behind: the run still has no map to view.
        Assert.Null(game.Run.ViewedMap);
    }
}
