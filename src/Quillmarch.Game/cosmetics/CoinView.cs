using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The coin balance: <see cref="AddCoin"/> is the one operation that changes it, and each component is a counter
/// that shows it and pulses when it changes. Any number of counters may exist; all of them hear
/// <see cref="EventID.CoinChange"/> and redraw, so they always agree. A new change while a pulse runs restarts
/// the pulse from scale 1 rather than stacking.
/// </summary>
public sealed class CoinView : Component
{
    private const float PulseHalf = 0.25f;
    private const float PulseScale = 1.5f;

    /// <summary>The text showing the balance.</summary>
    public Text amountTxt = null!;

    /// <summary>The latest pulse's number: an older pulse ends at its next step, without touching the text.</summary>
    private int _pulse;

    /// <summary>
    /// Adds <paramref name="coin"/> (spends when negative) and tells every counter. Spending more than the
    /// balance answers false and changes nothing; anything else is stored and answers true. The sum stops at
    /// the largest balance the store holds rather than wrapping round to a debt. The balance and the record of
    /// coins earned and spent are written together.
    /// </summary>
    public static bool AddCoin(int coin)
    {
        int balance = Profile.Coin;
        if (coin < 0 && balance < -(long)coin) return false;
        PlayerPrefs.Transaction((balance, coin), static change =>
        {
            Profile.Coin = Profile.Plus(change.balance, change.coin);
            LifetimeStats.RecordCoins(change.coin);
        });
        EventDispatcher.Instance?.PostEvent(EventID.CoinChange);
        return true;
    }

    /// <summary>Where every screen shows the balance: its top-right corner.</summary>
    public static readonly Vector2 Spot = new(-36, 40);

    /// <summary>
    /// A counter on <paramref name="screen"/> (a full-screen rect) at <see cref="Spot"/>: the pill with the coin at its
    /// left end and the balance on it. A popup that dims the screen's counter builds its own, which covers it exactly.
    /// </summary>
    public static CoinView Build(RectTransform screen)
    {
        var pill = Ui.Image(screen, "CoinView", Anchor.TopRight, new Vector2(280, 72), Spot, sprite: "ui/counter_pill", raycastTarget: false).RectTransform;
        Ui.Image(pill, "Coin", Anchor.Left, new Vector2(92, 92), new Vector2(-22, 0), sprite: "icons/coin", preserveAspect: true, raycastTarget: false);
        var amount = Ui.Text(pill, "Amount", Anchor.Stretch, new Vector2(-100, 0), new Vector2(34, 0), fontSize: 44);
        amount.ReserveChars(MyUtil.MoneyChars);
        return pill.GameObject.AddComponent(new CoinView { amountTxt = amount });
    }

    protected override void Awake()
    {
        Show();
        this.RegisterListener(EventID.CoinChange, CoinChangeEvent);
    }

    private void CoinChangeEvent(Component sender, object? param)
    {
        Show();
        _pulse++;
        amountTxt.Transform.LocalScale = Vector2.One;
        // A counter on a hidden panel redraws but has nothing to pulse.
        if (GameObject.ActiveInHierarchy) RunCoroutine(ScaleIE(_pulse));
    }

    private void Show() => MyUtil.ShowMoney(amountTxt, Profile.Coin);

    /// <summary>
    /// Two pulses, each half linear and landing exactly on its end; one routine, so a change of the balance makes no
    /// nested ones, and without a handle (a newer pulse ends it by its number).
    /// </summary>
    private IEnumerator<object?> ScaleIE(int pulse)
    {
        var text = amountTxt.Transform;
        for (int half = 0; half < 4; half++)
        {
            var (from, to) = half % 2 == 0 ? (1f, PulseScale) : (PulseScale, 1f);
            text.LocalScale = new Vector2(from);
            for (float elapsed = 0f; elapsed < PulseHalf;)
            {
                yield return null;
                if (pulse != _pulse) yield break;
                elapsed = MathF.Min(elapsed + Runtime.Time.DeltaTime, PulseHalf);
                text.LocalScale = new Vector2(from + elapsed * (to - from) / PulseHalf);
            }
            text.LocalScale = new Vector2(to);
        }
    }
}
