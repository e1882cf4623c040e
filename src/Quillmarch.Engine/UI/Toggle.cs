using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.UI;

/// <summary>A button that flips <see cref="IsOn"/> on each click and shows <see cref="Checkmark"/> while on.</summary>
public sealed class Toggle : Button
{
    private bool _isOn;
    private GameObject? _checkmark;

    public UiEvent<bool> ValueChanged { get; } = new();

    public GameObject? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            _checkmark?.SetActive(_isOn);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (!SetWithoutNotify(value)) return;
            ValueChanged.Invoke(Runtime.Log, value);
        }
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>; true when it changed.</summary>
    public bool SetWithoutNotify(bool value)
    {
        if (_isOn == value) return false;
        _isOn = value;
        _checkmark?.SetActive(value);
        return true;
    }

    private protected override void OnClick()
    {
        IsOn = !IsOn;
        base.OnClick();
    }
}
