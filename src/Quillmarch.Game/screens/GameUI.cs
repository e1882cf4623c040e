using System.Globalization;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Sequences;
using Quillmarch.Engine.Tweens;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The screen layer of a match: the opening fader and ready animation that start play, the match clock, the
/// on-screen controls, the four colours' avatars and win counts, and (GameUI.EndGame.cs) the end screen.
/// Rules:
/// - Play begins when the ready animation completes: the HUD posts <see cref="EventID.StartGame"/>; the clock
///   starts on that event and counts tenths of a second of scaled game time, standing still while
///   <see cref="Config.Pause"/> holds; at zero it ends the match.
/// - Control presses always dim the icon; they reach the player's fighter only while it is alive.
/// - Win counts travel with the player: changing colour swaps the two colours' counts.
/// The fields set by <see cref="GameHud"/> are the scene's layout; the code never replaces them.
/// </summary>
public sealed partial class GameUI : Component
{
    private const float FaderSeconds = 1.2f;
    private const float Tick = 0.1f;
    private const float PressedAlpha = 0.7f;

    public static GameUI? instance;

    public Button leftBtn = null!, rightBtn = null!, lightAttackBtn = null!, jumpBtn = null!, heavyAttackBtn = null!;
    public RectTransform faderRect = null!;
    public RectTransform faderRectTarget = null!;
    public string gunSp = "", swordSp = "";
    /// <summary>Holds the ready animation: child 1 carries its skeleton.</summary>
    public GameObject countDownPanel = null!;
    public Text countDownToStartGameTxt = null!;
    public Text countDownToEndGameTxt = null!;
    public GameObject controlRect = null!;
    public Text redWinMatchAmountTxt = null!, yellowWinMatchAmountTxt = null!, blueWinMatchAmountTxt = null!, purpleWinMatchAmountTxt = null!;
    public Image redAvatar = null!, yellowAvatar = null!, blueAvatar = null!, purpleAvatar = null!;
    /// <summary>True: the clock never starts, and only a win ends the match.</summary>
    public bool offTime;
    public ChangeSkinPopup changeSkinPopup = null!;
    public RewardPopup rewardPopup = null!;
    /// <summary>Opens at the end of every fifth match since the menu was opened.</summary>
    public LuckySpinPopup luckySpinPopup = null!;
    public PauseMenu pauseMenu = null!;

    public Image leftBtnImg = null!, rightBtnImg = null!, lightAttackBtnImg = null!, jumpBtnImg = null!, heavyAttackBtnImg = null!;
    /// <summary>The match clock in tenths of a second.</summary>
    public int gameTime = 30;
    /// <summary>The clock's stops so far: a clock started before the latest one ends at its next tick, doing nothing.</summary>
    private int _clockStops;
    public Dictionary<SkinColor, string> skinAvatarSprites = new();
    public readonly Dictionary<SkinColor, Image> skinAvatars = new(4);

    /// <summary>The clock texts, made before any match: the clock's ticks allocate nothing; every run shares them.</summary>
    private static readonly string[] s_times = [.. Enumerable.Range(0, 451).Select(static s => s.ToString(CultureInfo.InvariantCulture))];
    private double _nextTick;
    // Made with the HUD (in the scene's load): the opening and the clock allocate none of them.
    private WaitUntil _tickDue = null!;
    private Action _onFaderDone = null!;
    private Action<TrackEntry> _onReadyDone = null!;
    private WaitUntil _wheelClosed = null!;
    private IEnumerator<object?>? _readyAhead, _clockAhead, _endAhead, _buttonsAhead, _buttonsAfterAdAhead;

