namespace Quillmarch.Game;

/// <summary>
/// A computer fighter. Until its brain is written it only stands in its idle loop (<see cref="offAI"/>),
/// reacts to hits and takes its knock-back, so the player can fight it.
/// </summary>
public sealed class Enemy : Character
{
    /// <summary>While set the brain does nothing but apply knock-back.</summary>
    public bool offAI;
    /// <summary>This fighter hunts only the player's fighter (set by the match manager).</summary>
    public bool followPlayer;

    protected override void Awake()
    {
        base.Awake();
        characterState = CharacterState.Idle;
        entityType = EntityType.Enemy;
        idleTimeMax = Runtime.Random.Range(0.5f, 1f);
    }

    protected override void Update()
    {
        ShowHpSlider();
        ShowHat();
        base.Update();
    }

    protected override void FixedUpdate()
    {
        if (!IsPlaying || !IsLive()) return;
        AI();
        base.FixedUpdate();
    }

    private void AI()
    {
        targetVel = new(0, rb2D.Velocity.Y);
        if (InStun())
        {
            if (velByAttacked.LengthSquared() >= 1e-10f)
            {
                targetVel = velByAttacked;
                velByAttacked = default;
            }
        }
    }
}
