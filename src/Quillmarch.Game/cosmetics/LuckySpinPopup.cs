using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Sequences;
using Quillmarch.Engine.Tweens;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>A prize on the wheel (a slot) or the large copy of the highlighted one: coins, a skin or a hat, and its count.</summary>
public sealed class LuckySpinItemView : Component
{
    public List<ItemReward> itemRewards = new();
    public Text amount = null!;
    /// <summary>The slot's place on the wheel.</summary>
    public int index;
    public LuckySpinData? luckySpinData;

    public void Setup(LuckySpinData data)
    {
        luckySpinData = data;
        ItemReward.Show(itemRewards, amount, data.itemRewardType, data.Label, data.skinName, data.HatId);
    }
}

/// <summary>
/// The lucky wheel offered at the end of every fifth match since the menu was opened: eight prizes of three
/// grades dealt onto the slots at random when the popup is first shown in a scene, one free spin a calendar day
/// (stored as "LastSpin") and further spins for a watched advert.
/// Rules:
/// - The draw picks a slot by its grade's weight (Common 80, Rare 18, SuperRare 2) among the prizes the player
///   can still use: a skin or hat already owned is passed by; coins always count (the catalogue puts coins on
///   every wheel).
/// - The highlight then runs from where the last spin stopped to the end of the wheel, goes round three to six
///   times and runs out onto the drawn slot, slowing down; the prize granted is the drawn slot's, announced with
///   the reward popup.
/// - The wheel is modal while it runs: the spin button refuses a second press and the popup cannot be closed,
///   so leaving the end screen never loses a spin that was paid for with the day's free spin or an advert.
/// - A "LastSpin" that does not read counts as no record: the spin is free.
/// </summary>
public sealed class LuckySpinPopup : Component
{
    public const string MoreSpinKey = "MoreSpin";
    private const float AutoplaySeconds = 1.5f, AutoplayAdvertSeconds = 60f;
    /// <summary>SPIN while the wheel runs: it refuses presses, and looks it.</summary>
    private const float RunningAlpha = 0.5f;

    /// <summary>Copies of a slot in the draw, by grade: Common, Rare, SuperRare.</summary>
    private static ReadOnlySpan<int> Weights => [80, 18, 2];

    // Made with the wheel, in the scene's load: as statics they were made at the first show in a process.
    private readonly WaitForSecondsRealtime _leadIn = new(0.1f), _round = new(0.05f), _slow = new(0.1f), _runOut = new(0.2f);
    private readonly WaitForSecondsRealtime _autoplayWait = new(AutoplaySeconds);

    /// <summary>Its children are the slots, in wheel order.</summary>
    public RectTransform container = null!;
    /// <summary>Child 0 is the advert marker, child 1 the free marker.</summary>
    public Button spin = null!;
    /// <summary>The highlight that travels from slot to slot.</summary>
    public Image round = null!;
    /// <summary>The large copy of the highlighted slot; the first child of its parent (the result panel) carries the win effect.</summary>
    public LuckySpinItemView resultSpinItemview = null!;
    public bool needAd;
    /// <summary>The slot the last spin stopped on.</summary>
    public int currentIndex;

    /// <summary>What the spin button offers, under it: the day's free spin or one for an advert.</summary>
    public Text hintTxt = null!;
    public Button closeBtn = null!;
    /// <summary>Turns with the highlight: the hub's arrow points at the highlighted slot.</summary>
    public RectTransform pointer = null!;

    private readonly List<LuckySpinItemView> _slots = new(LuckySpinLayout.Slots);
    /// <summary>The prizes not dealt yet, by grade; the deal's picks.</summary>
    private readonly List<LuckySpinData>[] _grades = [new(), new(), new()];
    private readonly List<LuckySpinData> _chosen = new(LuckySpinLayout.Slots);
    private bool _running;
    private Action _moreSpinWatched = null!;
    private IEnumerator<object?>? _autoSpinAhead;

    /// <summary>
    /// With the popup's build, in the scene's load: the slots, the prizes by grade (the prize file is read once a
    /// run) and the buttons. The prizes are dealt when the popup wakes, where their random draws belong.
    /// </summary>
    internal void Prepare()
    {
        for (int i = 0; i < container.Transform.ChildCount; i++)
            if (container.Transform.GetChild(i).GameObject.GetComponent<LuckySpinItemView>() is { } slot) _slots.Add(slot);
        foreach (var prize in LuckySpinData.luckySpinDatas) _grades[(int)prize.luckySpinType].Add(prize);
        spin.Click.AddListener(SpinClicked);
        closeBtn.Click.AddListener(CloseClicked);
        _moreSpinWatched = MoreSpinWatched;
        if (AppRun.Current.Autoplay) _autoSpinAhead = AutoSpin();
    }

    protected override void Awake()
    {
        DealPrizes();
        State();
    }

    protected override void OnEnable()
    {
        if (AppRun.Current.Autoplay) RunCoroutine(TakeAhead(ref _autoSpinAhead) ?? AutoSpin());
    }

    /// <summary>Five Common, two Rare and the rest SuperRare prizes, none twice, dealt onto the slots in random order.</summary>
    private void DealPrizes()
    {
        var random = Runtime.Random;
        for (int i = 0; i < _slots.Count; i++)
        {
            var grade = _grades[i < LuckySpinData.CommonSlots ? 0 : i < LuckySpinData.CommonSlots + LuckySpinData.RareSlots ? 1 : 2];
            int pick = random.Range(0, grade.Count);
            _chosen.Add(grade[pick]);
            grade.RemoveAt(pick);
        }
        foreach (var slot in _slots)
        {
            int pick = random.Range(0, _chosen.Count);
            slot.Setup(_chosen[pick]);
            _chosen.RemoveAt(pick);
        }
    }

