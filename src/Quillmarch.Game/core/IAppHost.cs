namespace Quillmarch.Game;

/// <summary>
/// What the game asks of the program that shows it: the window and the devices are the host's. The desktop
/// host answers; a run without a window (tests, the simulator) keeps <see cref="Headless"/>, which only remembers.
/// </summary>
public interface IAppHost
{
    bool IsFullscreen { get; }

    /// <summary>Fills the screen or goes back to a window, and remembers the choice in the profile for the next start.</summary>
    void SetFullscreen(bool on);

    /// <summary>The stored bindings changed (<see cref="ControlBindings"/>): the host reads them again.</summary>
    void ApplyBindings();

    /// <summary>Closes the app at the end of this frame.</summary>
    void Quit();

    /// <summary>
    /// Plays <paramref name="replay"/> from the end of this frame, the run suspended meanwhile; when the watcher leaves
    /// it, this run goes on where it was. Headless there is nobody to watch: nothing happens.
    /// </summary>
    void Watch(Replay replay);

    public static IAppHost Headless => new HeadlessAppHost();

    private sealed class HeadlessAppHost : IAppHost
    {
        public bool IsFullscreen => Profile.Fullscreen == 1;
        public void SetFullscreen(bool on) => Profile.Fullscreen = on ? 1 : 0;
        public void ApplyBindings() { }
        public void Quit() { }
        public void Watch(Replay replay) { }
    }
}
