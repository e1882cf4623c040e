namespace Quillmarch.Game;

/// <summary>
/// A computer fighter: its <see cref="Character.brain"/> decides, once per physics step before the velocity
/// is applied, where it walks, when it jumps and whom it attacks (match/EnemyBrain.cs).
/// </summary>
public sealed class Enemy : Character
{
    /// <summary>This fighter hunts only the player's fighter (set by the match manager).</summary>
    public bool followPlayer
    {
        get => brain.followPlayer;
        set => brain.followPlayer = value;
    }

    protected override void Awake()
    {
        base.Awake();
        characterState = CharacterState.Idle;
        entityType = EntityType.Enemy;
        idleTimeMax = Runtime.Random.Range(0.5f, 1f);
    }

    protected override void Update()
    {
        PlaceOverlays();
        base.Update();
    }

    protected override void FixedUpdate()
    {
        if (!IsPlaying || !IsLive()) return;
        brain.AI();
        base.FixedUpdate();
    }

    public override void Attack() => brain.Attack();
}
