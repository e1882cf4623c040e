using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game;

/// <summary>
/// A fighter of the match: its data, state machine, ground test, facing and the contacts with the arena.
/// The fighters folder owns the fighter (this class, split by concern into the animation driver, combat and
/// pickup files), the player's control (<see cref="Player"/>), the computer fighter (<see cref="Enemy"/>, whose
/// brain lives in the match folder), the gun's shot (<see cref="Bullet"/>), the foot sensor and the overlay.
/// Rules:
/// - Most state changes happen when an animation completes: the frame step only re-arms attacks, charges the
///   power attack and drives the animation of the current state; the physics step applies the velocity the
///   controller (<see cref="Player"/> or <see cref="Enemy"/>) computed in the same step.
/// - Nothing acts before the match manager says the match is playing, and nothing acts after death.
/// - Hit points change only through <see cref="AddHp"/>, which is also the one gate of damage and death.
/// - Completion handlers check their own state (or death), so a completion that arrives after the state has
///   changed does nothing.
/// </summary>
public partial class Character : Component
{
    private const float GroundProbeRadius = 0.2f;
    private const float GroundProbeSide = 0.5f;
    private const float StillVelocity = 0.1f;

    public float speedMove = 10;
    public float walkMove = 5;
    public float jumpForce = 20;
    public float jumpForce2 = 10;
    public float speedMoveInAir = 5;
    /// <summary>Maximum hit points.</summary>
    public int hp = 10;
    public Transform hpCanvas = null!;
    public HpBar hpSlider = null!;
    public SkeletonAnimation anim = null!;
    /// <summary>The visual child: its horizontal scale shows the facing (authored facing left).</summary>
    public Transform childs = null!;
    public Transform hitPointTf = null!;
    public LayerMask characterLm;
    public Collider mCollider2D = null!;
    public LayerMask groundLm;
    public Template? bulletPf;
    public float attackRange = 3;
    public NameLabel text = null!;
    public Transform attackPointSwordTf = null!;
    public float attackSwordRange = 3.5f;
    /// <summary>Just ahead of the fighter's front: the wall probe in the air.</summary>
    public Transform beforePointTf = null!;
    public SkeletonAnimation hatAnim = null!;
    public SpriteRenderer flagImg = null!;
    public Transform attackRangeRoot = null!;

    public CharacterState characterState;
    public int jumpCnt;
    public bool doneAttack;
    public bool hitOnAirDone;
    public float idleTimeMax;
    public string skinName = "";
    public string skinColor = "";
    public string playerName = "";
    public ItemType hasItemType;
    /// <summary>A held ordinary gun never runs out.</summary>
    public bool fakeItem;
    public bool dieByDieLayer;
    /// <summary>Who dealt the last strike or shot, and whether it was a shot: the record's cause of a knock-out.</summary>
    public Character? lastHitBy;
    public bool lastHitByShot;
    public bool isPressedJump;
    public bool facingRight;
    /// <summary><see cref="CharacterState.OnJumping"/> when the current attack or hit began in the air.</summary>
    public CharacterState prevCharState;
    public int lightAttackCnt;
    public DateTime lastLightAttackDateTime = DateTime.MinValue;
    public Vector2 targetVel;
    public Vector2 velByAttacked;
    /// <summary>The jump impulse is pending.</summary>
    public bool startJump2;
    public float curJumpForce;
    public int totalAttackOnAir;
    public int currentHp;
    public TrackEntry? track0;
    public float powerTimeCnt;
    public bool attackBtnUp;
    public bool attackBtnDown;
    /// <summary>Get-hit reaction step: 0 launches into a fall, 1 to 3 pick the reaction.</summary>
    public int attackedTh;
    public readonly List<HitEffect> particleSystems = new(4);
    public int power2Cnt;
    public int shootGunCnt;
    public float runSoundTimeCnt;
    public DateTime lastDamageOverTime = DateTime.MinValue;
    /// <summary>Kind of the held weapon's item: 1 ordinary, 2 rewarded.</summary>
    public int itemId;

