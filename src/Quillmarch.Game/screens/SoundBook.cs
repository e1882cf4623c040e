/*
 * Answers for a given AudioType with data to render, either a one-shot recipe from Effect or a
 * multi-track song from Tune, and makes no samples itself. SoundLibrary.Render asks Tune first and
 * falls back to Effect, passing the result to the sequencer or the effect synthesiser. Effect
 * builds a fresh recipe per call, while the songs are static fields built once from the
 * instruments and from step strings that Arpeggio, BassLine and Song2x2 expand. A four-bar verse
 * of 64 steps becomes 256 steps that way, so the melody, arpeggio and bass of one tune must agree
 * in length.
 */
using Quillmarch.Engine.Audio.Synthesis;

namespace Quillmarch.Game;

/// <summary>
/// Every sound and tune of the game as a recipe for our own synthesiser: effects are one-oscillator retro
/// sounds, the three match tunes and the two jingles come from the step sequencer. Nothing is recorded.
/// </summary>
public static class SoundBook
{
    /// <summary>
    /// Null means that no effect is written for the type, which is the normal answer for the tunes
    /// and jingles. A type that gets null here and from Tune makes SoundLibrary.Render throw, and
    /// only when its clip is rendered, so a new AudioType needs an arm in one of the two. Arpeggios
    /// are given as frequency ratios: 1.5 is a fifth, 1.335 about a fourth (660 to 881) and 1.26
    /// about a major third (659 to 830), while TimeUp's 0.75 goes down from 880 to 660.
    /// </summary>
    public static SfxRecipe? Effect(AudioType type) => type switch
    {
        AudioType.Run => new() { Wave = Waveform.Noise, Frequency = 900, Sustain = 0.015f, Decay = 0.05f, LowPass = 1400, Volume = 0.22f },
        AudioType.Jump => new() { Wave = Waveform.Square, Duty = 0.3f, Frequency = 280, Slide = 2.2f, Sustain = 0.05f, Decay = 0.14f, LowPass = 4000, Volume = 0.3f },
        AudioType.Die => new() { Wave = Waveform.Saw, Frequency = 520, Slide = -2.4f, Sustain = 0.25f, Decay = 0.45f, VibratoDepth = 0.06f, VibratoRate = 9, LowPass = 2400, Volume = 0.4f },
        AudioType.PickAppleGold => new() { Wave = Waveform.Square, Duty = 0.25f, Frequency = 880, ArpeggioFactor = 1.5f, ArpeggioTime = 0.06f, Repeat = 0.18f, Sustain = 0.3f, Decay = 0.3f, Volume = 0.28f },
        AudioType.PickApple => new() { Wave = Waveform.Square, Duty = 0.35f, Frequency = 660, ArpeggioFactor = 1.335f, ArpeggioTime = 0.05f, Sustain = 0.07f, Decay = 0.15f, Volume = 0.28f },
        AudioType.PickGun => new() { Wave = Waveform.Saw, Frequency = 160, Slide = 1.5f, Repeat = 0.07f, Sustain = 0.1f, Decay = 0.06f, LowPass = 2600, Punch = 0.5f, Volume = 0.35f },
        AudioType.PickSword => new() { Wave = Waveform.Square, Duty = 0.12f, Frequency = 1250, Slide = 0.4f, VibratoDepth = 0.015f, VibratoRate = 35, Sustain = 0.05f, Decay = 0.4f, HighPass = 500, Volume = 0.25f },
        AudioType.AttackNormal_1 => Punch(0.8f, 0.08f),
        AudioType.AttackNormal_2 => Punch(0.7f, 0.1f),
        AudioType.AttackNormal_3 => Punch(0.55f, 0.13f),
        AudioType.AttackNormal_4 => Punch(0.4f, 0.2f) with { Punch = 1f, Volume = 0.55f },
        AudioType.Slash_1 => Slash(1f, 0.1f),
        AudioType.Slash_2 => Slash(0.9f, 0.12f),
        AudioType.Slash_3 => Slash(0.8f, 0.14f),
        AudioType.Slash_4 => Slash(0.65f, 0.22f) with { Punch = 0.8f },
        AudioType.JumpNormalAtack => Punch(0.6f, 0.14f) with { LowPassSweep = -3f },
        AudioType.DoubleJumpAttack => new() { Wave = Waveform.Noise, Frequency = 1400, Sustain = 0.1f, Decay = 0.2f, LowPass = 900, LowPassSweep = 3f, Volume = 0.4f },
        AudioType.GunNormal => new() { Wave = Waveform.Square, Duty = 0.25f, Frequency = 950, Slide = -5f, Sustain = 0.03f, Decay = 0.12f, Volume = 0.3f },
        AudioType.GunCombo => new() { Wave = Waveform.Saw, Frequency = 1300, Slide = -6f, Repeat = 0.06f, Sustain = 0.14f, Decay = 0.06f, LowPass = 5000, Volume = 0.3f },
        AudioType.Ultimate_1 => new() { Wave = Waveform.Square, Duty = 0.4f, Frequency = 180, Slide = 2.5f, VibratoDepth = 0.05f, VibratoRate = 14, Attack = 0.05f, Sustain = 0.5f, Decay = 0.1f, LowPass = 3200, Volume = 0.3f },
        AudioType.Ultimate_2 => new() { Wave = Waveform.Noise, Frequency = 120, Sustain = 0.15f, Decay = 0.65f, Punch = 1f, LowPass = 1400, LowPassSweep = -2f, Volume = 0.6f },
        AudioType.JumpSlash => Slash(1.3f, 0.1f),
        AudioType.DoubleJumpSlash => new() { Wave = Waveform.Square, Duty = 0.1f, Frequency = 1500, Slide = -2f, Sustain = 0.05f, Decay = 0.22f, HighPass = 700, Volume = 0.28f },
        AudioType.TimeUp => new() { Wave = Waveform.Square, Duty = 0.5f, Frequency = 880, ArpeggioFactor = 0.75f, ArpeggioTime = 0.075f, Repeat = 0.15f, Sustain = 0.6f, Decay = 0.1f, LowPass = 3500, Volume = 0.3f },
        AudioType.NormalClick => new() { Wave = Waveform.Sine, Frequency = 1100, Sustain = 0.01f, Decay = 0.05f, Volume = 0.35f },
        AudioType.ClickStart => new() { Wave = Waveform.Square, Duty = 0.3f, Frequency = 523, ArpeggioFactor = 1.5f, ArpeggioTime = 0.06f, Sustain = 0.1f, Decay = 0.16f, LowPass = 5000, Volume = 0.3f },
        AudioType.ClickNextMatch => new() { Wave = Waveform.Square, Duty = 0.3f, Frequency = 659, ArpeggioFactor = 1.26f, ArpeggioTime = 0.05f, Sustain = 0.1f, Decay = 0.18f, LowPass = 5000, Volume = 0.3f },
        _ => null,
    };

