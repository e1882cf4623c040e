namespace Quillmarch.Engine.Diagnostics;

/// <summary>
/// The developer's switches: the debug overlay, and while it shows the time scale, the hold and the AI. The host
/// applies the time scale and the hold to the frames it runs; the game reads <see cref="Overlay"/> and
/// <see cref="AiOff"/>. Rules:
/// - The time scale multiplies a frame's time (and the device clock's step), so a slowed run is still a run of
///   ordinary frames: everything recorded of it plays back as it ran.
/// - While held no frame runs; <see cref="Step"/> lets exactly one through.
/// - <see cref="AiOff"/> steers a match from outside its input, so a match that ran a frame with it is no replay.
/// </summary>
public sealed class DebugSwitches
{
    private static readonly float[] s_scales = [1f, 0.5f, 0.25f, 0.1f, 2f];

    /// <summary>The scales <see cref="NextTimeScale"/> walks through, back to the first.</summary>
    public static IReadOnlyList<float> TimeScales { get; } = Array.AsReadOnly(s_scales);

    private int _scale;
    private bool _step;

    /// <summary>F3 overlay: renderers of colliders, markers and states draw only while this is on.</summary>
    public bool Overlay { get; set; }

    public float TimeScale => s_scales[_scale];

    public bool Held { get; private set; }

    /// <summary>The computer-driven fighters stand still and never attack.</summary>
    public bool AiOff { get; set; }

    /// <summary>True when a switch the overlay offers differs from a normal run (the overlay then lists them).</summary>
    public bool Any => _scale != 0 || Held || AiOff;

    public void NextTimeScale() => _scale = (_scale + 1) % s_scales.Length;

    public void ToggleHold()
    {
        Held = !Held;
        _step = false;
    }

    /// <summary>Runs one frame while held (and holds first when running).</summary>
    public void Step()
    {
        Held = true;
        _step = true;
    }

    /// <summary>Whether the host runs a frame now; a pending step is used up.</summary>
    public bool TakeFrame()
    {
        if (!Held) return true;
        if (!_step) return false;
        _step = false;
        return true;
    }

    /// <summary>The switches that are on, for the overlay: "x0.25  held  AI off"; empty in a normal run.</summary>
    public string Describe()
    {
        var parts = new List<string>(3);
        if (_scale != 0) parts.Add($"x{TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        if (Held) parts.Add("held");
        if (AiOff) parts.Add("AI off");
        return string.Join("  ", parts);
    }
}
