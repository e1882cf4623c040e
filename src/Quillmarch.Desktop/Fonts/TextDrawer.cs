using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Quillmarch.Desktop.Atlas;
using Quillmarch.Desktop.Rendering;
using Quillmarch.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillmarch.Desktop.Fonts;

/// <summary>
/// Draws text commands crisply at any window size: glyphs are rasterised at the size they take on screen
/// (rounded to a few steps so animated sizes reuse glyphs), never scaled up from a small bitmap.
/// The anchor's x is the left edge, centre or right edge of each line (by alignment) and its y the top of the
/// first line box; every line box is the font size tall, as the UI lays text out.
/// Titles (<see cref="BoldFromCanvasPixels"/> and up) use the bold face when the system has one.
/// An outline is the text drawn in the outline colour on a ring of offsets underneath.
/// Both faces rasterise into one glyph page, which also holds a white block: fills next to text sample it, so
/// text and the panels around it go out in one draw call.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    /// <summary>Canvas text this big or bigger is a title.</summary>
    public const float BoldFromCanvasPixels = 40f;

    private const int PageSize = 2048, WhiteBlock = 4;

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly Texture2D _page;
    // Each line goes to the font through this one builder: a text's characters need not be a string of their own.
    private readonly StringBuilder _line = new(64);
    private readonly Dictionary<int, XnaVector2[]> _rings = new();

    public TextDrawer(FontFaces faces, GraphicsDevice device)
    {
        var settings = new FontSystemSettings { TextureWidth = PageSize, TextureHeight = PageSize, PremultiplyAlpha = true };
        _regular = new FontSystem(settings);
        _regular.AddFont(faces.Regular);
        if (faces.Bold is null) _bold = _regular;
        else
        {
            _bold = new FontSystem(settings);
            _bold.AddFont(faces.Bold);
        }
        _page = new Texture2D(device, PageSize, PageSize);
        ShareOnePage();
    }

    /// <summary>The white block on the glyph page.</summary>
    public AtlasRegion White { get; private set; }

    /// <summary>Draws <paramref name="text"/> of <paramref name="sizePixels"/> on screen with its anchor at <paramref name="anchor"/> (viewport pixels).</summary>
    public void Draw(QuadBatch batch, ReadOnlySpan<char> text, System.Numerics.Vector2 anchor, float sizePixels, bool title,
        Color color, TextAlign align, float outlinePixels, Color outlineColor)
    {
        if (text.IsEmpty || !(sizePixels >= 2f) || color.A == 0) return;
        float rasterSize = RasterSize(sizePixels);
        var font = (title ? _bold : _regular).GetFont(rasterSize);
        var scale = new XnaVector2(sizePixels / rasterSize);

        // Each line box is the font size tall; the face's own line (ascent to descent) is centred in it.
        float inset = (sizePixels - font.LineHeight * scale.Y) / 2;
        int i = 0;
        foreach (var range in text.Split('\n'))
            DrawLine(batch, font, text[range], anchor.X, anchor.Y + i++ * sizePixels + inset, scale, color, align, outlinePixels, outlineColor);
    }

    /// <summary>Width in pixels of one line of text drawn at <paramref name="sizePixels"/>.</summary>
    public float MeasureWidth(ReadOnlySpan<char> line, float sizePixels, bool title)
    {
        float rasterSize = RasterSize(sizePixels);
        return (title ? _bold : _regular).GetFont(rasterSize).MeasureString(Line(line), new XnaVector2(sizePixels / rasterSize)).X;
    }

    /// <summary>Sizes in steps of 1 px up to 24, 2 px up to 64, 4 px above: sharp, and a tweened size rasterises only a few times.</summary>
    public static float RasterSize(float pixels)
    {
        if (pixels < 24f) return MathF.Max(4f, MathF.Round(pixels));
        if (pixels < 64f) return MathF.Round(pixels / 2f) * 2f;
        return MathF.Round(pixels / 4f) * 4f;
    }

    /// <summary>Drops cached glyphs, e.g. after the window changed size and old sizes are no longer drawn.</summary>
    public void Reset()
    {
        _regular.Reset();
        if (!ReferenceEquals(_bold, _regular)) _bold.Reset();
        ShareOnePage();
    }

    /// <summary>Both faces pack their glyphs around the white block, on the one page (a fresh page packs the block at the same place).</summary>
    private void ShareOnePage()
    {
        var atlas = new FontAtlas(PageSize, PageSize, 256, _page);
        int x = 0, y = 0;
        atlas.AddRect(WhiteBlock + FontSystem.GlyphPad, WhiteBlock + FontSystem.GlyphPad, ref x, ref y);
        var white = new Microsoft.Xna.Framework.Color[WhiteBlock * WhiteBlock];
        Array.Fill(white, Microsoft.Xna.Framework.Color.White);
        _page.SetData(0, new Microsoft.Xna.Framework.Rectangle(x, y, WhiteBlock, WhiteBlock), white, 0, white.Length);
        // Solid fills sample the middle of the white block, far from its edges.
        var centre = new System.Numerics.Vector2(x + WhiteBlock / 2f, y + WhiteBlock / 2f) / PageSize;
        White = new AtlasRegion(_page, new System.Numerics.Vector4(centre, centre.X, centre.Y));
        _regular.SetFontAtlas(atlas);
        _bold.SetFontAtlas(atlas);
    }

    private void DrawLine(QuadBatch batch, SpriteFontBase font, ReadOnlySpan<char> chars, float anchorX, float top, XnaVector2 scale,
        Color color, TextAlign align, float outlinePixels, Color outlineColor)
    {
        if (chars.IsEmpty) return;
        var line = Line(chars);
        float x = anchorX;
        if (align != TextAlign.Left)
        {
            float width = font.MeasureString(line, scale).X;
            x -= align == TextAlign.Center ? width / 2 : width;
        }
        if (outlinePixels >= 0.5f && outlineColor.A > 0)
        {
            var outline = Colors.Premultiplied(outlineColor);
            foreach (var offset in Ring(outlinePixels))
                font.DrawText(batch, line, new XnaVector2(x + offset.X, top + offset.Y), outline, 0f, default, scale);
        }
        font.DrawText(batch, line, new XnaVector2(x, top), Colors.Premultiplied(color), 0f, default, scale);
    }

    /// <summary>Offsets on a circle of the outline's radius, dense enough that the ring has no gaps.</summary>
    private XnaVector2[] Ring(float radius)
    {
        int key = (int)MathF.Round(radius * 4);
        if (_rings.TryGetValue(key, out var ring)) return ring;
        float r = key / 4f;
        int count = Math.Clamp((int)MathF.Ceiling(MathF.Tau * r / 1.5f), 8, 48);
        ring = new XnaVector2[count];
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            ring[i] = new XnaVector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        _rings[key] = ring;
        return ring;
    }

    private StringBuilder Line(ReadOnlySpan<char> chars) => _line.Clear().Append(chars);

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold.Dispose();
        _page.Dispose();
    }
}
