using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Tweens;

namespace Quillmarch.Game;

/// <summary>
/// Attacks and damage: starting an attack, the melee strikes and gun shots at the "shoot" events, the kick hit
/// test, hit reactions with knock-back, hit points, the overlay that follows the bones, and death.
/// Rules: an ordinary hit box hits only the first fighter found; a kick circle hits every fighter in it,
/// once per kick; a fighter in a reaction or in its power release takes the damage but no new reaction.
/// </summary>
public partial class Character
{
    /// <summary>Seconds the attack button is held on the ground before the power attack charges.</summary>
    public const float PowerChargeSeconds = 0.5f;
    private const int HitBufferSize = 5;
    private const float HitBoxHeight = 2f;
    private const float KickRadius = 1f;
    private const int ShotsPerGun = 10;
    public const int ShotDamage = 3, RewardedShotDamage = 6;
    private static readonly Vector2 s_punchKickBox = new(4f, 2f);
    /// <summary>
    /// The farthest a launch carries its target in one physics step. A launch covers the distance its speed
    /// gives in one step (3.6 to 4.4 tiles), spread over the steps this takes: at this much a step a body
    /// never gets past the middle of a one-tile pillar, so the solver pushes it back out on the near side.
    /// </summary>
    public const float LaunchStepMove = 0.8f;

    private float _launchSpeed;
    private int _launchSteps;

    private readonly Collider[] _hitBuffer = new Collider[HitBufferSize];

    public virtual void Attack()
    {
        bool inAir = characterState == CharacterState.OnJumping;
        if (inAir)
        {
            prevCharState = CharacterState.OnJumping;
            totalAttackOnAir++;
        }
        else if (prevCharState == CharacterState.OnJumping) totalAttackOnAir++;
        AbandonTakeOff();
        characterState = inAir ? CharacterState.AirAttack : CharacterState.Attack;
    }

    public virtual void MakeDamage()
    {
        if (hasItemType == ItemType.Gun) Shoot();
        else Strike();
    }

    private void Shoot()
    {
        bool singleShot = Playing(attack_1_anim) || Playing(air_kick_1_anim);
        shootGunCnt++;
        if (shootGunCnt >= ShotsPerGun && itemId <= 1 && !fakeItem)
        {
            shootGunCnt = 0;
            hasItemType = ItemType.None;
            if (entityType == EntityType.Player) this.PostEvent(EventID.RemoveGun);
        }
        PlaySound(singleShot ? AudioType.GunNormal : AudioType.GunCombo);
        FireProjectile();
        lastLightAttackDateTime = Runtime.Clock.Now;
    }

    /// <summary>A shot from the muzzle bone, aimed one unit straight ahead.</summary>
    private void FireProjectile()
    {
        if (bulletPf is null || ObjectPool.Instance is not { } pool || anim.Skeleton.FindBone("gun_tip5") is not { } muzzle) return;
        var from = muzzle.WorldPosition;
        var shot = pool.GetGameObject(bulletPf, from, 0).GetComponent<Bullet>();
        shot?.Setup(new Vector2(from.X + (facingRight ? 1 : -1), from.Y), GameObject, itemId > 1 ? RewardedShotDamage : ShotDamage);
    }

    private void Strike()
    {
        bool release = IsPlayingPowerRelease();
        if (release) PlaySound(hasItemType == ItemType.Sword ? AudioType.Ultimate_2 : AudioType.Ultimate_1);

        bool punchKick = hasItemType == ItemType.Punch && (Playing(air_kick_2_anim) || Playing(air_kick_3_anim));
        Vector2 center, size;
        if (punchKick) (center, size) = (Transform.Position, s_punchKickBox);
        else if (hasItemType == ItemType.Sword && characterState != CharacterState.PowerAttack)
            (center, size) = (attackPointSwordTf.Position, new Vector2(attackSwordRange, HitBoxHeight));
        else (center, size) = (hitPointTf.Position, new Vector2(attackRange, HitBoxHeight));

        var target = FirstOtherFighter(Runtime.Physics.OverlapBox(center, size, 0, characterLm, _hitBuffer));
        if (target is null)
        {
            lastLightAttackDateTime = Runtime.Clock.Now - TimeSpan.FromDays(1);
            return;
        }

        string? effectBone;
        target.HitBy(this, shot: false);
        if (release)
        {
            target.AttackedByLight(facingRight, 0);
            target.AddHp(facingRight, -10, false);
            effectBone = "gun_tip2";
        }
        else
        {
            bool punch = hasItemType == ItemType.Punch;
            int step = punchKick || (punch && lightAttackCnt == 2) ? 0 : lightAttackCnt;
            target.AttackedByLight(facingRight, step);
            target.AddHp(facingRight, -LightAttackDamage(), false);
            switch (lightAttackCnt)
            {
                case 1: effectBone = "gun_tip2"; break;
                case 2: effectBone = "gun_tip3"; break;
                case 0 or 3:
                    target.AddHp(facingRight, punch ? 0 : -3, false);
                    effectBone = "gun_tip4";
                    break;
                default: effectBone = null; break;
            }
        }
        if (effectBone is not null) SpawnHitEffectAtBone(effectBone);
        lastLightAttackDateTime = Runtime.Clock.Now;
    }

