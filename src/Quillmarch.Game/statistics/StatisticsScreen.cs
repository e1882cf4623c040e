using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The player's record, opened from the menu: RECORD (matches, wins, losses, the longest run of wins, by colour,
/// knock-outs both ways, the items taken, the coins earned and spent) and MAPS (each map's matches and wins).
/// Every figure is read from the profile at each opening (<see cref="LifetimeStats"/>), so it always agrees with
/// it. Keys and pad: the focus starts on BACK, the tabs are beside it; Esc or pad B goes back.
/// </summary>
public sealed class StatisticsScreen : Component
{
    public Button recordTab = null!, mapsTab = null!, backBtn = null!;
    public GameObject recordPage = null!, mapsPage = null!;

    /// <summary>Each figure's text and how it is worked out from the profile.</summary>
    private readonly List<(Text Text, Func<string> Figure)> _figures = new();

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The layout names a text and the figure it shows.</summary>
    public void Shows(Text text, Func<string> figure) => _figures.Add((text, figure));

    protected override void Awake()
    {
        backBtn.Click.AddListener(Close);
        recordTab.Click.AddListener(() => Page(record: true));
        mapsTab.Click.AddListener(() => Page(record: false));
    }

    public void Open()
    {
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        foreach (var (text, figure) in _figures) text.Value = figure();
        Page(record: true);
        GameObject.SetActive(true);
    }

    public void Close()
    {
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        GameObject.SetActive(false);
    }

    private void Page(bool record)
    {
        recordPage.SetActive(record);
        mapsPage.SetActive(!record);
        recordTab.GetComponent<Image>()!.Sprite = record ? "ui/tab_active" : "ui/tab_inactive";
        mapsTab.GetComponent<Image>()!.Sprite = record ? "ui/tab_inactive" : "ui/tab_active";
    }
}