    /// <summary>The looping match tunes (Background_1…3) and the end-of-match jingles (Win, Lose).</summary>
    public static Song? Tune(AudioType type) => type switch
    {
        AudioType.Background_1 => Sunny,
        AudioType.Background_2 => Groove,
        AudioType.Background_3 => Chase,
        AudioType.Win => WinJingle,
        AudioType.Lose => LoseJingle,
        _ => null,
    };

    /// <summary>
    /// Brightness scales the low-pass cutoff, so a lower value sounds duller and heavier: the combo
    /// goes from 0.8 (2080) to 0.4 (1040) while the decay grows from 0.08 to 0.2. Callers adjust
    /// the result using "with", where Punch means the recipe's property and not this method.
    /// </summary>
    private static SfxRecipe Punch(float brightness, float decay) =>
        new() { Wave = Waveform.Noise, Frequency = 700, Sustain = 0.03f, Decay = decay, Punch = 0.6f, LowPass = 2600 * brightness, LowPassSweep = -2f, Volume = 0.45f };

    /// <summary>
    /// Unlike in Punch, brightness moves the high-pass cutoff here and the low-pass stays at 7000:
    /// 1 gives 1100, 0.65 gives 715 and JumpSlash's 1.3 gives 1430. Lower values let more of the
    /// low noise through, which gives the last slash of the combo its weight.
    /// </summary>
    private static SfxRecipe Slash(float brightness, float decay) =>
        new() { Wave = Waveform.Noise, Frequency = 3000, Sustain = 0.03f, Decay = decay, HighPass = 1100 * brightness, LowPass = 7000, LowPassSweep = -3f, Volume = 0.35f };

