using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Audio.Synthesis;

namespace Quillmarch.Game;

/// <summary>
/// The clips of every <see cref="AudioType"/>, synthesised from <see cref="SoundBook"/> once per process and
/// shared by every run after that (the clips are immutable, so tests and matches can share them).
/// </summary>
public static class SoundLibrary
{
    private static readonly Lazy<IReadOnlyDictionary<AudioType, AudioClip>> s_clips = new(Build);

    public static IReadOnlyDictionary<AudioType, AudioClip> Clips => s_clips.Value;

    /// <summary>The looping music tracks.</summary>
    public static bool IsMusic(AudioType type) => type is AudioType.Background_1 or AudioType.Background_2 or AudioType.Background_3;

    private static IReadOnlyDictionary<AudioType, AudioClip> Build()
    {
        var types = Enum.GetValues<AudioType>();
        var clips = new AudioClip[types.Length];
        // Tunes take most of the time; render them side by side.
        Parallel.For(0, types.Length, i => clips[i] = Render(types[i]));
        return types.Zip(clips).ToDictionary(p => p.First, p => p.Second);
    }

    private static AudioClip Render(AudioType type)
    {
        int seed = (int)type + 1;
        short[] samples = SoundBook.Tune(type) is { } song
            ? Sequencer.Render(song, loop: IsMusic(type), seed)
            : SfxSynth.Render(SoundBook.Effect(type) ?? throw new InvalidOperationException($"No sound is written for {type}."), seed);
        return new AudioClip(type.ToString(), samples, SfxSynth.SampleRate);
    }
}
