/*
 * Turns a fighter's state into clips and the end of clips back into states. ProcessAnim reads
 * characterState and starts the clip that state needs; completion handlers then chain the
 * follow-up clips or write a new characterState, which the next ProcessAnim call acts on. Both
 * recognise a clip by comparing its name with names composed for the held item, so item changes
 * matter here too. Clips started with events on also report "shoot", which leads to MakeDamage and
 * the hit code. That code shares doneAttack, lightAttackCnt, hitOnAirDone and prevCharState with
 * the driver, so those flags must be set before the clip that reads them plays.
 */
using Quillmarch.Engine.Animation;

namespace Quillmarch.Game;

/// <summary>
/// The animation driver: composes animation names from a base name and the held item, plays the animation
/// of the current state on track 0, and advances states from the completions of the playing entry.
/// Every play replaces track 0 and makes the new entry <see cref="track0"/>; handlers are attached to that
/// entry only, and completion fires at the end of every loop.
/// </summary>
public partial class Character
{
    // The composed names depend only on the held item (the suffix table is the same for every fighter), so
    // they are made once per item and run and shared: neither a frame nor a pickup allocates.
    private static readonly Dictionary<(ItemType, int), string[]> s_namesByItem = new();
    /// <summary>
    /// The -1 pair means no names fetched yet. Until the first Composed call replaces it, _names is
    /// empty and indexing it would throw.
    /// </summary>
    private ItemType _namesItem = (ItemType)(-1);
    private int _namesItemId = -1;
    private string[] _names = [];

    /// <summary>Animation suffix of a held item.</summary>
    private static readonly Dictionary<ItemType, string> s_itemSuffixes = new()
    {
        [ItemType.Punch] = "_punch",
        [ItemType.Sword] = "_sword",
        [ItemType.Gun] = "_gun",
    };

    /// <summary>
    /// Part of the app run's reset: the names of every weapon the item catalogue holds, and of the empty hand
    /// before and after one, composed with the run, so that a first pickup in a match composes nothing.
    /// </summary>
    internal static void ResetAnimationNames()
    {
        // Fighters that already fetched an array keep it; clearing only drops the shared table,
        // and a composed array is not written again.
        s_namesByItem.Clear();
        Names(ItemType.None, 0);
        foreach (var look in Item.Looks())
        {
            // A look whose type has no suffix is skipped here; if one is held after all, Names
            // composes its entry on demand.
            if (!s_itemSuffixes.ContainsKey(look.itemType)) continue;
            Names(look.itemType, look.itemId);
            // A spent gun sets hasItemType to None but leaves itemId as it was, so the empty hand
            // is looked up under the weapon's id as well as under 0.
            Names(ItemType.None, look.itemId);
        }
    }

    /// <summary>
    /// The values index both s_baseNames and the composed arrays, and ComposeNames tests the attack
    /// and power members as ranges. Keep those groups contiguous, Count last, and the order equal
    /// to s_baseNames; there is no Fall4, so Fall5 directly follows Fall3.
    /// </summary>
    private enum Anim
    {
        Idle, Run, Walk, Jump1, Jump2, Jump3, Jump4,
        Attack1, Attack2, Attack3, Attack4,
        AirKick1, AirKick2, AirKick3,
        Power1, Power2, Power3, Power4, Power5,
        HighKick1, HighKick2, HighKick3,
        GetHit1, GetHit2, GetHit3,
        Fall1, Fall2, Fall3, Fall5, Die,
        Count,
    }

    private static readonly string[] s_baseNames =
    [
        "idle", "run", "walk", "jump_1", "jump_2", "jump_3", "jump_4",
        "attack_1", "attack_2", "attack_3", "attack_4",
        "air_kick_1", "air_kick_2", "air_kick_3",
        "power_1", "power_2", "power_3", "power_4", "power_5",
        "high_kick_1", "high_kick_2", "high_kick_3",
        "get_hit_1", "get_hit_2", "get_hit_3",
        "fall_1", "fall_2", "fall_3", "fall_5", "die",
    ];