    private readonly Collider[] _probeHits = new Collider[8];
    private double _groundAsked = -1;
    private bool _onGround;

    /// <summary>The computer brain: it drives every computer fighter, and the player's under autoplay.</summary>
    public readonly EnemyBrain brain;

    public Rigidbody rb2D { get; private set; } = null!;
    public EntityType entityType { get; protected set; }

    protected static bool IsPlaying => GameManager.instance is { IsPlaying: true };

    protected override void Awake()
    {
        rb2D = GetComponent<Rigidbody>()!;
        currentHp = hp;
        doneAttack = true;
        characterState = CharacterState.Idle;
        if (Runtime.Random.Range(0, 2) == 0)
        {
            facingRight = true;
            MirrorVisual();
        }
        else facingRight = false;
        track0 = anim.AnimationState.SetAnimation(0, idle_anim, true);
        SetHat(Runtime.Random.Range(1, 21));
        ShowHp();
        text.GameObject.SetActive(false);
    }

    public virtual void InitInfo(string skinName, string fighterName, bool first)
    {
        anim.Skin = skinName;
        this.skinName = skinName;
        playerName = fighterName;
        var entry = SkinData.GetSkinByName(skinName);
        skinColor = entry is null ? skinName : EnumNames<SkinColor>.Of(entry.skinColor);
        if (entityType == EntityType.Enemy && Config.CharNames.TryGetValue(skinColor, out var drawn)) playerName = drawn;
        text.Text = playerName;
        text.GameObject.SetActive(true);
        if (first)
        {
            int amount = StartingHp(entityType, Profile.PlayedMatchAmount, Runtime.Random) + 10;
            if (GameManager.instance is { playerNoDamage: true }) amount = 40;
            hp = currentHp = amount;
            ShowHp();
            if (Runtime.Log.MinimumLevel <= Engine.Diagnostics.LogLevel.Debug)
                Runtime.Log.Debug("hp:" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (Config.FlagSprites.TryGetValue(skinColor, out var flag)) flagImg.Sprite = flag;
    }

    /// <summary>Hit points before the bonus of 10: new players get a sturdier fighter and weaker opponents.</summary>
    private static int StartingHp(EntityType side, int playedMatches, Engine.Timing.Rng random)
    {
        bool player = side == EntityType.Player;
        return playedMatches switch
        {
            >= 1 and <= 19 => player ? random.Range(25, 31) : 12,
            >= 20 and <= 39 => player ? random.Range(20, 26) : 15,
            >= 40 and <= 59 => player ? random.Range(15, 21) : 15,
            _ => 15,
        };
    }

    public bool IsLive() => characterState != CharacterState.Die;

    public bool InStun() => characterState is CharacterState.Attacked or CharacterState.Fall;

    public bool CanAction() =>
        characterState is not (CharacterState.Attacked or CharacterState.Fall or CharacterState.Die)
        && doneAttack && IsPlaying;

    public void Flip()
    {
        facingRight = !facingRight;
        MirrorVisual();
    }

    private void MirrorVisual()
    {
        var s = childs.LocalScale;
        childs.LocalScale = new Vector2(-s.X, s.Y);
    }

    /// <summary>
    /// Touching ground, with ground under the feet (centre or half a unit either side), and vertically still.
    /// Nothing it reads moves between physics steps, so the answer is kept until the next step: the brains,
    /// the animation driver and the controls ask many times a step.
    /// </summary>
    public bool IsOnGround()
    {
        double step = Runtime.Time.FixedTime;
        if (step != _groundAsked)
        {
            _groundAsked = step;
            _onGround = ProbeGround();
        }
        return _onGround;
    }

    private bool ProbeGround()
    {
        if (!mCollider2D.IsTouchingLayers(groundLm)) return false;
        if (MathF.Abs(rb2D.Velocity.Y) > StillVelocity) return false;
        var p = Transform.Position;
        var physics = Runtime.Physics;
        return physics.CheckCircle(p, GroundProbeRadius, groundLm)
            || physics.CheckCircle(p + new Vector2(GroundProbeSide, 0), GroundProbeRadius, groundLm)
            || physics.CheckCircle(p - new Vector2(GroundProbeSide, 0), GroundProbeRadius, groundLm);
    }

    /// <summary>In the air, a ledge or wall right ahead: pushing into it would glue the fighter to it.</summary>
    internal bool WallAhead()
    {
        int count = Runtime.Physics.OverlapCircle(beforePointTf.Position, GroundProbeRadius, LayerMask.All, _probeHits);
        for (int i = 0; i < count; i++)
        {
            var go = _probeHits[i].GameObject;
            if (go.CompareTag("Ground") || go.CompareTag("Wall")) return true;
        }
        return false;
    }

    /// <summary>
    /// Whatever replaces the take-off before "jump_1" has completed (an attack, a hit, the charge, the end) ends
    /// the jump there: the fighter never left the ground, so the jump gives back its count and its impulse.
    /// </summary>
    internal void AbandonTakeOff()
    {
        if (characterState != CharacterState.StartJump) return;
        startJump2 = false;
        jumpCnt--;
    }

    protected override void Update()
    {
        if (!IsPlaying || characterState == CharacterState.Die) return;
        ReturnStoppedEffects();
        switch (characterState)
        {
            case CharacterState.Attack or CharacterState.PowerAttack:
                hitOnAirDone = true;
                break;
            case CharacterState.AirAttack or CharacterState.HighAttack:
                break;
            default:
                doneAttack = true;
                hitOnAirDone = true;
                break;
        }
        if (attackBtnDown && IsOnGround())
        {
            powerTimeCnt += Runtime.Time.DeltaTime;
            if (powerTimeCnt >= PowerChargeSeconds && hasItemType != ItemType.Gun)
            {
                powerTimeCnt = 0;
                AbandonTakeOff();
                characterState = CharacterState.PowerAttack;
            }
        }
        ProcessAnim();
    }

    protected override void FixedUpdate()
    {
        if (!IsPlaying || characterState == CharacterState.Die) return;
        rb2D.Velocity = targetVel;
        if (InStun()) return;
        if ((targetVel.X > 0 && !facingRight) || (targetVel.X < 0 && facingRight)) Flip();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        TouchDeadlyZone(collision.GameObject);
        TouchHazard(collision.GameObject);
    }

    // The maps' deadly zones are triggers: the body entering one is the touch a solid zone's collision would be.
    protected override void OnTriggerEnter(Collider other)
    {
        TouchDeadlyZone(other.GameObject);
        PickUp(other.GameObject);
    }

    /// <summary>The body in the deadly zone dies whatever its hit points; a zone named "Collider" is left to the feet.</summary>
    private void TouchDeadlyZone(GameObject zone)
    {
        if (zone.Name != "Collider" && zone.CompareTag("Die")) AddHp(true, -100000, true);
    }

    protected override void OnCollisionStay(Collision collision) => TouchHazard(collision.GameObject);

    /// <summary>
    /// A damage-over-time tile hurts at the touch (its stays are reported from the next step on) and then once
    /// a second of real time, with a first-step reaction, while the match is playing.
    /// </summary>
    private void TouchHazard(GameObject hazard)
    {
        if (!hazard.CompareTag("DamageOverTime")) return;
        if (GameManager.instance is not { gameState: GameState.Playing }) return;
        var now = Runtime.Clock.Now;
        if (now - lastDamageOverTime < TimeSpan.FromSeconds(1)) return;
        lastDamageOverTime = now;
        AddHp(facingRight, -1, true);
        SpawnHitEffect(Transform.Position);
        AttackedByLight(facingRight, 1);
    }

    /// <summary>Shows the hat numbered <paramref name="hatId"/> ("07", "12").</summary>
    protected void SetHat(int hatId) => hatAnim.AnimationState.SetAnimation(0, HatData.AnimationName(hatId), true);
}
