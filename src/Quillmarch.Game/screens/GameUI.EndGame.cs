using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Sequences;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The end of a match: winner, coins, the win count, the jingle, the doubling offer, the rate prompt, the lucky
/// wheel and the next-match button, and the change-skin button beside it. It runs once per match however many
/// times it is asked for.
/// </summary>
public sealed partial class GameUI
{
    private const int ConsolationCoins = 50;
    private const int RatePromptMatch = 4;
    private const int LuckySpinMatches = 5;
    private const float AutoplayNextMatchSeconds = 4f;
    public const string EndMatchKey = "EndMatch", X2Key = "x2EndGame";

    private static readonly Color s_red = new(255, 0, 0);
    private static readonly Color s_yellow = new(255, 235, 4);
    private static readonly Color s_blue = new(0, 0, 255);
    private static readonly Color s_purple = Color.FromHex("#9D02FF");
    private static readonly WaitForSeconds s_beforeInterAd = new(1.5f), s_afterInterAd = new(0.5f), s_beforeNextMatch = new(2f);
    private static readonly WaitForSecondsRealtime s_autoplayNextMatch = new(AutoplayNextMatchSeconds);

    public Text winnerNameTxt = null!;
    public GameObject endGamePanel = null!;
    public Button nextMatchBtn = null!, x2Btn = null!;
    /// <summary>Opens the change-skin popup over the end screen, holding the camera still meanwhile.</summary>
    public Button changeSkinBtn = null!;
    public GameObject ratePopup = null!;
    /// <summary>The end screen's title on its ribbon.</summary>
    public Text endTitleTxt = null!;
    /// <summary>The winner's portrait on the end screen.</summary>
    public Image winnerAvatar = null!;
    /// <summary>The coins this match paid, shown above the doubling offer.</summary>
    public Text coinsWonTxt = null!;
    /// <summary>The coins the doubling offer adds, on its button.</summary>
    public Text x2CoinsTxt = null!;
    public bool processedEndGame;

    /// <summary>
    /// The trial's end, the match's count, its coins and the player's record reach the profile together: the end
    /// screen's first step runs inside the transaction.
    /// </summary>
    public void EndGame() => PlayerPrefs.Transaction(this, static ui =>
    {
        Profile.TrialHatId = -1;
        Profile.TrialSkinName = "";
        ui.RunCoroutine(TakeAhead(ref ui._endAhead) ?? ui.EndGameIE());
    });

    private IEnumerator<object?> EndGameIE()
    {
        if (processedEndGame) yield break;
        processedEndGame = true;
        nextMatchBtn.GameObject.SetActive(false);
        controlRect.SetActive(false);
        endGamePanel.SetActive(true);
        bool isWin = false;
        Profile.PlayedMatchAmount = Profile.Plus(Profile.PlayedMatchAmount, 1);

        var manager = GameManager.instance;
        if (manager?.Winner() is not { } winner)
        {
            winnerNameTxt.Value = "NO ONE";
            winnerAvatar.Sprite = "icons/trophy";
            AnalyticsManager.instance?.LogLoose();
            Grant(ConsolationCoins);
        }
        else
        {
            if (WinnerColour(winner.skinColor) is { } colour) winnerNameTxt.Color = colour;
            // The player's own fighter, whatever look it wears (a trial look is not the stored one).
            if (winner.entityType == EntityType.Player)
            {
                isWin = true;
                AnalyticsManager.instance?.LogWin();
                int coins = (int)MathF.Ceiling(gameTime / 10f) * 10;
                if (coins > 0) Grant(coins);
            }
            else
            {
                AnalyticsManager.instance?.LogLoose();
                Grant(ConsolationCoins);
            }
            CharacterData.CharacterWin[winner.skinColor] = CharacterData.CharacterWin.GetValueOrDefault(winner.skinColor) + 1;
            UpdateWinMatchAmount();
            if (Runtime.Log.MinimumLevel <= Engine.Diagnostics.LogLevel.Debug) Runtime.Log.Debug($"Match won by {winner.playerName} ({winner.skinColor})");
            winnerNameTxt.Value = winner.playerName;
            winnerAvatar.Sprite = SkinUtils.GetAvatar(winner.skinName);
        }
        endTitleTxt.Value = isWin ? "VICTORY!" : "MATCH OVER";
        if (MatchTally.instance is { } tally) LifetimeStats.RecordMatch(isWin, tally, Map.instance?.Name ?? "");

        int gameCoin = manager?.gameCoin ?? 0;
        MyUtil.ShowMoney(coinsWonTxt, gameCoin);
        x2Btn.GameObject.SetActive(false);
        ShowDoubling(x2CoinsTxt, gameCoin);
        AudioManager.instance?.StopAll();
        Config.playedMatchInSession += 1;

        if (AdsManager.instance is not { } ads || !ads.IsLoadedInterAd(EndMatchKey, Config.playedMatchInSession, false))
        {
            PlayJingle(isWin);
            RunCoroutine(TakeAhead(ref _buttonsAhead) ?? EndGameBtnIE(haveInter: false));
            yield break;
        }
        yield return s_beforeInterAd;
        ads.ShowInterAd(isWin ? PlayWinJingle : PlayLoseJingle, EndMatchKey, Config.playedMatchInSession);
        RunCoroutine(TakeAhead(ref _buttonsAfterAdAhead) ?? EndGameBtnIE(haveInter: true));
    }

