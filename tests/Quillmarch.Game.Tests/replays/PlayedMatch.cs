using System.Globalization;
using System.Text;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game.Tests.replays;

/// <summary>
/// A match a scripted person plays as the host would hand it over: keys and the pad's stick, presses of the
/// on-screen buttons with the pointer, a pause of two seconds (<see cref="PauseFrames"/>), a clock that once jumps
/// ahead and a frame that once takes longer; recorded to its end, with a print of every frame (each fighter's
/// place, hit points and state, and the clock).
/// </summary>
public sealed class PlayedMatch
{
    /// <summary>The person pauses the match before the first of these frames and resumes it before the second.</summary>
    public static readonly (int From, int To) PauseFrames = (500, 620);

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
            input.SetButton(InputNames.Pause, frame == PauseFrames.From || frame == PauseFrames.To);
            if (frame % 20 == 0) input.SetAxis(InputNames.Horizontal, person.Next(3) - 1);
            input.SetButton(InputNames.Jump, person.Next(40) == 0);
            if (person.Next(15) == 0) input.SetButton(InputNames.Attack, !input.GetButton(InputNames.Attack));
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
