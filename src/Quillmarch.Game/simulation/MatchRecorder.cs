using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// Watches one match for the simulator: fighters that stand stuck; how long it is played, the hits and the
/// deaths in the deadly zone are the match's own tally (<see cref="MatchTally"/>). It only looks: the HUD runs the
/// clock and ends the match.
/// A fighter is stuck when it stands on the ground within half a tile of one spot for five seconds with
/// another fighter in view, none in striking range and no attack of its own running (a gunner standing its
/// ground is shooting, not stuck): pressed against a wall or waiting at a ledge.
/// </summary>
public sealed class MatchRecorder : Component
{
    public const float StuckSeconds = 5f;
    private const float StuckDistance = 0.5f;

    private readonly List<Watch> _watches = new(4);
    private bool _started;

    public int stuck;
    public bool endedByWin;
    /// <summary>Where each stuck episode happened: the fighter's colour and position.</summary>
    public readonly List<string> stuckPlaces = new();

    // A struct in a list made with the recorder: watching the match allocates nothing.
    private struct Watch(Character fighter)
    {
        public readonly Character Fighter = fighter;
        public Vector2 Anchor = fighter.Transform.Position;
        public float StillFor;
    }

    /// <summary>Seconds left on the HUD's clock.</summary>
    public static float TimeLeft => GameUI.instance is { } hud ? MathF.Max(0, hud.gameTime / 10f) : 0;

    protected override void Awake() => this.RegisterListener(EventID.EndGameByWin, EndGameByWinEvent);

    private void EndGameByWinEvent(Component sender, object? param) => endedByWin = true;

    protected override void Update()
    {
        if (GameManager.instance is not { } manager || manager.gameState == GameState.None) return;
        if (!_started) Begin(manager);
        if (manager.gameState != GameState.Playing) return;
        var watches = CollectionsMarshal.AsSpan(_watches);
        for (int i = 0; i < watches.Length; i++) Observe(ref watches[i]);
    }

    private void Begin(GameManager manager)
    {
        _started = true;
        var fighters = manager.characters;
        for (int i = 0; i < fighters.Count; i++) _watches.Add(new Watch(fighters[i]));
    }

    private void Observe(ref Watch watch)
    {
        var c = watch.Fighter;
        if (!c.IsLive()) return;

        var p = c.Transform.Position;
        bool fighting = c.brain.targetAttack is not null
            || c.characterState is CharacterState.Attack or CharacterState.AirAttack or CharacterState.HighAttack or CharacterState.PowerAttack;
        bool waiting = !fighting && OtherInView(c) && c.IsOnGround();
        if (!waiting || Vector2.Distance(p, watch.Anchor) > StuckDistance)
        {
            watch.Anchor = p;
            watch.StillFor = 0;
            return;
        }
        watch.StillFor += Runtime.Time.DeltaTime;
        if (watch.StillFor < StuckSeconds) return;
        stuck++;
        stuckPlaces.Add(string.Create(CultureInfo.InvariantCulture, $"{c.skinColor} at ({p.X:0.#}, {p.Y:0.#})"));
        watch.StillFor = 0;
    }

    private static bool OtherInView(Character fighter)
    {
        var fighters = GameManager.instance!.characters;
        for (int i = 0; i < fighters.Count; i++)
            if (fighters[i] != fighter && fighter.brain.InView(fighters[i])) return true;
        return false;
    }
}
