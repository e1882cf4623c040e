namespace Quillmarch.Desktop.Rendering;

/// <summary>
/// Which draw call each quad of a frame goes in. A run is the quads of one texture drawn by one call, in the
/// order they came. A quad joins the latest run of its texture when no run after that one meets its box, so
/// drawing it earlier changes no pixel (boxes that only touch do not meet); otherwise it starts a new run.
/// </summary>
internal sealed class QuadRuns<TTexture> where TTexture : class
{
    private readonly List<Run> _runs = new(16);

    public int Count => _runs.Count;

    /// <summary>The texture of the run started last; null before the first quad.</summary>
    public TTexture? Latest => _runs.Count > 0 ? _runs[^1].Texture : null;

    public TTexture TextureOf(int run) => _runs[run].Texture;
    public int QuadsIn(int run) => _runs[run].Quads;

    /// <summary>The run the quad of <paramref name="texture"/> covering <paramref name="box"/> goes in.</summary>
    public int Place(TTexture texture, in Box box)
    {
        int run = _runs.Count;
        for (int r = _runs.Count - 1; r >= 0; r--)
        {
            if (ReferenceEquals(_runs[r].Texture, texture)) { run = r; break; }
            if (_runs[r].Box.Meets(box)) break;
        }
        if (run == _runs.Count) _runs.Add(new Run(texture, 0, box));
        var joined = _runs[run];
        _runs[run] = joined with { Quads = joined.Quads + 1, Box = joined.Box.Union(box) };
        return run;
    }

    public void Clear() => _runs.Clear();

    private readonly record struct Run(TTexture Texture, int Quads, Box Box);
}

/// <summary>An axis-aligned box in pixels.</summary>
internal readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public bool Meets(in Box other) => MinX < other.MaxX && other.MinX < MaxX && MinY < other.MaxY && other.MinY < MaxY;

    public Box Union(in Box other) => new(Math.Min(MinX, other.MinX), Math.Min(MinY, other.MinY), Math.Max(MaxX, other.MaxX), Math.Max(MaxY, other.MaxY));
}
