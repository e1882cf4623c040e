using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game;

/// <summary>
/// The fighter the person plays: the published instance, the chosen hat and flag, skin and hat picks from
/// the change-skin popup, and the buttons (or keyboard) turned into movement, jump and attack requests.
/// Rules: button operations only set flags (and, for the attack button, the state); the locomotion rules run
/// in the physics step and consume the jump request there, accepted or not. Under autoplay (<see cref="AppRun.Autoplay"/>)
/// the computer brain drives the fighter instead of the buttons, with the attack button never held. While an
/// advert is on screen the keys are the advert's, not the fighter's.
/// </summary>
public sealed class Player : Character
{
    public static Player? instance;

    /// <summary>Horizontal input: -1, 0 or 1.</summary>
    public float axisX;
    /// <summary>An on-screen move button is held: the keyboard axis is ignored meanwhile.</summary>
    public bool controlByBtn;
    public bool movePressed;
    public bool moveLeft;
    private bool _autoplay;
    // Made with the fighter (built with the scene): its registration and its removal at death allocate nothing.
    private readonly Action<Component, object?> _onSkinPicked, _onHatPicked;

    public Player()
    {
        _onSkinPicked = SkinPickedEvent;
        _onHatPicked = HatPickedEvent;
    }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        entityType = EntityType.Player;
        _autoplay = AppRun.Current.Autoplay;
        if (_autoplay) attackBtnUp = true;
        int hatId = Profile.TrialHatId;
        if (hatId == -1) hatId = HatData.CurrentPickedHatId();
        SetHat(hatId);
        this.RegisterListener(EventID.SkinPicked, _onSkinPicked);
        this.RegisterListener(EventID.HatPicked, _onHatPicked);
    }

    protected override void OnDisable()
    {
        this.RemoveListener(EventID.SkinPicked, _onSkinPicked);
        this.RemoveListener(EventID.HatPicked, _onHatPicked);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void InitInfo(string skinName, string fighterName, bool first)
    {
        base.InitInfo(skinName, fighterName, first);
        if (SkinData.GetSkinByName(skinName) is not null) hatAnim.GameObject.SetActive(false);
        if (FlagCatalogue.Sprite(FlagCatalogue.PlayerFlag(skinColor)) is { } flag) flagImg.Sprite = flag;
    }

    private void HatPickedEvent(Component sender, object? param)
    {
        SetHat((int)param!);
        hatAnim.GameObject.SetActive(true);
    }

    private void SkinPickedEvent(Component sender, object? param)
    {
        string skin = SkinUtils.GetCurrentPlayerSkinName();
        var color = SkinUtils.GetCurrentPlayerColor();
        InitInfo(skin, GameManager.instance?.PlayerDefaultName(skin, color) ?? Profile.CurrentCharName, false);
        hatAnim.GameObject.SetActive(SkinUtils.SkinIsColor());
    }

    protected override void Update()
    {
        PlaceOverlays();
        if (!IsPlaying || !IsLive()) return;
        base.Update();
        if (_autoplay) return;
        // Paused or under an advert the keys move nothing, so no jump waits to go off on resume.
        if (Config.Pause || AdsManager.AdvertOnScreen)
        {
            axisX = 0;
            return;
        }
        if (controlByBtn)
        {
            if (!movePressed) axisX = 0;
            else if (CanAction()) axisX = moveLeft ? -1 : 1;
        }
        else axisX = MathF.Sign(Runtime.Input.GetAxis(InputNames.Horizontal));
        if (Runtime.Input.GetButtonDown(InputNames.Jump)) JumpBtnClicked();
    }

    protected override void FixedUpdate()
    {
        if (!IsPlaying || !IsLive()) return;
        if (_autoplay) brain.AI();
        else ProcessState();
        base.FixedUpdate();
    }

    public void MoveBtnClicked(bool left)
    {
        controlByBtn = true;
        movePressed = true;
        moveLeft = left;
    }

    public void MoveBtnLeave()
    {
        controlByBtn = false;
        movePressed = false;
    }

    public void JumpBtnClicked()
    {
        Runtime.Log.Debug("JumpBtnClicked InStun():" + (InStun() ? "True" : "False") + " doneAttack:" + (doneAttack ? "True" : "False") + " character:" + characterState);
        if (CanAction() && characterState is not (CharacterState.StartJump or CharacterState.HighAttack)) isPressedJump = true;
    }

    public void AttackBtnClicked()
    {
        Runtime.Log.Debug("AttackBtnClicked doneAttack:" + (doneAttack ? "True" : "False") + " character:" + characterState);
        if (!CanAction()) return;
        attackBtnUp = false;
        attackBtnDown = true;
        Attack();
    }

    public void AttackBtnUp()
    {
        attackBtnUp = true;
        attackBtnDown = false;
        if (characterState != CharacterState.PowerAttack) powerTimeCnt = 0;
    }

    /// <summary>The player's locomotion rules, run each physics step before the velocity is applied.</summary>
    private void ProcessState()
    {
        float keptY = rb2D.Velocity.Y;
        float h = characterState switch
        {
            CharacterState.Walk => walkMove * axisX,
            CharacterState.Move => speedMove * axisX,
            CharacterState.PowerAttack => 0,
            _ => speedMoveInAir * axisX,
        };
        if (characterState == CharacterState.PowerAttack) axisX = 0;
        targetVel = new(h, keptY);

        bool onGround = IsOnGround();
        if (GameManager.instance is { gameState: GameState.End } && onGround)
        {
            axisX = 0;
            AbandonTakeOff();
            characterState = CharacterState.Idle;
            targetVel = new(0, keptY);
        }
        if (!onGround && WallAhead()) targetVel = new(0, keptY);

        switch (characterState)
        {
            case CharacterState.Idle:
                totalAttackOnAir = 0;
                if (axisX != 0) characterState = CharacterState.Move;
                break;
            case CharacterState.Walk or CharacterState.Move:
                if (axisX == 0) characterState = CharacterState.Idle;
                break;
            case CharacterState.OnJumping:
                if (startJump2)
                {
                    startJump2 = false;
                    targetVel.Y = curJumpForce;
                }
                else if (onGround) Land();
                break;
            case CharacterState.Attack:
                if (prevCharState == CharacterState.OnJumping && totalAttackOnAir < 3) targetVel = default;
                else if (onGround) targetVel = new(0, keptY);
                break;
            case CharacterState.AirAttack:
                AirAttackStep(onGround, keptY);
                break;
            case CharacterState.PowerAttack:
                if (CurrentAnim == power_5_anim) targetVel.X = facingRight ? 10 : -10;
                break;
            case CharacterState.HighAttack:
                if (startJump2)
                {
                    // The wind-up starts at the next frame's animation step: until it has played, hang.
                    if (CurrentAnim == high_kick_1_anim || !CurrentContains("high_kick")) targetVel = default;
                    else
                    {
                        startJump2 = false;
                        targetVel.Y = curJumpForce;
                    }
                }
                else if (onGround) Land();
                break;
            case CharacterState.Attacked or CharacterState.Fall:
                TakeKnockBack();
                break;
        }

        if (isPressedJump && (jumpCnt < 2 || onGround))
        {
            startJump2 = true;
            if (jumpCnt == 0)
            {
                characterState = CharacterState.StartJump;
                curJumpForce = jumpForce;
            }
            else
            {
                characterState = CharacterState.HighAttack;
                curJumpForce = jumpForce2;
            }
            jumpCnt++;
        }
        isPressedJump = false;
    }

    private void Land()
    {
        characterState = CharacterState.Idle;
        jumpCnt = 0;
    }

    private void AirAttackStep(bool onGround, float keptY)
    {
        if (onGround)
        {
            switch (hasItemType)
            {
                case ItemType.Punch:
                    if (CurrentAnim == air_kick_2_anim) Play(air_kick_3_anim, false, _onAirAttackComplete, events: true);
                    break;
                case ItemType.Gun:
                    if (CurrentAnim != attack_2_anim) Play(attack_2_anim, true, _onAirAttackComplete, events: true);
                    break;
                default:
                    Land();
                    break;
            }
        }
        else if (CurrentAnim == air_kick_2_anim)
            targetVel = hasItemType == ItemType.Gun ? new(0, keptY) : new(facingRight ? speedMove : -speedMove, keptY - 5);
    }
}
