using System.Globalization;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

public enum TabType
{
    Color = 0,
    Hat = 1,
    Set = 2,
}

/// <summary>One tab of the change-skin popup: its button and the panel it opens.</summary>
public sealed class TabBtn
{
    public TabType tabType;
    public Button? btn;
    public GameObject panel = null!;
}

/// <summary>
/// Where the player browses, previews, buys, unlocks by adverts, tries and picks colours, hats and skins; one
/// component of the menu and of the match scene, opened by their screens with <see cref="Show"/>.
/// Rules:
/// - Every tab switch rebuilds that tab's list from the catalogue with entries from the pool, so the lists always
///   show the stored state; the popup itself stores nothing but what its buttons do.
/// - The entry touched last decides the buttons under the preview: worn, pick, buy, adverts towards unlocking
///   ("Ads (n/m)") or an advert for a one-match trial. Exactly the buttons of its state show.
/// - Picks are announced on the bus: <see cref="EventID.SkinPicked"/> for a colour or a hat (no payload) and a
///   skin (its name), <see cref="EventID.HatPicked"/> with the hat's id (0 for a skin), a skin's hat first.
/// - An advert's reward acts on the entry that was touched when the advert was asked for, whatever is touched
///   when it arrives; a trial's reward starts one load of the match however often it arrives.
/// - Closing releases the camera's pause where the scene has a camera controller (the match; the menu has none).
/// The fields set by <see cref="ChangeSkinPopupLayout"/> are the scene's layout; the code never replaces them.
/// </summary>
public sealed class ChangeSkinPopup : Component
{
    public const string ViewAdKey = "ViewAdHat", TrialHatKey = "TrialHat", TrialSkinKey = "TrialSkin";

    public Button[] closeBtns = [];
    public RectTransform colorContainer = null!;
    public Template colorItemViewPf = null!;
    public List<TabBtn> tabBtns = new();
    public RectTransform hatContainer = null!;
    public Template hatItemViewPf = null!;
    /// <summary>The highlight frame over the touched entry.</summary>
    public RectTransform selectRect = null!;
    /// <summary>Says the touched entry is worn; it only shows, it never reacts.</summary>
    public Button selectedBtn = null!;
    public Button selectBtn = null!;
    /// <summary>Child 1 is the price label.</summary>
    public Button priceBtn = null!;
    /// <summary>Child 1 of each is the progress label; <see cref="adsBtn2"/> is for hats with no coin price.</summary>
    public Button adsBtn = null!, adsBtn2 = null!;
    /// <summary><see cref="trialBtn2"/> is for skins with no coin price.</summary>
    public Button trialBtn = null!, trialBtn2 = null!;
    /// <summary>Marks where the preview fighter stands (its pivot is the feet).</summary>
    public RectTransform charAnimRect = null!;
    public SkeletonAnimation charAnim = null!;
    public SkeletonAnimation hatAnim = null!;
    public RectTransform skinContainer = null!;
    public Template skinItemViewPf = null!;

    public TabBtn? currentTabBtn;
    public List<ColorItemView> colorItemViews = new();
    public ColorItemView? currentColorItemView;
    public List<HatItemView> hatItemViews = new();
    public HatItemView? currentHatItemView;
    public List<SkinItemView> skinItemViews = new();
    public SkinItemView? currentSkinItemView;
    /// <summary>A colour filter for the lists; <see cref="Show"/> always clears it, so every colour and skin is listed.</summary>
    public SkinColor showColor;

    private Button[] _actionBtns = [];
    private NavigationScope? _keys;
    private Bone? _hatTip;
    private bool _loadingMatch;

    /// <summary>An error here reaches the crash reporter through the log, and the rest of the set-up is skipped.</summary>
    protected override void Awake()
    {
        // The lists' entries, made once for the run the first time the popup opens; later lists reuse them.
        if (ObjectPool.Instance is { } pool)
        {
            pool.CreateGameObject(colorItemViewPf, ColorData.colorDatas.Length);
            pool.CreateGameObject(hatItemViewPf, HatData.hatDatas.Length);
            pool.CreateGameObject(skinItemViewPf, SkinData.skinDatas.Length);
        }
        charAnim.Initialize();
        hatAnim.Initialize();
        _hatTip = charAnim.Skeleton.FindBone("hat_tip");
        charAnim.Transform.Position = charAnimRect.CanvasPosition;
        charAnim.GameObject.SetActive(false);
        hatAnim.GameObject.SetActive(false);
        charAnimRect.GameObject.SetActive(false);

        foreach (var close in closeBtns) close.Click.AddListener(CloseClicked);
        foreach (var tab in tabBtns) tab.btn?.Click.AddListener(() => TabSelect(tab));

        selectedBtn.Interactable = false;
        selectBtn.Click.AddListener(SelectClicked);
        priceBtn.Click.AddListener(PriceClicked);
        adsBtn.Click.AddListener(AdsClicked);
        adsBtn2.Click.AddListener(AdsClicked);
        trialBtn.Click.AddListener(TrialClicked);
        trialBtn2.Click.AddListener(SkinTrialClicked);
        _actionBtns = [selectedBtn, selectBtn, priceBtn, adsBtn, adsBtn2, trialBtn, trialBtn2];
        _keys = GetComponent<NavigationScope>();
        ScreenKit.Clicks(_actionBtns);
        ScreenKit.Clicks(closeBtns);
        foreach (var tab in tabBtns) tab.btn?.Click.AddListener(ScreenKit.Click);

        LoadSkeleton(SkinUtils.GetCurrentPlayerSkinName());
    }

