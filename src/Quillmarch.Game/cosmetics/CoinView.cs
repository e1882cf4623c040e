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

    // The pulses' routines, made with the counter (a layout builds it in its scene's load) and run again; one
    // that has not yet seen that it is outdated still holds its sequence, so a change during a pulse takes another.
    private readonly List<Pulse> _pulses = new(2);

    // Made with the counter too: a popup's counter wakes at the popup's first show, in the middle of a match.
    private readonly Action<Component, object?> _onCoinChange;

    public CoinView()
    {
        _pulses.Add(new Pulse(this));
        _pulses.Add(new Pulse(this));
        _onCoinChange = CoinChangeEvent;
    }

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
        this.RegisterListener(EventID.CoinChange, _onCoinChange);
    }

    private void CoinChangeEvent(Component sender, object? param)
    {
        Show();
        _pulse++;
        amountTxt.Transform.LocalScale = Vector2.One;
        // A counter on a hidden panel redraws but has nothing to pulse.
        if (GameObject.ActiveInHierarchy) RunCoroutine(IdlePulse().Begin(_pulse));
    }

    private Pulse IdlePulse()
    {
        foreach (var pulse in _pulses)
            if (!Runtime.Sequences.IsRunning(pulse)) return pulse;
        _pulses.Add(new Pulse(this));
        return _pulses[^1];
    }

    private void Show() => MyUtil.ShowMoney(amountTxt, Profile.Coin);

    /// <summary>
    /// Two pulses of the text's scale, each half linear and landing exactly on its end, a frame a step; without a
    /// handle (a newer pulse ends it by its number, at its next step, before it touches the scale).
    /// </summary>
    private sealed class Pulse(CoinView view) : IEnumerator<object?>
    {
        private int _number, _half;
        private float _from, _to, _elapsed;
        private bool _started;

        public object? Current => null;

        public Pulse Begin(int number)
        {
            (_number, _started) = (number, false);
            return this;
        }

        public bool MoveNext()
        {
            var text = view.amountTxt.Transform;
            if (!_started)
            {
                _started = true;
                _half = 0;
            }
            else
            {
                if (_number != view._pulse) return false;
                _elapsed = MathF.Min(_elapsed + view.Runtime.Time.DeltaTime, PulseHalf);
                text.LocalScale = new Vector2(_from + _elapsed * (_to - _from) / PulseHalf);
                if (_elapsed < PulseHalf) return true;
                text.LocalScale = new Vector2(_to);
                if (++_half == 4) return false;
            }
            (_from, _to) = _half % 2 == 0 ? (1f, PulseScale) : (PulseScale, 1f);
            text.LocalScale = new Vector2(_from);
            _elapsed = 0f;
            return true;
        }

        public void Reset() => _started = false;
        public void Dispose() { }
    }
}
