using System.Globalization;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Sequences;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>One timed gift: its step number, the seconds its timer runs, and its picture in the widget.</summary>
public sealed class OnlineRewardData
{
    /// <summary>1 for the coin gift, 2 for the skin gift: the gifts are bound to the ids.</summary>
    public int id;
    public int time;
    public GameObject rect = null!;
}

/// <summary>
/// Two timed gifts, one after the other: 1.000 coins, then the skin "Jinx". A gift can be claimed once its
/// step's seconds of real time have passed since its timer started: the first timer the first time the widget
/// is shown, the second when the first gift is claimed ("LastLogOut"). Meanwhile the widget counts down; then a
/// claim button and a glow show; after the second gift it hides for good ("LastReceivedOnlineReward" 2).
/// Rules:
/// - The timers run on the stored start, so a gift ripens whether or not the game ran. A start that does not read,
///   or one in the future (the clock was set back), starts the timer again now: the wait is never longer than the
///   step's time. Moving the clock forward ripens at most the step on offer, whose claim starts the next timer.
/// - A claim pays before it is marked, so a crash in between cannot lose the gift; with no step on offer it does
///   nothing.
/// </summary>
public sealed class OnlineRewardView : Component
{
    public const int CoinStep = 1, SkinStep = 2;
    public const int CoinGift = 1000;
    public const string SkinGift = "Jinx";
    private const float ShowcaseSeconds = 2f;

    private static readonly WaitForSecondsRealtime s_second = new(1f), s_showcaseWait = new(ShowcaseSeconds);
    /// <summary>Each base animation bare-handed and with each weapon: the reward skin shows them all, each once before any again.</summary>
    private static readonly string[] s_showcase =
        [.. from move in (string[])["attack_1", "attack_2", "idle", "run", "walk"] from held in (string[])["", "_gun", "_sword", "_punch"] select move + held];

    public List<OnlineRewardData> onlineRewardDatas = new();
    public Button claimBtn = null!;
    /// <summary>The countdown; its parent is the countdown panel.</summary>
    public Text timeTxt = null!;
    /// <summary>The glow behind a gift that can be claimed.</summary>
    public GameObject canRevEffect = null!;
    /// <summary>The reward skin, playing its moves.</summary>
    public SkeletonAnimation skinGraphic = null!;
    public OnlineRewardData? currentOnlineReward;

    private readonly List<string> _showcase = new(s_showcase.Length);
    private Sequence? _countdown, _action;

    protected override void Awake()
    {
        Check();
        claimBtn.Click.AddListener(ClaimClicked);
    }

    /// <summary>Works out the step on offer, its timer and what the widget shows.</summary>
    public void Check()
    {
        currentOnlineReward = null;
        int last = Profile.LastReceivedOnlineReward;
        for (int i = 0; i < onlineRewardDatas.Count; i++)
        {
            var step = onlineRewardDatas[i];
            bool offered = step.id == last + 1;
            if (offered) currentOnlineReward = step;
            step.rect.SetActive(offered || (i == onlineRewardDatas.Count - 1 && step.id == last));
        }
        var now = Runtime.Clock.Now;
        var start = Profile.LastLogOut;
        if (start is null || start > now)
        {
            if (start is not null) Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Online gift: the timer's start {start:s} is ahead of the clock; it starts again now"));
            Profile.LastLogOut = now;
            start = now;
        }
        Runtime.Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Online gift: the timer runs from {start:s}"));
        StopCoroutine(_countdown);
        if (currentOnlineReward is not { } offer)
        {
            GameObject.SetActive(false);
            claimBtn.GameObject.SetActive(false);
            timeTxt.Transform.Parent!.GameObject.SetActive(false);
            canRevEffect.SetActive(false);
            return;
        }
        double elapsed = (now - start.Value).TotalSeconds;
        Runtime.Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Online gift {offer.id}: {elapsed:0.#} s of {offer.time} s"));
        if (elapsed >= offer.time) ShowClaim(true);
        else
        {
            ShowClaim(false);
            _countdown = StartCoroutine(RunTime((int)(offer.time - elapsed)));
        }
        if (skinGraphic.GameObject.ActiveInHierarchy && GameObject.ActiveInHierarchy) SkinAction();
    }

    public void ClaimClicked()
    {
        if (currentOnlineReward is not { } offer) return;
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        if (offer.id == CoinStep)
        {
            CoinView.AddCoin(CoinGift);
            Profile.LastLogOut = Runtime.Clock.Now;
            Profile.LastReceivedOnlineReward = CoinStep;
            this.PostEvent(EventID.ShowRewardPopup, new ItemRewardData { ItemRewardType = ItemRewardType.Coin, amount = CoinGift });
        }
        else
        {
            SkinData.GetSkinByName(SkinGift)?.Unlocked = true;
            Profile.LastReceivedOnlineReward = SkinStep;
            this.PostEvent(EventID.ShowRewardPopup, new ItemRewardData { ItemRewardType = ItemRewardType.Skin, amount = 1, skinName = SkinGift });
        }
        Check();
    }

    /// <summary>Hours, minutes and seconds, two digits each at least: 3725 reads 01:02:05.</summary>
    public static string GetTime(int second) =>
        string.Create(CultureInfo.InvariantCulture, $"{second / 3600:00}:{second % 3600 / 60:00}:{second % 60:00}");

    private IEnumerator<object?> RunTime(int second)
    {
        while (true)
        {
            timeTxt.Value = GetTime(second);
            if (second <= 0) break;
            yield return s_second;
            second--;
        }
        ShowClaim(true);
    }

    /// <summary>The claim button and the glow, or the countdown.</summary>
    private void ShowClaim(bool claimable)
    {
        canRevEffect.SetActive(claimable);
        claimBtn.GameObject.SetActive(claimable);
        timeTxt.Transform.Parent!.GameObject.SetActive(!claimable);
    }

    /// <summary>Starts (again) the reward skin's showcase of moves.</summary>
    public void SkinAction()
    {
        StopCoroutine(_action);
        _showcase.Clear();
        _showcase.AddRange(s_showcase);
        _action = StartCoroutine(Action());
    }

    private IEnumerator<object?> Action()
    {
        yield return s_showcaseWait;
        while (true)
        {
            int pick = Runtime.Random.Range(0, _showcase.Count);
            skinGraphic.AnimationState.SetAnimation(0, _showcase[pick], true);
            _showcase.RemoveAt(pick);
            if (_showcase.Count == 0) _showcase.AddRange(s_showcase);
            yield return s_showcaseWait;
        }
    }
}
