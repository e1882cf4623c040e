using System.Globalization;
using System.Text;

namespace Quillmarch.Game.Tests.replays;

/// <summary>
/// A match a scripted person plays as the host would hand it over: keys and the pad's stick, presses of the
/// on-screen buttons with the pointer, a clock that once jumps ahead and a frame that once takes longer; recorded
/// to its end, with a print of every frame (each fighter's place, hit points and state, and the clock).
/// </summary>
public sealed class PlayedMatch
{
    public const int Seed = 11;

    public PlayedMatch(int script = 3, Action<GameFixture>? beforeLoad = null)
    {
        Game = new GameFixture();
        Game.Run.ReplayFinished += r => Replay = r;
        Profile.PlayedMatchAmount = 4;
        Profile.LastPlayTurn = 4;
        beforeLoad?.Invoke(Game);
        Game.Host.LoadScene(GameScene.Name);
        var person = new Random(script);
        var input = Game.Runtime.Input;
        for (int frame = 0; Replay is null; frame++)
        {
            Assert.True(frame < 60 * 90, "the match did not end");
            if (frame % 20 == 0) input.SetAxis("Horizontal", person.Next(3) - 1);
            input.SetButton("Jump", person.Next(40) == 0);
            if (person.Next(15) == 0) input.SetButton("Attack", !input.GetButton("Attack"));
            if (frame % 300 == 150 && GameUI.instance is { } hud) input.SetPointer(hud.jumpBtn.RectTransform.CanvasRect.Center, true);
            if (frame % 300 == 200 && GameUI.instance is { } hud2) input.SetPointer(hud2.leftBtn.RectTransform.CanvasRect.Center, true);
            if (frame % 300 is 153 or 230) input.SetPointer(new(960, 540), false);
            var step = TimeSpan.FromTicks(frame == 700 ? 3 * TimeSpan.TicksPerSecond : 166_667);
            Game.Clock.Advance(step);
            Game.Runtime.Frame(frame == 400 ? 1 / 30f : 1 / 60f);
            if (Replay is null) Prints.Add(Print());
        }
    }

    public GameFixture Game { get; }
    public Replay? Replay { get; private set; }

    /// <summary>A line per recorded frame, in order.</summary>
    public List<string> Prints { get; } = new();

    /// <summary>The fighters and the clock as they stand after a frame.</summary>
    public static string Print()
    {
        var line = new StringBuilder();
        foreach (var c in GameManager.instance!.characters)
        {
            var p = c.Transform.Position;
            line.Append(CultureInfo.InvariantCulture, $"{c.skinColor} {p.X:R},{p.Y:R} {c.currentHp} {c.characterState}; ");
        }
        return line.Append(GameUI.instance!.gameTime).ToString();
    }
}