    protected override void Awake()
    {
        instance = this;
        _tickDue = new WaitUntil(() => Runtime.Time.Time >= _nextTick - 1e-6);
        _onFaderDone = FaderDone;
        _onReadyDone = ReadyAnimComplete;
        _wheelClosed = new WaitUntil(() => !luckySpinPopup.GameObject.ActiveSelf);
        (_readyAhead, _clockAhead, _endAhead) = (ReadySequence(), CountDownToEndGame(), EndGameIE());
        (_buttonsAhead, _buttonsAfterAdAhead) = (EndGameBtnIE(haveInter: false), EndGameBtnIE(haveInter: true));
        Config.BannerPlace = "Game";
        Config.OpenAdFirstShow = false;
        changeSkinPopup.GameObject.SetActive(false);
        leftBtnImg = Icon(leftBtn);
        rightBtnImg = Icon(rightBtn);
        lightAttackBtnImg = Icon(lightAttackBtn);
        jumpBtnImg = Icon(jumpBtn);
        heavyAttackBtnImg = Icon(heavyAttackBtn);
        this.RegisterListener(EventID.GetGun, OnGetGunEvent);
        this.RegisterListener(EventID.RemoveGun, OnRemoveGunEvent);
        this.RegisterListener(EventID.StartGame, StartGameEvent);
        this.RegisterListener(EventID.EndGameByWin, EndGameByWinEvent);
        this.RegisterListener(EventID.ShowRewardPopup, ShowRewardPopupEvent);
        this.RegisterListener(EventID.SkinPicked, SkinPickedEvent);
        x2Btn.Click.AddListener(X2Clicked);
        ScreenKit.Clicks(x2Btn);
        changeSkinBtn.Click.AddListener(ChangeSkinClicked);
    }

    protected override void Start()
    {
        if (AudioManager.instance is { } audio)
        {
            audio.StopAll();
            audio.PlayMusicMenu(inGame: true, first: true);
        }
        int turn = Profile.Plus(Profile.LastPlayTurn, 1);
        Profile.LastPlayTurn = turn;
        gameTime = turn < 3 ? 450 : 300;
        countDownToEndGameTxt.Value = GetTime(gameTime);

        countDownPanel.SetActive(false);
        faderRect.GameObject.SetActive(true);
        faderRect.Transform.LocalMoveTo(faderRectTarget.Transform.LocalPosition, FaderSeconds, _onFaderDone);

        skinAvatars[SkinColor.Red] = redAvatar;
        skinAvatars[SkinColor.Blue] = blueAvatar;
        skinAvatars[SkinColor.Yellow] = yellowAvatar;
        skinAvatars[SkinColor.Purple] = purpleAvatar;
        if (GameManager.instance is { } manager) skinAvatarSprites = manager.skinAvatarSprites;
        foreach (var (colour, avatar) in skinAvatars)
            if (skinAvatarSprites.TryGetValue(colour, out var sprite)) avatar.Sprite = sprite;

        var current = SkinUtils.GetCurrentPlayerColor();
        if (Config.oldColor == SkinColor.None) Config.oldColor = current;
        if (Config.oldColor != current) SwapColour();
        UpdateWinMatchAmount();
        AdsManager.instance?.RequestBanner();
    }

    // ----- controls -----

    public void LeftBtnDown() => Press(leftBtnImg, static p => p.MoveBtnClicked(true));
    public void LeftBtnUp() => Release(leftBtnImg, static p => p.MoveBtnLeave());
    public void RightBtnDown() => Press(rightBtnImg, static p => p.MoveBtnClicked(false));
    public void RightBtnUp() => Release(rightBtnImg, static p => p.MoveBtnLeave());
    public void JumpBtnDown() => Press(jumpBtnImg, static p => p.JumpBtnClicked());
    public void JumpBtnUp() => Release(jumpBtnImg, null);
    // The keys and this button are one attack button: it knows whether attacks are held or toggled.
    public void LightAttackBtnDown() => Press(lightAttackBtnImg, static p => KeyboardBridge.instance?.AttackDown(p));
    public void LightAttackBtnUp() => Release(lightAttackBtnImg, static p => KeyboardBridge.instance?.AttackUp(p));

    private static void Press(Image icon, Action<Player> operation)
    {
        SetAlpha(icon, PressedAlpha);
        if (Player.instance is { } player && player.IsLive()) operation(player);
    }

    private static void Release(Image icon, Action<Player>? operation)
    {
        SetAlpha(icon, 1f);
        if (operation is not null && Player.instance is { } player && player.IsLive()) operation(player);
    }

    // ----- bus -----

    private void OnGetGunEvent(Component sender, object? param) => lightAttackBtnImg.Sprite = gunSp;

    private void OnRemoveGunEvent(Component sender, object? param) => lightAttackBtnImg.Sprite = swordSp;

    private void StartGameEvent(Component sender, object? param)
    {
        if (!offTime) RunCoroutine(TakeAhead(ref _clockAhead) ?? CountDownToEndGame());
    }

    private void EndGameByWinEvent(Component sender, object? param)
    {
        _clockStops++;
        EndGame();
    }