    /// <summary>
    /// Notices an item change by comparing the held pair with the one last fetched. After a sword
    /// pickup idle_anim turns from "idle" into "idle_sword", so Playing(idle_anim) becomes false
    /// and ProcessAnim starts the new clip by itself.
    /// </summary>
    private string Composed(Anim a)
    {
        if (_namesItem != hasItemType || _namesItemId != itemId)
        {
            _namesItem = hasItemType;
            _namesItemId = itemId;
            _names = Names(hasItemType, itemId);
        }
        return _names[(int)a];
    }

    /// <summary>
    /// Returns the cached array itself, shared by fighters with the same item and id; writing to it
    /// would rename their clips too.
    /// </summary>
    private static string[] Names(ItemType item, int id)
    {
        if (!s_namesByItem.TryGetValue((item, id), out var names)) s_namesByItem[(item, id)] = names = ComposeNames(item, id);
        return names;
    }

    /// <summary>
    /// For a sword with id 2 this gives "run_sword2" and "power_1_sword2"; for a gun with id 2,
    /// "run_gun2" but plain "power_1". An empty hand gets bare names whatever its id.
    /// </summary>
    private static string[] ComposeNames(ItemType item, int id)
    {
        var names = new string[(int)Anim.Count];
        // The suffix of the held item, followed by "2" for a rewarded one; the power animations exist only plain
        // and for the sword and punch.
        string general = s_itemSuffixes.TryGetValue(item, out var suffix) ? (id == 2 ? suffix + "2" : suffix) : "";
        string power = item is ItemType.Punch or ItemType.Sword ? general : "";
        for (int i = 0; i < names.Length; i++)
        {
            var kind = (Anim)i;
            string baseName = s_baseNames[i];
            names[i] = kind switch
            {
                >= Anim.Attack1 and <= Anim.Attack4 => AttackName(baseName, item, id, general),
                >= Anim.Power1 and <= Anim.Power5 => baseName + power,
                _ => baseName + general,
            };
        }
        return names;
    }

    /// <summary>The punch alternates two swings: its third and fourth steps replay the first two.</summary>
    private static string AttackName(string baseName, ItemType item, int id, string general)
    {
        if (item == ItemType.Punch)
        {
            string rewarded = id == 2 ? "2" : "";
            // With a punch, steps 1 and 3 therefore share one clip name, as do 2 and 4. Playing
            // cannot tell them apart; only lightAttackCnt can.
            if (baseName == "attack_3") return "attack_1_punch" + rewarded;
            if (baseName == "attack_4") return "attack_2_punch" + rewarded;
        }
        return baseName + general;
    }

    public string idle_anim => Composed(Anim.Idle);
    public string run_anim => Composed(Anim.Run);
    public string walk_anim => Composed(Anim.Walk);
    public string jump_1_anim => Composed(Anim.Jump1);
    public string jump_2_anim => Composed(Anim.Jump2);
    public string jump_3_anim => Composed(Anim.Jump3);
    public string jump_4_anim => Composed(Anim.Jump4);
    public string attack_1_anim => Composed(Anim.Attack1);
    public string attack_2_anim => Composed(Anim.Attack2);
    public string attack_3_anim => Composed(Anim.Attack3);
    public string attack_4_anim => Composed(Anim.Attack4);
    public string air_kick_1_anim => Composed(Anim.AirKick1);
    public string air_kick_2_anim => Composed(Anim.AirKick2);
    public string air_kick_3_anim => Composed(Anim.AirKick3);
    public string power_1_anim => Composed(Anim.Power1);
    public string power_2_anim => Composed(Anim.Power2);
    public string power_3_anim => Composed(Anim.Power3);
    public string power_4_anim => Composed(Anim.Power4);
    public string power_5_anim => Composed(Anim.Power5);
    public string high_kick_1_anim => Composed(Anim.HighKick1);
    public string high_kick_2_anim => Composed(Anim.HighKick2);
    public string high_kick_3_anim => Composed(Anim.HighKick3);
    public string get_hit_1_anim => Composed(Anim.GetHit1);
    public string get_hit_2_anim => Composed(Anim.GetHit2);
    public string get_hit_3_anim => Composed(Anim.GetHit3);
    /// <summary>
    /// The air reactions resolve to the same clips as the ground ones, so the choice made in
    /// PlayGetHit currently ends in the same name.
    /// </summary>
    public string air_get_hit_1_anim => Composed(Anim.GetHit1);
    public string air_get_hit_2_anim => Composed(Anim.GetHit2);
    public string air_get_hit_3_anim => Composed(Anim.GetHit3);
    public string fall_1_anim => Composed(Anim.Fall1);
    public string fall_2_anim => Composed(Anim.Fall2);
    public string fall_3_anim => Composed(Anim.Fall3);
    public string fall_5_anim => Composed(Anim.Fall5);
    public string die_anim => Composed(Anim.Die);

