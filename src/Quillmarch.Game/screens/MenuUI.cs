using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Sequences;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The main menu, entered once per run: the player's fighter standing with its worn hat, its name and flag, and
/// the buttons to play, to switch sound on and off, to open the change-skin popup, the settings, the replays and
/// the player's record, and to edit the name and flag (MenuUI.NameEditor.cs); beside them the online gift
/// (OnlineRewardView), which runs by itself. Entering it ends any trial, makes the next match draw new computer names and flags, and restarts the per-visit counts.
/// Rules:
/// - The preview, name and flag follow the stored look: a plain colour shows its profile's name and flag, a
///   catalogue skin its own name and its colour's flag, until the player stores a name or a flag. The hat shows
///   only over a plain colour.
/// - A stored name goes through <see cref="PlayerName"/>; a stored flag the table does not know shows the colour's
///   flag (<see cref="FlagCatalogue.PlayerFlag"/>).
/// - Bus listeners are registered on creation and left to the bus's sweep after the next load.
/// The fields set by <see cref="MenuLayout"/> are the scene's layout; the code never replaces them.
/// </summary>
public sealed partial class MenuUI : Component
{
    private const float AutoplayPlaySeconds = 2f;

    public static MenuUI? instance;

    public Button playBtn = null!, changeSkinBtn = null!, editNameBtn = null!, settingsBtn = null!, replaysBtn = null!, recordBtn = null!;
    /// <summary>Child 0 is the sound-on icon, child 1 the sound-off icon.</summary>
    public Button soundBtn = null!;
    /// <summary>Marks where the fighter stands (its pivot is the feet); hidden on creation.</summary>
    public RectTransform charAnimRect = null!;
    public SkeletonAnimation charAnim = null!;
    /// <summary>The hat preview, one animation per hat id.</summary>
    public SkeletonAnimation hatAnim = null!;
    public Text nameTxt = null!;
    public Image flagImg = null!;
    public RewardPopup rewardPopup = null!;
    public ChangeSkinPopup changeSkinPopup = null!;
    public SettingsScreen settings = null!;
    public ReplayListScreen replayList = null!;
    public StatisticsScreen record = null!;
    /// <summary>The colour profiles: the default name of each colour.</summary>
    public List<CharacterInfo> characterInfoes = new();

    private Bone? _hatTip;

    protected override void Awake()
    {
        instance = this;
        Config.BannerPlace = "Menu";
        Config.CharNames.Clear();
        Config.FlagSprites.Clear();
        foreach (var (name, sprite) in Config.NameFlagSprirePair)
            if (FlagCatalogue.IsCountry(name)) countryFlags[name] = sprite;

        charAnim.Initialize();
        hatAnim.Initialize();
        charAnim.Transform.LocalPosition = charAnimRect.CanvasPosition;
        _hatTip = charAnim.Skeleton.FindBone("hat_tip");
        charAnimRect.GameObject.SetActive(false);
        changeSkinPopup.GameObject.SetActive(false);

        this.RegisterListener(EventID.SkinPicked, SkinPickedEvent);
        this.RegisterListener(EventID.HatPicked, HatPickedEvent);
        this.RegisterListener(EventID.ShowRewardPopup, ShowRewardPopupEvent);
        playBtn.Click.AddListener(OnPlayClicked);
        changeSkinBtn.Click.AddListener(OnChangeSkinClicked);
        soundBtn.Click.AddListener(OnSoundClicked);
        settingsBtn.Click.AddListener(settings.Open);
        ScreenKit.Clicks(settingsBtn);
        replaysBtn.Click.AddListener(replayList.Open);
        recordBtn.Click.AddListener(record.Open);
        settings.Changed.AddListener(ShowSoundIcons);
        editNameBtn.Click.AddListener(OnEditNameClicked);
        changeNamePopup.yesBtn.Click.AddListener(OnChangeNameYesClicked);
        changeNamePopup.noBtn.Click.AddListener(OnChangeNameCloseClicked);

        ShowPlayer();
        ShowSoundIcons();
        AdsManager.instance?.RequestBanner();

        int hatId = HatData.CurrentPickedHatId();
        Profile.TrialHatId = -1;
        Profile.TrialSkinName = "";
        Config.playedMatchInSession = 0;
        Config.oldColor = SkinColor.None;
        LoadHat(hatId);
    }

