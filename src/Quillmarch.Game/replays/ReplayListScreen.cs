using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The kept replays, opened from the menu: newest first, a row each saying when, where, how it ended and how long
/// it lasted, with WATCH and a star that pins it (kept until unpinned); a file that cannot be played says why.
/// Rules:
/// - The list is read afresh at every opening.
/// - Watching stops the menu's music and hands the replay to the host; the menu stands as it was meanwhile and its
///   music starts again on its first frame back.
/// - Keys and pad: the focus starts on the newest WATCH, the list follows it; Esc or pad B goes back.
/// </summary>
public sealed class ReplayListScreen : Component
{
    public RectTransform content = null!;
    public Text emptyTxt = null!;
    public Button backBtn = null!;
    public NavigationScope keys = null!;

    private long _watchedInFrame = -1;

    /// <summary>The rows as the last opening made them.</summary>
    public IReadOnlyList<ReplayRow> Rows => _rows;

    private readonly List<ReplayRow> _rows = new();

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Awake() => backBtn.Click.AddListener(Close);

    public void Open()
    {
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        foreach (var row in _rows) Runtime.Destroy(row.GameObject);
        _rows.Clear();
        var entries = AppRun.Current.Replays?.Entries() ?? [];
        foreach (var entry in entries) _rows.Add(ReplayListLayout.Row(content, entry, this));
        emptyTxt.GameObject.SetActive(entries.Count == 0);
        keys.DefaultSelection = _rows.Count > 0 ? (Selectable?)_rows[0].watchBtn ?? _rows[0].pinToggle : backBtn;
        GameObject.SetActive(true);
    }

    public void Close()
    {
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        GameObject.SetActive(false);
    }

    internal void Watch(Replay replay)
    {
        AudioManager.instance?.StopAll();
        _watchedInFrame = Runtime.Time.FrameCount;
        AppRun.Current.Host.Watch(replay);
    }

    internal static ReplayEntry Pin(ReplayEntry entry, bool pinned) => AppRun.Current.Replays?.SetPinned(entry, pinned) ?? entry;

    protected override void Update()
    {
        if (_watchedInFrame < 0 || Runtime.Time.FrameCount == _watchedInFrame) return;
        _watchedInFrame = -1;
        AudioManager.instance?.PlayMusicMenu(inGame: false, first: false);
    }
}

/// <summary>One replay of the list.</summary>
public sealed class ReplayRow : Component
{
    public ReplayEntry entry = null!;
    /// <summary>None for a file that cannot be played.</summary>
    public Button? watchBtn;
    public Toggle pinToggle = null!;
}
