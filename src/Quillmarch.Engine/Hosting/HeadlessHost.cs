using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Hosting;

/// <summary>
/// Steps a runtime with a fixed frame time as fast as the machine allows: tests, the simulator and
/// benchmarks all drive the game through it. Nothing is drawn unless a caller asks.
/// </summary>
public sealed class HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
{
    public Runtime Runtime { get; } = runtime;
    public float FrameTime { get; } = frameTime;

    public void RunFrame() => Runtime.Frame(FrameTime);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(FrameTime);
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Frame(FrameTime);
        }
        return condition();
    }

    public void LoadScene(string name)
    {
        Runtime.Scenes.LoadScene(name);
        Runtime.Frame(0);
    }
}
