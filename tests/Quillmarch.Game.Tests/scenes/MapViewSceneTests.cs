namespace Quillmarch.Game.Tests.scenes;

public sealed class MapViewSceneTests
{
    [Theory]
    [InlineData("Map/MapTut", 1f)]
    [InlineData("Mapnew/Map7", -1f)]
    public void The_view_shows_the_named_map_and_pans_no_further_than_its_camera_limits(string path, float direction)
    {
        var game = new GameFixture();
        game.Run.ViewedMap = path;
        game.Host.LoadScene(MapViewScene.Name);

        game.Runtime.Input.SetAxis("Horizontal", direction);
        game.Host.RunSeconds(10);

        var map = Map.instance!;
        var cam = game.Runtime.MainCamera!;
        var edge = cam.Transform.Position.X + direction * cam.HalfWidth;
        Assert.Equal(direction > 0 ? map.maxTf!.Position.X : map.minTf!.Position.X, edge, 0.01f);
        Assert.Empty(game.Errors);
    }
}