    // --- instruments ---
    private static readonly SfxRecipe Lead = new() { Wave = Waveform.Square, Duty = 0.25f, Attack = 0.005f, Decay = 0.08f, VibratoDepth = 0.004f, VibratoRate = 6, LowPass = 4200, Volume = 0.16f };
    /// <summary>
    /// Static fields are initialised from top to bottom, so the instruments have to stay above the
    /// songs that use them; a song moved higher would be built from instruments not yet set.
    /// Pluck's volume is kept below Lead's (0.09 against 0.16) so that the chords stay behind the
    /// melody.
    /// </summary>
    private static readonly SfxRecipe Pluck = new() { Wave = Waveform.Square, Duty = 0.5f, Attack = 0.002f, Decay = 0.06f, LowPass = 2600, LowPassSweep = -2f, Volume = 0.09f };
    /// <summary>
    /// Frequency is left out, as in Lead and Pluck, because the step strings name a pitch for each
    /// note. The drums below set their own, since their patterns only mark hits with an x.
    /// </summary>
    private static readonly SfxRecipe Bass = new() { Wave = Waveform.Triangle, Attack = 0.004f, Decay = 0.05f, Volume = 0.32f };
    /// <summary>
    /// Sustain and decay add up to 0.16 s. The closest kicks, two steps apart in Chase at 152 beats
    /// a minute, are about 0.2 s apart, so one hit dies away before the next.
    /// </summary>
    private static readonly SfxRecipe Kick = new() { Wave = Waveform.Sine, Frequency = 150, Slide = -7f, MinFrequency = 40, Sustain = 0.04f, Decay = 0.12f, Punch = 0.5f, Volume = 0.55f };
    /// <summary>
    /// The two filters keep the noise between 700 and 6000, above the kick and mostly below the
    /// hat.
    /// </summary>
    private static readonly SfxRecipe Snare = new() { Wave = Waveform.Noise, Frequency = 2400, Sustain = 0.02f, Decay = 0.12f, HighPass = 700, LowPass = 6000, Volume = 0.22f };
    /// <summary>
    /// Chase strikes this on all sixteen steps, about 0.1 s apart, so the 0.035 s length is what
    /// keeps the hits separate.
    /// </summary>
    private static readonly SfxRecipe Hat = new() { Wave = Waveform.Noise, Frequency = 6000, Sustain = 0.005f, Decay = 0.03f, HighPass = 5000, Volume = 0.1f };

    /// <summary>
    /// One bar of sixteen steps, four to a beat, with hits on steps 1, 5, 9 and 13. Songs pass drum
    /// patterns as a single bar, without Song2x2.
    /// </summary>
    private const string FourOnFloor = "x . . . x . . . x . . . x . . .";
    /// <summary>
    /// Hits on steps 5 and 13, the second and fourth beats; the three match tunes share it, so an
    /// edit changes them all.
    /// </summary>
    private const string Backbeat = ". . . . x . . . . . . . x . . .";
    /// <summary>
    /// Hits on steps 3, 7, 11 and 15, halfway between the kicks of FourOnFloor.
    /// </summary>
    private const string Offbeats = ". . x . . . x . . . x . . . x .";

    // Each tune is sixteen bars: a verse twice, then a chorus twice, about half a minute before it loops.

    /// <summary>Bright major tune: verse I–V–vi–IV, chorus IV–V–I–vi.</summary>
    private static readonly Song Sunny = new("Sunny", 128,
    [
        new(Lead, Song2x2(
            "E5 - G5 - C6 - B5 - G5 - E5 - D5 - - - D5 - B4 - G4 - B4 - D5 - G5 - F5 - D5 - C5 - E5 - A5 - G5 - E5 - C5 - B4 - A4 - A4 - C5 - F5 - E5 - D5 - C5 - - - - -",
            "A5 - - - G5 - F5 - A5 - - - C6 - A5 - B5 - - - A5 - G5 - D5 - - - G5 - - - E5 - G5 - C6 - - - B5 - C6 - E6 - - - D6 - C6 - A5 - - - G5 - E5 - A5 - - -")),
        new(Pluck, Song2x2(Arpeggio(["C4", "E4", "G4"], ["G3", "B3", "D4"], ["A3", "C4", "E4"], ["F3", "A3", "C4"]),
            Arpeggio(["F3", "A3", "C4"], ["G3", "B3", "D4"], ["C4", "E4", "G4"], ["A3", "C4", "E4"]))),
        new(Bass, Song2x2(BassLine("C2", "G2", "A2", "F2"), BassLine("F2", "G2", "C2", "A2"))),
        new(Kick, FourOnFloor), new(Snare, Backbeat), new(Hat, Offbeats),
    ]);

    /// <summary>Laid-back minor groove: verse i–VI–III–VII, chorus VI–VII–i–i.</summary>
    private static readonly Song Groove = new("Groove", 104,
    [
        new(Lead with { Duty = 0.125f }, Song2x2(
            "A4 - - C5 - - E5 - D5 - C5 - - - . . F4 - - A4 - - C5 - B4 - A4 - G4 - . . C5 - - E5 - - G5 - F5 - E5 - D5 - . . G4 - - B4 - - D5 - E5 - - - - - . .",
            "C6 - - A5 - - F5 - G5 - A5 - C6 - - - B5 - - G5 - - D5 - E5 - F5 - G5 - - - A5 - - E5 - - C5 - D5 - E5 - C5 - A4 - E5 - - - - - - - . . . . . . . .")),
        new(Pluck, Song2x2(Arpeggio(["A3", "C4", "E4"], ["F3", "A3", "C4"], ["C4", "E4", "G4"], ["G3", "B3", "D4"]),
            Arpeggio(["F3", "A3", "C4"], ["G3", "B3", "D4"], ["A3", "C4", "E4"], ["A3", "C4", "E4"]))),
        new(Bass, Song2x2(BassLine("A1", "F1", "C2", "G1"), BassLine("F1", "G1", "A1", "A1"))),
        new(Kick, "x . . . . . x . x . . . . . . ."), new(Snare, Backbeat), new(Hat, "x . x . x . x . x . x . x . x x"),
    ]);

