using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics;

namespace Quillmarch.Game;

/// <summary>
/// The computer fighters' brain, run once per physics step before the fighter applies its velocity. It picks
/// an attack target and a target in view, remembers the nearest item, decides when to attack, and walks,
/// turns and jumps by probing the map ahead of the feet for tagged markers. It writes only the fighter's
/// <see cref="Character.targetVel"/>, state and jump fields; the fighter's physics step and animation driver
/// carry them out. Every computer fighter has one, and so does the player's fighter under autoplay.
/// Rules:
/// - Timers advance by the physics step. A stunned fighter only takes its pending knock-back.
/// - While <see cref="offAI"/>, the developer's AI switch or <see cref="Config.Pause"/> is set the fighter
///   stands and never attacks.
/// - Ranges are measured between the fighters' <see cref="Character.attackRangeRoot"/> points.
/// - A dead fighter is never kept as a target (it lies where it fell, or flies off, still "in range").
/// - After the match has ended the brain keeps running, without a target in view and without chasing items.
/// </summary>
public sealed class EnemyBrain(Character body)
{
    /// <summary>Vertical reach of a strike between the two roots: a fighter this far above or below is out of range.</summary>
    public const float RangeHeight = 1.1f;
    private const float ProbeRadius = 0.2f;
    /// <summary>How much higher than the fighter a target or item must be before the fighter jumps up to it.</summary>
    private const float HigherBy = 1f;
    private const float ItemJumpWindow = 0.2f, ItemCycle = 5f;
    /// <summary>Upward speed below which the second jump of a double jump is taken.</summary>
    private const float DoubleJumpSpeed = 6f;
    private const float DiveSpeed = 5f;

    /// <summary>Probe point in front of the feet, used while moving.</summary>
    public Transform obtacleBeforeCheckTf = null!;
    public bool hasObtaclesAtFace;
    public bool hasJumpAtFace;
    public bool hasJumpFallBeforeFace;
    public bool hasWallAtFace;
    /// <summary>View radius: the straight-line distance between the roots.</summary>
    public float attackView = 5;
    /// <summary>Seconds between two attacks.</summary>
    public float attackRate = 0.2f;
    public float idleTimeCnt;
    public float moveTimeCnt;
    public float moveTimeMax;
    public Character? targetAttack;
    public Character? targetInView;
    /// <summary>While set the brain does nothing but apply knock-back.</summary>
    public bool offAI;
    public bool hasDoubleJump;
    public bool moveInJump;
    public bool startMove;
    public float timeAttackCnt;
    /// <summary>This fighter hunts only the player's fighter (set by the match manager).</summary>
    public bool followPlayer;
    public Item? itemTaget;
    public float findItemCnt;

    private readonly List<Character> _candidates = new(4);
    private readonly Collider[] _probeHits = new Collider[8];
    private LayerMask? _probeMask;

    private Runtime Runtime => body.Runtime;
    private float Step => Runtime.Time.FixedDeltaTime;
    private float VelocityY => body.rb2D.Velocity.Y;
    private float Facing => body.facingRight ? 1 : -1;

    /// <summary>One physics step of the brain.</summary>
    public void AI()
    {
        body.targetVel = new Vector2(0, VelocityY);
        if (body.InStun())
        {
            body.TakeKnockBack();
            return;
        }
        if (offAI || Runtime.Debug.AiOff || Config.Pause) return;

        FindTarget();
        CheckAttack();
        switch (body.characterState)
        {
            case CharacterState.Idle:
                Idle();
                break;
            case CharacterState.Move:
                Move();
                break;
            case CharacterState.OnJumping:
                OnJumping();
                break;
            case CharacterState.Attack:
                if (body.prevCharState == CharacterState.OnJumping && body.totalAttackOnAir <= 2) body.targetVel = Vector2.Zero;
                break;
            case CharacterState.AirAttack:
                AirAttack();
                break;
            case CharacterState.HighAttack:
                HighAttack();
                break;
        }
    }

    public bool InRange(Character other)
    {
        var d = other.attackRangeRoot.Position - body.attackRangeRoot.Position;
        return MathF.Abs(d.X) <= body.attackRange && MathF.Abs(d.Y) < RangeHeight;
    }

    public bool InView(Character other) =>
        Vector2.Distance(other.attackRangeRoot.Position, body.attackRangeRoot.Position) <= attackView;

    /// <summary>The player's fighter when it is published and alive (and not this one).</summary>
    private Character? LivingPlayer() => Player.instance is { } p && p != body && p.IsLive() ? p : null;

