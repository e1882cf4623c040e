/*
 * Goes through every AudioType and checks its clip's loudest sample and its length, with longer
 * limits for music than for effects.
 */
namespace Quillmarch.Game.Tests.screens;

public sealed class SoundLibraryTests
{
    [Fact]
    public void Every_sound_has_an_audible_clip_and_the_tunes_are_long_loops()
    {
        foreach (var type in Enum.GetValues<AudioType>())
        {
            var clip = SoundLibrary.Clips[type];
            int peak = 0;
            // Widened to int first, because Math.Abs on a short of -32768 would overflow.
            foreach (short s in clip.Samples) peak = Math.Max(peak, Math.Abs((int)s));
            Assert.True(peak > 3000, $"{type} is nearly silent (peak {peak}).");
            if (SoundLibrary.IsMusic(type)) Assert.InRange(clip.Length, 15f, 60f);
            else Assert.InRange(clip.Length, 0.02f, 4f);
        }
    }
}
