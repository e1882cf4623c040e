using System.Globalization;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Audio.Synthesis;

/// <summary>
/// One voice of a song: an instrument and a line of steps. Tokens, space separated: a note ("C4", "F#3", "Bb5")
/// starts a note, "-" holds the previous note one more step, "." is a rest, "x" strikes the instrument at its
/// own pitch (drums). A line shorter than the song repeats.
/// </summary>
public sealed record SongTrack(SfxRecipe Instrument, string Steps, float Gain = 1f);

/// <summary>A looping tune: tempo, step resolution and its tracks.</summary>
public sealed record Song(string Name, float Bpm, IReadOnlyList<SongTrack> Tracks, int StepsPerBeat = 4);

/// <summary>
/// A small step sequencer. A looping render is one seamless loop (note tails that run past the end are folded back
/// onto the start); a one-shot render (jingles) keeps its tails.
/// </summary>
public static class Sequencer
{
    public static short[] Render(Song song, bool loop, int seed = 1)
    {
        float stepLength = 60f / song.Bpm / song.StepsPerBeat;
        var lines = song.Tracks.Select(t => t.Steps.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        int steps = lines.Max(l => l.Length);
        int loopSamples = (int)(steps * stepLength * SfxSynth.SampleRate);
        var mix = new float[loopSamples + 3 * SfxSynth.SampleRate];
        var rng = new Rng(seed);

        for (int t = 0; t < song.Tracks.Count; t++)
        {
            var track = song.Tracks[t];
            var line = lines[t];
            for (int s = 0; s < steps; s++)
            {
                string token = line[s % line.Length];
                if (token is "." or "-") continue;
                int held = 1;
                while (s + held < steps && line[(s + held) % line.Length] == "-") held++;
                var note = token == "x"
                    ? track.Instrument
                    : track.Instrument with
                    {
                        Frequency = NoteFrequency(token),
                        Sustain = Math.Max(0.01f, held * stepLength * 0.85f - track.Instrument.Attack),
                    };
                int start = (int)(s * stepLength * SfxSynth.SampleRate);
                SfxSynth.RenderInto(note, mix.AsSpan(start), rng, track.Gain);
            }
        }

        if (!loop) return Pcm.ToShorts(mix.AsSpan(0, loopSamples + SfxSynth.SampleRate));
        for (int i = loopSamples; i < mix.Length; i++) mix[i - loopSamples] += mix[i];
        return Pcm.ToShorts(mix.AsSpan(0, loopSamples));
    }

    /// <summary>Equal-tempered frequency of a note name such as "A4" (440 Hz), "C#5" or "Eb3".</summary>
    public static float NoteFrequency(string note)
    {
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note name."),
        };
        int i = 1;
        if (i < note.Length && note[i] == '#') { semitone++; i++; }
        else if (i < note.Length && note[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{note}' has no octave number.");
        int midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
