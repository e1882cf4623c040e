/*
 * Checks which sounds the AudioManager starts, at what volume, and what its stop calls leave
 * playing. A RecordingAudio stands in for the sound output and lists what was started and what
 * still plays, using the game's unscaled time to tell when a clip is over. Tests set up a match
 * state, a menu or stored settings, call the manager, then read that record. The current track is
 * kept in the static Config.lastMusic, which some tests set or read directly.
 */
namespace Quillmarch.Game.Tests.screens;

public sealed class AudioManagerTests
{
    private readonly RecordingAudio audio = new();
    private readonly GameFixture game;
    private readonly AudioManager manager;

    public AudioManagerTests()
    {
        game = new GameFixture(audio);
        // Set after the fixture exists, because the fixture takes the audio in its constructor.
        // Being a lambda, it reads the time anew on each call.
        audio.Now = () => game.Runtime.Time.UnscaledTime;
        manager = AudioManager.Create(game.Runtime);
    }

    /// <summary>A match manager in the given state, published but never started (no arena is needed).</summary>
    private void Match(GameState state)
    {
        var go = game.Runtime.CreateObject("GameManager");
        // Switched off before the component is added, so the manager can hold a state without its
        // start code looking for an arena.
        go.SetActive(false);
        GameManager.instance = go.AddComponent<GameManager>();
        GameManager.instance.gameState = state;
    }

    [Fact]
    public void Every_sound_has_an_entry_and_only_the_three_tracks_loop()
    {
        // Compares order as well as content: the entries must follow the enum's values, with none
        // missing or doubled.
        Assert.Equal(Enum.GetValues<AudioType>(), manager.sounds.Select(s => s.audioType));
        Assert.All(manager.sounds, s => Assert.Equal(SoundLibrary.IsMusic(s.audioType), s.loop));
        Assert.All(manager.sounds, s => Assert.Same(SoundLibrary.Clips[s.audioType], s.source!.Clip));
    }

