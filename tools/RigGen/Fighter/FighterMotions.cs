/*
 * Turns each fighter animation name into timed key frames on one rig clip. Build opens the clip,
 * equips the look and hands a Motion to the method for the base name. That method derives its
 * poses from a stance (Guard, Airborne, ChargeStance or Lying) with small changes and keys them in
 * time order. Helpers such as Swoosh, MuzzleFlash and Aura add effects to the same clip, timed
 * around the strike. The duration table is the only shared state, yet the motions lean on each
 * other: numbered clips of a series often start near the pose where the one before ended.
 */
namespace RigGen.Fighter;

/// <summary>
/// Every motion of the fighter, authored facing +x, each for every held item. Durations keep the game's
/// timing in mind: the take-off and the second-jump wind-up are short because the jump impulse waits for
/// them, strikes land early in their clip ("shoot" events) so a hit answers the button at once, and the
/// charge phases repeat, so each one reads as a growing pulse.
/// </summary>
internal static class FighterMotions
{
    /// <summary>
    /// Clip lengths in seconds. Changing a number here is seldom enough: many motions write their
    /// last key as a literal (Idle at 1.2, TakeOff at 0.12, GetUp at 0.56), and even those that
    /// read the clip's duration keep literal times for the keys between. A shortened clip could so
    /// be left with keys past its end or out of order.
    /// </summary>
    public static readonly Dictionary<string, float> Durations = new()
    {
        ["idle"] = 1.2f, ["walk"] = 0.8f, ["run"] = 0.44f,
        ["jump_1"] = 0.12f, ["jump_2"] = 0.32f, ["jump_3"] = 0.2f, ["jump_4"] = 0.32f,
        ["attack_1"] = 0.32f, ["attack_2"] = 0.36f, ["attack_3"] = 0.42f, ["attack_4"] = 0.62f,
        ["air_kick_1"] = 0.18f, ["air_kick_2"] = 0.24f, ["air_kick_3"] = 0.3f,
        ["power_1"] = 0.25f, ["power_2"] = 0.36f, ["power_3"] = 0.3f, ["power_4"] = 0.42f, ["power_5"] = 0.6f,
        ["high_kick_1"] = 0.16f, ["high_kick_2"] = 0.32f, ["high_kick_3"] = 0.25f,
        ["get_hit_1"] = 0.3f, ["get_hit_2"] = 0.36f, ["get_hit_3"] = 0.45f,
        ["fall_1"] = 0.22f, ["fall_2"] = 0.4f, ["fall_3"] = 0.32f, ["fall_5"] = 0.56f,
        ["die"] = 0.5f,
    };

    /// <summary>Gun clips run at their own pace: a shot, and a quicker loop of continuous fire.</summary>
    private static float Duration(string baseName, Kit kit) => (baseName, kit) switch
    {
        ("attack_2", Kit.Gun) => 0.22f,
        ("attack_1" or "attack_3" or "attack_4", Kit.Gun) => 0.3f,
        ("air_kick_1", Kit.Gun) => 0.2f,
        _ => Durations[baseName],
    };

    /// <summary>
    /// The name must begin with the base name, because Combo reads the clip's name again to tell
    /// the looping gun fire from a single shot. The look decides the held item in every stance and
    /// the branches inside several motions.
    /// </summary>
    public static void Build(Rig rig, string name, string baseName, Look look)
    {
        // The duration is looked up first, so a base name missing from the table already throws a
        // KeyNotFoundException here. The switch's default is reached only by a name that has a
        // duration but no motion; a new animation needs both entries.
        var m = new Motion(rig.Animation(name, Duration(baseName, look.Kit)), look);
        m.Equip();
        switch (baseName)
        {
            case "idle": Idle(m); break;
            // The 0.8 here and the 0.44 for the run repeat the table's durations, since Stride
            // takes its cycle length as an argument. Change each pair together, or the last
            // contact pose no longer falls on the clip's end and the loop jumps.
            case "walk": Stride(m, 0.8f, 22, 0.02f, 14); break;
            case "run": Stride(m, 0.44f, 38, 0.045f, 40); break;
            case "jump_1": TakeOff(m); break;
            case "jump_2": Rising(m); break;
            case "jump_3": Turning(m); break;
            case "jump_4": Falling(m); break;
            case "attack_1": Combo(m, 1); break;
            case "attack_2": Combo(m, 2); break;
            case "attack_3": Combo(m, 3); break;
            case "attack_4": Combo(m, 4); break;
            case "air_kick_1": KickWindUp(m); break;
            case "air_kick_2": DivingKick(m); break;
            case "air_kick_3": KickEnd(m); break;
            case "power_1": ChargeStart(m); break;
            case "power_2": Charging(m); break;
            case "power_3": Charged(m); break;
            case "power_4": WeakRelease(m); break;
            case "power_5": FullRelease(m); break;
            case "high_kick_1": HighWindUp(m); break;
            case "high_kick_2": SpinKick(m); break;
            case "high_kick_3": HighKickEnd(m); break;
            case "get_hit_1": GetHit(m, 1); break;
            case "get_hit_2": GetHit(m, 2); break;
            case "get_hit_3": GetHit(m, 3); break;
            case "fall_1": KnockedOff(m); break;
            case "fall_2": Tumbling(m); break;
            case "fall_3": HitGround(m); break;
            case "fall_5": GetUp(m); break;
            case "die": Die(m); break;
            default: throw new ArgumentException($"no motion for '{baseName}'");
        }
    }

    // ----- stances -----

    /// <summary>Fists up, weight forward; what a weapon changes about the arms.</summary>
    private static Pose Guard(Kit kit)
    {
        // Angles are in degrees and lengths are factors of the limb's normal length. Nearly every
        // other pose is a `with` copy of this one, so a change here shifts whatever those copies
        // don't set themselves.
        var p = new Pose { TorsoRot = -4, HeadRot = 2, ArmF = 75, HandF = 25, ArmB = 55, HandB = 20, LegF = 14, LegB = -12 }.Crouch(0.015f);
        return kit switch
        {
            Kit.Sword => p with { ArmF = 40, HandF = 0, Weapon = -15, ArmB = 60 },
            Kit.Gun => p with { ArmF = 62, HandF = 0, ArmB = 70, HandB = 10 },
            Kit.Punch => p with { ArmF = 82, HandF = 20, ArmB = 62 },
            _ => p,
        };
    }

    /// <summary>
    /// Starts from the guard, so the arms still suit the held item, but sets BodyY to 0 outright so
    /// that nothing the guard's crouch put there carries into the air. The legs are bent unevenly,
    /// 0.85 in front and 0.9 behind.
    /// </summary>
    private static Pose Airborne(Kit kit) => Guard(kit) with { BodyY = 0, LegF = 28, LegFLen = 0.85f, FootF = -20, LegB = -8, LegBLen = 0.9f, FootB = 10 };

