using System.Runtime.InteropServices;

namespace Quillmarch.Engine.Audio;

/// <summary>
/// A sound held as 16-bit mono PCM, made once and reused. Its samples are rendered the first time anything
/// needs them (once, whichever thread asks first), so a run that plays nothing renders nothing, and a host
/// can render every clip in the background before the first is played.
/// </summary>
public sealed class AudioClip(string name, Func<short[]> render, int sampleRate)
{
    private readonly Lazy<byte[]> _pcm = new(() => MemoryMarshal.AsBytes(render().AsSpan()).ToArray());

    public string Name { get; } = name;
    public int SampleRate { get; } = sampleRate;

    /// <summary>The samples as bytes in the machine's order (little-endian on every desktop), as sound devices take them.</summary>
    public byte[] Pcm => _pcm.Value;

    public ReadOnlySpan<short> Samples => MemoryMarshal.Cast<byte, short>(Pcm);
    public float Length => Pcm.Length / sizeof(short) / (float)SampleRate;

    /// <summary>Renders the samples now unless they already are.</summary>
    public void Render() => _ = _pcm.Value;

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
