using Quillmarch.Engine.Audio;

namespace Quillmarch.Game;

/// <summary>One entry of the audio manager's table: a sound, how it plays, and the source that plays it.</summary>
public sealed class Sound
{
    public AudioType audioType;
    public AudioClip? clip;
    public float volume = 1f;
    /// <summary>Plays in a loop; also what marks music for <see cref="AudioManager.StopMusic"/>.</summary>
    public bool loop;
    /// <summary>Made when the manager is first enabled.</summary>
    public AudioSource? source;
}