    /// <summary>Whether the next spin is free (no free spin yet today) or costs an advert, and the markers that say so.</summary>
    public void State()
    {
        needAd = Profile.LastSpin is { } last && Runtime.Clock.Now.Date <= last.Date;
        spin.Transform.GetChild(0).GameObject.SetActive(needAd);
        spin.Transform.GetChild(1).GameObject.SetActive(!needAd);
        hintTxt.Value = needAd ? "Watch an advert to spin again" : "Your free spin of the day!";
    }

    public void SpinClicked()
    {
        if (_running) return;
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        if (needAd)
        {
            AdsManager.instance?.ShowRewardedAd(_moreSpinWatched, MoreSpinKey);
            return;
        }
        Profile.LastSpin = Runtime.Clock.Now;
        State();
        Spin();
    }

    private void MoreSpinWatched()
    {
        if (_running) return;
        State();
        Spin();
    }

    public void CloseClicked()
    {
        if (_running) return;
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        GameObject.SetActive(false);
    }

    /// <summary>Draws the winning slot and starts the highlight's run onto it.</summary>
    public void Spin()
    {
        for (int i = 0; i < _slots.Count; i++) _slots[i].index = i;
        int winner = Draw();
        var prize = _slots[winner].luckySpinData!;
        if (Runtime.Log.MinimumLevel <= LogLevel.Debug) Runtime.Log.Debug($"Lucky spin: slot {winner} wins, {prize.itemRewardType} ({prize.luckySpinType})");
        resultSpinItemview.Transform.Parent!.GameObject.SetActive(true);
        round.GameObject.SetActive(true);
        WinEffect.Pause();
        int rounds = Runtime.Random.Range(3, 7);
        Stand(false);
        RunCoroutine(RunIE(winner, rounds));
    }

    /// <summary>Modal while it runs: SPIN refuses presses (and shows it) and the close button goes; both come back once it stands.</summary>
    private void Stand(bool still)
    {
        _running = !still;
        spin.Interactable = still;
        GameUI.SetAlphaAll(spin.GameObject, still ? 1f : RunningAlpha);
        closeBtn.GameObject.SetActive(still);
    }

    /// <summary>A slot by weight among those whose prize the player can still use.</summary>
    internal int Draw()
    {
        int total = 0;
        foreach (var slot in _slots) total += Weight(slot.luckySpinData!);
        if (Runtime.Log.MinimumLevel <= LogLevel.Debug) Runtime.Log.Debug($"Lucky spin: a draw among {total} weights");
        int pick = Runtime.Random.Range(0, total);
        for (int i = 0; i < _slots.Count; i++)
        {
            pick -= Weight(_slots[i].luckySpinData!);
            if (pick < 0) return i;
        }
        return _slots.Count - 1;
    }

    private static int Weight(LuckySpinData prize) => prize.IsOwned ? 0 : Weights[(int)prize.luckySpinType];

    private IEnumerator<object?> RunIE(int winner, int rounds)
    {
        int n = _slots.Count;
        for (int i = currentIndex; currentIndex > 0 && i < n; i++) yield return Visit(i, _leadIn);
        for (int r = 1; r <= rounds; r++)
            for (int i = 0; i < n; i++) yield return Visit(i, r == rounds && i > n / 2 && i <= 5 ? _slow : _round);
        for (int i = 0; i <= winner; i++) yield return Visit(i, _runOut);

        currentIndex = winner;
        WinEffect.Restart();
        var prize = _slots[winner].luckySpinData!;
        Grant(prize);
        Stand(true);
        this.PostEvent(EventID.ShowRewardPopup, new ItemRewardData { ItemRewardType = prize.itemRewardType, amount = prize.amount, skinName = prize.skinName, hatId = prize.HatId });
    }

    /// <summary>Moves the highlight (and the hub's arrow) onto the slot and shows its prize large; answers the wait after the visit.</summary>
    private WaitForSecondsRealtime Visit(int slot, WaitForSecondsRealtime wait)
    {
        var place = _slots[slot].GetComponent<RectTransform>()!;
        round.RectTransform.AnchoredPosition = place.AnchoredPosition;
        pointer.Transform.LocalRotation = LuckySpinLayout.PointerRotation(slot);
        resultSpinItemview.Setup(_slots[slot].luckySpinData!);
        return wait;
    }

    private static void Grant(LuckySpinData prize)
    {
        switch (prize.itemRewardType)
        {
            case ItemRewardType.Coin: CoinView.AddCoin(prize.amount); break;
            case ItemRewardType.Skin: SkinData.GetSkinByName(prize.skinName)?.Unlocked = true; break;
            case ItemRewardType.Hat: HatData.GetHatByName(prize.HatId)?.Unlocked = true; break;
        }
    }

    private TweenAnimation WinEffect => resultSpinItemview.Transform.Parent!.GetChild(0).GameObject.GetComponent<TweenAnimation>()!;

    /// <summary>Demo mode: spin once (for an advert when the free spin is used up), then close when the prize is shown.</summary>
    private IEnumerator<object?> AutoSpin()
    {
        yield return _autoplayWait;
        SpinClicked();
        double giveUp = Runtime.Time.UnscaledTime + AutoplayAdvertSeconds;
        while (!_running && Runtime.Time.UnscaledTime < giveUp) yield return null;
        while (_running) yield return null;
        yield return _autoplayWait;
        CloseClicked();
    }
}