    /// <summary>Opens the first tab; the caller has made the popup visible. The colour is not a filter (see <see cref="showColor"/>).</summary>
    public void Show(SkinColor skinColor)
    {
        showColor = SkinColor.None;
        TabSelect(tabBtns[0]);
    }

    public void CloseClicked()
    {
        charAnim.GameObject.SetActive(false);
        hatAnim.GameObject.SetActive(false);
        if (CameraController.instance is { } camera) camera.mPause = false;
        GameObject.SetActive(false);
        selectRect.GameObject.SetActive(false);
    }

    /// <summary>Closes the popup and starts the match in which the tried cosmetic is worn; once, however often a reward asks.</summary>
    public void LoadYourAsyncScene()
    {
        if (_loadingMatch) return;
        _loadingMatch = true;
        CloseClicked();
        ObjectPool.Instance?.ReleaseAll();
        Runtime.Scenes.LoadSceneAsync(GameScene.Name);
    }

    /// <summary>After the animation has posed the preview, so the hat sits on this frame's head.</summary>
    protected override void LateUpdate()
    {
        hatAnim.Transform.RideOn(_hatTip);
        bool skinTouched = currentTabBtn?.tabType == TabType.Set && currentSkinItemView is not null;
        hatAnim.GameObject.SetActive(SkinUtils.SkinIsColor() && !skinTouched);
    }

    // ----- tabs -----

    private void TabSelect(TabBtn tab)
    {
        charAnim.GameObject.SetActive(true);
        hatAnim.GameObject.SetActive(true);
        charAnim.Transform.Position = charAnimRect.CanvasPosition;
        currentTabBtn = tab;
        foreach (var other in tabBtns)
        {
            if (other.btn is not { } button) continue;
            bool open = other == tab;
            if (button.GetComponent<Image>() is { } image) image.Enabled = !open;
            button.Enabled = !open;
            other.panel.SetActive(open);
        }
        // The last tab's touch goes with it: until an entry of this one is touched (a tab with nothing worn has
        // none), the preview shows the worn look and no button stands under it.
        selectRect.GameObject.SetActive(false);
        foreach (var button in _actionBtns) button.GameObject.SetActive(false);
        _keys?.DefaultSelection = null;
        LoadHat(HatData.CurrentPickedHatId());
        switch (tab.tabType)
        {
            case TabType.Set:
                currentColorItemView = null;
                currentHatItemView = null;
                SkinTabSelect();
                break;
            case TabType.Hat:
                currentColorItemView = null;
                currentSkinItemView = null;
                HatTabSelect();
                break;
            default:
                currentHatItemView = null;
                currentSkinItemView = null;
                ColorTabSelect();
                break;
        }
        LoadSkeleton(SkinUtils.GetCurrentPlayerSkinName());
    }

    private void ColorTabSelect()
    {
        var colours = ColorData.colorDatas.Where(c => showColor == SkinColor.None || c.skinColor == showColor).OrderByDescending(c => c.Selected);
        var worn = Fill(colorContainer, colorItemViewPf, colorItemViews, colours, ColorItemViewClicked, static (v, c) => v.Setup(c), static c => c.Selected);
        if (worn is not null) ColorItemViewClicked(worn);
    }

    private void HatTabSelect()
    {
        var hats = HatData.hatDatas.OrderByDescending(h => h.Picked).ThenByDescending(h => h.Unlocked);
        var worn = Fill(hatContainer, hatItemViewPf, hatItemViews, hats, HatItemViewClicked, static (v, h) => v.Setup(h), static h => h.Picked);
        if (worn is not null) HatItemViewClicked(worn);
    }