    /// <summary>Fast chase in F major, syncopated: verse I–vi–IV–V, chorus IV–V–iii–vi.</summary>
    private static readonly Song Chase = new("Chase", 152,
    [
        new(Lead, Song2x2(
            "F5 . F5 . A5 . C6 - . A5 . C6 - - . . D5 . D5 . F5 . A5 - . G5 . F5 - - . . Bb4 . D5 . F5 . A5 - . G5 . F5 - E5 - . . C5 . E5 . G5 . Bb5 - . A5 . G5 - - -",
            "D6 . D6 . C6 . Bb5 - . A5 . Bb5 - C6 - - E6 . E6 . D6 . C6 - . G5 . A5 - Bb5 - - C6 . C6 . A5 . E5 - . F5 . G5 - A5 - - F5 . A5 . D6 - - - . D6 . C6 . A5 . .")),
        new(Pluck, Song2x2(Arpeggio(["F3", "A3", "C4"], ["D3", "F3", "A3"], ["Bb3", "D4", "F4"], ["C4", "E4", "G4"]),
            Arpeggio(["Bb3", "D4", "F4"], ["C4", "E4", "G4"], ["A3", "C4", "E4"], ["D3", "F3", "A3"]))),
        new(Bass, Song2x2(BassLine("F2", "D2", "Bb1", "C2"), BassLine("Bb1", "C2", "A1", "D2"))),
        new(Kick, "x . . x . . x . x . . x . . x ."), new(Snare, Backbeat), new(Hat, "x x x x x x x x x x x x x x x x"),
    ]);

    /// <summary>
    /// A single bar written out in full, so each line must keep its sixteen steps. At 150 beats a
    /// minute a step lasts 0.1 s and the bar 1.6 s. It plays once, because SoundLibrary.IsMusic,
    /// which decides looping, covers only the Background types.
    /// </summary>
    private static readonly Song WinJingle = new("Win", 150,
    [
        new(Lead, "C5 E5 G5 C6 - . G5 C6 - - - - - - - -"),
        new(Pluck, "C4 - E4 - G4 - C5 - - - - - - - - -"),
        new(Bass, "C3 - - - G2 - C3 - - - - - - - - -"),
    ]);

    /// <summary>
    /// Both lines fall by semitones, G4 to E4 over C3 to Bb2, and the bar takes 2.5 s at 96 beats a
    /// minute. The "with" copy has five times Lead's vibrato depth and leaves the Lead of the match
    /// tunes as it is.
    /// </summary>
    private static readonly Song LoseJingle = new("Lose", 96,
    [
        new(Lead with { VibratoDepth = 0.02f }, "G4 - F#4 - F4 - E4 - - - - - - - - -"),
        new(Bass, "C3 - - - B2 - - - Bb2 - - - - - - -"),
    ]);

    /// <summary>Eight-step up-and-down arpeggios, one bar per chord.</summary>
    private static string Arpeggio(params string[][] chords) =>
        string.Join(' ', chords.Select(c => $"{c[0]} {c[1]} {c[2]} {c[1]} {c[0]} {c[1]} {c[2]} {c[1]} {c[0]} {c[1]} {c[2]} {c[1]} {c[0]} {c[1]} {c[2]} {c[1]}"));

    /// <summary>Verse twice, chorus twice.</summary>
    private static string Song2x2(string verse, string chorus) => string.Join(' ', verse, verse, chorus, chorus);

    /// <summary>Root-octave bass, one bar per root.</summary>
    private static string BassLine(params string[] roots) =>
        string.Join(' ', roots.Select(r => $"{r} . {r} . {Up(r)} . {r} . {r} . {r} . {Up(r)} . {r} ."));

    /// <summary>
    /// Raises a note by an octave by bumping its last character, so "Bb1" becomes "Bb2" with the
    /// accidental untouched. The note must end in an octave digit from 0 to 8: "C9" would become
    /// "C:", and an empty string throws. The cast matters, since a character plus 1 is an int and
    /// "A1" would otherwise turn into "A50".
    /// </summary>
    private static string Up(string note) => note[..^1] + (char)(note[^1] + 1);
}
