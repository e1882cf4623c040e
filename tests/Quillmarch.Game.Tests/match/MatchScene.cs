using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Tests;

/// <summary>The real "Game" scene on a fresh profile: the tutorial map, the four fighters, the camera.</summary>
public sealed class MatchScene
{
    public MatchScene(Action<GameFixture>? beforeLoad = null, Action<GameManager>? beforeFirstFrame = null)
    {
        beforeLoad?.Invoke(Game);
        Game.Host.LoadScene(GameScene.Name);
        beforeFirstFrame?.Invoke(GameManager.instance!);
        // The manager creates the fighters on its first frame; at 60 frames a second no physics step runs in it.
        Game.Host.RunFrame();
    }

    public GameFixture Game { get; } = new();
    public Runtime Runtime => Game.Runtime;
    public GameManager Manager => GameManager.instance!;
    public CameraController Camera => CameraController.instance!;
    public Player Player => Player.instance!;

    public List<Enemy> Enemies()
    {
        var list = new List<Enemy>();
        foreach (var c in Manager.characters)
            if (c is Enemy e) list.Add(e);
        return list;
    }

    /// <summary>Runs until the scene has started the match on its own.</summary>
    public void RunUntilPlaying() =>
        Assert.True(Game.Host.RunUntil(() => Manager.gameState == GameState.Playing, 300), "the match did not start");
}