    /// <summary>2, or 5 with a punch; a rewarded weapon deals half as much again, rounded up.</summary>
    public int LightAttackDamage()
    {
        int baseDamage = hasItemType == ItemType.Punch ? 5 : 2;
        bool rewardedWeapon = (hasItemType is ItemType.Sword or ItemType.Gun or ItemType.Punch) && itemId >= 2;
        return rewardedWeapon ? (int)MathF.Ceiling(1.5f * baseDamage) : baseDamage;
    }

    /// <summary>The diving or rising kick: everyone in the circle is hit in the same frame, then the kick is spent.</summary>
    private void KickHitTest()
    {
        bool air = characterState == CharacterState.AirAttack;
        bool sword = hasItemType == ItemType.Sword;
        PlaySound(air ? (sword ? AudioType.JumpSlash : AudioType.JumpNormalAtack) : (sword ? AudioType.DoubleJumpSlash : AudioType.DoubleJumpAttack));
        int count = Runtime.Physics.OverlapCircle(hitPointTf.Position, KickRadius, characterLm, _hitBuffer);
        for (int i = 0; i < count; i++)
        {
            var target = OtherFighter(_hitBuffer[i]);
            if (target is null) continue;
            target.HitBy(this, shot: false);
            target.AttackedByLight(facingRight, 0);
            target.AddHp(facingRight, -4, false);
            Play(air ? air_kick_3_anim : high_kick_3_anim, false);
            SpawnHitEffectAtBone("gun_tip2");
            hitOnAirDone = false;
        }
    }

    private Character? FirstOtherFighter(int count)
    {
        for (int i = 0; i < count; i++)
            if (OtherFighter(_hitBuffer[i]) is { } target) return target;
        return null;
    }

    private Character? OtherFighter(Collider collider)
    {
        var go = collider.GameObject;
        return go == GameObject ? null : go.GetComponent<Character>();
    }

    /// <summary>Remembers the blow about to land, for the record of a knock-out; the rules never read it.</summary>
    public void HitBy(Character attacker, bool shot)
    {
        lastHitBy = attacker;
        lastHitByShot = shot;
    }

    /// <summary>The target's reaction to a hit; step 0 launches it into a fall with a one-step shove.</summary>
    public void AttackedByLight(bool attackerFacesRight, int step)
    {
        if (InStun() || characterState == CharacterState.Die || IsPlayingGetHit() || IsPlayingPowerRelease()) return;
        attackedTh = step;
        _launchSteps = 0;
        if (characterState == CharacterState.OnJumping) prevCharState = CharacterState.OnJumping;
        AbandonTakeOff();
        characterState = CharacterState.Attacked;
        if (step == 0)
        {
            float push = Runtime.Random.Range(180f, 220f);
            velByAttacked = new Vector2(attackerFacesRight ? push : -push, rb2D.Velocity.Y);
        }
    }

    /// <summary>
    /// The stunned fighter's knock-back, run by its controller: the pending launch becomes the target
    /// velocity, step by step, until it has covered its distance (see <see cref="LaunchStepMove"/>).
    /// </summary>
    public void TakeKnockBack()
    {
        if (velByAttacked.LengthSquared() >= 1e-10f)
        {
            float distance = MathF.Abs(velByAttacked.X) * Runtime.Time.FixedDeltaTime;
            _launchSteps = Math.Max(1, (int)MathF.Ceiling(distance / LaunchStepMove));
            _launchSpeed = velByAttacked.X / _launchSteps;
            targetVel = new Vector2(_launchSpeed, velByAttacked.Y);
            velByAttacked = Vector2.Zero;
        }
        else if (_launchSteps > 0) targetVel.X = _launchSpeed;
        else return;
        _launchSteps--;
    }

