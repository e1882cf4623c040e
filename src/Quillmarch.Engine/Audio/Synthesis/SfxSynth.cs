/*
 * Builds a sound one sample at a time: the pitch drives an oscillator, whose value passes the
 * optional filters and the envelope before it is added to a float buffer. Render allocates that
 * buffer for one recipe, while the sequencer hands RenderInto slices of a shared mix, so notes
 * overlap by addition. Pcm then limits the finished sum and converts it to shorts. RenderInto
 * advances the Rng it is given, so when calls share one, their order affects the noise.
 */
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Audio.Synthesis;

/// <summary>
/// Renders <see cref="SfxRecipe"/>s to 16-bit mono PCM. Noise comes from a seeded <see cref="Rng"/>, so a
/// recipe and a seed always give the same samples.
/// </summary>
public static class SfxSynth
{
    public const int SampleRate = 44100;

    public static short[] Render(SfxRecipe r, int seed = 1)
    {
        var samples = new float[Math.Max(1, (int)(r.Length * SampleRate))];
        RenderInto(r, samples, new Rng(seed));
        return Pcm.ToShorts(samples);
    }

    /// <summary>Adds the recipe's sound into <paramref name="mix"/> from its start; used by the music sequencer too.</summary>
    public static void RenderInto(SfxRecipe r, Span<float> mix, Rng rng, float gain = 1f)
    {
        const float dt = 1f / SampleRate;
        double phase = 0;
        float noiseValue = rng.Range(-1f, 1f);
        float lowState = 0, highState = 0, highPrev = 0;
        float restartAt = r.Repeat > 0 ? r.Repeat : float.MaxValue;
        float segmentStart = 0;
        int length = Math.Min(mix.Length, (int)(r.Length * SampleRate));

        for (int i = 0; i < length; i++)
        {
            float t = i * dt;
            // Only slide and arpeggio follow the restarted clock; vibrato, the sweeps and the
            // envelope keep using t.
            if (t - segmentStart >= restartAt) segmentStart = t;
            float local = t - segmentStart;

            // The slide summed over time: a Slide of 2 for 0.5 s without acceleration is 1 octave,
            // so 440 Hz becomes 880 Hz.
            float octaves = r.Slide * local + 0.5f * r.SlideAcceleration * local * local;
            float freq = r.Frequency * MathF.Pow(2f, octaves);
            if (r.ArpeggioTime > 0 && local >= r.ArpeggioTime) freq *= r.ArpeggioFactor;
            if (r.VibratoDepth > 0) freq *= 1f + r.VibratoDepth * MathF.Sin(2 * MathF.PI * r.VibratoRate * t);
            if (freq < r.MinFrequency)
            {
                // A falling sound ends here and leaves the rest of the mix untouched; others are
                // held at the minimum.
                if (r.Slide < 0) break;
                freq = r.MinFrequency;
            }

            double before = phase;
            phase += freq * dt;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                noiseValue = rng.Range(-1f, 1f);
            }
            else if (r.Wave == Waveform.Noise && (int)(before * 2) != (int)(phase * 2))
            {
                // Twice per period keeps the noise bright at low pitches.
                noiseValue = rng.Range(-1f, 1f);
            }

            float p = (float)phase;
            float duty = Math.Clamp(r.Duty + r.DutySweep * t, 0.05f, 0.95f);
            float v = r.Wave switch
            {
                Waveform.Square => p < duty ? 1f : -1f,
                Waveform.Saw => 2f * p - 1f,
                Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
                Waveform.Sine => MathF.Sin(2 * MathF.PI * p),
                _ => noiseValue,
            };

            if (r.LowPass > 0)
            {
                // Capped at 19845 Hz, below half the sample rate, however far the sweep rises.
                float cutoff = Math.Min(r.LowPass * MathF.Pow(2f, r.LowPassSweep * t), SampleRate * 0.45f);
                float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff * dt);
                lowState += a * (v - lowState);
                v = lowState;
            }
            if (r.HighPass > 0)
            {
                float rc = 1f / (2f * MathF.PI * r.HighPass);
                float a = rc / (rc + dt);
                highState = a * (highState + v - highPrev);
                highPrev = v;
                v = highState;
            }

            mix[i] += v * Envelope(r, t) * r.Volume * gain;
        }
    }

    /// <summary>
    /// With a Punch of 0.5 the level starts the sustain at 1.5 and falls towards 1 by its end. A
    /// zero Attack or Sustain fails its comparison, so neither is ever divided by.
    /// </summary>
    private static float Envelope(SfxRecipe r, float t)
    {
        if (t < r.Attack) return t / r.Attack;
        t -= r.Attack;
        if (t < r.Sustain) return 1f + r.Punch * (1f - t / r.Sustain);
        t -= r.Sustain;
        return r.Decay > 0 ? Math.Max(0f, 1f - t / r.Decay) : 0f;
    }
}

/// <summary>Float mix → 16-bit PCM with a soft limiter, so loud mixes round off instead of clicking.</summary>
public static class Pcm
{
    /// <summary>
    /// Tanh stays within -1..1, so results stay within ±32000 and fit a short; a mix value of 1
    /// gives about 24371.
    /// </summary>
    public static short[] ToShorts(ReadOnlySpan<float> mix)
    {
        var result = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
            result[i] = (short)(MathF.Tanh(mix[i]) * 32000f);
        return result;
    }
}