    /// <summary>The animation playing on track 0 ("" before the first play).</summary>
    public string CurrentAnim => track0?.AnimationName ?? "";

    /// <summary>
    /// An exact match against track 0. It turns false when the held item changes in mid-clip,
    /// because the composed name changes and the playing one does not.
    /// </summary>
    private bool Playing(string name) => CurrentAnim == name;

    /// <summary>
    /// A substring match ignores the item suffix, so "power" still recognises "power_2_sword2"
    /// after the held item has changed.
    /// </summary>
    protected bool CurrentContains(string lowerPart) => CurrentAnim.Contains(lowerPart, StringComparison.OrdinalIgnoreCase);

    protected bool IsPlayingGetHit() => CurrentContains("get_hit");

    /// <summary>
    /// Strike reads this to choose the heavy blow, and AttackedByLight reads it to refuse a
    /// reaction.
    /// </summary>
    protected bool IsPlayingPowerRelease() => Playing(power_4_anim) || Playing(power_5_anim);

    /// <summary>Plays on track 0, replacing what plays there; the new entry carries only the handlers given.</summary>
    protected TrackEntry Play(string name, bool loop, Action<TrackEntry>? complete = null, bool events = false)
    {
        var entry = anim.AnimationState.SetAnimation(0, name, loop);
        // Without a handler a looping clip runs until other code replaces it; ProcessAnim or the
        // kick hit test does that for such clips.
        if (complete is not null) entry.Complete += complete;
        if (events) entry.Event += _onAnimEvent;
        track0 = entry;
        return entry;
    }

    /// <summary>
    /// Playing without the check would restart the loop from its beginning at every ProcessAnim
    /// call.
    /// </summary>
    private void PlayIfNot(string name, bool loop)
    {
        if (!Playing(name)) Play(name, loop);
    }