    private void SkinTabSelect()
    {
        var skins = SkinData.skinDatas.Where(s => showColor == SkinColor.None || s.skinColor == showColor)
            .OrderByDescending(s => s.Picked).ThenByDescending(s => s.Unlocked);
        var worn = Fill(skinContainer, skinItemViewPf, skinItemViews, skins, SkinItemViewClicked, static (v, s) => v.Setup(s), static s => s.Picked);
        if (worn is not null) SkinItemViewClicked(worn);
    }

    /// <summary>
    /// Rebuilds one tab's list: its entries go back to the pool, then one entry per catalogue item, in order, is
    /// drawn from the pool, placed, set up and wired to <paramref name="clicked"/>. Answers the worn item's entry.
    /// </summary>
    private TView? Fill<TView, TData>(RectTransform container, Template template, List<TView> views, IEnumerable<TData> items,
        Action<TView> clicked, Action<TView, TData> setup, Func<TData, bool> isWorn) where TView : ItemView
    {
        views.Clear();
        if (ObjectPool.Instance is not { } pool) return null;
        for (int i = container.Transform.ChildCount - 1; i >= 0; i--) pool.ReleaseObject(container.Transform.GetChild(i).GameObject);
        var grid = container.GetComponent<EntryGrid>()!;
        TView? worn = null;
        foreach (var item in items)
        {
            var go = pool.GetGameObject(template, System.Numerics.Vector2.Zero, 0);
            go.Transform.SetParent(container.Transform, keepWorldPosition: false);
            go.Transform.LocalScale = System.Numerics.Vector2.One;
            var view = go.GetComponent<TView>()!;
            grid.Place(go.GetComponent<RectTransform>()!, views.Count);
            setup(view, item);
            view.btn.Click.RemoveAllListeners();
            view.btn.Click.AddListener(ScreenKit.Click);
            view.btn.Click.AddListener(() => clicked(view));
            views.Add(view);
            if (isWorn(item)) worn = view;
        }
        return worn;
    }

    // ----- entries touched -----

    private void ColorItemViewClicked(ColorItemView view)
    {
        currentColorItemView = view;
        var colour = view.mColorData!;
        LoadSkeleton(colour.skinColor.ToString());
        TouchOwned(view, colour.Selected);
    }

    private void HatItemViewClicked(HatItemView view)
    {
        currentHatItemView = view;
        var hat = view.hatData!;
        LoadHat(hat.id);
        if (hat.Picked || hat.Unlocked) TouchOwned(view, hat.Picked);
        else if (hat.price == 0) Touch(view, Progress(adsBtn2, hat), trialBtn);
        else Touch(view, Price(priceBtn, hat.price.ToString("#,##0", CultureInfo.InvariantCulture)), Progress(adsBtn, hat));
    }

    private void SkinItemViewClicked(SkinItemView view)
    {
        currentSkinItemView = view;
        var skin = view.skinData!;
        LoadSkeleton(skin.name);
        if (skin.Picked || skin.Unlocked) TouchOwned(view, skin.Picked);
        else if (skin.price == 0) Touch(view, trialBtn2);
        else Touch(view, Price(priceBtn, MyUtil.FormatMoney(skin.price)), skin.ads >= 1 ? Progress(adsBtn, skin) : trialBtn);
    }

    /// <summary>An entry the player has: it is worn, or it can be picked.</summary>
    private void TouchOwned(ItemView view, bool worn) => Touch(view, worn ? selectedBtn : selectBtn);

    /// <summary>Frames the touched entry (unless it is worn) and shows the one or two buttons of its state, hiding the rest.</summary>
    private void Touch(ItemView view, Button first, Button? second = null)
    {
        var entry = view.GetComponent<RectTransform>()!;
        selectRect.GameObject.SetActive(first != selectedBtn);
        selectRect.AnchoredPosition = entry.CanvasRect.Center;
        selectRect.SetSize(entry.Size + ChangeSkinPopupLayout.FrameMargin);
        foreach (var button in _actionBtns) button.GameObject.SetActive(button == first || button == second);
        // A tab switched by the keyboard leaves the focus on a tab that no longer takes it: it comes here.
        _keys?.DefaultSelection = view.btn;
    }

    private static Button Price(Button button, string price)
    {
        Label(button).Value = price;
        return button;
    }

    private static Button Progress(Button button, CosmeticData item)
    {
        Label(button).Value = string.Create(CultureInfo.InvariantCulture, $"Ads ({item.CurrentAd}/{item.ads})");
        return button;
    }

    private static Text Label(Button button) => button.Transform.GetChild(1).GameObject.GetComponent<Text>()!;

    // ----- the buttons -----

