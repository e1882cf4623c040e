/*
 * Counts calls to a clip's render function to show that playing it without an audio output renders
 * nothing, and that the first read of its samples renders it for good.
 */
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void A_clip_renders_once_when_its_samples_are_first_needed_and_never_for_a_silent_run()
    {
        int renders = 0;
        var clip = new AudioClip("beep", () => { renders++; return [1, -2, 300]; }, 44100);
        var runtime = new Runtime();
        var source = runtime.CreateObject("Speaker").AddComponent(new AudioSource { Clip = clip });
        runtime.Frame(1f / 60f);
        source.Play();
        source.PlayOneShot(clip);
        Assert.Equal(0, renders);

        Assert.Equal([1, -2, 300], clip.Samples.ToArray());
        // Three samples of two bytes each make 6 bytes, taken from the same single render.
        Assert.Equal(6, clip.Pcm.Length);
        Assert.Equal(3 / 44100f, clip.Length);
        Assert.Equal(1, renders);
    }
}
