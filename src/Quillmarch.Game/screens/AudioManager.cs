using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// Plays every effect and music track of the app from one table of sounds, for the whole run. The screens
/// folder owns the match HUD and its end screen, the audio, and the scenes' screens.
/// Rules:
/// - The sound switch (stored "Sound", 1 = on) gates every start; sounds already playing are left to their callers.
/// - Under the switch, the player's music and effects levels scale each sound's own volume (<see cref="ApplyVolumes"/>).
/// - Match effects sound only while a match is being played and the menu is not shown; the jingles only need
///   the menu away.
/// - A sound that is still playing is not started again, so no sound overlaps itself.
/// - Each new music track differs from the last one, except when a match's own music carries on.
/// </summary>
public sealed class AudioManager : Component
{
    public const int Tracks = 3;

    public static AudioManager? instance;

    public Sound[] sounds = [];
    /// <summary>The music last started was started for a match.</summary>
    public bool inGame;

    /// <summary>The run's audio manager with the table of every sound of <see cref="SoundLibrary"/>.</summary>
    public static AudioManager Create(Runtime runtime) =>
        runtime.CreateObject("AudioManager").AddComponent(new AudioManager { sounds = Table() });

    /// <summary>One entry per sound: the match music loops under the effects; the jingles stand out above it.</summary>
    public static Sound[] Table()
    {
        var types = Enum.GetValues<AudioType>();
        var table = new Sound[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            var type = types[i];
            bool music = SoundLibrary.IsMusic(type);
            table[i] = new Sound { audioType = type, clip = SoundLibrary.Clips[type], loop = music, volume = music ? 0.6f : 1f };
        }
        return table;
    }

    protected override void Awake() => RunSingleton.Claim(ref instance, this);

    protected override void OnEnable()
    {
        if (instance != this) return;
        foreach (var sound in sounds)
            sound.source ??= GameObject.AddComponent(new AudioSource { Clip = sound.clip, Loop = sound.loop });
        ApplyVolumes();
    }

    /// <summary>Each source at its sound's volume times the stored music or effects level (jingles count as effects); playing sounds follow at once.</summary>
    public void ApplyVolumes()
    {
        float music = Profile.MusicVolume / 100f, effects = Profile.EffectsVolume / 100f;
        foreach (var sound in sounds)
            if (sound.source is { } source) source.Volume = sound.volume * (sound.loop ? music : effects);
    }

    public void PlaySoundUI(AudioType type) => Play(type);

    public void PlaySoundInGame(AudioType type)
    {
        if (MenuShown) return;
        if (type is AudioType.Win or AudioType.Lose || GameManager.instance is { gameState: GameState.Playing }) Play(type);
    }

    /// <summary>
    /// Starts a music track: a new one, never the last, unless a match's music carries on (<paramref name="inGame"/>
    /// after an in-match start, not <paramref name="first"/>). The track playing now is the caller's to stop.
    /// </summary>
    public void PlayMusicMenu(bool inGame, bool first)
    {
        if (!SoundOn) return;
        int track = Runtime.Random.Range(0, Tracks);
        if (this.inGame && !first) track = Config.lastMusic;
        else
            while (track == Config.lastMusic) track = Runtime.Random.Range(0, Tracks);
        this.inGame = inGame;
        Config.lastMusic = track;
        Play(AudioType.Background_1 + track);
    }

    /// <summary>
    /// The sound switch (the menu's button, the settings): its own click first, heard only when sound was on; then
    /// "Sound" flips, and the music starts anew (a new track, or the match's own carrying on) or stops.
    /// </summary>
    public static void SwitchSound()
    {
        var audio = instance;
        audio?.PlaySoundUI(AudioType.NormalClick);
        Profile.Sound = SoundOn ? 0 : 1;
        if (audio is null) return;
        if (SoundOn) audio.PlayMusicMenu(audio.inGame, first: false);
        else audio.StopMusic();
    }

    public void StopMusic()
    {
        foreach (var sound in sounds)
            if (sound.loop) sound.source?.Stop();
    }

    public void StopAll()
    {
        foreach (var sound in sounds) sound.source?.Stop();
    }

    private static bool SoundOn => Profile.Sound == 1;

    private static bool MenuShown => MenuUI.instance is { IsDestroyed: false } menu && menu.GameObject.ActiveInHierarchy;

    /// <summary>Starts the sound unless it is playing or sound is off; the switch is read last, so only for a sound that would start.</summary>
    private void Play(AudioType type)
    {
        if (Find(type)?.source is { IsPlaying: false } source && SoundOn) source.Play();
    }

    private Sound? Find(AudioType type)
    {
        foreach (var sound in sounds)
            if (sound.audioType == type) return sound;
        return null;
    }
}
