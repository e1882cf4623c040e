using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.UI;

public enum VerticalAlign : byte { Top, Middle, Bottom }

/// <summary>
/// A label laid out in its rect. The host measures and draws the glyphs; this places the anchor: x at the rect's
/// left edge, centre or right edge, y at the top of the text block, which is one <see cref="FontSize"/> per line
/// ("\n" breaks lines; there is no automatic wrapping). Scale on the rect scales the font; rotation does not turn text.
/// Labels let the pointer through unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    // Null while the text shows characters written into its buffer (SetChars); made from them when read.
    private string? _value = "";
    private char[] _chars = [];
    private int _length;
    private int _lines = 1;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _value)) return;
            _value = value;
            _lines = 1 + value.AsSpan().Count('\n');
        }
    }

    /// <summary>
    /// Shows <paramref name="chars"/>, copied into the text's own buffer: a number formatted on the stack shows
    /// without a string. The buffer grows to the longest text shown; <see cref="ReserveChars"/> makes it ahead.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.Length > _chars.Length) _chars = new char[chars.Length];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _value = null;
        _lines = 1 + chars.Count('\n');
    }

    /// <summary>Makes room for <paramref name="count"/> characters, so that showing a number later allocates nothing.</summary>
    public void ReserveChars(int count)
    {
        if (count > _chars.Length) Array.Resize(ref _chars, count);
    }

    private ReadOnlyMemory<char> Shown => _value is null ? _chars.AsMemory(0, _length) : _value.AsMemory();

    public float FontSize { get; set; } = 40;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public float Outline { get; set; }
    public Color OutlineColor { get; set; } = new(43, 34, 53);

    /// <summary>A copy drawn first, offset in pixels (y down); no shadow while its colour is transparent.</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, 4);
    public Color ShadowColor { get; set; } = Color.Transparent;

    protected internal override void Populate(in UiDrawContext context)
    {
        var shown = Shown;
        if (shown.IsEmpty) return;
        var rt = RectTransform;
        var r = rt.LocalRect;
        float block = _lines * FontSize;
        float x = Align switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.Width, _ => r.X + r.Width / 2 };
        float y = VerticalAlign switch { VerticalAlign.Top => r.Y, VerticalAlign.Bottom => r.Y + r.Height - block, _ => r.Y + (r.Height - block) / 2 };
        var m = rt.LocalToCanvas;
        float scale = new Vector2(m.M21, m.M22).Length();
        if (ShadowColor.A > 0)
            context.Text(shown, Vector2.Transform(new Vector2(x, y) + ShadowOffset, m), FontSize * scale, ShadowColor, Align, Outline * scale, ShadowColor);
        context.Text(shown, Vector2.Transform(new Vector2(x, y), m), FontSize * scale, Color, Align, Outline * scale, OutlineColor);
    }
}
