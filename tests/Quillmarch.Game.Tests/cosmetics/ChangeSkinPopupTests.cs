/*
 * Drives the skin popup through a PopupScene and checks what reaches the settings, the posted
 * events, the preview and the action buttons. A typical test seeds settings, calls OpenChangeSkin,
 * switches tab if needed, touches an entry and taps a button. Touching only previews an entry; the
 * stored look changes when the select button is tapped. scene.Actions() writes the visible buttons
 * as Name[label] joined by spaces, so a single string pins both which buttons show and what they
 * say. xUnit builds a new instance for each case, so settings seeded in one test do not reach the
 * next.
 */
namespace Quillmarch.Game.Tests;

public sealed class ChangeSkinPopupTests : IDisposable
{
    private readonly PopupScene scene = new();

    private ChangeSkinPopup Popup => scene.ChangeSkin;
    /// <summary>
    /// Read from the settings rather than from a label, so the purchase tests check the saved
    /// balance and not its formatting.
    /// </summary>
    private int StoredCoins => scene.Game.Settings.GetInt("Coin");

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Opening_shows_the_colours_with_the_worn_one_first_and_touched()
    {
        // Stored before opening, because the expected list starts with the worn colour: Yellow
        // leads and the other three follow.
        scene.Game.Settings.SetString("CurrentSkin", "Yellow");

        scene.OpenChangeSkin();

        Assert.Equal(TabType.Color, Popup.currentTabBtn!.tabType);
        Assert.Equal([SkinColor.Yellow, SkinColor.Red, SkinColor.Blue, SkinColor.Purple], Popup.colorItemViews.Select(v => v.mColorData!.skinColor));
        Assert.Same(Popup.colorItemViews[0], Popup.currentColorItemView);
        // An entry already worn offers only the worn marker, and selectRect stays hidden because
        // there is nothing to decide.
        Assert.Equal("SelectedBtn[WORN]", scene.Actions());
        Assert.False(Popup.selectRect.GameObject.ActiveSelf);
        Assert.Equal("Yellow", Popup.charAnim.Skin);
    }

    /// <summary>
    /// Each row gives the tab, the touch and the expected Actions() text. The touch takes the scene
    /// as an argument because this static data has no access to the instance's scene field.
    /// </summary>
    public static TheoryData<TabType, Action<PopupScene>, string> TouchedEntries => new()
    {
        { TabType.Color, s => s.Touch(SkinColor.Blue), "SelectBtn[WEAR]" },
        { TabType.Hat, s => s.TouchHat(1), "SelectedBtn[WORN]" },
        { TabType.Hat, s => s.TouchHat(2), "SelectBtn[WEAR]" },
        // Advert-only hat: the advert unlock and the trial.
        { TabType.Hat, s => s.TouchHat(4), "AdsBtn2[Ads (0/2)] TrialBtn[TRY]" },
        // A hat's price is grouped with commas; a skin's is written in the coin format.
        { TabType.Hat, s => s.TouchHat(19), "PriceBtn[1,500] AdsBtn[Ads (0/6)]" },
        { TabType.Set, s => s.TouchSkin("Frostbite"), "PriceBtn[1.500] AdsBtn[Ads (0/4)]" },
        { TabType.Set, s => s.TouchSkin("Tidecaller"), "PriceBtn[2.500] TrialBtn[TRY]" },
        { TabType.Set, s => s.TouchSkin("Stormjaw"), "TrialBtn2[TRY]" },
        { TabType.Set, s => s.TouchSkin("Ember"), "SelectBtn[WEAR]" },
    };

