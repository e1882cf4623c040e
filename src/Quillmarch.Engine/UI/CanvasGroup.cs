using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.UI;

/// <summary>
/// Switches for a whole panel and everything under it: <see cref="Alpha"/> fades it (0 draws nothing, but still
/// catches the pointer, as a hidden-but-present panel should until it is switched off); <see cref="Interactable"/>
/// false keeps its controls from reacting while they still block; <see cref="BlocksRaycasts"/> false lets the
/// pointer pass through it to whatever lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
