/*
 * Walks through the menu, the name editor, the flag list and the settings with pushed inputs,
 * apart from one click that opens the settings. Each step starts from the focus the step before it
 * left, so the order of the pushes is the path through the screens and none can be dropped. Focus
 * belongs to a screen's NavigationScope, so it is asked of the screen that is on top.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests.screens;

/// <summary>The menu and its editor with the keyboard or pad only, as a player without a mouse goes through them.</summary>
public sealed class MenuKeyboardTests
{
    private readonly MenuVisit visit = new();
    private MenuUI Menu => visit.Menu;
    /// <summary>
    /// The list's root lies two parents above the flag container, and the parent between them holds
    /// the ScrollList; a change in that nesting breaks this lookup.
    /// </summary>
    private GameObject FlagList => Menu.flagContainer.Transform.Parent!.Parent!.GameObject;

    private void Type(string text)
    {
        foreach (char c in text) visit.Game.Runtime.Input.AddTypedChar(c);
        visit.Game.Host.RunFrame();
    }

    [Fact]
    public void A_name_is_typed_and_saved_without_a_mouse()
    {
        Assert.Equal("PlayBtn", visit.Focused(Menu));
        visit.Push(InputNames.Left);
        Assert.Equal("EditNameBtn", visit.Focused(Menu));
        visit.Push(InputNames.Confirm);
        Assert.True(Menu.changeNamePopup.GameObject.ActiveSelf);
        Assert.Equal("NameField", visit.Focused(Menu.changeNamePopup));

        // Confirm on the focused field starts the typing and Submit ends it. The editor stays open
        // after that, and the name is stored by confirming Yes.
        visit.Push(InputNames.Confirm);
        Type("Zed");
        visit.Push(InputNames.Submit);
        visit.Push(InputNames.Down);
        Assert.Equal("Yes", visit.Focused(Menu.changeNamePopup));
        visit.Push(InputNames.Confirm);

        Assert.False(Menu.changeNamePopup.GameObject.ActiveSelf);
        Assert.Equal("Zed", Profile.CurrentCharName);
        Assert.Equal("Zed", Menu.nameTxt.Value);
        Assert.Equal("EditNameBtn", visit.Focused(Menu));
    }

    [Fact]
    public void Escape_in_the_middle_of_typing_closes_the_editor_without_storing_the_name()
    {
        visit.Push(InputNames.Left);
        visit.Push(InputNames.Confirm);
        // This second confirm starts typing in the name field, so Back arrives while the text is
        // still being entered.
        visit.Push(InputNames.Confirm);
        Type("Zed");

        visit.Push(InputNames.Back);

        Assert.False(Menu.changeNamePopup.GameObject.ActiveSelf);
        Assert.Equal("", Profile.CurrentCharName);
        Assert.Equal("EditNameBtn", visit.Focused(Menu));
    }

    [Fact]
    public void The_flag_list_opens_on_the_flag_shown_follows_the_focus_and_back_closes_the_list_then_the_editor()
    {
        // The flag is stored before the editor opens, because the list takes its first selection
        // from it.
        Profile.PlayerFlagName = "jp_Japan";
        visit.Push(InputNames.Left);
        visit.Push(InputNames.Confirm);
        visit.Push(InputNames.Up);
        Assert.Equal("FlagEditBtn", visit.Focused(Menu.changeNamePopup));
        visit.Push(InputNames.Confirm);

        var list = FlagList.GetComponent<NavigationScope>()!;
        var scroll = Menu.flagContainer.Transform.Parent!.GameObject.GetComponent<ScrollList>()!;
        Assert.Equal("jp_Japan", list.Selected!.GetComponent<FlagItemView>()!.flagKey);
        for (int i = 0; i < 6; i++) visit.Push(InputNames.Down);
        var focused = list.Selected!.GetComponent<FlagItemView>()!;
        // The whole entry has to lie inside the scroll area, so the list must scroll along with
        // the focus.
        Assert.True(scroll.RectTransform.CanvasRect.Encloses(focused.GetComponent<RectTransform>()!.CanvasRect), "the focused flag is out of view");

        visit.Push(InputNames.Confirm);
        Assert.False(FlagList.ActiveSelf);
        Assert.Equal(focused.countryTxt.Value, Menu.newFlagCountryName.Value);
        Assert.Equal("FlagEditBtn", visit.Focused(Menu.changeNamePopup));

        // Opening the list again shows that it starts on the flag picked in the editor, even
        // though that flag has not been saved.
        visit.Push(InputNames.Confirm);
        Assert.Equal(focused.flagKey, list.Selected!.GetComponent<FlagItemView>()!.flagKey);
        visit.Push(InputNames.Back);
        Assert.False(FlagList.ActiveSelf);
        Assert.True(Menu.changeNamePopup.GameObject.ActiveSelf);
        visit.Push(InputNames.Back);
        Assert.False(Menu.changeNamePopup.GameObject.ActiveSelf);
        // Leaving the editor with Back drops the pick, so the profile keeps its earlier flag.
        Assert.Equal("jp_Japan", Profile.PlayerFlagName);
    }

    [Fact]
    public void The_settings_open_from_the_menu_and_their_sound_switch_shows_on_the_menu_s_button()
    {
        visit.Game.Click(Menu.settingsBtn.RectTransform);
        Assert.True(Menu.settings.GameObject.ActiveSelf);

        // No move is needed first: the sound switch has the focus when the settings open.
        visit.Push(InputNames.Confirm);

        Assert.Equal(0, Profile.Sound);
        // Child 1 of the button is shown while the sound is off, child 0 while it is on.
        Assert.True(Menu.soundBtn.Transform.GetChild(1).GameObject.ActiveSelf);
        visit.Push(InputNames.Back);
        Assert.False(Menu.settings.GameObject.ActiveSelf);
    }
}
