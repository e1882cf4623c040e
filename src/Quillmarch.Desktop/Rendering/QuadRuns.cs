namespace Quillmarch.Desktop.Rendering;

/// <summary>
/// Which draw call each quad of a frame goes in. A run is the quads of one texture drawn by one call, in the
/// order they came. A quad joins the latest run of its texture when no quad of a run after that one meets its box,
/// so drawing it earlier changes no pixel (boxes that only touch do not meet); otherwise it starts a new run.
/// </summary>
internal sealed class QuadRuns<TTexture> where TTexture : class
{
    private readonly List<Run> _runs = new(16);
    private readonly List<(Box Box, int Run)> _quads = new(1024);

    public int Count => _runs.Count;

    /// <summary>The texture of the run started last; null before the first quad.</summary>
    public TTexture? Latest => _runs.Count > 0 ? _runs[^1].Texture : null;

    public TTexture TextureOf(int run) => _runs[run].Texture;
    public int QuadsIn(int run) => _runs[run].Quads;

    /// <summary>The run the quad of <paramref name="texture"/> covering <paramref name="box"/> goes in.</summary>
    public int Place(TTexture texture, in Box box)
    {
        int run = _runs.Count - 1;
        while (run >= 0 && !ReferenceEquals(_runs[run].Texture, texture)) run--;
        // Every quad of a later run came after that run's first quad.
        if (run >= 0 && run < _runs.Count - 1)
            for (int q = _runs[run + 1].FirstQuad; q < _quads.Count; q++)
                if (_quads[q].Run > run && _quads[q].Box.Meets(box))
                {
                    run = -1;
                    break;
                }
        if (run < 0)
        {
            run = _runs.Count;
            _runs.Add(new Run(texture, 0, _quads.Count));
        }
        _runs[run] = _runs[run] with { Quads = _runs[run].Quads + 1 };
        _quads.Add((box, run));
        return run;
    }

    public void Clear()
    {
        _runs.Clear();
        _quads.Clear();
    }

    private readonly record struct Run(TTexture Texture, int Quads, int FirstQuad);
}

/// <summary>An axis-aligned box in pixels.</summary>
internal readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public bool Meets(in Box other) => MinX < other.MaxX && other.MinX < MaxX && MinY < other.MaxY && other.MinY < MaxY;
}
