using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.UI;

/// <summary>A component that lives on a UI object and works through that object's <see cref="UI.RectTransform"/>.</summary>
public abstract class UiComponent : Component
{
    private RectTransform? _rect;

    public RectTransform RectTransform =>
        _rect is { IsDestroyed: false } r ? r
        : _rect = GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{Name}' has a {GetType().Name} but no RectTransform.");
}
