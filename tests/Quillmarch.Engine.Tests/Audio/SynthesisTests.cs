/*
 * Checks sound synthesis from note names through single effects to whole songs, by looking at the
 * numbers and samples produced. Effects are rendered from a recipe and a seed, and songs place
 * such recipes on a grid of steps.
 */
using Quillmarch.Engine.Audio.Synthesis;

namespace Quillmarch.Engine.Tests.Audio;

public sealed class SynthesisTests
{
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Db4", 277.18f)]
    [InlineData("Bb1", 58.27f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz) =>
        Assert.Equal(hz, Sequencer.NoteFrequency(note), 0.05f);

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    public void A_bad_note_name_is_refused_with_the_name(string note) =>
        Assert.Contains(note, Assert.Throws<FormatException>(() => Sequencer.NoteFrequency(note)).Message);

    [Fact]
    public void A_recipe_and_seed_always_give_the_same_samples()
    {
        var noise = new SfxRecipe { Wave = Waveform.Noise, Sustain = 0.05f, Decay = 0.05f };
        Assert.Equal(SfxSynth.Render(noise, 3), SfxSynth.Render(noise, 3));
        // A different seed must change the noise, or the equality above would also hold for a
        // renderer that ignores its seed.
        Assert.NotEqual(SfxSynth.Render(noise, 3), SfxSynth.Render(noise, 4));
    }

    [Fact]
    public void A_falling_sound_ends_when_it_reaches_its_lowest_pitch()
    {
        // Sustain alone would last 1 s, so an end near 0.2 s can only come from reaching the
        // lowest pitch.
        var drop = new SfxRecipe { Frequency = 400, Slide = -10, MinFrequency = 100, Sustain = 1f };
        var samples = SfxSynth.Render(drop);
        // 400 Hz → 100 Hz is two octaves: 0.2 s at 10 octaves per second; silence after that.
        int lastSound = Array.FindLastIndex(samples, s => s != 0);
        Assert.InRange(lastSound / (float)SfxSynth.SampleRate, 0.18f, 0.21f);
    }

    [Fact]
    public void A_looping_song_is_exactly_its_steps_long_and_starts_with_the_folded_tail()
    {
        var ring = new SfxRecipe { Wave = Waveform.Sine, Sustain = 0.01f, Decay = 1f };
        var song = new Song("t", 120, [new SongTrack(ring, ". . . x")]);   // four 1/8 s steps, the last one rings past the end

        var loop = Sequencer.Render(song, loop: true);
        var once = Sequencer.Render(song, loop: false);

        // Four steps of 1/8 s last 0.5 s, half the sample rate. The note starts at 0.375 s and
        // rings for about 1 s, so its tail must wrap round to the start.
        Assert.Equal(SfxSynth.SampleRate / 2, loop.Length);
        Assert.NotEqual(0, loop[100]);    // the tail of the last note sounds at the loop's start
        Assert.Equal(0, once[100]);       // a jingle starts in silence
        Assert.True(once.Length > loop.Length);
    }
}