    /// <summary>
    /// Meant to be polled: a case acts only when the playing clip does not yet fit the state or a
    /// flag asks for something. States without a case leave track 0 alone, such as Die, whose clip
    /// the Die method starts.
    /// </summary>
    public void ProcessAnim()
    {
        switch (characterState)
        {
            case CharacterState.Idle:
                PlayIfNot(idle_anim, true);
                break;
            case CharacterState.Walk:
                PlayIfNot(walk_anim, true);
                break;
            case CharacterState.Move:
                PlayIfNot(run_anim, true);
                if (entityType == EntityType.Player)
                {
                    runSoundTimeCnt += Runtime.Time.DeltaTime;
                    // The counter restarts at 0 and drops the excess: with frames of 0.04 s the
                    // sound comes on every third frame, at 0.12 s.
                    if (runSoundTimeCnt >= 0.1f)
                    {
                        PlaySound(AudioType.Run);
                        runSoundTimeCnt = 0;
                    }
                }
                break;
            case CharacterState.StartJump:
                if (!Playing(jump_1_anim))
                {
                    Play(jump_1_anim, false, _onJumpAnimComplete);
                    if (entityType == EntityType.Player) PlaySound(AudioType.Jump);
                }
                break;
            case CharacterState.OnJumping:
                // jump_2 loops until the fighter is falling and off the ground, then jump_3 plays
                // once and its completion starts the jump_4 loop. While jump_3 or jump_4 plays,
                // neither branch acts.
                if (!Playing(jump_2_anim) && !Playing(jump_3_anim) && !Playing(jump_4_anim)) Play(jump_2_anim, true);
                else if (Playing(jump_2_anim) && rb2D.Velocity.Y < 0 && !IsOnGround()) Play(jump_3_anim, false, _onJumpAnimComplete);
                break;
            case CharacterState.Attack:
                // doneAttack is a request for one swing. Clearing it before playing keeps the
                // swing from restarting on the next call.
                if (doneAttack)
                {
                    doneAttack = false;
                    PlayComboStep();
                }
                break;
            case CharacterState.AirAttack:
                if (doneAttack)
                {
                    doneAttack = false;
                    Play(air_kick_1_anim, false, _onAirAttackComplete, events: true);
                }
                // hitOnAirDone is true while the kick still has its hit to give; KickHitTest
                // clears it on contact. Punch kicks are left out because Strike gives them their
                // own box at the "shoot" events.
                if (Playing(air_kick_2_anim) && hitOnAirDone && hasItemType != ItemType.Punch) KickHitTest();
                break;
            case CharacterState.PowerAttack:
                doneAttack = false;
                // The charge runs from power_1 through repeated power_2 to a looping power_3.
                // Letting go in power_2 releases power_4, in power_3 power_5; letting go during
                // power_1 is only noticed when that clip completes.
                if (!CurrentContains("power")) Play(power_1_anim, false, _onPowerAttackComplete);
                else if (attackBtnUp && Playing(power_2_anim)) Play(power_4_anim, false, _onPowerAttackComplete, events: true);
                else if (attackBtnUp && Playing(power_3_anim)) Play(power_5_anim, false, _onPowerAttackComplete, events: true);
                break;
            case CharacterState.HighAttack:
                doneAttack = false;
                if (!CurrentContains("high_kick")) Play(high_kick_1_anim, false, _onHighKickComplete);
                else if (Playing(high_kick_2_anim))
                {
                    if (hitOnAirDone) KickHitTest();
                    // Playing is asked again because KickHitTest may just have replaced the clip
                    // with high_kick_3; otherwise a falling fighter would start it twice in one
                    // call.
                    if (Playing(high_kick_2_anim) && rb2D.Velocity.Y < 0 && !IsOnGround()) Play(high_kick_3_anim, false, _onHighKickComplete);
                }
                break;
            case CharacterState.Attacked:
                if (!IsPlayingGetHit()) PlayGetHit();
                break;
            case CharacterState.Fall:
                // fall_2 loops without a handler, so landing is detected here; fall_3 and fall_5
                // then follow through their completions.
                if (!Playing(fall_1_anim) && !Playing(fall_2_anim) && !Playing(fall_3_anim) && !Playing(fall_5_anim))
                    Play(fall_1_anim, false, _onAnimFallComplete);
                else if (Playing(fall_2_anim) && IsOnGround()) Play(fall_3_anim, false, _onAnimFallComplete);
                break;
        }
    }

    private void PlayGetHit()
    {
        // Step 0 is a launch: only the state changes here, and fall_1 starts at the next
        // ProcessAnim call.
        if (attackedTh == 0)
        {
            characterState = CharacterState.Fall;
            return;
        }
        bool inAir = prevCharState == CharacterState.OnJumping && !IsOnGround();
        string name = attackedTh switch
        {
            1 => inAir ? air_get_hit_1_anim : get_hit_1_anim,
            2 => inAir ? air_get_hit_2_anim : get_hit_2_anim,
            _ => inAir ? air_get_hit_3_anim : get_hit_3_anim,
        };
        Play(name, false, _onGetHitAnimComplete);
    }

