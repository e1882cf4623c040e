using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.UI;

/// <summary>A modal prompt made by <see cref="Ui.Prompt"/>: it fades in when shown and hides when either button is clicked.</summary>
public sealed class PromptPanel : Component
{
    public const float FadeSeconds = 0.15f;

    public Text Title { get; internal set; } = null!;
    public Text Message { get; internal set; } = null!;
    public Button Confirm { get; internal set; } = null!;

    /// <summary>The second button, when the prompt was built with one.</summary>
    public Button? Cancel { get; internal set; }

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Shows the prompt, optionally with new texts.</summary>
    public void Show(string? title = null, string? message = null)
    {
        if (title is not null) Title.Value = title;
        if (message is not null) Message.Value = message;
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = 0f;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    protected internal override void Update()
    {
        if (GetComponent<CanvasGroup>() is { Alpha: < 1f } group)
            group.Alpha += Runtime.Time.UnscaledDeltaTime / FadeSeconds;
    }
}