    [Theory]
    [MemberData(nameof(TouchedEntries))]
    public void A_touched_entry_shows_exactly_the_buttons_of_its_state_with_their_labels(TabType tab, Action<PopupScene> touch, string buttons)
    {
        scene.OpenChangeSkin();
        scene.Tab(tab);

        touch(scene);

        Assert.Equal(buttons, scene.Actions());
        // The expected visibility comes from the expected text: only "SelectedBtn[WORN]" starts
        // with "SelectedBtn", so that row wants selectRect hidden. "SelectBtn[WEAR]" parts from
        // the prefix after "Select", so it counts as not worn and wants selectRect shown.
        Assert.Equal(!buttons.StartsWith("SelectedBtn", StringComparison.Ordinal), Popup.selectRect.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each row leaves an unworn entry touched on another tab, so a preview or button carried over
    /// to the skins tab would show up.
    /// </summary>
    public static TheoryData<TabType, Action<PopupScene>> TouchesOnAnotherTab => new()
    {
        { TabType.Color, s => s.Touch(SkinColor.Blue) },
        { TabType.Hat, s => s.TouchHat(10) },
        { TabType.Hat, s => s.TouchHat(4) },
    };

    [Theory]
    [MemberData(nameof(TouchesOnAnotherTab))]
    public void A_tab_with_nothing_worn_shows_the_worn_look_and_no_buttons_until_one_of_its_entries_is_touched(TabType first, Action<PopupScene> touch)
    {
        scene.OpenChangeSkin();
        scene.Tab(first);
        touch(scene);

        // The profile wears plain Red, which is a colour and not an entry of this tab, so nothing
        // here can be preselected.
        scene.Tab(TabType.Set);

        Assert.Equal("", scene.Actions());
        Assert.False(Popup.selectRect.GameObject.ActiveSelf);
        // The preview falls back to what is worn, Red with hat 1, even when the row had just
        // previewed Blue, hat 10 or hat 4.
        Assert.Equal("Red", Popup.charAnim.Skin);
        Assert.Equal(HatData.AnimationName(1), Popup.hatAnim.AnimationState.GetCurrent(0)!.AnimationName);
        // The first touch on the new tab brings the buttons back, which shows they were held back
        // for want of a selection and not switched off.
        scene.TouchSkin("Frostbite");
        Assert.Equal("PriceBtn[1.500] AdsBtn[Ads (0/4)]", scene.Actions());
        Assert.True(Popup.selectRect.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_progress_label_counts_the_adverts_watched_so_far()
    {
        // Two adverts are stored as watched before the popup opens. Sparky needs three, so the
        // label must read 2/3 and the skin stays locked.
        scene.Game.Settings.SetInt("CurrentAdsSkin10", 2);
        scene.OpenChangeSkin();
        scene.Tab(TabType.Set);

        scene.TouchSkin("Sparky");

        Assert.Equal("PriceBtn[800] AdsBtn[Ads (2/3)]", scene.Actions());
    }

    [Fact]
    public void Picking_a_colour_changes_the_look_only_and_announces_it_without_a_payload()
    {
        // The hat and both trials get values that differ from what a pick writes, so a stray write
        // would show. A hat pick resets TrialHatId to -1 and a skin pick empties TrialSkinName; a
        // colour pick must do neither.
        scene.Game.Settings.SetInt("PickedHat", 7);
        scene.Game.Settings.SetInt("TrialHatId", 4);
        scene.Game.Settings.SetString("TrialSkinName", "Jinx");
        scene.OpenChangeSkin();

        scene.Touch(SkinColor.Blue);
        scene.Tap(Popup.selectBtn);

        Assert.Equal("Blue", scene.Game.Settings.GetString("CurrentSkin"));
        // A bare name means no payload; picking a full skin logs "SkinPicked:Ember" instead.
        Assert.Equal(["SkinPicked"], scene.Posts.Lines);
        Assert.Equal(7, scene.Game.Settings.GetInt("PickedHat"));
        Assert.Equal(4, scene.Game.Settings.GetInt("TrialHatId"));
        Assert.Equal("Jinx", scene.Game.Settings.GetString("TrialSkinName"));
        Assert.Equal("SelectedBtn[WORN]", scene.Actions());
        // Single also fails if Blue were listed twice or not at all, so this checks the list as
        // well as the tick.
        Assert.True(Popup.colorItemViews.Single(v => v.mColorData!.skinColor == SkinColor.Blue).checkedImg.ActiveSelf);
    }

    [Fact]
    public void Picking_a_hat_while_wearing_blue_makes_the_look_red_and_announces_the_look_then_the_hat()
    {
        // Starts from a colour other than Red, so the switch to Red on picking a hat is visible in
        // both the settings and the events.
        scene.Game.Settings.SetString("CurrentSkin", "Blue");
        scene.Game.Settings.SetInt("TrialHatId", 4);
        scene.OpenChangeSkin();
        scene.Tab(TabType.Hat);

        scene.TouchHat(2);
        scene.Tap(Popup.selectBtn);

        Assert.Equal("Red", scene.Game.Settings.GetString("CurrentSkin"));
        Assert.Equal(2, scene.Game.Settings.GetInt("PickedHat"));
        // -1 stands for no hat on trial; picking a hat ends a running hat trial.
        Assert.Equal(-1, scene.Game.Settings.GetInt("TrialHatId"));
        // The comparison is ordered: the look is announced before the hat, and the hat event
        // carries the hat id.
        Assert.Equal(["SkinPicked", "HatPicked:2"], scene.Posts.Lines);
        Assert.Equal("Red", Popup.charAnim.Skin);
        Assert.Equal("SelectedBtn[WORN]", scene.Actions());
    }

    [Fact]
    public void Picking_a_skin_takes_the_hat_off_first_then_announces_the_skin_by_name()
    {
        // A hat is on beforehand so that taking it off has something to change and to announce.
        scene.Game.Settings.SetInt("PickedHat", 2);
        scene.Game.Settings.SetString("TrialSkinName", "Jinx");
        scene.OpenChangeSkin();
        scene.Tab(TabType.Set);

        scene.TouchSkin("Ember");
        scene.Tap(Popup.selectBtn);

        Assert.Equal("Ember", scene.Game.Settings.GetString("CurrentSkin"));
        Assert.Equal(0, scene.Game.Settings.GetInt("PickedHat"));
        Assert.Equal("", scene.Game.Settings.GetString("TrialSkinName"));
        // The reverse of a hat pick: the hat comes off (id 0) before the new skin is announced, so
        // listeners never hear of the skin while hat 2 still counts as worn.
        Assert.Equal(["HatPicked:0", "SkinPicked:Ember"], scene.Posts.Lines);
        Assert.Equal("SelectedBtn[WORN]", scene.Actions());
    }

    /// <summary>
    /// The two rows sit on either side of hat 19's price of 1500: an equal balance is enough and
    /// leaves 0, while one coin less is refused and stays at 1499.
    /// </summary>
    [Theory]
    [InlineData(1500, 0)]
    [InlineData(1499, 1499)]
    public void Buying_takes_the_price_only_from_a_balance_that_covers_it(int coins, int left)
    {
        scene.Game.Settings.SetInt("Coin", coins);
        scene.OpenChangeSkin();
        scene.Tab(TabType.Hat);
        scene.TouchHat(19);
        // Kept because a refused purchase must leave the same buttons, labels included, as before
        // the tap.
        string before = scene.Actions();

        scene.Tap(Popup.priceBtn);

        // Only the paying row ends at 0, so the remaining balance doubles as the flag for which
        // outcome to expect.
        bool bought = left == 0;
        Assert.Equal(left, StoredCoins);
        Assert.Equal(bought ? 1 : 0, scene.Game.Settings.GetInt("UnlockedHat19"));
        Assert.Equal(bought ? "SelectBtn[WEAR]" : before, scene.Actions());
        // The lock on the list entry must follow the purchase too, without the tab being opened
        // again.
        Assert.Equal(!bought, Popup.currentHatItemView!.lockRect.ActiveSelf);
    }

    [Fact]
    public void A_bought_skin_is_owned_and_can_be_worn()
    {
        scene.Game.Settings.SetInt("Coin", 3000);
        scene.OpenChangeSkin();
        scene.Tab(TabType.Set);
        scene.TouchSkin("Tidecaller");

        // Two taps are needed: the first pays and unlocks, which brings up the select button, and
        // the second wears the skin. 3000 less the price of 2500 leaves 500.
        scene.Tap(Popup.priceBtn);
        scene.Tap(Popup.selectBtn);

        Assert.Equal(500, StoredCoins);
        Assert.Equal(1, scene.Game.Settings.GetInt("UnlockedSkin2"));
        Assert.Equal("Tidecaller", scene.Game.Settings.GetString("CurrentSkin"));
    }

    [Fact]
    public void Switching_tabs_over_and_over_lists_each_catalogue_entry_once_from_the_pool()
    {
        scene.OpenChangeSkin();
        var pool = ObjectPool.Instance!;
        // The total over all pools before the switching. Finding the same total afterwards means
        // that refilling the tabs neither grew the pools nor lost views.
        int pooled = pool.pools.Values.Sum(l => l.Count);

        // The order returns to tabs already filled and ends by opening Hat twice running, so
        // refilling the tab already on show is covered too.
        foreach (var tab in (TabType[])[TabType.Hat, TabType.Set, TabType.Color, TabType.Set, TabType.Hat, TabType.Hat])
            scene.Tab(tab);

        // Both sides are sorted because the view order depends on what is worn and owned; a
        // missing or repeated id still breaks the match.
        Assert.Equal(HatData.hatDatas.Select(h => h.id).Order(), Popup.hatItemViews.Select(v => v.hatData!.id).Order());
        // Child counts catch views left behind in a container by an earlier fill, which the list
        // of current views would not reveal.
        Assert.Equal(HatData.hatDatas.Length, Popup.hatContainer.Transform.ChildCount);
        Assert.Equal(SkinData.skinDatas.Length, Popup.skinContainer.Transform.ChildCount);
        Assert.Equal(ColorData.colorDatas.Length, Popup.colorContainer.Transform.ChildCount);
        Assert.Equal(pooled, pool.pools.Values.Sum(l => l.Count));
        Assert.Empty(scene.Game.Errors);
    }

    [Fact]
    public void The_hats_and_skins_list_the_worn_entry_first_then_those_owned()
    {
        scene.Game.Settings.SetInt("UnlockedHat19", 1);
        scene.OpenChangeSkin();

        scene.Tab(TabType.Hat);

        // Hat 1 is worn and leads; 0, 2 and 19 are owned, 19 through the key set above; 3 and 4
        // begin the rest. Within a group the ids rise, which is why 19 comes before 3.
        Assert.Equal([1, 0, 2, 19, 3, 4], Popup.hatItemViews.Take(6).Select(v => v.hatData!.id));
        Assert.Same(Popup.hatItemViews[0], Popup.currentHatItemView);
    }

    [Fact]
    public void The_preview_hat_shows_only_over_a_plain_colour_look_and_not_over_a_touched_skin()
    {
        // The fresh profile wears plain Red, so its hat shows from the start.
        scene.OpenChangeSkin();
        Assert.True(Popup.hatAnim.GameObject.ActiveSelf);

        scene.Tab(TabType.Set);
        Assert.True(Popup.hatAnim.GameObject.ActiveSelf);
        // Ember is only touched here, not worn: the preview alone decides that the hat must go,
        // and returning to the colours restores it.
        scene.TouchSkin("Ember");
        Assert.False(Popup.hatAnim.GameObject.ActiveSelf);

        scene.Tab(TabType.Color);
        Assert.True(Popup.hatAnim.GameObject.ActiveSelf);
        // The look is stored directly, without a pick, so a frame has to run before the preview
        // can follow the setting.
        scene.Game.Settings.SetString("CurrentSkin", "Ember");
        scene.Game.Host.RunFrame();
        Assert.False(Popup.hatAnim.GameObject.ActiveSelf);

        // With a full skin worn, even the hats tab leaves the preview hat hidden until a hat is
        // touched.
        scene.Tab(TabType.Hat);
        Assert.False(Popup.hatAnim.GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_hides_the_popup_and_its_previews_in_a_scene_without_a_camera()
    {
        scene.OpenChangeSkin();
        scene.Tab(TabType.Hat);
        // Touching an unowned hat makes selectRect visible, so the check that closing hides it is
        // not met from the start.
        scene.TouchHat(19);

        scene.Tap(Popup.closeBtns[0]);

        Assert.False(Popup.GameObject.ActiveSelf);
        Assert.False(Popup.charAnim.GameObject.ActiveSelf);
        Assert.False(Popup.selectRect.GameObject.ActiveSelf);
        Assert.Empty(scene.Game.Errors);
    }

    [Fact]
    public void With_the_keys_the_player_moves_along_the_entries_picks_one_and_closes_with_escape()
    {
        scene.OpenChangeSkin();
        // The scope holds the keyboard focus, which must start on the worn entry for the key
        // presses below to land where expected.
        var keys = Popup.GetComponent<Engine.UI.NavigationScope>()!;
        Assert.Same(Popup.colorItemViews[0].btn, keys.Selected);

        // Red is worn and listed first, so one step right reaches Blue. Confirm then touches Blue
        // but does not wear it; that takes the walk left to the select button and a second
        // Confirm.
        scene.Press(Engine.Input.InputNames.Right);
        scene.Press(Engine.Input.InputNames.Confirm);
        Assert.Equal(SkinColor.Blue, Popup.currentColorItemView!.mColorData!.skinColor);
        scene.Press(Engine.Input.InputNames.Left);
        scene.Press(Engine.Input.InputNames.Left);
        Assert.Same(Popup.selectBtn, keys.Selected);
        scene.Press(Engine.Input.InputNames.Confirm);
        Assert.Equal("Blue", scene.Game.Settings.GetString("CurrentSkin"));

        scene.Press(Engine.Input.InputNames.Back);
        Assert.False(Popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tab_opened_with_the_keys_hands_the_focus_to_its_worn_entry()
    {
        scene.OpenChangeSkin();
        var keys = Popup.GetComponent<Engine.UI.NavigationScope>()!;
        // The button is looked up by the enum's value, so tabBtns must stay in the order of
        // TabType.
        keys.Select(Popup.tabBtns[(int)TabType.Hat].btn!);

        scene.Press(Engine.Input.InputNames.Confirm);
        // The tab's entries are new to the scope, so the focus is checked only after another
        // frame.
        scene.Game.Host.RunFrame();

        Assert.Equal(TabType.Hat, Popup.currentTabBtn!.tabType);
        Assert.Same(Popup.hatItemViews[0].btn, keys.Selected);
    }
}
