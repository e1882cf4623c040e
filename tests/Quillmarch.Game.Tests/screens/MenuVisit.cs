namespace Quillmarch.Game.Tests.screens;

/// <summary>
/// The real "Menu" scene on a fresh profile whose sound output is recorded, after its first frame; what the
/// test stores in <paramref name="beforeLoad"/> is the profile the menu opens on.
/// </summary>
public sealed class MenuVisit
{
    public MenuVisit(Action<GameFixture>? beforeLoad = null, bool presentsFrames = false)
    {
        Game = new GameFixture(Audio, presentsFrames);
        Audio.Now = () => Game.Runtime.Time.UnscaledTime;
        beforeLoad?.Invoke(Game);
        Game.Host.LoadScene(MenuScene.Name);
        Game.Host.RunFrame();
    }

    public RecordingAudio Audio { get; } = new();
    public GameFixture Game { get; }
    public MenuUI Menu => MenuUI.instance!;

    public string HatAnimation => Menu.hatAnim.AnimationState.GetCurrent(0)!.AnimationName;

    public void Post(EventID id, object? param) => EventDispatcher.Instance!.PostEvent(id, Menu, param);

    /// <summary>Presses and releases a key or pad button (by its input name), a frame each.</summary>
    public void Push(string button)
    {
        Game.Runtime.Input.SetButton(button, true);
        Game.Host.RunFrame();
        Game.Runtime.Input.SetButton(button, false);
        Game.Host.RunFrame();
    }

    /// <summary>The control with the keyboard's focus on the screen on top.</summary>
    public string Focused(Engine.Core.Component screen) => screen.GameObject.GetComponent<Engine.UI.NavigationScope>()!.Selected?.Name ?? "none";

    /// <summary>Opens the name editor with its button.</summary>
    public void OpenEditor() => Game.Click(Menu.editNameBtn.RectTransform);

    /// <summary>Opens the flag list and picks the country's flag from it.</summary>
    public void PickFlag(string flagName)
    {
        Game.Click(Menu.flagEditBtn.RectTransform);
        Game.Host.RunFrame();
        var list = Menu.flagContainer.Transform.Parent!.GameObject.GetComponent<Engine.UI.ScrollList>()!;
        var entry = Entries().Single(e => e.flagKey == flagName);
        // Scroll the entry into view, as a player would, so the click lands on it.
        list.ScrollPosition = entry.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition.Y - 12;
        Game.Host.RunFrame();
        Game.Click(entry.GetComponent<Engine.UI.RectTransform>()!);
    }

    public List<FlagItemView> Entries()
    {
        var entries = new List<FlagItemView>();
        var content = Menu.flagContainer.Transform;
        for (int i = 0; i < content.ChildCount; i++) entries.Add(content.GetChild(i).GameObject.GetComponent<FlagItemView>()!);
        return entries;
    }
}
