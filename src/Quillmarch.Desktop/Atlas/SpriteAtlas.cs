using System.Numerics;
using Microsoft.Xna.Framework.Graphics;

namespace Quillmarch.Desktop.Atlas;

/// <summary>A sprite's page texture and its texture coordinates (u0, v0, u1, v1).</summary>
public readonly record struct AtlasRegion(Texture2D Texture, Vector4 UV);

/// <summary>
/// The atlas on the GPU: its pages uploaded as they are (already premultiplied) and a lookup by sprite name.
/// Owned and disposed by the host.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    private readonly Texture2D[] _pages;
    private readonly Dictionary<string, AtlasRegion> _regions = new(StringComparer.Ordinal);

    public SpriteAtlas(GraphicsDevice device, AtlasImage image)
    {
        var index = image.Index;
        _pages = new Texture2D[index.Pages.Count];
        for (int i = 0; i < _pages.Length; i++)
        {
            _pages[i] = new Texture2D(device, index.Pages[i].Width, index.Pages[i].Height, false, SurfaceFormat.Color);
            _pages[i].SetData(image.Pages[i]);
        }
        foreach (var (name, sprite) in index.Sprites) _regions[name] = Region(sprite);
        // Solid fills sample the middle of the white block, far from its edges.
        var white = Region(index.White);
        var centre = new Vector2((white.UV.X + white.UV.Z) / 2, (white.UV.Y + white.UV.W) / 2);
        White = white with { UV = new Vector4(centre, centre.X, centre.Y) };
    }

    public AtlasRegion White { get; }
    public int PageCount => _pages.Length;

    public bool TryGet(string name, out AtlasRegion region) => _regions.TryGetValue(name, out region);

    private AtlasRegion Region(AtlasSprite s)
    {
        var page = _pages[s.Page];
        return new AtlasRegion(page, new Vector4(
            s.X / (float)page.Width, s.Y / (float)page.Height, (s.X + s.Width) / (float)page.Width, (s.Y + s.Height) / (float)page.Height));
    }

    public void Dispose()
    {
        foreach (var page in _pages) page.Dispose();
    }
}
