using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;
using Quillmarch.Game.Tests.services;

namespace Quillmarch.Game.Tests;

/// <summary>
/// A scene holding the change-skin popup and the lucky wheel as the screens build them (with the run's bus and
/// pool, and no camera), on a fresh profile; the bus's skin, hat and reward posts recorded in order, and taps as
/// a finger makes them. Money is written in the invariant culture meanwhile. With <paramref name="network"/> the
/// run's adverts come from it (analytics, crash reports and kits written down).
/// </summary>
public sealed class PopupScene : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public PopupScene(Action<GameFixture>? beforeLoad = null, IAdNetwork? network = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (network is not null) Game.Run.Platform = TestPlatform.Create(network, new RecordingAnalytics());
        beforeLoad?.Invoke(Game);
        Game.LoadScene("Popups", runtime =>
        {
            RunWideObjects.Ensure(runtime);
            ChangeSkin = ChangeSkinPopupLayout.Build(runtime);
            Wheel = LuckySpinLayout.Build(runtime);
            runtime.CreateObject("Bus log").AddComponent(Posts);
        });
        Game.Host.RunFrame();
    }

    public GameFixture Game { get; } = new();
    public ChangeSkinPopup ChangeSkin { get; private set; } = null!;
    public LuckySpinPopup Wheel { get; private set; } = null!;
    public BusLog Posts { get; } = new();

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    /// <summary>Shows the popup as the menu does and lets a frame pass.</summary>
    public void OpenChangeSkin()
    {
        ChangeSkin.GameObject.SetActive(true);
        ChangeSkin.Show(SkinColor.None);
        Game.Host.RunFrame();
    }

    public void Tab(TabType tab) => Tap(ChangeSkin.tabBtns[(int)tab].btn!);

    /// <summary>Touches the entry of the colour, hat or skin on the open tab.</summary>
    public void Touch(SkinColor colour) => Tap(ChangeSkin.colorItemViews.Single(v => v.mColorData!.skinColor == colour).btn);

    public void TouchHat(int id) => Tap(ChangeSkin.hatItemViews.Single(v => v.hatData!.id == id).btn);

    public void TouchSkin(string name) => Tap(ChangeSkin.skinItemViews.Single(v => v.skinData!.name == name).btn);

    /// <summary>The action buttons that show, by name, and their labels.</summary>
    public string Actions()
    {
        var p = ChangeSkin;
        Button[] all = [p.selectedBtn, p.selectBtn, p.priceBtn, p.adsBtn, p.adsBtn2, p.trialBtn, p.trialBtn2];
        return string.Join(" ", all.Where(b => b.GameObject.ActiveSelf).Select(b => b.Name + Label(b)));
    }

    private static string Label(Button button) =>
        button.GameObject.GetComponentInChildren<Text>() is { } text ? $"[{text.Value}]" : "";

    /// <summary>Down and up over the middle of the button, a frame each.</summary>
    public void Tap(Button button) => Game.Click(button.RectTransform);

    /// <summary>A key or pad button pressed for a frame, then released for one.</summary>
    public void Press(string button)
    {
        Game.Runtime.Input.SetButton(button, true);
        Game.Host.RunFrame();
        Game.Runtime.Input.SetButton(button, false);
        Game.Host.RunFrame();
    }

    /// <summary>The bus's posts of picks and rewards, in the order they came: "SkinPicked:Ember", "HatPicked:0".</summary>
    public sealed class BusLog : Component
    {
        public List<string> Lines { get; } = new();
        public List<ItemRewardData> Rewards { get; } = new();

        protected override void Awake()
        {
            EventDispatcher.Instance!.RegisterListener(EventID.SkinPicked, SkinPicked);
            EventDispatcher.Instance.RegisterListener(EventID.HatPicked, HatPicked);
            EventDispatcher.Instance.RegisterListener(EventID.ShowRewardPopup, Reward);
        }

        private void SkinPicked(Component sender, object? param) => Lines.Add("SkinPicked" + (param is null ? "" : ":" + param));
        private void HatPicked(Component sender, object? param) => Lines.Add("HatPicked:" + param);
        private void Reward(Component sender, object? param) => Rewards.Add((ItemRewardData)param!);
    }
}
