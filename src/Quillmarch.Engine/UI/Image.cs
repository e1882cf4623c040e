using System.Numerics;

namespace Quillmarch.Engine.UI;

/// <summary>
/// An atlas sprite stretched over the rect, or a solid fill when no sprite is set. With
/// <see cref="PreserveAspect"/> the sprite keeps its art's proportions, centred in the rect.
/// <see cref="FillAmount"/> below 1 draws only the left part of the rect (bars): the quad is narrowed, so a
/// sprite fill squeezes rather than crops; bars read best with a plain fill or a stretch-friendly sprite.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public string? Sprite { get; set; }
    public bool PreserveAspect { get; set; }

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Sizes the rect to the sprite's art size (nothing happens when the art size is unknown).</summary>
    public void SetNativeSize()
    {
        var size = NativeSize();
        if (size != Vector2.Zero) RectTransform.SetSize(size);
    }

    protected internal override void Populate(in UiDrawContext context)
    {
        var rt = RectTransform;
        var rect = rt.LocalRect;
        if (PreserveAspect) rect = Fit(rect, NativeSize());
        if (_fill < 1f) rect = rect with { Width = rect.Width * _fill };
        context.Quad(Sprite, rt.LocalToCanvas, rect, Color);
    }

    private Vector2 NativeSize() => Sprite is null ? Vector2.Zero : Runtime.Ui.Sprites.Get(Runtime.Content, Sprite);

    /// <summary>The largest rect of the art's proportions that fits, centred.</summary>
    private static UiRect Fit(UiRect rect, Vector2 art)
    {
        if (art.X <= 0 || art.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float scale = MathF.Min(rect.Width / art.X, rect.Height / art.Y);
        var size = art * scale;
        var c = rect.Center;
        return new UiRect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }
}