    private static void Idle(Motion m)
    {
        // The loop closes because the first and last keys are both the plain guard. The arm angles
        // of the breath are offsets from the guard (4° and 5° less), so the same breath works for
        // each weapon. The blink lasts 0.1 s and the eyes are open again before the clip repeats
        // at 1.2.
        var g = Guard(m.Kit);
        var breathe = g.Crouch(0.012f) with { TorsoSY = 1.035f, HeadY = -0.008f, ArmF = g.ArmF - 4, ArmB = g.ArmB - 5, HeadRot = 0, Tail = -8 };
        m.Held(0, g, Ease.InOut).Held(0.6f, breathe, Ease.InOut).Held(1.2f, g);
        m.Clip.Show("eyes", 0.96f, "eyes_blink").Show("eyes", 1.06f, "eyes_open");
    }

    /// <summary>A gait: legs swing ±<paramref name="swing"/>°, the body bobs by <paramref name="bob"/>, arms pump by <paramref name="arms"/>°.</summary>
    private static void Stride(Motion m, float duration, float swing, float bob, float arms)
    {
        // Builds a four-beat cycle from two mirrored poses: contact, passing, contact with the
        // legs swapped, passing swapped, and the first contact again to close the loop. The sign s
        // says which leg leads. For the run, q is 0.11 s, so the keys fall at 0, 0.11, 0.22, 0.33
        // and 0.44.
        var g = Guard(m.Kit);
        // Splits the two gaits by length alone: 0.44 counts as a run, 0.8 as a walk. A walk
        // shortened below 0.6 would pick up the run's deeper lean and higher tail.
        bool run = duration < 0.6f;
        float lean = run ? -9 : -3;
        float q = duration / 4;
        // The front arm carries the weapon, so it stays still with the gun and swings only half as
        // far with the sword; a run's 40° becomes 20°. The back arm always pumps in full.
        float armF = m.Kit == Kit.Gun ? 0 : m.Kit == Kit.Sword ? arms * 0.5f : arms;
        // The pose with the legs furthest apart. Arms move against the legs: with s = 1 the front
        // leg goes forward while the front arm's angle drops. Each foot turns back by half the
        // leg's swing and also subtracts the lean, to offset the body's tilt: in a run the front
        // foot gets -38 × 0.5 + 9 = -10°.
        Pose Contact(float s) => (g with
        {
            BodyRot = lean,
            TorsoRot = g.TorsoRot - (run ? 4 : 0),
            Tail = run ? 18 : 6,
            LegF = swing * s,
            LegB = -swing * s,
            LegFLen = 1.02f,
            LegBLen = 1.02f,
            FootF = -swing * s * 0.5f - lean,
            FootB = swing * s * 0.5f - lean,
            ArmF = g.ArmF - armF * s,
            ArmB = g.ArmB + arms * s,
        }).Crouch(bob * 0.5f);
        // The pose with the legs passing each other. With s = 1 the front leg carries the weight
        // at full length while the back one is shortened to 0.78, which lifts it clear as it
        // swings through. The body rides at its highest here, 0.6 of the bob, against the crouch
        // at contact.
        Pose Passing(float s) => g with
        {
            BodyY = bob * 0.6f,
            BodyRot = lean,
            TorsoRot = g.TorsoRot - (run ? 4 : 0),
            Tail = run ? 28 : 10,
            LegF = s * 10,
            LegFLen = s > 0 ? 1 : 0.78f,
            FootF = s > 0 ? -lean : 20,
            LegB = -s * 10,
            LegBLen = s > 0 ? 0.78f : 1,
            FootB = s > 0 ? 20 : -lean,
            ArmF = g.ArmF,
            ArmB = g.ArmB,
            HeadY = -0.01f,
        };
        m.Held(0, Contact(1), Ease.InOut).Held(q, Passing(1), Ease.InOut).Held(2 * q, Contact(-1), Ease.InOut)
            .Held(3 * q, Passing(-1), Ease.InOut).Held(duration, Contact(1));
    }

    // ----- jumping -----

    private static void TakeOff(Motion m)
    {
        // Squash, then stretch: the squat is wide and low (1.12 by 0.86) and the spring narrow and
        // tall (0.9 by 1.12), so the body's area stays about the same and it seems to keep its
        // mass. All of it must fit in 0.12 s, with the dust starting just before the squat is
        // deepest.
        var g = Guard(m.Kit);
        var squat = (g with { BodySX = 1.12f, BodySY = 0.86f, ArmF = g.ArmF - 50, ArmB = g.ArmB - 60, TorsoRot = -10 }).Crouch(0.1f).Face("eyes_open", "brows_angry", "mouth_grit");
        var spring = g with { BodySX = 0.9f, BodySY = 1.12f, BodyY = 0.04f, ArmF = -30, HandF = -20, ArmB = -50, LegF = 4, LegB = -6, LegFLen = 1.08f, LegBLen = 1.08f, FootF = -30, FootB = -25 };
        m.Held(0, g, Ease.Out).Held(0.06f, squat, Ease.Out).Held(0.12f, spring);
        m.Clip.Pop("dust", "dust", "dust", 0.05f, 0.12f, 0.6f, 1.1f);
    }

    private static void Rising(Motion m)
    {
        // Loops between two close poses, ending on the one it began with, so it can repeat for as
        // long as the rise lasts. Tail and cape trail downwards with negative angles; Falling
        // turns them to positive ones.
        var a = Airborne(m.Kit) with { BodySY = 1.05f, BodySX = 0.96f, ArmF = -35, HandF = -20, ArmB = -55, HandB = -20, HeadRot = 8, Tail = -30, Cape = -15 };
        var b = a with { ArmF = -42, ArmB = -62, LegF = 34, LegB = -4, Tail = -38, Cape = -20 };
        m.Held(0, a, Ease.InOut).Held(0.16f, b, Ease.InOut).Held(0.32f, a);
    }

    private static void Turning(Motion m)
    {
        // Bridges the rise and the fall. It starts from Rising's arm, tail and cape angles and
        // opens into arms and legs close to those at the start of Falling (back arm -70 in both),
        // so neither change of clip shows a jump. Edit the neighbouring poses together.
        var from = Airborne(m.Kit) with { ArmF = -35, HandF = -20, ArmB = -55, Tail = -30, Cape = -15 };
        var tuck = Airborne(m.Kit) with { BodyRot = -14, LegF = 55, LegFLen = 0.75f, LegB = 25, LegBLen = 0.75f, ArmF = 95, ArmB = 70, Tail = 10, Cape = 5 };
        var open = Airborne(m.Kit) with { ArmF = 105, HandF = 40, ArmB = -70, LegF = 14, LegB = -14, Tail = 30, Cape = 20 };
        m.Held(0, from, Ease.Out).Held(0.1f, tuck, Ease.InOut).Held(0.2f, open);
    }

    private static void Falling(Motion m)
    {
        // The same closed loop as Rising, with the limbs spread, and tail and cape blown upwards.
        // The second pose copies the first, so it keeps the wide eyes and open mouth.
        var a = Airborne(m.Kit) with { ArmF = 82, HandF = 40, ArmB = -70, HandB = 30, LegF = 12, LegFLen = 1.04f, LegB = -16, LegBLen = 1.04f, FootF = -10, FootB = 5, Tail = 40, Cape = 28 }
            with
        { Eyes = "eyes_wide", Mouth = "mouth_o" };
        var b = a with { ArmF = 96, ArmB = -58, LegF = 6, LegB = -10, Tail = 48, Cape = 34 };
        m.Held(0, a, Ease.InOut).Held(0.16f, b, Ease.InOut).Held(0.32f, a);
    }

