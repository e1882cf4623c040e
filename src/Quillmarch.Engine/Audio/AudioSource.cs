using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Audio;

/// <summary>Plays one clip at a time through the run's backend; stops when its object is switched off or destroyed.</summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Runtime.Audio.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying => _voice != 0 && Runtime.Audio.IsPlaying(_voice);

    public void Play()
    {
        Stop();
        if (Clip is not null) _voice = Runtime.Audio.Play(Clip, _volume, Loop);
    }

    /// <summary>Fires a clip without interrupting the one that plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Runtime.Audio.Play(clip, _volume * volumeScale, false);

    public void Stop()
    {
        if (_voice != 0) Runtime.Audio.Stop(_voice);
        _voice = 0;
    }

    protected internal override void OnDisable() => Stop();
}