    /// <summary>The combo continues only while attacks keep landing within 1.5 s of each other.</summary>
    private void PlayComboStep()
    {
        // Strike stamps the time on a hit and sets it a day back on a miss, so a miss restarts the
        // combo at 1. After a hit at count 2, the next swing within 1.5 s is step 3.
        int step = Runtime.Clock.Now - lastLightAttackDateTime > TimeSpan.FromSeconds(1.5) ? 1 : lightAttackCnt + 1;
        // A gun stays at step 1; its continuous fire comes from OnAnimAttackCompleteHandle looping
        // attack_2.
        if (hasItemType == ItemType.Gun) step = 1;
        lightAttackCnt = step;
        string name;
        switch (step)
        {
            case 1: name = attack_1_anim; break;
            case 2: name = attack_2_anim; break;
            case 3: name = attack_3_anim; break;
            default:
                name = attack_4_anim;
                // Strike passes this count on as the hit step when the clip's "shoot" event fires,
                // so 0 makes the fourth swing launch its target. It also lets the next swing begin
                // at 1.
                lightAttackCnt = 0;
                break;
        }
        Play(name, false, _onAttackComplete, events: true);
        // Uses step because lightAttackCnt is already 0 on the fourth swing. A gun gets its sound
        // in Shoot instead.
        if (hasItemType == ItemType.None) PlaySound(step switch { 1 => AudioType.AttackNormal_1, 2 => AudioType.AttackNormal_2, 3 => AudioType.AttackNormal_3, _ => AudioType.AttackNormal_4 });
        else if (hasItemType == ItemType.Sword) PlaySound(step switch { 1 or 2 => AudioType.Slash_2, 3 => AudioType.Slash_3, _ => AudioType.Slash_4 });
    }

    // Handlers are bound once: attaching a method group anew would allocate a delegate on every play.
    // Bound to the virtual slots, so an override would be the one attached.
    private readonly Action<TrackEntry> _onJumpAnimComplete, _onAnimFallComplete, _onGetHitAnimComplete,
        _onAttackComplete, _onPowerAttackComplete, _onHighKickComplete;
    protected readonly Action<TrackEntry> _onAirAttackComplete;
    private readonly Action<TrackEntry, AnimationEvent> _onAnimEvent;
    private readonly Action _onFlungOut;

    public Character()
    {
        // The brain receives this fighter before the handlers below are bound, so its constructor
        // must not rely on them.
        brain = new EnemyBrain(this);
        _onJumpAnimComplete = OnJumpAnimCompleteHandle;
        _onAnimFallComplete = OnAnimFallCompleteHandle;
        _onGetHitAnimComplete = OnGetHitAnimCompleteHandle;
        _onAttackComplete = OnAnimAttackCompleteHandle;
        _onAirAttackComplete = OnAnimAirAttackCompleteHandle;
        _onPowerAttackComplete = OnAnimPowerAttackCompleteHandle;
        _onHighKickComplete = OnAnimHighKickCompleteHandle;
        _onAnimEvent = OnAnimEventHandle;
        _grantOffered = GrantOffered;
        _onFlungOut = () => this.PostEvent(EventID.CharacterOutScreen, this);
    }

    private static string NameOf(TrackEntry entry) => entry.AnimationName;

    public void OnJumpAnimCompleteHandle(TrackEntry entry)
    {
        if (characterState == CharacterState.Die) return;
        string name = NameOf(entry);
        // The state is checked too, so that a take-off interrupted by an attack or a hit is not
        // pulled back into jumping.
        if (name == jump_1_anim && characterState == CharacterState.StartJump) characterState = CharacterState.OnJumping;
        else if (name == jump_3_anim && characterState == CharacterState.OnJumping) Play(jump_4_anim, true);
    }

    public virtual void OnAnimAttackCompleteHandle(TrackEntry entry)
    {
        if (characterState != CharacterState.Attack) return;
        // A player holding the button with a gun fires on: attack_1 gives way to a looping
        // attack_2 with the same handler, so every loop end asks again. Releasing the button or
        // running out of shots ends it there.
        if (entityType == EntityType.Enemy || hasItemType != ItemType.Gun || attackBtnUp)
        {
            characterState = prevCharState == CharacterState.OnJumping ? CharacterState.OnJumping : CharacterState.Idle;
            // Cleared once used, so that a later ground attack does not end in OnJumping.
            prevCharState = CharacterState.None;
        }
        else if (Playing(attack_1_anim)) Play(attack_2_anim, true, _onAttackComplete, events: true);
    }