    // ----- the light combo -----

    private static void Combo(Motion m, int step)
    {
        // Picks the fighting style by held item. The gun ignores the step and asks only whether
        // the clip is attack_2, its continuous fire. Bare hands and the glove share the fist
        // combo, the glove with a power of 1.25.
        switch (m.Kit)
        {
            case Kit.Gun: GunShot(m, m.Clip.Name.StartsWith("attack_2", StringComparison.Ordinal)); return;
            case Kit.Sword: SwordCombo(m, step); return;
            default: FistCombo(m, step, m.Kit == Kit.Punch ? 1.25f : 1); return;
        }
    }

    /// <summary>Jab, hook, uppercut, slam; a glove (<paramref name="power"/> above 1) winds up and lunges further.</summary>
    private static void FistCombo(Motion m, int step, float power)
    {
        // Each step follows one pattern: guard, wind-up, hit, a short follow-through, and back to
        // the guard at the clip's end. The shoot event takes the same time as the hit key, so the
        // blow lands when the limb is fully out; move both together, along with the trail that
        // spans them.
        var g = Guard(m.Kit);
        float d = m.Clip.Duration;
        switch (step)
        {
            case 1:
            {
                // Power scales the wind-up, the lunge, the reach and the trail. Bare hands lunge
                // 0.07 and stretch the arm to 1.6 + 0.3 = 1.9; the glove lunges 0.0875 and reaches
                // 1.975. The arm is then drawn in to 1.5 before the return, which gives the punch
                // its snap.
                var wind = g with { TorsoRot = 6, ArmF = 58, HandF = 10, BodyX = -0.02f * power, Tail = 10 };
                var hit = (g with { BodyX = 0.07f * power, TorsoRot = -16, HeadRot = -4, ArmF = 92, HandF = 0, ArmFLen = 1.6f + 0.3f * power, ArmB = 40, LegF = 24, LegB = -20, Tail = 24 }).Crouch(0.03f).Angry();
                m.Key(0, g, Ease.In).Key(0.06f, wind, Ease.Out).Key(0.09f, hit).Key(0.18f, hit with { ArmFLen = 1.5f }, Ease.InOut).Key(d, g);
                m.Shoot(0.09f);
                Swoosh(m, 0.08f, 0.17f, x: 0.42f, y: 0.42f, angle: -90, size: 0.45f * power, flat: 0.55f);
                break;
            }
            case 2:
            {
                // The back arm strikes this time, so the torso first turns away (Twist -0.03) and
                // then swings through to 0.22 to bring that shoulder forward. Reach is 2.0
                // bare-handed and 2.075 with the glove.
                var wind = g with { TorsoRot = 14, ArmB = 20, HandB = -20, ArmF = 60, BodyX = -0.02f, Tail = 12, Twist = -0.03f };
                var hit = (g with { BodyX = 0.09f * power, BodyRot = -6, TorsoRot = -22, HeadRot = -6, ArmB = 96, HandB = 10, ArmBLen = 1.7f + 0.3f * power, ArmF = 45, HandF = 30, LegF = 26, LegB = -22, Tail = 30, Twist = 0.22f }).Crouch(0.035f).Angry();
                m.Key(0, g, Ease.In).Key(0.07f, wind, Ease.Out).Key(0.12f, hit).Key(0.22f, hit with { ArmBLen = 1.5f }, Ease.InOut).Key(d, g);
                m.Shoot(0.12f);
                Swoosh(m, 0.1f, 0.21f, x: 0.35f, y: 0.38f, angle: -70, size: 0.6f * power, flat: 0.7f);
                break;
            }
            case 3:
            {
                // The crouch at 0.1 loads the blow, then the whole body rises with the fist: BodyY
                // goes to 0.07, or 0.0875 with the glove. There is no lunge here, only height.
                var dip = (g with { TorsoRot = -14, ArmF = 10, HandF = -10, ArmB = 50, Tail = 0 }).Crouch(0.08f).Effort();
                var hit = g with { BodyY = 0.07f * power, BodySY = 1.08f, BodySX = 0.95f, TorsoRot = 8, HeadRot = 14, ArmF = 142, HandF = -10, ArmFLen = 1.7f + 0.2f * power, ArmB = 30, LegF = 8, LegB = -18, FootF = -20, Tail = -20 };
                m.Key(0, g, Ease.In).Key(0.1f, dip, Ease.Out).Key(0.17f, hit.Angry()).Key(0.27f, hit with { ArmFLen = 1.5f, ArmF = 150 }, Ease.InOut).Key(d, g);
                m.Shoot(0.17f);
                Swoosh(m, 0.14f, 0.27f, x: 0.28f, y: 0.55f, angle: 0, size: 0.7f * power, flat: 0.6f);
                break;
            }
            default:
            {
                // The longest wind-up of the combo: the fighter is up by 0.24 (0.3 with the glove)
                // at 0.2 s and comes down at 0.36. The slam starts from the guard again, so it
                // drops the height by itself. Power affects only the lift and the trail, not the
                // slam pose.
                var up = g with { BodyY = 0.24f * power, BodySY = 1.1f, BodySX = 0.93f, TorsoRot = 12, HeadRot = 12, ArmF = 138, ArmB = 150, ArmFLen = 1.3f, ArmBLen = 1.3f, HandF = 20, HandB = 20, LegF = 40, LegFLen = 0.8f, LegB = 10, LegBLen = 0.8f, FootF = -30, Tail = -30 };
                var slam = (g with { BodyX = 0.08f, BodySX = 1.16f, BodySY = 0.84f, TorsoRot = -30, HeadRot = -12, ArmF = 40, ArmB = 36, ArmFLen = 1.6f, ArmBLen = 1.6f, HandF = -10, HandB = -10, LegF = 30, LegB = -26, Tail = 40, Twist = 0.1f }).Crouch(0.09f).Angry();
                // The hit, the shoot event and the dust share the time 0.36. The key at 0.46 eases
                // the squash from 1.16 by 0.84 to 1.05 by 0.95, so the body springs back before it
                // returns to the guard.
                m.Key(0, g, Ease.Out).Key(0.2f, up.Effort(), Ease.In).Key(0.36f, slam, Ease.Out).Key(0.46f, slam with { BodySX = 1.05f, BodySY = 0.95f }, Ease.InOut).Key(d, g);
                m.Shoot(0.36f);
                m.Clip.Pop("dust", "dust", "dust", 0.36f, 0.58f, 1.0f, 1.9f);
                Swoosh(m, 0.26f, 0.42f, x: 0.3f, y: 0.5f, angle: -150, size: 0.8f * power, flat: 0.8f);
                break;
            }
        }
    }

