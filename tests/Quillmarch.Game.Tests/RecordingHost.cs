/*
 * Stands in for the game's window by counting or listing the requests it gets, so that a test can
 * read them afterwards; the fullscreen switch is also written to Profile, as 1 or 0.
 */
namespace Quillmarch.Game.Tests;

/// <summary>A window that remembers what the game asked of it.</summary>
public sealed class RecordingHost : IAppHost
{
    public bool IsFullscreen { get; private set; }
    public int BindingsApplied { get; private set; }
    public int Quits { get; private set; }
    public List<Replay> Watched { get; } = new();

    public void SetFullscreen(bool on)
    {
        IsFullscreen = on;
        Profile.Fullscreen = on ? 1 : 0;
    }

    public void ApplyBindings() => BindingsApplied++;
    public void Quit() => Quits++;
    public void Watch(Replay replay) => Watched.Add(replay);
}
