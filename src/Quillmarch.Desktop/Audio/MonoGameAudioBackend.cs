using Microsoft.Xna.Framework.Audio;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Desktop.Audio;

/// <summary>
/// Sound through MonoGame (OpenAL): each clip becomes one SoundEffect, kept in the clip's backend slot;
/// each play takes a voice, reusing finished instances of the same clip. A machine without a sound device
/// gets the silent backend instead (one warning in the log), and a play that fails later is dropped, so
/// sound never stops the game.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private readonly record struct Voice(int Id, SoundEffect Effect, SoundEffectInstance Instance);

    private readonly Log _log;
    private readonly List<Voice> _voices = new(64);
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _idle = new();
    private readonly List<SoundEffect> _effects = new();
    private int _lastId;
    private bool _reportedFailure;

    private MonoGameAudioBackend(Log log) => _log = log;

    /// <summary>The sound device when there is one, else the silent backend.</summary>
    public static IAudioBackend CreateOrSilent(Log log)
    {
        try
        {
            // Opening the device happens on first use; a tiny silent clip makes it happen now, where it can be handled.
            using var probe = new SoundEffect(new byte[256], 22050, AudioChannels.Mono);
            using var voice = probe.CreateInstance();
            voice.Volume = 0;
            voice.Play();
            voice.Stop();
            return new MonoGameAudioBackend(log);
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException
            or DllNotFoundException or TypeInitializationException)
        {
            log.Warning($"No audio device ({e.GetType().Name}: {e.Message}); the game runs silent");
            return new NullAudioBackend();
        }
    }

    public bool IsAvailable => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ReapFinished();
        try
        {
            var effect = EffectOf(clip);
            var instance = _idle.TryGetValue(effect, out var idle) && idle.Count > 0 ? idle.Pop() : effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            _lastId = _lastId == int.MaxValue ? 1 : _lastId + 1;
            _voices.Add(new Voice(_lastId, effect, instance));
            return _lastId;
        }
        catch (Exception e) when (e is InstancePlayLimitException or NoAudioHardwareException or InvalidOperationException)
        {
            if (!_reportedFailure) _log.Warning($"A sound could not play ({e.Message}); further failures stay quiet");
            _reportedFailure = true;
            return 0;
        }
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        _voices[i].Instance.Stop();
        Recycle(i);
    }

    public void SetVolume(int voice, float volume)
    {
        int i = IndexOf(voice);
        if (i >= 0) _voices[i].Instance.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public bool IsPlaying(int voice)
    {
        int i = IndexOf(voice);
        return i >= 0 && _voices[i].Instance.State == SoundState.Playing;
    }

    private SoundEffect EffectOf(AudioClip clip)
    {
        if (clip.BackendHandle is SoundEffect known && !known.IsDisposed) return known;
        var effect = new SoundEffect(clip.Pcm, clip.SampleRate, AudioChannels.Mono);
        clip.BackendHandle = effect;
        _effects.Add(effect);
        return effect;
    }

    private int IndexOf(int voice)
    {
        if (voice == 0) return -1;
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voice) return i;
        return -1;
    }

    private void ReapFinished()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Instance.State == SoundState.Stopped) Recycle(i);
    }

    private void Recycle(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (!_idle.TryGetValue(v.Effect, out var stack)) _idle[v.Effect] = stack = new Stack<SoundEffectInstance>();
        stack.Push(v.Instance);
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Instance.Dispose();
        foreach (var stack in _idle.Values)
            foreach (var instance in stack) instance.Dispose();
        foreach (var effect in _effects) effect.Dispose();
        _voices.Clear();
        _idle.Clear();
        _effects.Clear();
    }
}