    /// <summary>Slash, backhand, rising cut, overhead chop: each swing sweeps the blade through a crescent.</summary>
    private static void SwordCombo(Motion m, int step)
    {
        // Uses the fist combo's pattern and the same strike times in steps 2, 3 and 4; the first
        // slash lands at 0.11 instead of 0.09. The blade has its own angle on top of arm and hand,
        // so each swing has to set Weapon as well or the sword would keep the guard's -15.
        var g = Guard(Kit.Sword);
        float d = m.Clip.Duration;
        switch (step)
        {
            case 1:
            {
                // A downward swing: the arm drops from 160° to 40° at the hit and on to 24° in the
                // follow-through, so the blade doesn't stop dead on contact.
                var raise = g with { TorsoRot = 8, ArmF = 160, HandF = 10, Weapon = 30, BodyX = -0.02f };
                var cut = (g with { BodyX = 0.08f, TorsoRot = -18, ArmF = 40, HandF = -10, Weapon = -5, ArmFLen = 1.2f, ArmB = 20, LegF = 24, LegB = -20, Tail = 25 }).Crouch(0.03f).Angry();
                m.Key(0, g, Ease.In).Key(0.07f, raise, Ease.Out).Key(0.11f, cut).Key(0.2f, cut with { ArmF = 24, Weapon = -12 }, Ease.InOut).Key(d, g);
                m.Shoot(0.11f);
                Swoosh(m, 0.08f, 0.2f, x: 0.34f, y: 0.42f, angle: -120, size: 1.15f, flat: 1);
                break;
            }
            case 2:
            {
                // The swing runs the other way, from 5° up through 125° to 140°, so the trail is
                // mirrored to make its crescent curve with the blade.
                var low = g with { TorsoRot = -8, ArmF = 5, HandF = -20, Weapon = -40 };
                var cut = (g with { BodyX = 0.08f, TorsoRot = -14, HeadRot = 6, ArmF = 125, HandF = 20, Weapon = 40, ArmFLen = 1.15f, ArmB = 30, LegF = 24, LegB = -20, Tail = 25 }).Crouch(0.02f).Angry();
                m.Key(0, g, Ease.In).Key(0.07f, low, Ease.Out).Key(0.12f, cut).Key(0.22f, cut with { ArmF = 140, Weapon = 50 }, Ease.InOut).Key(d, g);
                m.Shoot(0.12f);
                Swoosh(m, 0.09f, 0.22f, x: 0.36f, y: 0.45f, angle: -60, size: 1.15f, flat: 1, mirror: true);
                break;
            }
            case 3:
            {
                // The arm travels the widest arc of the combo, from -10° to 170° in 0.07 s, while
                // the body leaves its crouch and rises by 0.1. The trail starts at 0.13, between
                // the dip and the hit, to cover that sweep.
                var dip = (g with { TorsoRot = -16, ArmF = -10, HandF = -10, Weapon = -30 }).Crouch(0.08f).Effort();
                var rise = g with { BodyY = 0.1f, BodySY = 1.08f, TorsoRot = 10, HeadRot = 14, ArmF = 170, HandF = 0, Weapon = 0, ArmFLen = 1.2f, LegF = 8, LegB = -18, FootF = -20, Tail = -20 };
                m.Key(0, g, Ease.In).Key(0.1f, dip, Ease.Out).Key(0.17f, rise.Angry()).Key(0.28f, rise with { Weapon = 20 }, Ease.InOut).Key(d, g);
                m.Shoot(0.17f);
                Swoosh(m, 0.13f, 0.28f, x: 0.3f, y: 0.6f, angle: -10, size: 1.25f, flat: 1);
                break;
            }
            default:
            {
                // The blade is laid back over the head (Weapon 80) at the top of the leap and
                // brought to -10 at 0.36, when the shoot event and the dust come too. The back arm
                // goes up and down with it, from 150° to 40°.
                var up = g with { BodyY = 0.26f, BodySY = 1.1f, BodySX = 0.93f, TorsoRot = 14, HeadRot = 12, ArmF = 145, ArmFLen = 1.25f, ArmB = 150, HandF = 20, Weapon = 80, LegF = 40, LegFLen = 0.8f, LegB = 10, LegBLen = 0.8f, FootF = -30, Tail = -30 };
                var chop = (g with { BodyX = 0.1f, BodySX = 1.14f, BodySY = 0.86f, TorsoRot = -28, HeadRot = -10, ArmF = 45, ArmB = 40, HandF = -20, Weapon = -10, ArmFLen = 1.25f, LegF = 30, LegB = -26, Tail = 40 }).Crouch(0.09f).Angry();
                m.Key(0, g, Ease.Out).Key(0.2f, up.Effort(), Ease.In).Key(0.36f, chop, Ease.Out).Key(0.46f, chop with { BodySX = 1.04f, BodySY = 0.96f }, Ease.InOut).Key(d, g);
                m.Shoot(0.36f);
                m.Clip.Pop("dust", "dust", "dust", 0.36f, 0.58f, 1.0f, 2.0f);
                Swoosh(m, 0.26f, 0.44f, x: 0.3f, y: 0.5f, angle: -150, size: 1.45f, flat: 1);
                break;
            }
        }
    }

    /// <summary>Aim, fire, kick back; <paramref name="rapid"/> is the looping continuous fire.</summary>
    private static void GunShot(Motion m, bool rapid)
    {
        // Hold fits the pose to the held gun, and the changes made after it have the last word.
        // The recoil relies on that: its weapon angle is set after Hold as the aim's angle plus
        // 8°, replacing whatever Hold chose for the raised arm.
        var aim = m.Hold(Guard(Kit.Gun) with { ArmF = 90, HandF = 0, ArmFLen = 1.1f, ArmB = 84, HandB = 0, ArmBLen = 1.05f, TorsoRot = -6, HeadRot = -2 }).Angry();
        var kick = m.Hold(aim with { ArmF = 102, BodyX = -0.04f, TorsoRot = 2, HeadRot = 6, ArmFLen = 1.0f }) with { Weapon = aim.Weapon + 8 };
        float d = m.Clip.Duration;
        // The rapid clip starts already aimed, so it can fire after 0.03 s; the single shot needs
        // 0.07 to raise the gun from the guard.
        float fire = rapid ? 0.03f : 0.07f;
        // Continuous fire begins and ends on the same aim, so it repeats without a jump, one shot
        // each 0.22 s. The single shot kicks at 0.11, is back on target at 0.2 and stays aimed
        // until 0.3 rather than lowering the gun.
        if (rapid) m.Key(0, aim, Ease.Out).Key(fire + 0.02f, kick, Ease.InOut).Key(d, aim);
        else m.Key(0, m.Hold(Guard(Kit.Gun)), Ease.Out).Key(fire, aim).Key(fire + 0.04f, kick, Ease.InOut).Key(0.2f, aim, Ease.InOut).Key(d, aim);
        m.Shoot(fire);
        MuzzleFlash(m, fire);
    }

    private static void MuzzleFlash(Motion m, float at)
    {
        // The flash is hidden from time 0, so it can't show before the shot, then appears for 0.07
        // s. Its bone swells from 0.7 to 1.25 in the first 0.03 s and shrinks again. The clip must
        // run at least 0.07 s past the shot, or the flash is never hidden.
        m.Clip.Show("flash", 0, null).Show("flash", at, "flash").Show("flash", at + 0.07f, null);
        m.Clip.Scale("gun_tip5", at, 0.7f, Ease.Out).Scale("gun_tip5", at + 0.03f, 1.25f).Scale("gun_tip5", at + 0.07f, 0.9f);
    }

