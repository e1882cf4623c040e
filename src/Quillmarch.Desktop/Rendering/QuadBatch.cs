using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Quillmarch.Desktop.Rendering;

/// <summary>
/// Collects textured quads in viewport pixels and draws them in as few calls as the texture changes allow.
/// Any affine transform works (mirrors too: culling is off). Colours and textures are premultiplied.
/// Text glyphs come in through FontStashSharp's quad interface, so text and sprites share one ordered stream.
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = BuildIndices();
    private Texture2D? _texture;
    private int _quads;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Draw calls since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Quads since <see cref="Begin"/>.</summary>
    public int Quads { get; private set; }

    /// <summary>Starts a batch over a viewport of the given size (pixels, y down).</summary>
    public void Begin(int width, int height)
    {
        DrawCalls = 0;
        Quads = 0;
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        _effect.View = XnaMatrix.Identity;
        _effect.World = XnaMatrix.Identity;
        var device = GraphicsDevice;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        device.SamplerStates[0] = SamplerState.LinearClamp;
    }

    /// <summary>The unit square through <paramref name="unitToPixels"/>, sampling <paramref name="uv"/> (u0, v0, u1, v1).</summary>
    public void Quad(Texture2D texture, in System.Numerics.Matrix3x2 unitToPixels, System.Numerics.Vector4 uv, XnaColor premultiplied)
    {
        int v = Reserve(texture);
        var m = unitToPixels;
        _vertices[v] = new VertexPositionColorTexture(new XnaVector3(m.M31, m.M32, 0), premultiplied, new XnaVector2(uv.X, uv.Y));
        _vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(m.M31 + m.M11, m.M32 + m.M12, 0), premultiplied, new XnaVector2(uv.Z, uv.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(m.M31 + m.M21, m.M32 + m.M22, 0), premultiplied, new XnaVector2(uv.X, uv.W));
        _vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(m.M31 + m.M11 + m.M21, m.M32 + m.M12 + m.M22, 0), premultiplied, new XnaVector2(uv.Z, uv.W));
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        int v = Reserve(texture);
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomLeft;
        _vertices[v + 3] = bottomRight;
    }

    public void End() => Flush();

    private int Reserve(Texture2D texture)
    {
        if (!ReferenceEquals(texture, _texture) || _quads == MaxQuads)
        {
            Flush();
            _texture = texture;
        }
        Quads++;
        return _quads++ * 4;
    }

    private void Flush()
    {
        if (_quads == 0 || _texture is null) return;
        _effect.Texture = _texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        DrawCalls++;
        _quads = 0;
    }

    private static short[] BuildIndices()
    {
        var indices = new short[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            short v = (short)(q * 4);
            int i = q * 6;
            indices[i] = v; indices[i + 1] = (short)(v + 1); indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 1); indices[i + 4] = (short)(v + 3); indices[i + 5] = (short)(v + 2);
        }
        return indices;
    }

    public void Dispose() => _effect.Dispose();
}