    /// <summary>
    /// The one gate of hit points: blocked damage (and healing) is ignored, except from the die layer;
    /// the dead are left alone. Hit points never rise above the maximum and may fall below 0.
    /// </summary>
    public void AddHp(bool attackerFacesRight, int amount, bool dieLayer)
    {
        var manager = GameManager.instance;
        if (!dieLayer && manager is { fakeDamage: true }) return;
        if (!dieLayer && manager is { playerNoDamage: true } && entityType == EntityType.Player) return;
        if (characterState == CharacterState.Die) return;
        currentHp = Math.Min(currentHp + amount, hp);
        ShowHp();
        if (currentHp <= 0) Die(attackerFacesRight, dieLayer);
    }

    public void ShowHp()
    {
        hpSlider.maxValue = hp;
        hpSlider.value = currentHp;
    }

    // The overlay follows these bones every frame: found once, not looked up by name per frame.
    private Bone? _hpTip, _hatTip;

    /// <summary>
    /// Keeps the hp bar, name and flag over the head (until death) and the hat on it, from the pose of the frame
    /// before, where the picture shows them. Nothing of the match reads them, so a run nobody watches leaves them
    /// and never poses the head's bones for them.
    /// </summary>
    protected void PlaceOverlays()
    {
        if (characterState != CharacterState.Die) hpCanvas.RideOn(_hpTip ??= anim.Skeleton.FindBone("hp_tip"));
        hatAnim.Transform.RideOn(_hatTip ??= anim.Skeleton.FindBone("hat_tip"));
    }

    public virtual void Die(bool attackerFacesRight, bool dieLayer)
    {
        dieByDieLayer = dieLayer;
        // Posted while the state is still the old one: the match manager and camera react inside this call.
        this.PostEvent(EventID.CharacterDied, this);
        PlaySound(AudioType.Die);
        var p = Transform.Position;
        var fling = dieLayer ? new Vector2(p.X, 25f) : new Vector2(attackerFacesRight ? 35f : -35f, p.Y);
        characterState = CharacterState.Die;
        Play(die_anim, true);
        anim.SortingLayer = "UI";
        anim.OrderInLayer = 0;
        hpSlider.GameObject.SetActive(false);
        flagImg.GameObject.SetActive(false);
        flagImg.Transform.Parent?.GameObject.SetActive(false);
        mCollider2D.Enabled = false;
        // The body must not fall against the fling tween (or, in the die zone, out of the camera's staging).
        rb2D.GravityScale = 0;
        rb2D.Velocity = Vector2.Zero;
        if (entityType == EntityType.Enemy || !dieLayer) FlingOut(fling);
    }

    /// <summary>Sends the dead body to <paramref name="to"/> over three seconds; then the match manager takes it away.</summary>
    public void FlingOut(Vector2 to) => Transform.MoveTo(to, 3f, _onFlungOut);

    private void SpawnHitEffectAtBone(string boneName)
    {
        if (anim.Skeleton.FindBone(boneName) is { } bone) SpawnHitEffect(bone.WorldPosition);
    }

    protected void SpawnHitEffect(Vector2 position)
    {
        if (ObjectPool.Instance is not { hitEffectPf: { } template } pool) return;
        var effect = pool.GetGameObject(template, position, 0).GetComponent<HitEffect>();
        if (effect is not null) particleSystems.Add(effect);
    }

    private void ReturnStoppedEffects()
    {
        for (int i = particleSystems.Count - 1; i >= 0; i--)
        {
            var effect = particleSystems[i];
            if (!effect.IsStopped) continue;
            ObjectPool.Instance?.ReleaseObject(effect.GameObject);
            particleSystems.RemoveAt(i);
        }
    }

    /// <summary>Fighter sounds are match effects: silent outside a running match.</summary>
    protected static void PlaySound(AudioType type) => AudioManager.instance?.PlaySoundInGame(type);
}