    /// <summary>
    /// A crescent trail on the swoosh bone: placed at (<paramref name="x"/>, <paramref name="y"/>) on the body,
    /// turned by <paramref name="angle"/>, sized <paramref name="size"/> and squashed by <paramref name="flat"/> across the swing.
    /// </summary>
    private static void Swoosh(Motion m, float start, float end, float x, float y, float angle, float size, float flat, bool mirror = false)
    {
        // Callers give a place on the body and the fixed (0.3, 0.4) is taken off to get the bone's
        // move: the jab's (0.42, 0.42) becomes (0.12, 0.02).
        var c = m.Clip;
        c.Move("swoosh", 0, x - 0.3f, y - 0.4f).Rotate("swoosh", 0, angle);
        // Sweeps 55° around the given angle: the jab's -90 runs from -50 to -105. Meanwhile the
        // trail grows from 0.7 of its size. Flat scales only the first axis, and mirror flips the
        // sign of the second, which turns the crescent over without changing its size.
        c.Rotate("swoosh", start, angle + 40, Ease.Out).Rotate("swoosh", end, angle - 15);
        c.Scale("swoosh", start, size * 0.7f * flat, size * (mirror ? -0.7f : 0.7f), Ease.Out).Scale("swoosh", end, size * flat, size * (mirror ? -1.1f : 1.1f));
        c.Show("swoosh", 0, null).Show("swoosh", start, "swoosh").Show("swoosh", end, null);
        // Six hex digits with no opacity, because the two tints below append it: "ff" when the
        // trail appears and "00" as it ends, so it has faded out by the time it is hidden. The
        // rewarded look gets a pale gold trail.
        string tint = m.Look.Rewarded ? "#ffe9a8" : "#ffffff";
        c.Tint("swoosh", start, tint + "ff", Ease.In).Tint("swoosh", end, tint + "00");
    }

    // ----- kicks in the air -----

    private static void KickWindUp(Motion m)
    {
        // The gun turns this wind-up into a shot: aimed and fired at 0.07, recoil at 0.11, aimed
        // again at 0.2. That last key matches the gun's own duration of 0.2, while the tuck of the
        // other kits ends at 0.18.
        var a = Airborne(m.Kit);
        if (m.Kit == Kit.Gun)
        {
            var aim = m.Hold(a with { ArmF = 95, ArmFLen = 1.1f, ArmB = 80, BodyRot = 5 }).Angry();
            m.Key(0, m.Hold(a), Ease.Out).Key(0.07f, aim).Key(0.11f, m.Hold(aim with { ArmF = 106, BodyX = -0.04f }), Ease.InOut).Key(0.2f, aim);
            m.Shoot(0.07f);
            MuzzleFlash(m, 0.07f);
            return;
        }
        var tuck = a with { BodyRot = 16, LegF = 78, LegFLen = 0.7f, FootF = -40, LegB = 40, LegBLen = 0.75f, ArmF = m.Kit == Kit.Punch ? 40 : 100, ArmB = 60, TorsoRot = 6, Tail = -20 };
        m.Held(0, a, Ease.Out).Held(0.18f, tuck.Effort());
    }

    private static void DivingKick(Motion m)
    {
        // Three different moves share this clip: the gun's hovering fire, the glove's dive with
        // the fist first, and the stretched-leg kick for bare hands and sword. Each closes on its
        // opening pose so the clip can repeat for the length of the dive.
        var a = Airborne(m.Kit);
        float d = m.Clip.Duration;
        if (m.Kit == Kit.Gun)
        {
            // The gunner hovers and keeps firing level instead of diving.
            var aim = m.Hold(a with { ArmF = 92, ArmFLen = 1.1f, ArmB = 84, LegF = 20, LegB = -14 }).Angry();
            m.Key(0, aim, Ease.Out).Key(0.05f, m.Hold(aim with { ArmF = 104, BodyX = -0.04f, TorsoRot = 4 }), Ease.InOut).Key(d, aim);
            m.Shoot(0.03f);
            MuzzleFlash(m, 0.03f);
            return;
        }
        if (m.Kit == Kit.Punch)
        {
            // The body tips 38° forward with the arm out at 150°, and KickEnd's slam opens from
            // nearly the same angles (-30 and 150), so the dive flows into it.
            var dive = (a with { BodyRot = -38, TorsoRot = -8, HeadRot = 10, ArmF = 150, ArmFLen = 1.4f, HandF = 0, ArmB = 20, LegF = -10, LegB = -40, LegFLen = 0.9f, Tail = 50, Cape = 40 }).Angry();
            m.Key(0, dive, Ease.InOut).Key(d / 2, dive with { ArmFLen = 1.5f, BodyRot = -42 }, Ease.InOut).Key(d, dive);
            m.Shoot(0.1f);
            Streak(m, d, -35);
            m.Clip.Move("gun_tip2", 0, -0.25f, -0.5f);
            return;
        }
        var kick = (a with { BodyRot = 12, TorsoRot = -4, HeadRot = -6, LegF = 52, LegFLen = 1.85f, FootF = -60, LegB = -10, LegBLen = 0.7f, FootB = 50, ArmF = -40, ArmB = 70, Tail = 50, Cape = 40 }).Angry();
        m.Held(0, kick, Ease.InOut).Held(d / 2, kick with { LegFLen = 1.95f, BodyRot = 14 }, Ease.InOut).Held(d, kick);
        Streak(m, d, -35);
        m.Clip.Move("gun_tip2", 0, -0.2f, -0.55f);
    }

    /// <summary>Speed lines trailing a move heading <paramref name="heading"/>° (0 = forward), flickering each loop.</summary>
    private static void Streak(Motion m, float d, float heading)
    {
        // Size and opacity start and end on the same values and dip or swell only at d / 2, so the
        // flicker has no seam. The lines are never hidden here; a caller that needs them gone
        // before the clip ends must do it, as FullRelease does.
        var c = m.Clip;
        c.Show("speed", 0, "speed").Rotate("speed", 0, heading).Scale("speed", 0, 0.9f, Ease.InOut).Scale("speed", d / 2, 1.15f, 0.85f, Ease.InOut).Scale("speed", d, 0.9f);
        c.Tint("speed", 0, "#ffffffcc", Ease.InOut).Tint("speed", d / 2, "#ffffff77", Ease.InOut).Tint("speed", d, "#ffffffcc");
    }

