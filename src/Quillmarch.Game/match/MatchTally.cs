using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>How a fighter was knocked out.</summary>
public enum KnockOutCause
{
    Strike,
    Shot,
    DeadlyZone,
    DamageTile,
}

/// <summary>One knock-out: who went down, how, and (for a strike or a shot) who dealt the blow.</summary>
public readonly record struct KnockOut(Character Fighter, KnockOutCause Cause, Character? By);

/// <summary>
/// Counts what happens in one match, for its record: the hits, every knock-out with its cause, and the items
/// the player's fighter took. It only looks; the replay's outcome, the player's statistics and the simulator's
/// report read it. Rules:
/// - The match is played from "FIGHT!" to its end: <see cref="playedSeconds"/> of scaled time.
/// - A hit is one fall of a fighter's hit points in a frame (strikes, kicks, shots and hazard ticks alike),
///   counted while the match is played.
/// - Every knock-out of the scene counts, also one after the end (a fighter flung into the deadly zone). The
///   deadly zone takes thousands of hit points at once, a damage tile one at a time; a strike or a shot is the
///   last blow the fighter took.
/// - An item counts when the player's fighter takes it while the match is played (the moment it pays its coins).
/// </summary>
public sealed class MatchTally : Component
{
    private const int DeadlyZoneBlow = -1000;

    public static MatchTally? instance;

    private readonly List<Character> _watched = new(4);
    private readonly List<int> _lastHp = new(4);

    /// <summary>The player's fighter and its colour in this match (a tried skin's colour is the match's).</summary>
    public Character? player;
    public string playerColour = "";
    public float playedSeconds;
    public int hits;
    public readonly List<KnockOut> knockOuts = new(8);
    /// <summary>Items the player's fighter took, by <see cref="ItemType"/>.</summary>
    public readonly int[] picked = new int[Enum.GetValues<ItemType>().Length];

    public int KnockOuts(KnockOutCause cause)
    {
        int n = 0;
        foreach (var k in knockOuts) if (k.Cause == cause) n++;
        return n;
    }

    protected override void Awake()
    {
        instance = this;
        this.RegisterListener(EventID.CharacterDied, CharacterDieEvent);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The player's fighter took an item.</summary>
    public void Picked(ItemType kind)
    {
        if (GameManager.instance is { gameState: GameState.Playing }) picked[(int)kind]++;
    }

    private void CharacterDieEvent(Component sender, object? param)
    {
        if (param is not Character fighter) return;
        var cause = fighter.dieByDieLayer
            ? fighter.currentHp < DeadlyZoneBlow ? KnockOutCause.DeadlyZone : KnockOutCause.DamageTile
            : fighter.lastHitByShot ? KnockOutCause.Shot : KnockOutCause.Strike;
        knockOuts.Add(new KnockOut(fighter, cause, fighter.dieByDieLayer ? null : fighter.lastHitBy));
    }

    protected override void Update()
    {
        if (player is null && Player.instance is { } published) (player, playerColour) = (published, published.skinColor);
        if (GameManager.instance is not { } manager || manager.gameState == GameState.None) return;
        if (_watched.Count == 0)
        {
            var fighters = manager.characters;
            for (int i = 0; i < fighters.Count; i++)
            {
                _watched.Add(fighters[i]);
                _lastHp.Add(fighters[i].currentHp);
            }
        }
        if (manager.gameState != GameState.Playing) return;
        playedSeconds += Runtime.Time.DeltaTime;
        for (int i = 0; i < _watched.Count; i++)
        {
            var c = _watched[i];
            if (!c.IsLive()) continue;
            if (c.currentHp < _lastHp[i]) hits++;
            _lastHp[i] = c.currentHp;
        }
    }
}
