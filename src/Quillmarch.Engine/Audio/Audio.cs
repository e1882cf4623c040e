namespace Quillmarch.Engine.Audio;

/// <summary>A sound held as 16-bit mono PCM. Clips are made once (synthesised and cached) and reused.</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public short[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Slot the backend keeps its copy of the clip in.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>
/// The host's sound output. Having no device is a normal state: <see cref="IsAvailable"/> is false and every
/// call does nothing, so the game runs the same, silent.
/// </summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }

    /// <summary>Starts a voice; returns an id for <see cref="Stop"/> and <see cref="IsPlaying"/> (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
}

public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public int Play(AudioClip clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
}