    private static void KickEnd(Motion m)
    {
        // The glove lands, so its clip ends in the standing guard. The other kits, the gun
        // included, bounce off and end in the airborne pose, still in the air. Ending one like the
        // other would make the next clip start with a jump in height and legs.
        var a = Airborne(m.Kit);
        float d = m.Clip.Duration;
        if (m.Kit == Kit.Punch)
        {
            // The glove's dive ends in a ground slam.
            var slam = (Guard(Kit.Punch) with { BodyX = 0.06f, BodySX = 1.15f, BodySY = 0.86f, TorsoRot = -30, ArmF = 60, ArmFLen = 1.45f, HandF = -20, ArmB = 30, LegF = 28, LegB = -26, Tail = 40 }).Crouch(0.1f).Angry();
            m.Key(0, a with { BodyRot = -30, ArmF = 150 }, Ease.Out).Key(0.08f, slam, Ease.InOut).Key(0.18f, slam with { BodySX = 1.04f, BodySY = 0.96f }, Ease.InOut).Key(d, Guard(Kit.Punch));
            m.Shoot(0.08f);
            m.Clip.Pop("dust", "dust", "dust", 0.08f, 0.28f, 1.0f, 2.0f);
            return;
        }
        var bounce = a with { BodyRot = 22, BodyY = 0.05f, TorsoRot = 8, HeadRot = 14, LegF = 40, LegFLen = 0.85f, LegB = 5, ArmF = 110, HandF = 30, ArmB = -50, Tail = -20 };
        m.Held(0, bounce.Angry(), Ease.Out).Held(0.14f, bounce with { BodyRot = 8 }, Ease.InOut).Held(d, a);
    }

    // ----- the charged power attack -----

    private static Pose ChargeStance(Kit kit)
    {
        // The common pose of all five power clips: ChargeStart ends in it, the two charging loops
        // tremble around it and both releases start from it. Built afresh and not from the guard,
        // it changes only for the sword, whose blade is drawn far back; there is no gun variant
        // because the gun has no power animations.
        var p = new Pose { TorsoRot = -10, HeadRot = -4, ArmF = -25, HandF = -20, ArmB = -35, HandB = -20, LegF = 26, LegB = -24, Tail = 10 }.Crouch(0.08f).Effort();
        return kit == Kit.Sword ? p with { ArmF = -40, Weapon = -130 } : p;
    }

    private static void ChargeStart(Motion m)
    {
        // Moves from the guard into the charge while the glow fades in from nothing. It ends at
        // opacity 0.3 and size 0.8, the values Charging's glow begins with.
        var g = Guard(m.Kit);
        var set = ChargeStance(m.Kit);
        m.Key(0, g, Ease.InOut).Key(0.25f, set);
        Aura(m, [(0, 0, 0.5f), (0.25f, 0.3f, 0.8f)], "#ffd34d");
    }

    private static void Charging(Motion m)
    {
        // The first charging loop: a small tremble of 0.012 and a modest glow that peaks halfway.
        // Charged repeats the recipe with more of everything, which is how the player can tell the
        // two apart.
        var set = ChargeStance(m.Kit);
        float d = m.Clip.Duration;
        Shake(m, set, d, 0.012f, 0.036f);
        Aura(m, [(0, 0.3f, 0.8f), (d * 0.5f, 0.6f, 1.0f), (d, 0.35f, 0.85f)], "#ffcf3d");
        Sparks(m, d, 0.7f);
    }

    private static void Charged(Motion m)
    {
        // The full charge trembles almost twice as far (0.022), glows near full opacity and
        // flashes between two colours. With three glow keys and two colours, the first and last
        // key share a colour, so the loop closes.
        var set = ChargeStance(m.Kit) with { TorsoSY = 1.03f, Tail = 30 };
        float d = m.Clip.Duration;
        Shake(m, set, d, 0.022f, 0.03f);
        Aura(m, [(0, 0.85f, 1.05f), (d * 0.5f, 1f, 1.18f), (d, 0.85f, 1.05f)], "#ffb13d", "#fff07a");
        Sparks(m, d, 1.1f);
    }

    /// <summary>Trembles the stance left and right every <paramref name="step"/> seconds.</summary>
    private static void Shake(Motion m, Pose p, float d, float amount, float step)
    {
        // Rounds rather than truncates, because 0.36 / 0.036 can come out a hair under 10 in
        // floating point. The keys are then spread evenly over d, so the real step bends to fit
        // the clip. The step must be short enough for n to be at least 1, as the key time is
        // divided by it.
        int n = (int)MathF.Round(d / step);
        for (int i = 0; i <= n; i++)
        {
            // The first and last keys stay centred so that the loop and the clips around it meet
            // without a jerk. Between them odd keys go one way and even keys the other, with the
            // head nodding 2° along.
            float s = i == 0 || i == n ? 0 : (i % 2 == 0 ? 1 : -1);
            m.Key(d * i / n, p with { BodyX = amount * s, HeadRot = p.HeadRot + s * 2 }, Ease.Linear);
        }
    }

    /// <summary>The charge glow: (time, opacity, size) keys, its colour pulsing between <paramref name="colors"/>.</summary>
    private static void Aura(Motion m, (float T, float Alpha, float Size)[] keys, params string[] colors)
    {
        var c = m.Clip;
        c.Show("aura", 0, "aura");
        for (int i = 0; i < keys.Length; i++)
        {
            // Opacity from 0 to 1 becomes two hex digits appended to the colour: 0.6 gives 153,
            // written "99". A value above 1 would give three digits and break the colour string.
            // Colours are reused in turn when there are more keys than colours, so at least one
            // must be passed.
            var (t, alpha, size) = keys[i];
            string hex = colors[i % colors.Length] + ((int)MathF.Round(alpha * 255)).ToString("x2", System.Globalization.CultureInfo.InvariantCulture);
            c.Tint("aura", t, hex, Ease.InOut).Scale("aura", t, size, size * 1.05f, Ease.InOut);
        }
    }

    /// <summary>A spark circling the fighter on the orbit bone, flaring once per pass.</summary>
    private static void Sparks(Motion m, float d, float size)
    {
        // The orbit turns only 300° and would jump back when the clip repeats, but the spark is
        // fully transparent at both ends, which hides it. It is brightest at 0.3 of the clip.
        var c = m.Clip;
        c.Show("spark", 0, "spark").Rotate("orbit", 0, 0).Rotate("orbit", d, -300).Scale("orbit", 0, size);
        c.Tint("spark", 0, "#ffffff00").Tint("spark", d * 0.3f, "#ffffffff").Tint("spark", d, "#ffffff00");
    }

    private static void WeakRelease(Motion m)
    {
        // Strikes from the charge stance at 0.12 and returns to the guard. The glove's 1.2 takes
        // its reach from 1.6 to 1.92 and its lunge to 0.144; the sword has its own cut, and power
        // stays 1 for it. The glow fades to nothing by 0.14, just after the hit.
        var set = ChargeStance(m.Kit);
        var g = Guard(m.Kit);
        float d = m.Clip.Duration;
        float power = m.Kit == Kit.Punch ? 1.2f : 1;
        Pose hit = m.Kit == Kit.Sword
            ? (g with { BodyX = 0.12f, TorsoRot = -20, ArmF = 70, HandF = -10, Weapon = -20, ArmFLen = 1.25f, ArmB = 10, LegF = 30, LegB = -26, Tail = 30 }).Crouch(0.05f).Angry()
            : (g with { BodyX = 0.12f * power, TorsoRot = -20, HeadRot = -6, ArmF = 92, HandF = 0, ArmFLen = 1.6f * power, ArmB = 20, LegF = 30, LegB = -26, Tail = 30 }).Crouch(0.05f).Angry();
        m.Key(0, set, Ease.Out).Key(0.12f, hit).Key(0.24f, hit with { ArmFLen = 1.3f }, Ease.InOut).Key(d, g);
        m.Shoot(0.12f);
        Swoosh(m, 0.1f, 0.24f, x: 0.4f, y: 0.42f, angle: m.Kit == Kit.Sword ? -110 : -90, size: m.Kit == Kit.Sword ? 1.3f : 0.7f * power, flat: m.Kit == Kit.Sword ? 1 : 0.6f);
        Aura(m, [(0, 0.4f, 0.9f), (0.14f, 0, 1.3f)], "#ffd34d");
    }