    protected override void Start()
    {
        AudioManager.instance?.PlayMusicMenu(inGame: false, first: false);
        if (AppRun.Current.Autoplay) StartCoroutine(PressPlay());
    }

    /// <summary>After the animation has posed the fighter, so the hat sits on this frame's head.</summary>
    protected override void LateUpdate()
    {
        hatAnim.Transform.RideOn(_hatTip);
    }

    // ----- buttons -----

    public void OnPlayClicked()
    {
        AnalyticsManager.instance?.LogStartGame();
        AudioManager.instance?.PlaySoundUI(AudioType.ClickStart);
        ObjectPool.Instance?.ReleaseAll();
        Runtime.Scenes.LoadScene(GameScene.Name);
    }

    /// <summary>The change-skin popup, with every colour and skin listed (the menu has no colour of its own to ask for).</summary>
    public void OnChangeSkinClicked()
    {
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        changeSkinPopup.GameObject.SetActive(true);
        changeSkinPopup.Show(SkinColor.None);
    }

    public void OnSoundClicked()
    {
        AudioManager.SwitchSound();
        ShowSoundIcons();
    }

    // ----- the preview -----

    public void LoadSkeleton(string skinName)
    {
        charAnim.Skin = skinName;
        charAnim.AnimationState.SetAnimation(0, "idle", true);
    }

    public void LoadHat(int hatId)
    {
        string animation = HatData.AnimationName(hatId);
        hatAnim.AnimationState.SetAnimation(0, animation, true);
        Runtime.Log.Debug($"Menu: hat {hatId} plays '{animation}'");
    }

    /// <summary>The display rule: preview, name, flag and hat from the stored look.</summary>
    private void ShowPlayer()
    {
        string skin = Profile.CurrentSkin;
        var profile = ProfileOf(skin);
        LoadSkeleton(profile?.skinName.ToString() ?? skin);
        string stored = PlayerName.Stored();
        nameTxt.Value = stored.Length > 0 ? stored : profile?.charName ?? SkinData.CurrentPickedSkinName();
        flagImg.Sprite = FlagCatalogue.Sprite(FlagCatalogue.PlayerFlag(ColourName(profile)));
        hatAnim.GameObject.SetActive(SkinData.CurrentPickedSkinName() == "");
    }

    private CharacterInfo? ProfileOf(string skin)
    {
        foreach (var info in characterInfoes)
            if (info.skinName.ToString() == skin) return info;
        return null;
    }

    /// <summary>The colour whose flag stands for the player when no flag is stored.</summary>
    private static string ColourName(CharacterInfo? profile) =>
        profile?.skinName.ToString() ?? (SkinData.CurrentPickedSkin()?.skinColor ?? SkinColor.Red).ToString();

    /// <summary>The switch shows what "Sound" says (it may change on the settings screen too).</summary>
    public void ShowSoundIcons()
    {
        bool on = Profile.Sound == 1;
        soundBtn.Transform.GetChild(0).GameObject.SetActive(on);
        soundBtn.Transform.GetChild(1).GameObject.SetActive(!on);
    }

    private IEnumerator<object?> PressPlay()
    {
        yield return new WaitForSecondsRealtime(AutoplayPlaySeconds);
        OnPlayClicked();
    }

    // ----- bus -----

    private void SkinPickedEvent(Component sender, object? param) => ShowPlayer();

    private void HatPickedEvent(Component sender, object? param)
    {
        if (param is int hatId) LoadHat(hatId);
        else Runtime.Log.Error($"HatPicked needs a hat id, not {param?.GetType().Name ?? "nothing"}: the menu's hat is left as it is");
    }

    private void ShowRewardPopupEvent(Component sender, object? param) => rewardPopup.ShowPayload(param);
}