    private void ShowRewardPopupEvent(Component sender, object? param) => rewardPopup.ShowPayload(param);

    private void SkinPickedEvent(Component sender, object? param) => SwapColour();

    // ----- the opening -----

    private void FaderDone()
    {
        faderRect.GameObject.SetActive(false);
        RunCoroutine(TakeAhead(ref _readyAhead) ?? ReadySequence());
    }

    private IEnumerator<object?> ReadySequence()
    {
        countDownPanel.SetActive(true);
        countDownPanel.Transform.GetChild(1).GameObject.GetComponent<SkeletonAnimation>()!.AnimationState.Complete += _onReadyDone;
        yield return null;
    }

    private void ReadyAnimComplete(TrackEntry entry)
    {
        countDownPanel.SetActive(false);
        this.PostEvent(EventID.StartGame);
    }

    // ----- the clock -----

    /// <summary>
    /// Ticks fall due every 0.1 s of scaled time counted from the start, not from the frame a tick ran in, so the
    /// clock keeps time at any frame rate.
    /// </summary>
    private IEnumerator<object?> CountDownToEndGame()
    {
        int stops = _clockStops;
        countDownToEndGameTxt.Value = GetTime(gameTime);
        _nextTick = Runtime.Time.Time;
        while (gameTime > 0)
        {
            _nextTick += Tick;
            yield return _tickDue;
            if (stops != _clockStops) yield break;
            if (Config.Pause) continue;
            gameTime--;
            if (gameTime <= 100 && gameTime % 10 == 0) AudioManager.instance?.PlaySoundInGame(AudioType.TimeUp);
            countDownToEndGameTxt.Value = GetTime(gameTime);
        }
        this.PostEvent(EventID.EndGameByEndTime);
        EndGame();
    }

    /// <summary>The clock's text: the tenths as a whole number.</summary>
    public static string GetTime(int second)
    {
        if ((uint)second >= (uint)s_times.Length) return second.ToString(CultureInfo.InvariantCulture);
        return s_times[second];
    }

    // ----- avatars and win counts -----

    /// <summary>The player changed colour: the counts and the player's avatar move to the new colour.</summary>
    private void SwapColour()
    {
        var old = Config.oldColor;
        var now = SkinUtils.GetCurrentPlayerColor();
        string oldName = old.ToString(), newName = now.ToString();
        int oldWins = Wins(oldName), newWins = Wins(newName);
        CharacterData.CharacterWin[newName] = oldWins;
        CharacterData.CharacterWin[oldName] = newWins;
        if (skinAvatars.TryGetValue(now, out var newAvatar)) newAvatar.Sprite = SkinUtils.GetAvatar(SkinUtils.GetCurrentPlayerSkinName());
        if (skinAvatars.TryGetValue(old, out var oldAvatar)) oldAvatar.Sprite = SkinUtils.GetAvatar(oldName);
        UpdateWinMatchAmount();
        Config.oldColor = now;
    }

    private static int Wins(string colour) => int.Parse(CharacterData.GetWinMatchAmount(colour), CultureInfo.InvariantCulture);

    public void UpdateWinMatchAmount()
    {
        redWinMatchAmountTxt.Value = CharacterData.GetWinMatchAmount("Red");
        yellowWinMatchAmountTxt.Value = CharacterData.GetWinMatchAmount("Yellow");
        blueWinMatchAmountTxt.Value = CharacterData.GetWinMatchAmount("Blue");
        purpleWinMatchAmountTxt.Value = CharacterData.GetWinMatchAmount("Purple");
    }

    // ----- helpers -----

    private static Image Icon(Button button) => button.Transform.GetChild(0).GameObject.GetComponent<Image>()!;

    /// <summary>Keeps the graphic's colour and replaces its alpha.</summary>
    public static void SetAlpha(Graphic graphic, float a) => graphic.SetAlpha(a);

    /// <summary>Sets the alpha of the graphic on <paramref name="parent"/> and on each direct child that has one.</summary>
    public static void SetAlphaAll(GameObject parent, float a)
    {
        SetAlphaByType(parent, a);
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetAlphaByType(t.GetChild(i).GameObject, a);

        static void SetAlphaByType(GameObject go, float a)
        {
            if (go.GetComponent<Graphic>() is { } graphic) SetAlpha(graphic, a);
        }
    }
}