    private static void FullRelease(Motion m)
    {
        // The charge stance breaks into a dash at 0.1 that is held, reaching a little further,
        // until the hit at 0.2; the fighter then lands at 0.42. The glow swells as it fades, gone
        // by 0.36.
        var set = ChargeStance(m.Kit);
        var g = Guard(m.Kit);
        float d = m.Clip.Duration;
        float power = m.Kit == Kit.Punch ? 1.2f : 1;
        var dash = (g with { BodyX = 0.1f, BodyRot = -18, TorsoRot = -14, HeadRot = -8, ArmF = 96, HandF = 0, ArmFLen = 1.75f * power, ArmB = -40, ArmBLen = 1.1f, LegF = 34, LegB = -52, LegBLen = 1.1f, FootB = 40, Tail = 60, Cape = 50 }).Angry();
        // Replaces the long punching reach, which would stretch the sword arm to 1.75, with a
        // modest 1.3 and a levelled blade. It has to come before the keys, since the second dash
        // key adds 0.1 to whatever reach is set here.
        if (m.Kit == Kit.Sword) dash = dash with { ArmFLen = 1.3f, HandF = 0, Weapon = -90 };
        var land = (g with { BodyX = 0.05f, TorsoRot = -10, ArmF = 80, ArmFLen = 1.2f, LegF = 24, LegB = -22, Tail = 30 }).Crouch(0.04f);
        m.Key(0, set, Ease.Out).Key(0.1f, dash, Ease.Linear).Key(0.2f, dash with { ArmFLen = dash.ArmFLen + 0.1f }, Ease.InOut).Key(0.42f, m.Hold(land), Ease.InOut).Key(d, g);
        m.Shoot(0.2f);
        // The speed lines run for 0.4 s rather than the whole 0.6, and are hidden at 0.42 when the
        // fighter lands.
        Streak(m, 0.4f, 0);
        m.Clip.Show("speed", 0.42f, null);
        m.Clip.Pop("dust", "dust", "dust", 0, 0.3f, 0.8f, 1.8f);
        Aura(m, [(0, 1f, 1.1f), (0.12f, 0.8f, 1.4f), (0.36f, 0, 1.6f)], "#ffb13d", "#fff07a", "#ffd34d");
    }

    // ----- the second jump: a rising spin kick -----

    private static void HighWindUp(Motion m)
    {
        // Tucks both legs before the spin. The gun arm keeps its airborne angle, as it does in
        // HighKickEnd, where the other kits fling the arm out.
        var a = Airborne(m.Kit);
        var tuck = a with { BodyRot = 18, LegF = 80, LegFLen = 0.7f, LegB = 50, LegBLen = 0.7f, ArmF = m.Kit == Kit.Gun ? a.ArmF : 100, ArmB = 70, TorsoRot = 8, Tail = -30 };
        m.Held(0, a, Ease.Out).Held(0.16f, tuck.Effort());
    }

    private static void SpinKick(Motion m)
    {
        var a = Airborne(m.Kit);
        var kick = (a with { LegF = 95, LegFLen = 1.8f, FootF = -50, LegB = -20, LegBLen = 0.8f, ArmF = m.Kit == Kit.Gun ? 60 : 110, ArmB = -40, TorsoRot = 4, Tail = 40, Cape = 40 }).Angry();
        float d = m.Clip.Duration;
        // A full back spin about the belly (0.3 above the hips), keyed every 45° so the circle stays round.
        var centre = new System.Numerics.Vector2(0, 0.3f);
        // BodyRot turns the body about the hips, so each key also shifts it to keep the belly
        // still: the shift is the centre minus the turned centre. At 90° the turned centre is
        // (-0.3, 0) and the shift (0.3, 0.3); at 180° it is (0, 0.6). At 360° it is back to zero,
        // so the loop closes.
        for (int i = 0; i <= 8; i++)
        {
            float deg = 45 * i, rad = deg * MathF.PI / 180;
            var turned = new System.Numerics.Vector2(-MathF.Sin(rad) * centre.Y, MathF.Cos(rad) * centre.Y);
            var off = centre - turned;
            m.Held(d * i / 8, kick with { BodyRot = deg, BodyX = off.X, BodyY = off.Y }, Ease.Linear);
        }
        var c = m.Clip;
        // The ring makes its own full turn in the same time. Its scale of 0.95 is the value
        // HighKickEnd passes on when it lets the ring burst.
        c.Show("spin", 0, "spin").Rotate("spin", 0, 0).Rotate("spin", d, 360).Scale("spin", 0, 0.95f);
        c.Tint("spin", 0, "#ffffffb0", Ease.InOut).Tint("spin", d / 2, "#ffffff70", Ease.InOut).Tint("spin", d, "#ffffffb0");
        c.Move("gun_tip2", 0, -0.1f, -0.2f);
    }

    private static void HighKickEnd(Motion m)
    {
        // Opens from the spin into the airborne pose, with tail and cape still raised as a lead
        // into the fall.
        var a = Airborne(m.Kit);
        var open = a with { BodyRot = -12, LegF = 40, LegB = -20, ArmF = m.Kit == Kit.Gun ? a.ArmF : 110, ArmB = -60, Tail = 30, Cape = 20 };
        m.Held(0, open.Angry(), Ease.Out).Held(0.25f, a with { Tail = 35, Cape = 25 });
        m.Clip.Pop("spin", "spin", "spin", 0, 0.14f, 0.95f, 1.15f, "#ffffff");
    }

    // ----- being hit -----

    private static void GetHit(Motion m, int step)
    {
        // The jolt is already there at time 0, with no lead-in, so the fighter reacts on the very
        // frame of the hit. Steps 1 and 2 throw the head and torso back, the second further, while
        // the third doubles the fighter over.
        var g = Guard(m.Kit);
        float d = m.Clip.Duration;
        Pose jolt = step switch
        {
            1 => g with { BodyX = -0.05f, TorsoRot = 10, HeadRot = 18, HeadX = -0.02f, ArmF = g.ArmF - 25, ArmB = g.ArmB - 20, Tail = -10 },
            2 => g with { BodyX = -0.1f, BodyRot = 14, TorsoRot = 8, HeadRot = 22, ArmF = g.ArmF + 35, ArmB = g.ArmB + 40, HandF = 40, LegF = 30, LegB = -4, Tail = -20 },
            _ => (g with { BodyX = -0.08f, BodyRot = -6, TorsoRot = -26, HeadRot = -16, HeadY = -0.04f, ArmF = 10, ArmB = 0, HandF = -30, Tail = 30 }).Crouch(0.07f),
        };
        jolt = jolt.Hurt();
        // Halfway back to the guard, the first two hits keep 0.6 of the push and 0.4 of the head's
        // tilt: in step 2, -0.1 becomes -0.06 and 22° becomes 8.8°. It copies the jolt after Hurt,
        // so the pained face stays, though step 3 swaps the eyes.
        var settle = step == 3 ? jolt with { TorsoRot = -14, HeadRot = -6, Eyes = "eyes_wide" } : jolt with { BodyX = jolt.BodyX * 0.6f, HeadRot = jolt.HeadRot * 0.4f };
        m.Held(0, jolt, Ease.Out).Held(d * 0.45f, settle, Ease.InOut).Held(d, g);
        foreach (var slot in FighterRig.BodySlots)
            m.Clip.Tint(slot, 0, "#ffbcbc", Ease.Out).Tint(slot, d * 0.5f, "#ffffff");
    }

