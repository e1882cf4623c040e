/*
 * Loads the real menu scene on prepared profiles and checks what it shows, what it resets and how
 * it answers events and clicks. Whatever the menu must read on entry is stored in the MenuVisit
 * callback, which runs before the load. Later changes to the profile reach the menu only when an
 * event is posted after them. The play tests go on into the match scene and check what the menu
 * hands over.
 */
namespace Quillmarch.Game.Tests.screens;

public sealed class MenuTests
{
    [Fact]
    public void A_fresh_profile_shows_Red_with_its_profile_name_flag_and_default_hat_and_entering_ends_any_trial()
    {
        var visit = new MenuVisit(game =>
        {
            // These are leftovers as a finished match could leave them, so that entering the menu
            // has something to clear.
            Config.CharNames["Blue"] = "Rook";
            Config.FlagSprites["Blue"] = "flags/fr_France";
            Config.playedMatchInSession = 3;
            Config.oldColor = SkinColor.Yellow;
        });
        var menu = visit.Menu;

        Assert.Equal("Red", menu.charAnim.Skin);
        Assert.Equal("idle", menu.charAnim.AnimationState.GetCurrent(0)!.AnimationName);
        Assert.Equal("Rusty", menu.nameTxt.Value);
        Assert.Equal("flags/Red", menu.flagImg.Sprite);
        Assert.True(menu.hatAnim.GameObject.ActiveInHierarchy);
        Assert.Equal("01", visit.HatAnimation);
        // The fallbacks 0 and ? differ from the expected values, so this passes only if entering
        // the menu wrote both keys.
        Assert.Equal((-1, ""), (PlayerPrefs.GetInt(StringDefine.TrialHatId, 0), PlayerPrefs.GetString(StringDefine.TrialSkinName, "?")));
        Assert.True(PlayerPrefs.HasKey(StringDefine.TrialSkinName));
        Assert.Empty(Config.CharNames);
        Assert.Empty(Config.FlagSprites);
        Assert.Equal((0, SkinColor.None, "Menu"), (Config.playedMatchInSession, Config.oldColor, Config.BannerPlace));
        Assert.Null(GameManager.instance);
        Assert.Empty(visit.Game.Errors);
    }