    private void SelectClicked()
    {
        switch (currentTabBtn?.tabType)
        {
            case TabType.Color when currentColorItemView is { mColorData: { } colour } view:
                selectRect.GameObject.SetActive(false);
                colour.Selected = true;
                foreach (var entry in colorItemViews) entry.Setup(entry.mColorData!);
                ColorItemViewClicked(view);
                this.PostEvent(EventID.SkinPicked);
                break;
            case TabType.Hat when currentHatItemView is { hatData: { } hat } view:
                Profile.TrialHatId = -1;
                selectRect.GameObject.SetActive(false);
                hat.Picked = true;
                foreach (var entry in hatItemViews) entry.Setup(entry.hatData!);
                HatItemViewClicked(view);
                // A hat is worn over a plain colour look: the look becomes Red.
                ColorData.GetSkinColor(SkinColor.Red)?.Selected = true;
                LoadSkeleton(nameof(SkinColor.Red));
                this.PostEvent(EventID.SkinPicked);
                this.PostEvent(EventID.HatPicked, hat.id);
                break;
            case TabType.Set when currentSkinItemView is { skinData: { } skin } view:
                Profile.TrialSkinName = "";
                selectRect.GameObject.SetActive(false);
                skin.Picked = true;
                foreach (var entry in skinItemViews) entry.Setup(entry.skinData!);
                Profile.PickedHat = HatData.NoHat;
                this.PostEvent(EventID.HatPicked, HatData.NoHat);
                SkinItemViewClicked(view);
                this.PostEvent(EventID.SkinPicked, skin.name);
                break;
        }
    }

    private void PriceClicked()
    {
        switch (currentTabBtn?.tabType)
        {
            case TabType.Hat when currentHatItemView is { hatData: { } hat } view && Buy(hat):
                view.Setup(hat);
                HatItemViewClicked(view);
                break;
            case TabType.Set when currentSkinItemView is { skinData: { } skin } view && Buy(skin):
                view.Setup(skin);
                SkinItemViewClicked(view);
                break;
        }
    }

    /// <summary>Pays and unlocks in one write of the profile, so a crash between the two can never charge for nothing.</summary>
    private static bool Buy(CosmeticData item)
    {
        bool bought = false;
        PlayerPrefs.Transaction(() =>
        {
            bought = CoinView.AddCoin(-item.price);
            if (bought) item.Unlocked = true;
        });
        return bought;
    }

    private void AdsClicked()
    {
        var item = TouchedItem();
        if (item is not null) AdsManager.instance?.ShowRewardedAd(() => AdWatched(item), ViewAdKey);
    }

    /// <summary>One more advert towards <paramref name="item"/>, the entry touched when the advert was asked for.</summary>
    private void AdWatched(CosmeticData item)
    {
        item.CurrentAd += 1;
        if (item.CurrentAd >= item.ads) item.Unlocked = true;
        if (item is SkinData) Runtime.Log.Debug($"Skin '{item.name}': {item.CurrentAd} of {item.ads} adverts watched");
        if (item is HatData hat && currentHatItemView is { } hatView && hatView.hatData == hat)
        {
            hatView.Setup(hat);
            HatItemViewClicked(hatView);
        }
        else if (item is SkinData skin && currentSkinItemView is { } skinView && skinView.skinData == skin)
        {
            skinView.Setup(skin);
            SkinItemViewClicked(skinView);
        }
    }

    private void TrialClicked()
    {
        switch (TouchedItem())
        {
            case HatData hat: AdsManager.instance?.ShowRewardedAd(() => TryHat(hat), TrialHatKey); break;
            case SkinData skin: AdsManager.instance?.ShowRewardedAd(() => TrySkin(skin), TrialSkinKey); break;
        }
    }

    private void SkinTrialClicked()
    {
        if (TouchedItem() is SkinData skin) AdsManager.instance?.ShowRewardedAd(() => TrySkin(skin), TrialSkinKey);
    }

    private void TryHat(HatData hat)
    {
        Profile.TrialHatId = hat.id;
        LoadYourAsyncScene();
    }

    private void TrySkin(SkinData skin)
    {
        Profile.TrialSkinName = skin.name;
        LoadYourAsyncScene();
    }

    /// <summary>The hat or skin touched on the open tab, or none.</summary>
    private CosmeticData? TouchedItem() => currentTabBtn?.tabType switch
    {
        TabType.Hat => currentHatItemView?.hatData,
        TabType.Set => currentSkinItemView?.skinData,
        _ => null,
    };

    // ----- the preview -----

    private void LoadSkeleton(string skinName)
    {
        charAnim.Skin = skinName;
        charAnim.AnimationState.SetAnimation(0, "idle", true);
    }

    private void LoadHat(int hatId) => hatAnim.AnimationState.SetAnimation(0, HatData.AnimationName(hatId), true);
}