    private static void KnockedOff(Motion m)
    {
        // Throws the body back to 38° with the arms up, close to the 52° at which Tumbling takes
        // over. The red tint is white again at 0.18, before the clip ends, so it doesn't carry
        // into the next one.
        var g = Guard(m.Kit);
        var flung = (g with { BodyY = 0.08f, BodyRot = 38, TorsoRot = 10, HeadRot = 20, ArmF = 150, ArmB = 170, HandF = 40, LegF = 50, LegB = 20, LegFLen = 0.9f, Tail = -30, Cape = -20 }).Hurt();
        m.Held(0, g.Hurt(), Ease.Out).Held(0.22f, flung);
        foreach (var slot in FighterRig.BodySlots)
            m.Clip.Tint(slot, 0, "#ffbcbc", Ease.Out).Tint(slot, 0.18f, "#ffffff");
    }

    private static void Tumbling(Motion m)
    {
        // Rocks between 52° and 64° and back, a closed loop for as long as the fighter is in the
        // air. The second pose is copied before the first gets its hurt face, so Hurt is applied
        // to each.
        var a = Guard(m.Kit) with { BodyY = 0.08f, BodyRot = 52, TorsoRot = 10, HeadRot = 20, ArmF = 150, ArmB = 175, HandF = 40, LegF = 60, LegB = 25, LegFLen = 0.9f, Tail = -40, Cape = -30 };
        var b = a with { BodyRot = 64, ArmF = 165, ArmB = 150, LegF = 45, LegB = 40, Tail = -50 };
        a = a.Hurt();
        m.Held(0, a, Ease.InOut).Held(0.2f, b.Hurt(), Ease.InOut).Held(0.4f, a);
    }

    /// <summary>Lying on the back: hips rolled a quarter turn and dropped onto the floor.</summary>
    private static Pose Lying(Kit kit) => Guard(kit) with
    {
        BodyRot = 84,
        BodyY = -0.06f,
        BodyX = 0.05f,
        TorsoRot = 0,
        HeadRot = -6,
        ArmF = 120,
        ArmB = 160,
        HandF = 30,
        LegF = 30,
        LegB = 10,
        LegFLen = 1,
        LegBLen = 1,
        FootF = 0,
        FootB = 0,
        Tail = 0,
        Cape = 0,
    };

    private static void HitGround(Motion m)
    {
        // Falls from 70° onto the back at 0.07, bounces by 0.08 at 0.16 and settles at 0.26. The
        // last two keys are the same pose, which keeps the body still to the end; GetUp opens with
        // that pose and face.
        var down = Lying(m.Kit).Face("eyes_hurt", "brows_worried", "mouth_ouch");
        var bounce = down with { BodyY = 0.02f, BodyRot = 78, ArmF = 140, LegF = 45 };
        m.Held(0, down with { BodyY = 0.08f, BodyRot = 70 }, Ease.In).Held(0.07f, down, Ease.Out).Held(0.16f, bounce, Ease.In).Held(0.26f, down, Ease.InOut).Held(0.32f, down);
        m.Clip.Pop("dust", "dust", "dust", 0.06f, 0.3f, 1.1f, 2.1f);
        m.Clip.Move("dust", 0, -0.3f, 0);
    }

    private static void GetUp(Motion m)
    {
        // Starts exactly as HitGround ends, sits up at 0.18 and stands by 0.34, shaking the head
        // from 10° to -6° before the guard. The lying pose is shared through Lying, but the face
        // is named in both methods and must be changed in both.
        var g = Guard(m.Kit);
        var down = Lying(m.Kit).Face("eyes_hurt", "brows_worried", "mouth_ouch");
        var sit = (g with { BodyRot = 20, BodyX = -0.04f, TorsoRot = -16, HeadRot = -10, ArmF = -10, ArmB = -20, HandF = -40, LegF = 60, LegB = 40 }).Crouch(0.16f).Face("eyes_blink", "brows_worried", "mouth_ouch");
        var shake = g with { HeadRot = 10, Eyes = "eyes_blink" };
        m.Held(0, down, Ease.InOut).Held(0.18f, sit, Ease.Out).Held(0.34f, shake, Ease.InOut).Held(0.44f, g with { HeadRot = -6 }, Ease.InOut).Held(0.56f, g);
        var c = m.Clip;
        c.Show("stars", 0, "stars").Show("stars", 0.44f, null).Rotate("stars", 0, -10).Rotate("stars", 0.44f, 10);
        // Full opacity is keyed twice so that the fade begins only at 0.3 rather than at the
        // start; the stars are transparent at 0.44, just as they are hidden.
        c.Tint("stars", 0, "#ffffffff").Tint("stars", 0.3f, "#ffffffff").Tint("stars", 0.44f, "#ffffff00");
    }

    private static void Die(Motion m)
    {
        // Spins the limp body once about the belly with the same shift as SpinKick, raised a
        // further 0.1: upside down at 180°, BodyY is 0.7. Odd keys lift the front arm 15° to make
        // it flail; the first and last are even, so the loop still closes.
        var g = Guard(m.Kit);
        float d = m.Clip.Duration;
        var limp = (g with { TorsoRot = 6, HeadRot = 14, ArmF = 160, ArmB = 200, HandF = 40, LegF = 40, LegB = -30, Tail = -30, Cape = -30 })
            .Face("eyes_dead", "brows_worried", "mouth_o");
        var centre = new System.Numerics.Vector2(0, 0.3f);
        for (int i = 0; i <= 8; i++)
        {
            float deg = 45 * i, rad = deg * MathF.PI / 180;
            var turned = new System.Numerics.Vector2(-MathF.Sin(rad) * centre.Y, MathF.Cos(rad) * centre.Y);
            var off = centre - turned;
            m.Held(d * i / 8, limp with { BodyRot = deg, BodyX = off.X, BodyY = off.Y + 0.1f, ArmF = limp.ArmF + (i % 2) * 15 }, Ease.Linear);
        }
        var c = m.Clip;
        // The stars rock to 12° and back in each loop and stay visible throughout. The shadow is
        // hidden for the whole clip.
        c.Show("stars", 0, "stars").Rotate("stars", 0, 0).Rotate("stars", d / 2, 12).Rotate("stars", d, 0);
        c.Show("shadow", 0, null);
    }
}