    public void FindTarget()
    {
        if (targetAttack is { } a && !a.IsLive()) targetAttack = null;
        if (targetInView is { } v && !v.IsLive()) targetInView = null;
        var manager = GameManager.instance;
        var player = followPlayer ? LivingPlayer() : null;

        if (player is not null) targetAttack = InRange(player) ? player : null;
        else if (targetAttack is null || !InRange(targetAttack)) targetAttack = PickInRange(manager);

        if (targetAttack is null && targetInView is null)
            targetInView = player is not null ? (InView(player) ? player : null) : PickInView(manager);
        else if (targetInView is not null)
        {
            if (player is not null) { if (targetInView != player) targetInView = null; }
            else if (!InView(targetInView)) targetInView = null;
        }

        if (itemTaget is null || !itemTaget.isLive) itemTaget = NearestItem(manager);
        else if (body.hasItemType != ItemType.None) itemTaget = null;

        if (manager is { gameState: GameState.End }) targetInView = null;
    }

    // The lists are walked by index: enumerating a read-only list would box its enumerator every step.
    private Character? PickInRange(GameManager? manager)
    {
        _candidates.Clear();
        var fighters = manager?.characters;
        for (int i = 0; fighters is not null && i < fighters.Count; i++)
        {
            var c = fighters[i];
            if (c != body && c.IsLive() && InRange(c)) _candidates.Add(c);
        }
        return PickCandidate();
    }

    /// <summary>Fighters standing in view: the player's always qualifies, any other on a fresh coin toss.</summary>
    private Character? PickInView(GameManager? manager)
    {
        _candidates.Clear();
        var fighters = manager?.characters;
        for (int i = 0; fighters is not null && i < fighters.Count; i++)
        {
            var c = fighters[i];
            if (c != body && c.IsLive() && InView(c) && c.IsOnGround() && (c == Player.instance || CoinToss())) _candidates.Add(c);
        }
        return PickCandidate();
    }

    private Character? PickCandidate() =>
        _candidates.Count == 0 ? null : _candidates[Runtime.Random.Range(0, _candidates.Count)];