    private IEnumerator<object?> EndGameBtnIE(bool haveInter)
    {
        int gameCoin = GameManager.instance?.gameCoin ?? 0;
        if (gameCoin <= 0) DisableX2();
        if (haveInter) yield return s_afterInterAd;
        if (Config.playedMatchInSession == RatePromptMatch && Profile.ShowRateDialog == 0)
        {
            ratePopup.SetActive(true);
            Profile.ShowRateDialog = 1;
        }
        if (Config.playedMatchInSession % LuckySpinMatches == 0) luckySpinPopup.GameObject.SetActive(true);
        x2Btn.GameObject.SetActive(true);
        if (gameCoin > 0 && AdsManager.instance?.IsLoadedVideo("", false) == true) yield return s_beforeNextMatch;
        nextMatchBtn.GameObject.SetActive(true);
        if (AppRun.Current.Autoplay)
        {
            // The wheel plays itself out first (it is modal while it runs).
            yield return _wheelClosed;
            yield return s_autoplayNextMatch;
            // A doubling advert begun meanwhile is seen to its end before the match is left.
            while (AdsManager.AdvertOnScreen) yield return null;
            NextMatch();
        }
    }

    /// <summary>"+1,234" in the device's grouping, without a string.</summary>
    private static void ShowDoubling(Text label, int coins)
    {
        Span<char> text = stackalloc char[MyUtil.MoneyChars];
        text[0] = '+';
        coins.TryFormat(text[1..], out int written, "#,##0", CultureInfo.CurrentCulture);
        label.SetChars(text[..(written + 1)]);
    }

    /// <summary>Adds the coins to the match's earnings and to the stored balance.</summary>
    private static void Grant(int coins)
    {
        if (GameManager.instance is { } manager) manager.gameCoin += coins;
        CoinView.AddCoin(coins);
    }

    private static Color? WinnerColour(string skinColor) => skinColor switch
    {
        "Red" => s_red,
        "Yellow" => s_yellow,
        "Blue" => s_blue,
        "Purple" => s_purple,
        _ => null,
    };

    private static void PlayJingle(bool isWin) => AudioManager.instance?.PlaySoundInGame(isWin ? AudioType.Win : AudioType.Lose);
    // Static method groups: the compiler keeps one delegate of each.
    private static void PlayWinJingle() => PlayJingle(true);
    private static void PlayLoseJingle() => PlayJingle(false);

    private void DisableX2()
    {
        x2Btn.Interactable = false;
        SetAlphaAll(x2Btn.GameObject, 0.5f);
    }

    // ----- buttons -----

    public void NextMatch()
    {
        AudioManager.instance?.PlaySoundUI(AudioType.ClickNextMatch);
        ObjectPool.Instance?.ReleaseAll();
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.Name);
    }

    public void Rate4Star() => Rate("4star");

    public void Rate5Star()
    {
        Rate("5star");
        AppRun.Current.Platform.Kit.RequestReview();
    }

    private void Rate(string stars)
    {
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        ratePopup.SetActive(false);
        AnalyticsManager.instance?.LogRate(stars);
    }

    private void ChangeSkinClicked()
    {
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        if (CameraController.instance is { } camera) camera.mPause = true;
        changeSkinPopup.GameObject.SetActive(true);
        changeSkinPopup.Show(SkinUtils.GetCurrentPlayerColor());
    }

    private void X2Clicked() => AdsManager.instance?.ShowRewardedAd(X2Rewarded, X2Key);

    private void X2Rewarded()
    {
        DisableX2();
        CoinView.AddCoin(GameManager.instance?.gameCoin ?? 0);
    }
}
