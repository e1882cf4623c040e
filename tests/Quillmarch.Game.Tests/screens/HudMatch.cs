using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests.screens;

/// <summary>
/// The real "Game" scene with its HUD, on a fresh profile whose sound output is recorded; steps to name the
/// moments of a match (the ready animation has started it, the end screen is up) and to end it by deaths.
/// </summary>
public sealed class HudMatch
{
    public HudMatch(Action<GameFixture>? beforeLoad = null)
    {
        Game = new GameFixture(Audio);
        Audio.Now = () => Game.Runtime.Time.UnscaledTime;
        beforeLoad?.Invoke(Game);
        Game.Host.LoadScene(GameScene.Name);
        Game.Host.RunFrame();
    }

    public RecordingAudio Audio { get; } = new();
    public GameFixture Game { get; }
    public GameUI Hud => GameUI.instance!;
    public GameManager Manager => GameManager.instance!;
    public Player Player => Player.instance!;
    public bool EndScreenShown => Hud.endGamePanel.ActiveSelf;

    public List<Character> Fighters() => [.. Manager.characters];

    public void RunUntilPlaying() =>
        Assert.True(Game.Host.RunUntil(() => Manager.gameState == GameState.Playing, 60 * 5), "the ready animation did not start the match");

    /// <summary>Each fighter falls into the die zone, in order.</summary>
    public static void Kill(IEnumerable<Character> fighters)
    {
        foreach (var fighter in fighters) fighter.AddHp(false, -1000, dieLayer: true);
    }

    /// <summary>Everyone but the player, and the match is over.</summary>
    public void PlayerWins() => Kill(Fighters().Where(f => f.entityType != EntityType.Player));

    public void RunUntilNextMatchButton() =>
        Assert.True(Game.Host.RunUntil(() => Hud.nextMatchBtn.GameObject.ActiveInHierarchy, 60 * 10), "the next-match button did not show");

    /// <summary>A key or pad tap between two frames, and the two frames that see its press and release.</summary>
    public void Push(string input)
    {
        Game.Runtime.Input.SetButton(input, true);
        Game.Runtime.Input.SetButton(input, false);
        Game.Host.RunFrames(2);
    }

    /// <summary>Presses and releases the pointer over the button in two frames each, as a finger does.</summary>
    public void Press(Button button) => SetPointer(button, down: true);

    public void Release(Button button) => SetPointer(button, down: false);

    private void SetPointer(Button button, bool down)
    {
        Game.Runtime.Input.SetPointer(button.RectTransform.CanvasRect.Center, down);
        Game.Host.RunFrame();
    }
}