    [Theory]
    [InlineData(50, 20, 0.3f, 0.2f)]
    [InlineData(250, -5, 0.6f, 0f)]     // stored values outside 0..100 are held to it
    public void The_stored_levels_scale_the_music_and_the_effects_under_their_own_volumes(int music, int effects, float trackVolume, float jingleVolume)
    {
        game.Settings.SetInt("MusicVolume", music);
        game.Settings.SetInt("EffectsVolume", effects);

        manager.ApplyVolumes();

        float Volume(AudioType type) => manager.sounds.Single(s => s.audioType == type).source!.Volume;
        // Both rows agree on a track volume of 0.6: half of it is 0.3, and 250, held to 100, gives
        // the full 0.6. For the jingle, 20 gives 0.2, so its own volume is 1, and -5 is held to 0.
        Assert.Equal(trackVolume, Volume(AudioType.Background_2), 3);
        Assert.Equal(jingleVolume, Volume(AudioType.Win), 3);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_one_stays()
    {
        var copy = AudioManager.Create(game.Runtime);
        game.Host.RunFrame();

        Assert.True(copy.IsDestroyed);
        Assert.Same(manager, AudioManager.instance);
        // The second manager never made a source for its first sound, so it gives way before
        // setting up its sounds.
        Assert.Null(copy.sounds[0].source);
    }

    /// <summary>
    /// Jump needs both a match in the Playing state and no menu. Win and Lose need only the menu to
    /// be away, so they pass in None and End, when Jump is silent.
    /// </summary>
    public static TheoryData<GameState?, bool, AudioType, bool> InGameGates => new()
    {
        // match state (null: no match), menu shown, sound, plays
        { null, false, AudioType.Jump, false },
        { GameState.None, false, AudioType.Jump, false },
        { GameState.End, false, AudioType.Jump, false },
        { GameState.Playing, false, AudioType.Jump, true },
        { GameState.Playing, true, AudioType.Jump, false },
        { GameState.None, false, AudioType.Win, true },
        { GameState.End, false, AudioType.Lose, true },
        { GameState.End, true, AudioType.Win, false },
    };

    [Theory]
    [MemberData(nameof(InGameGates))]
    public void Match_effects_sound_only_in_a_running_match_and_the_jingles_whenever_the_menu_is_away(GameState? state, bool menu, AudioType type, bool plays)
    {
        if (state is { } s) Match(s);
        if (menu) game.Spawn<MenuUI>("Menu");

        manager.PlaySoundInGame(type);

        Assert.Equal(plays ? 1 : 0, audio.Count(type));
    }

    [Fact]
    public void A_menu_object_that_is_switched_off_does_not_silence_the_match()
    {
        Match(GameState.Playing);
        // The menu still exists here but is inactive, so the gate has to ask whether a menu is
        // showing, not whether one can be found.
        game.Spawn<MenuUI>("Menu").GameObject.SetActive(false);

        manager.PlaySoundInGame(AudioType.Jump);

        Assert.Equal(1, audio.Count(AudioType.Jump));
    }

    [Fact]
    public void With_the_sound_switched_off_nothing_starts_and_what_plays_keeps_playing()
    {
        Match(GameState.Playing);
        // The track starts while sound is still on; it is the one entry that both lists below must
        // still hold after the three refused calls.
        manager.PlayMusicMenu(inGame: true, first: true);
        game.Settings.SetInt("Sound", 0);

        manager.PlaySoundUI(AudioType.NormalClick);
        manager.PlaySoundInGame(AudioType.Win);
        manager.PlayMusicMenu(inGame: true, first: true);

        Assert.Single(audio.Started);
        Assert.Single(audio.Playing());
    }

    [Fact]
    public void A_sound_still_playing_is_not_started_again()
    {
        float length = SoundLibrary.Clips[AudioType.NormalClick].Length;

        manager.PlaySoundUI(AudioType.NormalClick);
        // No frame runs between the two calls, so the first click is still sounding and the second
        // is dropped, not queued or restarted.
        manager.PlaySoundUI(AudioType.NormalClick);
        Assert.Equal(1, audio.Count(AudioType.NormalClick));

        // The extra 0.05 seconds puts the next call clearly past the end of the clip.
        game.Host.RunSeconds(length + 0.05f);
        manager.PlaySoundUI(AudioType.NormalClick);
        Assert.Equal(2, audio.Count(AudioType.NormalClick));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_new_track_is_never_the_last_one(int last)
    {
        // Repeated 30 times for each starting value, as one draw could miss the last track by
        // luck. With -1 no track index is ruled out.
        for (int i = 0; i < 30; i++)
        {
            Config.lastMusic = last;
            // Silence before each draw, so the list of playing sounds holds nothing but the new
            // track.
            manager.StopAll();

            manager.PlayMusicMenu(inGame: false, first: false);

            Assert.NotEqual(last, Config.lastMusic);
            Assert.Equal([(AudioType.Background_1 + Config.lastMusic).ToString()], audio.Playing());
        }
    }

    [Fact]
    public void A_match_starts_a_new_track_and_music_resumed_inside_the_match_is_the_same_one()
    {
        manager.PlayMusicMenu(inGame: false, first: false);
        int menuTrack = Config.lastMusic;
        manager.StopAll();

        // With first set, a match draws a track other than the menu's. With first unset inside a
        // match, as further down, the index in Config.lastMusic is kept and that track starts
        // again.
        manager.PlayMusicMenu(inGame: true, first: true);
        int matchTrack = Config.lastMusic;
        Assert.NotEqual(menuTrack, matchTrack);

        manager.StopMusic();
        manager.PlayMusicMenu(inGame: true, first: false);
        Assert.Equal(matchTrack, Config.lastMusic);
        Assert.Equal([(AudioType.Background_1 + matchTrack).ToString()], audio.Playing());
    }

    [Fact]
    public void StopMusic_stops_the_tracks_only_and_StopAll_stops_everything()
    {
        manager.PlayMusicMenu(inGame: false, first: false);
        manager.PlaySoundUI(AudioType.TimeUp);

        manager.StopMusic();
        Assert.Equal(["TimeUp"], audio.Playing());

        manager.StopAll();
        Assert.Empty(audio.Playing());
    }
}
