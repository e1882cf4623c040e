using System.Numerics;
using Quillmarch.Engine.Input;

namespace Quillmarch.Engine.UI;

/// <summary>
/// A one-line text field. A click focuses it; while focused it appends the frame's typed characters (up to
/// <see cref="MaxLength"/>, 0 for no limit), the button "Backspace" deletes the last character and "Submit"
/// ends editing, as does a press anywhere else or the field going away. <see cref="EndEdit"/> reports the
/// text when editing ends. It shows <see cref="TextComponent"/> with a blinking caret while focused and
/// <see cref="Placeholder"/> while empty and not focused.
/// </summary>
public sealed class TextInput : Selectable
{
    public const float CaretBlinkSeconds = 0.5f;

    private string _value = "";
    private string _valueWithCaret = "|";
    private double _focusedAt;
    private long _focusedFrame;
    private int _maxLength;

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }

    public UiEvent<string> ValueChanged { get; } = new();
    public UiEvent<string> EndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    public int MaxLength
    {
        get => _maxLength;
        set
        {
            _maxLength = Math.Max(0, value);
            Value = _value;
        }
    }

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (_maxLength > 0 && value.Length > _maxLength) value = value[..CutPoint(value, _maxLength)];
            if (value == _value) return;
            _value = value;
            _valueWithCaret = value + "|";
            ValueChanged.Invoke(Runtime.Log, value);
        }
    }

    public void Focus()
    {
        if (IsFocused || !IsInteractable()) return;
        Runtime.Ui.Focus(this);
        IsFocused = true;
        _focusedAt = Runtime.Time.UnscaledTime;
        _focusedFrame = Runtime.Time.FrameCount;
    }

    public void EndEditing()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Runtime.Ui.Unfocus(this, Runtime.Time.FrameCount);
        EndEdit.Invoke(Runtime.Log, _value);
    }

    /// <summary>Confirm on the focused field starts editing; Submit ends it.</summary>
    internal override void Confirm() => Focus();

    internal override void PointerDown(Vector2 canvasPoint) { }

    internal override void PointerUp(Vector2 canvasPoint, bool click)
    {
        if (click) Focus();
    }

    protected internal override void Update()
    {
        if (IsFocused) Edit();
        Show();
    }

    protected internal override void OnDisable() => EndEditing();

    private void Edit()
    {
        var input = Runtime.Input;
        var typed = input.TypedText;
        if (typed.Length > 0 && (_maxLength == 0 || _value.Length < _maxLength)) Value = _value + typed;
        if (input.GetButtonDown(InputNames.Backspace) && _value.Length > 0)
            Value = _value[..(char.IsLowSurrogate(_value[^1]) && _value.Length > 1 ? _value.Length - 2 : _value.Length - 1)];
        // The confirm that started editing (Enter is both) does not also end it.
        if (input.GetButtonDown(InputNames.Submit) && Runtime.Time.FrameCount != _focusedFrame) EndEditing();
    }

    private void Show()
    {
        bool caretOn = IsFocused && (Runtime.Time.UnscaledTime - _focusedAt) % (2 * CaretBlinkSeconds) < CaretBlinkSeconds;
        if (TextComponent is not null) TextComponent.Value = caretOn ? _valueWithCaret : _value;
        Placeholder?.GameObject.SetActive(_value.Length == 0 && !IsFocused);
    }

    /// <summary>A cut at <paramref name="length"/> that never splits a surrogate pair.</summary>
    private static int CutPoint(string value, int length) => char.IsHighSurrogate(value[length - 1]) ? length - 1 : length;
}
