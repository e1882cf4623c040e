namespace Quillmarch.Engine.Audio.Synthesis;

public enum Waveform { Square, Saw, Triangle, Sine, Noise }

/// <summary>
/// A retro sound effect described in physical units: an oscillator with a pitch that slides, an envelope
/// (attack, sustain with an optional punch, decay), vibrato, a one-step arpeggio, duty sweep for the square
/// wave, low- and high-pass filters and an optional repeat. <see cref="SfxSynth"/> turns it into samples.
/// </summary>
public sealed record SfxRecipe
{
    public Waveform Wave { get; init; } = Waveform.Square;
    public float Attack { get; init; }
    public float Sustain { get; init; } = 0.1f;
    public float Decay { get; init; } = 0.2f;

    /// <summary>Extra loudness at the start of the sustain, fading over it (0..1).</summary>
    public float Punch { get; init; }

    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch change in octaves per second (negative falls).</summary>
    public float Slide { get; init; }

    /// <summary>Change of <see cref="Slide"/> in octaves per second².</summary>
    public float SlideAcceleration { get; init; }

    /// <summary>The pitch never falls below this; reaching it ends a falling sound early.</summary>
    public float MinFrequency { get; init; } = 20f;

    public float VibratoDepth { get; init; }
    public float VibratoRate { get; init; }

    /// <summary>After <see cref="ArpeggioTime"/> seconds the pitch jumps by this factor (1 = off).</summary>
    public float ArpeggioFactor { get; init; } = 1f;
    public float ArpeggioTime { get; init; }

    /// <summary>Square wave duty cycle 0..1 and its change per second.</summary>
    public float Duty { get; init; } = 0.5f;
    public float DutySweep { get; init; }

    /// <summary>Low-pass cutoff in Hz (0 = open) and its change in octaves per second.</summary>
    public float LowPass { get; init; }
    public float LowPassSweep { get; init; }

    /// <summary>High-pass cutoff in Hz (0 = off).</summary>
    public float HighPass { get; init; }

    /// <summary>Restarts the pitch and arpeggio every this many seconds (0 = never): trills, coin chimes.</summary>
    public float Repeat { get; init; }

    public float Volume { get; init; } = 0.5f;

    public float Length => Attack + Sustain + Decay;
}
