using Quillmarch.Engine.Audio;

namespace Quillmarch.Game.Tests.screens;

/// <summary>
/// A sound device that writes down what it is asked to play. A voice plays for its clip's length on
/// <see cref="Now"/> (looping voices until stopped), so "still playing" means what it means on a real device.
/// </summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip Clip, double Start, bool Loop)> _voices = new();
    private int _next;

    /// <summary>The seconds the device has been running; tests point it at the run's unscaled time.</summary>
    public Func<double> Now { get; set; } = () => 0;

    /// <summary>The name of every clip started, in order.</summary>
    public List<string> Started { get; } = new();

    public bool IsAvailable => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Started.Add(clip.Name);
        _voices[++_next] = (clip, Now(), loop);
        return _next;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || Now() - v.Start < v.Clip.Length);

    /// <summary>Names of the clips that are sounding now.</summary>
    public List<string> Playing()
    {
        var names = new List<string>();
        foreach (var (voice, v) in _voices)
            if (IsPlaying(voice)) names.Add(v.Clip.Name);
        return names;
    }

    public int Count(AudioType type) => Started.Count(name => name == type.ToString());
}
