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

    private Engine.Sequences.Sequence? _scaleCo;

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
        PlayerPrefs.Transaction(() =>
        {
            Profile.Coin = Profile.Plus(balance, coin);
            LifetimeStats.RecordCoins(coin);
        });
        EventDispatcher.Instance?.PostEvent(EventID.CoinChange);
        return true;
    }

    /// <summary>A counter: the pill with the coin at its left end and the balance on it.</summary>
    public static CoinView Build(RectTransform parent, Anchor anchor, Vector2 position)
    {
        var pill = Ui.Image(parent, "CoinView", anchor, new Vector2(280, 72), position, sprite: "ui/counter_pill", raycastTarget: false).RectTransform;
        Ui.Image(pill, "Coin", Anchor.Left, new Vector2(92, 92), new Vector2(-22, 0), sprite: "icons/coin", preserveAspect: true, raycastTarget: false);
        var amount = Ui.Text(pill, "Amount", Anchor.Stretch, new Vector2(-100, 0), new Vector2(34, 0), fontSize: 44);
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
        StopCoroutine(_scaleCo);
        amountTxt.Transform.LocalScale = Vector2.One;
        // A counter on a hidden panel redraws but has nothing to pulse.
        _scaleCo = GameObject.ActiveInHierarchy ? StartCoroutine(ScaleIE()) : null;
    }

    private void Show() => amountTxt.Value = MyUtil.FormatMoney(Profile.Coin);

    private IEnumerator<object?> ScaleIE()
    {
        for (int pulse = 0; pulse < 2; pulse++)
        {
            yield return ScaleHalf(1f, PulseScale);
            yield return ScaleHalf(PulseScale, 1f);
        }
    }

    /// <summary>One half of a pulse: linear from <paramref name="from"/> to <paramref name="to"/>, landing exactly on <paramref name="to"/>.</summary>
    private IEnumerator<object?> ScaleHalf(float from, float to)
    {
        var text = amountTxt.Transform;
        text.LocalScale = new Vector2(from);
        for (float elapsed = 0f; elapsed < PulseHalf;)
        {
            yield return null;
            elapsed = MathF.Min(elapsed + Runtime.Time.DeltaTime, PulseHalf);
            text.LocalScale = new Vector2(from + elapsed * (to - from) / PulseHalf);
        }
        text.LocalScale = new Vector2(to);
    }
}