    /// <summary>The item nearest this fighter, the first in the list on a tie.</summary>
    private Item? NearestItem(GameManager? manager)
    {
        if (manager is null) return null;
        Item? nearest = null;
        float best = float.MaxValue;
        var p = body.Transform.Position;
        var items = manager.items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            float d = Vector2.DistanceSquared(item.Transform.Position, p);
            if (d < best)
            {
                best = d;
                nearest = item;
            }
        }
        return nearest;
    }

    /// <summary>Strikes targets in range; with a gun, shoots at a target in view. The first attack after a target appears is immediate.</summary>
    public void CheckAttack()
    {
        if (targetAttack is null && !(targetInView is not null && body.hasItemType == ItemType.Gun))
        {
            timeAttackCnt = float.MaxValue;
            return;
        }
        if (!body.doneAttack) return;
        timeAttackCnt += Step;
        if (timeAttackCnt < attackRate) return;
        Attack();
        timeAttackCnt = 0;
    }

    /// <summary>Faces the target and attacks: in the air a rising kick three times in four, else a diving kick.</summary>
    public void Attack()
    {
        if ((targetAttack ?? targetInView) is { } target) Face(target.Transform.Position.X);
        if (body.characterState == CharacterState.OnJumping)
        {
            body.prevCharState = CharacterState.OnJumping;
            body.characterState = Runtime.Random.Range(0, 4) < 3 ? CharacterState.HighAttack : CharacterState.AirAttack;
        }
        else
        {
            body.AbandonTakeOff();
            body.characterState = CharacterState.Attack;
        }
    }

    private void Idle()
    {
        body.totalAttackOnAir = 0;
        body.jumpCnt = 0;
        idleTimeCnt += Step;
        if (idleTimeCnt < body.idleTimeMax) return;
        idleTimeCnt = 0;
        if (targetAttack is not null) return;
        StartMove();
    }

    private void StartMove()
    {
        body.characterState = CharacterState.Move;
        moveTimeMax = Runtime.Random.Range(3f, 6f);
        startMove = true;
    }

    internal void Jump(bool moveForward, bool allowDoubleJump)
    {
        if (!body.doneAttack) return;
        moveInJump = moveForward;
        hasDoubleJump = allowDoubleJump;
        body.startJump2 = true;
        body.characterState = CharacterState.StartJump;
        body.curJumpForce = body.jumpCnt == 0 ? body.jumpForce : body.jumpForce2;
        body.jumpCnt++;
    }

    private bool CoinToss() => Runtime.Random.Range(0, 2) == 0;

    private void Move()
    {
        moveTimeCnt += Step;
        findItemCnt += Step;
        Probe();
        if (hasWallAtFace) body.targetVel = new Vector2(-Facing * body.speedMove, VelocityY);
        else if (hasJumpFallBeforeFace)
        {
            if (CoinToss()) Jump(true, false);
            else NormalMove();
        }
        else if (hasJumpAtFace) Jump(true, true);
        else if (!hasObtaclesAtFace)
        {
            if (moveTimeCnt >= moveTimeMax)
            {
                moveTimeCnt = 0;
                if (CoinToss()) StartMove();
                else
                {
                    body.characterState = CharacterState.Idle;
                    body.idleTimeMax = Runtime.Random.Range(0.5f, 1f);
                }
            }
            else NormalMove();
        }
        else if (CoinToss()) NormalMove();
        else Jump(true, CoinToss());
        hasObtaclesAtFace = hasJumpAtFace = hasJumpFallBeforeFace = hasWallAtFace = false;
    }

    /// <summary>Reads the markers and ground at the probe point into the four flags.</summary>
    private void Probe()
    {
        // The tagged markers and the ground are all on these two layers: fighters and items never crowd them out of the buffer.
        _probeMask ??= Runtime.Physics.Layers.GetMask("Ground", "Marker");
        int count = Runtime.Physics.OverlapCircle(obtacleBeforeCheckTf.Position, ProbeRadius, _probeMask.Value, _probeHits);
        for (int i = 0; i < count; i++)
        {
            var go = _probeHits[i].GameObject;
            if (go.CompareTag("Ground")) hasObtaclesAtFace = true;
            else if (go.CompareTag("Jump")) hasJumpAtFace = true;
            else if (go.CompareTag("JumpFall")) hasJumpFallBeforeFace = true;
            else if (go.CompareTag("Wall") || go.CompareTag("Back")) hasWallAtFace = true;
        }
    }

    /// <summary>One walking step: up to a higher item or target when there is one, else on in the facing direction.</summary>
    private void NormalMove()
    {
        float y = body.Transform.Position.Y;
        if (itemTaget is not null && GameManager.instance is not { gameState: GameState.End })
        {
            if (itemTaget.Transform.Position.Y - y > HigherBy && findItemCnt < ItemJumpWindow) JumpUp(itemTaget.Transform.Position.X);
            else
            {
                Walk();
                if (findItemCnt >= ItemCycle) findItemCnt = 0;
            }
        }
        else if (targetInView is not null)
        {
            if (targetInView.Transform.Position.Y - y > HigherBy && targetInView.IsOnGround()) JumpUp(targetInView.Transform.Position.X);
            else Walk();
        }
        else if (startMove)
        {
            body.targetVel = new Vector2(CoinToss() ? -body.speedMove : body.speedMove, VelocityY);
            startMove = false;
        }
        else Walk();
    }

    private void Walk() => body.targetVel = new Vector2(Facing * body.speedMove, VelocityY);

    /// <summary>Jumps forward with the double jump, turned towards <paramref name="x"/> first: up to what it is after, not away from it.</summary>
    private void JumpUp(float x)
    {
        if (!body.IsOnGround() || !body.doneAttack) return;
        Face(x);
        Jump(true, true);
    }

    private void Face(float x)
    {
        float dx = x - body.Transform.Position.X;
        if ((dx > 0 && !body.facingRight) || (dx < 0 && body.facingRight)) body.Flip();
    }

    private void OnJumping()
    {
        if (body.startJump2)
        {
            body.startJump2 = false;
            body.targetVel.Y = body.curJumpForce;
        }
        else
        {
            if (hasDoubleJump && VelocityY < DoubleJumpSpeed && body.characterState != CharacterState.StartJump && body.jumpCnt <= 1 && body.doneAttack)
                Jump(true, false);
            if (body.IsOnGround())
            {
                body.characterState = CharacterState.Idle;
                body.idleTimeMax = Runtime.Random.Range(0.2f, 0.5f);
            }
        }
        if (moveInJump && !body.IsOnGround())
        {
            float speed = body.WallAhead() ? 0 : body.speedMoveInAir;
            body.targetVel = new Vector2(Facing * speed, body.targetVel.Y != 0 ? body.targetVel.Y : VelocityY);
        }
    }

    private void AirAttack()
    {
        if (body.IsOnGround())
        {
            body.characterState = CharacterState.Idle;
            body.idleTimeMax = Runtime.Random.Range(0.5f, 1f);
        }
        else if (body.CurrentAnim == body.air_kick_2_anim)
            body.targetVel = body.hasItemType == ItemType.Gun ? new Vector2(0, VelocityY) : new Vector2(Facing * body.speedMove, VelocityY - DiveSpeed);
    }

    private void HighAttack()
    {
        if (body.startJump2)
        {
            if (body.CurrentAnim == body.high_kick_1_anim) body.targetVel = Vector2.Zero;
            else
            {
                body.startJump2 = false;
                body.targetVel.Y = body.curJumpForce;
            }
        }
        else if (body.IsOnGround())
        {
            body.characterState = CharacterState.Idle;
            body.jumpCnt = 0;
        }
    }
}
