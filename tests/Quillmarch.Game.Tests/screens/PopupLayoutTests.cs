/*
 * Compares canvas rectangles of menu and match screens, without looking at pixels. Each test
 * builds a MenuVisit or HudMatch, opens the screen where it has to be open, and collects
 * rectangles through Drawn, Counter or a local helper. Those are then either tested for overlap or
 * required to be equal. A layout change that moves a control on one screen can therefore fail here
 * because of its twin on another.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests.screens;

/// <summary>What the popups put on screen stays readable: one coin balance, no control over an entry or a word, no card peeking out from behind another.</summary>
public sealed class PopupLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: spans 0 to 10
    /// and 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    /// <summary>The rects of everything drawn under <paramref name="go"/>, itself included.</summary>
    private static List<(string Name, UiRect Rect)> Drawn(GameObject go)
    {
        var graphics = new List<Graphic>();
        go.GetComponentsInChildren(graphics);
        // Graphics that are inactive or disabled are left out, so a screen has to be open before
        // its rectangles are gathered; a closed one would give an empty list and prove nothing.
        return [.. graphics.Where(g => g.IsActiveAndEnabled).Select(g => (g.Name, g.RectTransform.CanvasRect))];
    }

    /// <summary>
    /// Inactive children are searched too, because the popups are compared while still closed.
    /// </summary>
    private static UiRect Counter(GameObject screen) => screen.GetComponentInChildren<CoinView>(includeInactive: true)!.GetComponent<RectTransform>()!.CanvasRect;

    [Fact]
    public void A_popup_with_its_own_balance_shows_it_exactly_over_the_screen_s_own()
    {
        var visit = new MenuVisit();
        Assert.Equal(Counter(visit.Menu.GameObject), Counter(visit.Menu.changeSkinPopup.GameObject));

        var match = new HudMatch();
        // The end panel's parent is the object searched for the match's own balance, since both
        // popups must line up with that one.
        var screens = match.Hud.endGamePanel.Transform.Parent!.GameObject;
        Assert.Equal(Counter(screens), Counter(match.Hud.changeSkinPopup.GameObject));
        Assert.Equal(Counter(screens), Counter(match.Hud.luckySpinPopup.GameObject));
    }

    [Fact]
    public void The_change_skin_popup_s_close_button_covers_no_entry_and_its_tabs_leave_the_balance_clear()
    {
        var visit = new MenuVisit();
        var popup = visit.Menu.changeSkinPopup;
        visit.Game.Click(visit.Menu.changeSkinBtn.RectTransform);
        var close = popup.closeBtns[0].RectTransform.CanvasRect;
        // Taken after the click that opens the popup, as Drawn skips whatever is not active.
        var balance = Drawn(popup.GameObject.GetComponentInChildren<CoinView>()!.GameObject);

        foreach (var tab in popup.tabBtns)
        {
            // Entries are looked up afresh after each tab is clicked, when its panel is the one
            // showing.
            visit.Game.Click(tab.btn!.RectTransform);
            var entries = new List<ItemView>();
            tab.panel.GetComponentsInChildren(entries);
            // With no entries the overlap loop would have nothing to compare and would pass
            // unnoticed.
            Assert.NotEmpty(entries);
            foreach (var (name, rect) in entries.SelectMany(e => Drawn(e.GameObject)))
                Assert.False(Overlap(close, rect), $"the close button covers {name} on the {tab.tabType} tab");
            foreach (var (name, rect) in balance)
                Assert.False(Overlap(tab.btn.RectTransform.CanvasRect, rect), $"the {tab.tabType} tab covers the balance's {name}");
        }
    }

    [Fact]
    public void The_record_s_pages_stay_clear_of_its_back_button()
    {
        var visit = new MenuVisit();
        var record = visit.Menu.record;
        visit.Game.Click(visit.Menu.recordBtn.RectTransform);
        var back = record.backBtn.RectTransform.CanvasRect;

        foreach (var (tab, page) in (ReadOnlySpan<(Button, GameObject)>)[(record.recordTab, record.recordPage), (record.mapsTab, record.mapsPage)])
        {
            visit.Game.Click(tab.RectTransform);
            foreach (var (name, rect) in Drawn(page))
                Assert.False(Overlap(back, rect), $"BACK covers {name}");
        }
    }

    [Theory]
    // gifts claimed so far: the coin gift is on offer, then the skin
    [InlineData(0)]
    [InlineData(1)]
    public void The_online_gift_s_words_stay_clear_of_its_countdown_and_its_claim_button(int claimed)
    {
        // The claimed count is put into the settings by the setup callback, and the same number
        // indexes onlineRewardDatas: 0 claimed means entry 0 is on offer, 1 means entry 1.
        var visit = new MenuVisit(game => game.Settings.SetInt("LastReceivedOnlineReward", claimed));
        var gift = visit.Game.Runtime.Scenes.Find("OnlineReward")!.GetComponent<OnlineRewardView>()!;
        var words = new List<Text>();
        gift.onlineRewardDatas[claimed].rect.GetComponentsInChildren(words);
        Assert.NotEmpty(words);

        // The countdown is measured by the parent of its text, so words must clear that whole box
        // and not just the digits.
        UiRect[] below = [gift.claimBtn.RectTransform.CanvasRect, gift.timeTxt.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.CanvasRect];
        foreach (var word in words)
            Assert.All(below, rect => Assert.False(Overlap(word.RectTransform.CanvasRect, rect), $"'{word.Value}' runs under the countdown or CLAIM"));
    }

    [Fact]
    public void The_rate_prompt_s_card_and_ribbon_stand_exactly_over_the_end_screen_s()
    {
        var match = new HudMatch();
        static UiRect Rect(GameObject screen, params string[] path)
        {
            var t = screen.Transform;
            // Each name is looked up under the object found before it. A renamed "Card" or
            // "Ribbon" ends the test with a null reference, not a failed comparison.
            foreach (var name in path) t = t.Find(name)!;
            return t.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        }

        Assert.Equal(Rect(match.Hud.endGamePanel, "Card"), Rect(match.Hud.ratePopup, "Card"));
        Assert.Equal(Rect(match.Hud.endGamePanel, "Card", "Ribbon"), Rect(match.Hud.ratePopup, "Card", "Ribbon"));
    }
}
