using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests;

/// <summary>
/// A fresh app run for one test: memory profile, fixed seed, a clock that moves only when told, a headless
/// host stepping 60 frames a second, and the error lines the run logged. Its frames are not shown unless it
/// is told they are (a test of what only the picture needs).
/// </summary>
public sealed class GameFixture
{
    public const int Seed = 7;

    private readonly IAudioBackend _audio;
    private readonly bool _presentsFrames;

    /// <summary>A run with no audio device, or with <paramref name="audio"/> as its sound output.</summary>
    public GameFixture(IAudioBackend? audio = null, bool presentsFrames = false)
    {
        _audio = audio ?? new NullAudioBackend();
        _presentsFrames = presentsFrames;
        Start();
    }

    public MemorySettingsStore Settings { get; } = new();
    public ManualClock Clock { get; } = new(new DateTime(2025, 3, 14, 9, 30, 0, DateTimeKind.Local));
    public AppRun Run { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public Runtime Runtime => Run.Runtime;
    public List<string> Errors { get; } = new();

    /// <summary>Closes the app and launches it again on the same profile.</summary>
    public void Restart() => Start();

    /// <summary>A new object of the current scene carrying <typeparamref name="T"/>.</summary>
    public T Spawn<T>(string name, Transform? parent = null) where T : Component, new() =>
        Runtime.CreateObject(name, parent).AddComponent<T>();

    /// <summary>Presses and releases the pointer on the middle of <paramref name="target"/>, a frame each, as a mouse click does.</summary>
    public void Click(RectTransform target)
    {
        var centre = target.CanvasRect.Center;
        Runtime.Input.SetPointer(centre, true);
        Host.RunFrame();
        Runtime.Input.SetPointer(centre, false);
        Host.RunFrame();
    }

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it.</summary>
    public void LoadScene(string name, Action<Runtime> build)
    {
        Runtime.Scenes.Register(name, build);
        Host.LoadScene(name);
    }

    private void Start()
    {
        Run = new AppRun(new RuntimeOptions { Seed = Seed, Clock = Clock, Settings = Settings, Audio = _audio, PresentsFrames = _presentsFrames });
        Host = new HeadlessHost(Run.Runtime);
        Errors.Clear();
        Runtime.Log.MessageLogged += e =>
        {
            if (e.Level >= LogLevel.Error) Errors.Add(e.Message);
        };
    }
}
