/*
 * Exercises the name-and-flag editor of the menu through a MenuVisit, which opens the popup,
 * clicks its buttons and hands back the flag entries. A typed name or picked flag is a draft until
 * yesBtn is clicked; noBtn drops it. Results are checked on two sides: what PlayerPrefs or Profile
 * holds, and what the menu's own label and flag image show. With nothing stored, the tests expect
 * the name "Rusty" and the sprite "flags/Red".
 */
namespace Quillmarch.Game.Tests.screens;

public sealed class NameEditorTests
{
    private readonly MenuVisit visit = new();
    private MenuUI Menu => visit.Menu;

    /// <summary>
    /// Reads the object two levels above the entries' container. ActiveSelf is that object's own
    /// switch, so the answer does not depend on whether the popup around it is open.
    /// </summary>
    private bool FlagListShown => Menu.flagContainer.Transform.Parent!.Parent!.GameObject.ActiveSelf;

    [Fact]
    public void The_editor_opens_on_the_current_flag_and_shows_the_name_as_it_stands()
    {
        Profile.PlayerFlagName = "ci_Côte d'Ivoire";
        visit.OpenEditor();

        Assert.True(Menu.changeNamePopup.GameObject.ActiveSelf);
        Assert.False(FlagListShown);
        // The stored flag is a whole key. The sprite path keeps its "ci_" prefix while the country
        // name drops it, and the accent and apostrophe come through in both.
        Assert.Equal(("flags/ci_Côte d'Ivoire", "Côte d'Ivoire"), (Menu.newFlagImg.Sprite, Menu.newFlagCountryName.Value));
        Assert.Equal("", Menu.changeNamePopup.inputField.Value);
        Assert.Equal("Rusty", Menu.changeNamePopup.inputField.Placeholder!.Value);
    }

    [Fact]
    public void The_flag_list_is_made_once_a_visit_from_the_pool_in_the_countries_order_and_opening_it_again_only_shows_it()
    {
        visit.OpenEditor();
        visit.Game.Click(Menu.flagEditBtn.RectTransform);
        var first = visit.Entries();

        // The edit button is a toggle: this second click hides the list that the first one opened.
        visit.Game.Click(Menu.flagEditBtn.RectTransform);
        Assert.False(FlagListShown);
        visit.Game.Click(Menu.changeNamePopup.noBtn.RectTransform);
        visit.OpenEditor();
        visit.Game.Click(Menu.flagEditBtn.RectTransform);

        Assert.True(FlagListShown);
        Assert.Equal(first, visit.Entries());
        Assert.Equal(FlagCatalogue.CountryCount(), first.Count);
        Assert.True(first.Count >= 54);
        var names = first.Select(e => e.countryTxt.Value).ToList();
        Assert.Equal(names.Order(StringComparer.InvariantCultureIgnoreCase), names);
        Assert.Contains(first, e => e.flagKey == "de_Germany" && e.countryTxt.Value == "Germany" && e.countryImg.Sprite == "flags/de_Germany");
        // A second subscription on reopening would make this count 2, and one click would then
        // pick the flag twice.
        Assert.All(first, e => Assert.Equal(1, e.button.Click.HandlerCount));
        Assert.All(first, e => Assert.Contains(e.GameObject, ObjectPool.Instance!.pools[FlagItemView.Template.Id]));
        Assert.Empty(visit.Game.Errors);
    }

    public static TheoryData<string, string?, string, string> Confirmations => new()
    {
        // typed, flag picked (none: null), name stored afterwards ("" = none), flag stored afterwards ("" = none)
        { "Zed", "br_Brazil", "Zed", "br_Brazil" },
        { "  Ann  ", null, "Ann", "" },
        { "", "jp_Japan", "", "jp_Japan" },
        { "     ", null, "", "" },
        { "Bob\u0007\u0000by", null, "Bobby", "" },
        { "Maximilianus Rex", null, "Maximilianus", "" },
    };

    [Theory]
    [MemberData(nameof(Confirmations))]
    public void Saving_stores_a_usable_name_and_a_picked_flag_and_nothing_else(string typed, string? flag, string storedName, string storedFlag)
    {
        visit.OpenEditor();
        if (flag is not null) visit.PickFlag(flag);
        Assert.False(FlagListShown);
        // Setting Value directly skips typing, so trimming, filtering and cutting are tested at
        // the moment of saving.
        Menu.changeNamePopup.inputField.Value = typed;

        visit.Game.Click(Menu.changeNamePopup.yesBtn.RectTransform);

        Assert.False(Menu.changeNamePopup.GameObject.ActiveSelf);
        Assert.Equal(storedName, PlayerPrefs.GetString(StringDefine.CurrentCharName, ""));
        Assert.Equal(storedFlag, PlayerPrefs.GetString(StringDefine.PlayerFlagName, ""));
        // GetString alone cannot tell a missing key from a stored empty string, so HasKey proves
        // that an unusable name wrote nothing.
        Assert.Equal(storedName.Length > 0, PlayerPrefs.HasKey(StringDefine.CurrentCharName));
        Assert.Equal(storedName.Length > 0 ? storedName : "Rusty", Menu.nameTxt.Value);
        Assert.Equal(flag is null ? "flags/Red" : "flags/" + flag, Menu.flagImg.Sprite);
    }

    [Fact]
    public void The_name_field_takes_no_more_than_fits_the_label()
    {
        visit.OpenEditor();
        visit.Game.Click(Menu.changeNamePopup.inputField.RectTransform);
        visit.Game.Runtime.Input.AddTypedChar('W');
        // With the 'W' this makes 19 characters, all queued before a single frame. The field keeps
        // the first 12, ending in the "L" after the space.
        foreach (char c in "ilhelmina Longname") visit.Game.Runtime.Input.AddTypedChar(c);
        visit.Game.Host.RunFrame();

        Assert.Equal("Wilhelmina L", Menu.changeNamePopup.inputField.Value);
        Assert.Equal(PlayerName.MaxLength, Menu.changeNamePopup.inputField.Value.Length);
    }

    [Fact]
    public void Closing_the_editor_forgets_a_flag_picked_in_it()
    {
        visit.OpenEditor();
        visit.PickFlag("fr_France");
        visit.Game.Click(Menu.changeNamePopup.noBtn.RectTransform);
        Assert.Equal("flags/Red", Menu.flagImg.Sprite);

        visit.OpenEditor();
        Assert.Equal("flags/Red", Menu.newFlagImg.Sprite);
        // Saving a name alone on the second visit shows that the France picked earlier was not
        // kept aside and written now.
        Menu.changeNamePopup.inputField.Value = "Zed";
        visit.Game.Click(Menu.changeNamePopup.yesBtn.RectTransform);

        Assert.False(PlayerPrefs.HasKey(StringDefine.PlayerFlagName));
        Assert.Equal("flags/Red", Menu.flagImg.Sprite);
        Assert.Equal("Zed", Profile.CurrentCharName);
    }
}