    [Fact]
    public void A_worn_skin_shows_its_own_name_its_colour_flag_and_no_hat()
    {
        // No flag is stored, so the flag follows the skin's colour, which is Blue for Frostbite,
        // while the name shown is the skin's own.
        var visit = new MenuVisit(_ => Profile.CurrentSkin = "Frostbite");

        Assert.Equal("Frostbite", visit.Menu.charAnim.Skin);
        Assert.Equal("Frostbite", visit.Menu.nameTxt.Value);
        Assert.Equal("flags/Blue", visit.Menu.flagImg.Sprite);
        Assert.False(visit.Menu.hatAnim.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Picking_a_skin_hides_the_hat_and_picking_a_plain_colour_shows_it_again()
    {
        var visit = new MenuVisit();

        // The profile is written before the event, which carries no payload: the menu takes the
        // skin from the profile when the event arrives.
        Profile.CurrentSkin = "Sparky";
        visit.Post(EventID.SkinPicked, null);
        Assert.False(visit.Menu.hatAnim.GameObject.ActiveInHierarchy);
        Assert.Equal(("Sparky", "flags/Yellow"), (visit.Menu.charAnim.Skin, visit.Menu.flagImg.Sprite));

        Profile.CurrentSkin = "Purple";
        visit.Post(EventID.SkinPicked, null);
        Assert.True(visit.Menu.hatAnim.GameObject.ActiveInHierarchy);
        // A plain colour shows its profile name, Plum for Purple, where a skin such as Sparky
        // shows its own.
        Assert.Equal(("Purple", "Plum", "flags/Purple"), (visit.Menu.charAnim.Skin, visit.Menu.nameTxt.Value, visit.Menu.flagImg.Sprite));
    }

    [Theory]
    [InlineData(7, "07")]
    [InlineData(12, "12")]
    [InlineData(0, "00")]
    public void A_picked_hat_plays_its_two_digit_animation(int hatId, string animation)
    {
        var visit = new MenuVisit();

        // The id is padded to two digits, so 7 plays 07. Zero is a hat like the others and plays
        // 00.
        visit.Post(EventID.HatPicked, hatId);

        Assert.Equal(animation, visit.HatAnimation);
    }

    [Fact]
    public void Bus_payloads_of_the_wrong_type_are_errors_in_the_log_and_the_menu_carries_on()
    {
        var visit = new MenuVisit();

        // The hat event needs an int and gets a string, and the reward event needs an
        // ItemRewardData and gets an int. Each leaves one error and changes nothing on the menu.
        visit.Post(EventID.HatPicked, "7");
        visit.Post(EventID.ShowRewardPopup, 1000);
        visit.Game.Host.RunFrame();

        Assert.Equal("01", visit.HatAnimation);
        Assert.False(visit.Menu.rewardPopup.GameObject.ActiveSelf);
        Assert.Equal(2, visit.Game.Errors.Count);

        // A payload of the right type still opens the popup, so the menu is still listening after
        // the two errors.
        visit.Post(EventID.ShowRewardPopup, new ItemRewardData { ItemRewardType = ItemRewardType.Hat, hatId = 5, amount = 1 });
        Assert.True(visit.Menu.rewardPopup.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hat_rides_on_the_head_bone_as_the_fighter_breathes()
    {
        var visit = new MenuVisit(presentsFrames: true);
        var tip = visit.Menu.charAnim.Skeleton.FindBone("hat_tip")!;
        // A head that never moved would leave a single height here, and the comparison in the loop
        // would then prove little.
        var heights = new HashSet<float>();

        for (int i = 0; i < 30; i++)
        {
            visit.Game.Host.RunFrame();
            // Both are read after the frame and must be exactly equal: on the menu the hat follows
            // the pose of this same frame, unlike in a match, where it trails by one.
            Assert.Equal(tip.WorldPosition, visit.Menu.hatAnim.Transform.Position);
            heights.Add(tip.WorldPosition.Y);
        }
        Assert.True(heights.Count > 1, "the idle animation did not move the head");
    }

    [Fact]
    public void A_stored_flag_the_game_does_not_have_shows_the_colour_flag_with_a_warning()
    {
        var warnings = new List<string>();
        var visit = new MenuVisit(game =>
        {
            Profile.PlayerFlagName = "xx_Atlantis";
            // The handler is attached before the load, because the warning is logged while the
            // menu opens.
            game.Runtime.Log.MessageLogged += e => { if (e.Level == Engine.Diagnostics.LogLevel.Warning) warnings.Add(e.Message); };
        });

        Assert.Equal("flags/Red", visit.Menu.flagImg.Sprite);
        Assert.Contains(warnings, w => w.Contains("xx_Atlantis", StringComparison.Ordinal));
        // Only the display falls back to the colour's flag; the stored name is left as it was.
        Assert.Equal("xx_Atlantis", Profile.PlayerFlagName);
        Assert.Empty(visit.Game.Errors);
    }

    [Fact]
    public void The_sound_switch_clicks_before_it_goes_off_and_turning_it_on_starts_a_new_track()
    {
        var visit = new MenuVisit();
        var first = Config.lastMusic;
        // The tracks follow one another in AudioType from Background_1, and lastMusic is the
        // offset from there.
        Assert.Equal([(AudioType.Background_1 + first).ToString()], visit.Audio.Playing());

        visit.Game.Click(visit.Menu.soundBtn.RectTransform);
        Assert.Equal(0, Profile.Sound);
        Assert.Equal(1, visit.Audio.Count(AudioType.NormalClick));
        // The music has stopped and the click alone is left, so the click was played while the
        // sound was still on.
        Assert.Equal([AudioType.NormalClick.ToString()], visit.Audio.Playing());
        Assert.False(visit.Menu.soundBtn.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(visit.Menu.soundBtn.Transform.GetChild(1).GameObject.ActiveSelf);

        // The pause lets the click run out, so that the final list of playing sounds can hold the
        // new track alone.
        visit.Game.Host.RunSeconds(1);
        visit.Game.Click(visit.Menu.soundBtn.RectTransform);
        Assert.Equal(1, Profile.Sound);
        // The count stays at 1, because this press comes while the sound is still off.
        Assert.Equal(1, visit.Audio.Count(AudioType.NormalClick));
        Assert.NotEqual(first, Config.lastMusic);
        Assert.Equal([(AudioType.Background_1 + Config.lastMusic).ToString()], visit.Audio.Playing());
        Assert.True(visit.Menu.soundBtn.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void Play_records_the_start_puts_the_pool_away_and_starts_a_match_whose_fighter_carries_the_stored_name_and_flag()
    {
        var analytics = new services.RecordingAnalytics();
        var visit = new MenuVisit(game =>
        {
            // The recorder has to be in place before the menu loads, so that the start of the game
            // is reported to it.
            game.Run.Platform = services.TestPlatform.Create(new SimulatedAdNetwork(ServiceSettings.Headless), analytics);
            Profile.CurrentCharName = "Zed";
            Profile.PlayerFlagName = "br_Brazil";
        });
        // Opening the flag list fills it with pooled entries, which gives Play something to put
        // away. The editor is then closed with No, so the stored name and flag stay as they are.
        visit.Game.Click(visit.Menu.editNameBtn.RectTransform);
        visit.Game.Click(visit.Menu.flagEditBtn.RectTransform);
        Assert.Contains(visit.Entries(), e => e.GameObject.ActiveSelf);
        visit.Game.Click(visit.Menu.changeNamePopup.noBtn.RectTransform);

        visit.Game.Click(visit.Menu.playBtn.RectTransform);
        visit.Game.Host.RunFrame();

        Assert.Equal(GameScene.Name, visit.Game.Runtime.Scenes.ActiveScene.Name);
        Assert.Single(analytics.Named("StartGame"));
        Assert.Equal(1, visit.Audio.Count(AudioType.ClickStart));
        var pooled = ObjectPool.Instance!.pools[FlagItemView.Template.Id];
        // The entries must be inactive yet still alive after the change of scene, since a
        // destroyed one could not be handed out again.
        Assert.All(pooled, entry => Assert.False(entry.ActiveSelf || entry.IsDestroyed));
        var player = Player.instance!;
        Assert.Equal("Zed", player.playerName);
        Assert.Equal("flags/br_Brazil", player.flagImg.Sprite);
        Assert.Empty(visit.Game.Errors);
    }

    [Fact]
    public void Under_autoplay_the_menu_presses_play_by_itself()
    {
        var visit = new MenuVisit(game => game.Run.Autoplay = true);

        // Play is pressed about two seconds after the menu opens: at 1.9 the menu is still there,
        // and at 2.1 the match has loaded.
        visit.Game.Host.RunSeconds(1.9f);
        Assert.Equal(MenuScene.Name, visit.Game.Runtime.Scenes.ActiveScene.Name);
        visit.Game.Host.RunSeconds(0.2f);
        Assert.Equal(GameScene.Name, visit.Game.Runtime.Scenes.ActiveScene.Name);
    }
}
