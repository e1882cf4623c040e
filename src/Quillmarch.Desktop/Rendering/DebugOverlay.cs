using System.Globalization;
using System.Numerics;
using Quillmarch.Desktop.Fonts;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Desktop.Rendering;

/// <summary>
/// The F3 corner readout: frames per second, frame time, managed bytes allocated per frame (a warm match
/// should show 0), draw commands and draw calls, then the debug switches that are on and their keys. Figures
/// are averaged and the label rebuilt twice a second, so the overlay itself costs nothing per frame.
/// </summary>
public sealed class DebugOverlay(DebugSwitches switches)
{
    private const double RefreshSeconds = 0.5;
    private static readonly Color s_panel = new(20, 16, 28, 190);
    private static readonly Color s_text = new(236, 240, 255);

    private double _elapsed;
    private double _frameSeconds;
    private long _allocated;
    private int _frames;
    private string _label = "";

    /// <summary>Counts one frame: its wall time, the time spent updating and drawing, and the bytes it allocated.</summary>
    public void Record(double wallSeconds, double frameSeconds, long allocatedBytes, int drawCommands, int drawCalls)
    {
        _elapsed += wallSeconds;
        _frameSeconds += frameSeconds;
        _allocated += allocatedBytes;
        _frames++;
        if (_elapsed < RefreshSeconds && _label.Length > 0) return;
        _label = string.Create(CultureInfo.InvariantCulture,
            $"{_frames / _elapsed:0} fps   {_frameSeconds * 1000 / _frames:0.0} ms   {_allocated / _frames} B/frame   {drawCommands} commands   {drawCalls} draw calls   {(switches.Any ? switches.Describe() + "   " : "")}F5 speed  F6 hold  F7 step  F8 AI");
        _elapsed = _frameSeconds = 0;
        _allocated = 0;
        _frames = 0;
    }

    public void Draw(DrawListRenderer renderer, QuadBatch batch, TextDrawer text, Letterbox box)
    {
        if (_label.Length == 0) return;
        float size = 18f * MathF.Max(1f, box.CanvasScale);
        batch.Begin(box.Width, box.Height);
        renderer.Fill(new Matrix3x2(text.MeasureWidth(_label, size, false) + size, 0, 0, size * 1.8f, 0, 0), s_panel);
        text.Draw(batch, _label, new Vector2(size * 0.5f, size * 0.4f), size, false, s_text, TextAlign.Left, 0, default);
        batch.End();
    }
}
