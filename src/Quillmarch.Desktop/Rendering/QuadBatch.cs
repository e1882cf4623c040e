using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Quillmarch.Desktop.Atlas;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Quillmarch.Desktop.Rendering;

/// <summary>
/// Collects textured quads in viewport pixels and draws them in as few calls as the textures allow.
/// Any affine transform works (mirrors too: culling is off). Colours and textures are premultiplied.
/// Text glyphs come in through FontStashSharp's quad interface, so text and sprites share one ordered stream.
/// Quads wait until <see cref="End"/> in runs of one texture (<see cref="QuadRuns{TTexture}"/>): text between
/// sprites it does not touch costs no extra draw call. A solid quad samples the white block of the page the
/// latest run draws with, so it always joins that run.
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly VertexPositionColorTexture[] _inDrawOrder = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly int[] _runOf = new int[MaxQuads];
    private readonly int[] _laid = new int[MaxQuads];
    private readonly QuadRuns<Texture2D> _runs = new();
    private readonly short[] _indices = BuildIndices();
    private readonly List<AtlasRegion> _whites = new(2);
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

    /// <summary>A white block of a page solid quads may sample.</summary>
    public void AddWhite(AtlasRegion white) => _whites.Add(white);

    /// <summary>A solid quad of the (premultiplied) colour: it samples the white block of the latest run's page, else <paramref name="fallback"/>.</summary>
    public void Solid(in System.Numerics.Matrix3x2 unitToPixels, XnaColor premultiplied, AtlasRegion fallback)
    {
        var white = fallback;
        for (int i = 0; i < _whites.Count; i++)
            if (ReferenceEquals(_whites[i].Texture, _runs.Latest)) white = _whites[i];
        Quad(white.Texture, unitToPixels, white.UV, premultiplied);
    }

    /// <summary>The unit square through <paramref name="unitToPixels"/>, sampling <paramref name="uv"/> (u0, v0, u1, v1).</summary>
    public void Quad(Texture2D texture, in System.Numerics.Matrix3x2 unitToPixels, System.Numerics.Vector4 uv, XnaColor premultiplied)
    {
        int v = NextSlot();
        var m = unitToPixels;
        _vertices[v] = new VertexPositionColorTexture(new XnaVector3(m.M31, m.M32, 0), premultiplied, new XnaVector2(uv.X, uv.Y));
        _vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(m.M31 + m.M11, m.M32 + m.M12, 0), premultiplied, new XnaVector2(uv.Z, uv.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(m.M31 + m.M21, m.M32 + m.M22, 0), premultiplied, new XnaVector2(uv.X, uv.W));
        _vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(m.M31 + m.M11 + m.M21, m.M32 + m.M12 + m.M22, 0), premultiplied, new XnaVector2(uv.Z, uv.W));
        Place(texture);
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        int v = NextSlot();
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomLeft;
        _vertices[v + 3] = bottomRight;
        Place(texture);
    }

    public void End() => Flush();

    private int NextSlot()
    {
        if (_quads == MaxQuads) Flush();
        return _quads * 4;
    }

    /// <summary>Puts the quad just written into its run.</summary>
    private void Place(Texture2D texture)
    {
        int v = _quads * 4;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = v; i < v + 4; i++)
        {
            var p = _vertices[i].Position;
            (minX, minY, maxX, maxY) = (Math.Min(minX, p.X), Math.Min(minY, p.Y), Math.Max(maxX, p.X), Math.Max(maxY, p.Y));
        }
        _runOf[_quads++] = _runs.Place(texture, new Box(minX, minY, maxX, maxY));
        Quads++;
    }

    /// <summary>Lays the waiting quads out run after run, in their order within each run, and draws each run with one call.</summary>
    private void Flush()
    {
        int first = 0;
        for (int r = 0; r < _runs.Count; r++)
        {
            _laid[r] = first;
            first += _runs.QuadsIn(r);
        }
        for (int q = 0; q < _quads; q++) Array.Copy(_vertices, q * 4, _inDrawOrder, _laid[_runOf[q]]++ * 4, 4);
        for (int r = 0; r < _runs.Count; r++)
        {
            int quads = _runs.QuadsIn(r), start = _laid[r] - quads;
            _effect.Texture = _runs.TextureOf(r);
            _effect.CurrentTechnique.Passes[0].Apply();
            GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _inDrawOrder, start * 4, quads * 4, _indices, 0, quads * 2);
            DrawCalls++;
        }
        _runs.Clear();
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
