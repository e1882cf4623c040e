/*
 * Opens the cosmetics from the real menu scene and reads the outcome from the menu's own widgets.
 * MenuVisit has already run the menu's first frame, so the popup and the gift can be used at once.
 */
namespace Quillmarch.Game.Tests.screens;

/// <summary>The menu's ways to the cosmetics: the change-skin popup and the online gift.</summary>
public sealed class MenuCosmeticsTests
{
    private readonly MenuVisit visit = new();

    private MenuUI Menu => visit.Menu;
    private ChangeSkinPopup Popup => Menu.changeSkinPopup;

    [Fact]
    public void Change_skin_opens_the_popup_whose_picks_the_menu_shows_and_its_close_needs_no_camera()
    {
        visit.Game.Click(Menu.changeSkinBtn.RectTransform);
        Assert.True(Popup.GameObject.ActiveSelf);
        Assert.Equal(TabType.Color, Popup.currentTabBtn!.tabType);

        // The tab buttons are indexed by the value of TabType, so their order has to follow the
        // enum.
        visit.Game.Click(Popup.tabBtns[(int)TabType.Set].btn!.RectTransform);
        visit.Game.Click(Popup.skinItemViews.Single(v => v.skinData!.name == "Ember").btn.RectTransform);
        visit.Game.Click(Popup.selectBtn.RectTransform);
        Assert.Equal("Ember", Menu.charAnim.Skin);
        Assert.False(Menu.hatAnim.GameObject.ActiveSelf);

        visit.Game.Click(Popup.closeBtns[0].RectTransform);
        Assert.False(Popup.GameObject.ActiveSelf);
        // The menu has no camera controller, so closing the popup has to cope with a null
        // instance.
        Assert.Null(CameraController.instance);
        Assert.Empty(visit.Game.Errors);
    }

    [Fact]
    public void The_online_gift_counts_down_on_the_menu_from_the_first_visit()
    {
        var gift = visit.Game.Runtime.Scenes.Find("OnlineReward")!.GetComponent<OnlineRewardView>()!;

        Assert.Equal("00:05:00", gift.timeTxt.Value);
        Assert.Equal("2025-03-14 09:30:00", visit.Game.Settings.GetString("LastLogOut"));
        // The extra 0.05 carries the run past the second tick: 5:00 less two seconds is 4:58.
        visit.Game.Host.RunSeconds(2.05f);
        Assert.Equal("00:04:58", gift.timeTxt.Value);
    }
}
