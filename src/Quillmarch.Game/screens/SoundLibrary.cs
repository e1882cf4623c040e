using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Audio.Synthesis;

namespace Quillmarch.Game;

/// <summary>
/// The clips of every <see cref="AudioType"/>, synthesised from <see cref="SoundBook"/> once per process and
/// shared by every run after that (the clips are immutable, so tests and matches can share them). A clip is
/// synthesised when it is first played, so headless runs, which play nothing, synthesise nothing; a host with a
/// sound device renders them all in the background at start (<see cref="RenderInBackground"/>).
/// </summary>
public static class SoundLibrary
{
    private static readonly Lazy<IReadOnlyDictionary<AudioType, AudioClip>> s_clips = new(Build);

    public static IReadOnlyDictionary<AudioType, AudioClip> Clips => s_clips.Value;

    /// <summary>The looping music tracks.</summary>
    public static bool IsMusic(AudioType type) => type is AudioType.Background_1 or AudioType.Background_2 or AudioType.Background_3;

    /// <summary>Synthesises every clip on worker threads (the tunes take most of the time, side by side); a clip played before its turn renders on the spot.</summary>
    public static Task RenderInBackground() => Task.Run(() => Parallel.ForEach(Clips.Values, clip => clip.Render()));

    private static IReadOnlyDictionary<AudioType, AudioClip> Build() =>
        Enum.GetValues<AudioType>().ToDictionary(type => type, type => new AudioClip(type.ToString(), () => Render(type), SfxSynth.SampleRate));

    private static short[] Render(AudioType type)
    {
        int seed = (int)type + 1;
        return SoundBook.Tune(type) is { } song
            ? Sequencer.Render(song, loop: IsMusic(type), seed)
            : SfxSynth.Render(SoundBook.Effect(type) ?? throw new InvalidOperationException($"No sound is written for {type}."), seed);
    }
}