    public virtual void OnAnimAirAttackCompleteHandle(TrackEntry entry)
    {
        if (characterState != CharacterState.AirAttack) return;
        if (entityType == EntityType.Enemy)
        {
            // The enemy's second kick gets no completion handler, so its loop ends do not come
            // back here.
            if (NameOf(entry) == air_kick_1_anim) Play(air_kick_2_anim, true, events: true);
        }
        else if (Playing(air_kick_1_anim)) Play(air_kick_2_anim, true, _onAirAttackComplete, events: true);
        else if ((Playing(air_kick_3_anim) && hasItemType == ItemType.Punch) || (Playing(attack_2_anim) && attackBtnUp))
        {
            // A gun keeps firing after the kick lands; like the continuous fire it stops at a loop end once the
            // button is up (a rewarded gun never runs out, so nothing else would end it).
            characterState = CharacterState.Idle;
            jumpCnt = 0;
        }
    }

    public virtual void OnAnimPowerAttackCompleteHandle(TrackEntry entry)
    {
        if (characterState != CharacterState.PowerAttack) return;
        string name = NameOf(entry);
        if (name == power_1_anim)
        {
            if (attackBtnDown) PlayCharge();
            else EndInIdle();
        }
        else if (name == power_2_anim)
        {
            // Counting from 0, the charge plays three times: PlayCharge raises the count to 1, 2
            // and 3, and only the third completion finds it above 2 and moves on to power_3.
            if (power2Cnt > 2) Play(power_3_anim, true);
            else PlayCharge();
        }
        else if (name == power_4_anim || name == power_5_anim) EndInIdle();
    }

    private void PlayCharge()
    {
        Play(power_2_anim, false, _onPowerAttackComplete);
        power2Cnt++;
    }

    public virtual void OnAnimHighKickCompleteHandle(TrackEntry entry)
    {
        if (characterState != CharacterState.HighAttack) return;
        string name = NameOf(entry);
        // high_kick_2 loops without a handler; ProcessAnim watches it for a hit or the descent.
        if (name == high_kick_1_anim) Play(high_kick_2_anim, true);
        else if (name == high_kick_3_anim) characterState = CharacterState.OnJumping;
    }

    public virtual void OnGetHitAnimCompleteHandle(TrackEntry entry)
    {
        if (characterState == CharacterState.Die) return;
        if (!NameOf(entry).Contains("get_hit", StringComparison.OrdinalIgnoreCase)) return;
        // Only a fighter hit in a jump and still off the ground goes back to jumping; the others
        // end in idle.
        if (prevCharState != CharacterState.OnJumping || IsOnGround()) EndInIdle();
        else characterState = prevCharState;
    }

    public void OnAnimFallCompleteHandle(TrackEntry entry)
    {
        if (characterState != CharacterState.Fall) return;
        string name = NameOf(entry);
        if (name == fall_1_anim)
        {
            // A fighter already on the ground skips the airborne loop and goes straight to the
            // landing clip.
            if (!IsOnGround()) Play(fall_2_anim, true);
            else Play(fall_3_anim, false, _onAnimFallComplete);
        }
        else if (name == fall_3_anim) Play(fall_5_anim, false, _onAnimFallComplete);
        else if (name == fall_5_anim) EndInIdle();
    }

    /// <summary>A reaction or power attack over: the computer fighter pauses a moment before acting.</summary>
    private void EndInIdle()
    {
        characterState = CharacterState.Idle;
        idleTimeMax = Runtime.Random.Range(0.5f, 1f);
    }

    public void OnAnimEventHandle(TrackEntry entry, AnimationEvent e)
    {
        // Melee swings use "shoot" as well; MakeDamage picks shot or strike by the item held at
        // that moment. A clip with several such events deals damage at each, and other event names
        // are ignored.
        if (e.Name == "shoot") MakeDamage();
    }
}
