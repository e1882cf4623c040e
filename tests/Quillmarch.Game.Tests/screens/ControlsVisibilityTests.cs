/*
 * Checks when the on-screen controls are visible and when they take presses, for the modes Auto,
 * Always and Never. Visibility is read as the alpha of the controls' CanvasGroup, and a press
 * counts as received when the player's movePressed is set. The two are separate: controls at alpha
 * 0 still work in Auto but not in Never.
 */
using Quillmarch.Engine.Input;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game.Tests.screens;

public sealed class ControlsVisibilityTests
{
    private static HudMatch Match(OnScreenControls mode)
    {
        // The mode is stored in the callback given to the constructor, so it is in the settings
        // before the match is run.
        var match = new HudMatch(game => game.Settings.SetString("OnScreenControls", SettingTexts.Of(mode)));
        match.RunUntilPlaying();
        return match;
    }

    private static float Alpha(HudMatch match) => match.Hud.controlRect.GetComponent<CanvasGroup>()!.Alpha;

    [Theory]
    [InlineData(OnScreenControls.Auto, 1f, 0f)]
    [InlineData(OnScreenControls.Always, 1f, 1f)]
    [InlineData(OnScreenControls.Never, 0f, 0f)]
    public void Keyboard_play_hides_them_only_when_automatic(OnScreenControls mode, float before, float after)
    {
        var match = Match(mode);
        Assert.Equal(before, Alpha(match));

        match.Push(InputNames.Jump);
        // Half a second lets the alpha reach its final value before it is read.
        match.Game.Host.RunSeconds(0.5f);

        Assert.Equal(after, Alpha(match));
    }

    [Fact]
    public void Hidden_automatically_they_stay_hidden_next_match_still_work_and_a_press_on_them_shows_them()
    {
        var match = Match(OnScreenControls.Auto);
        match.Push(InputNames.Jump);
        match.Hud.NextMatch();
        match.Game.Host.RunFrame();
        match.RunUntilPlaying();
        Assert.Equal(0f, Alpha(match));

        match.Press(match.Hud.rightBtn);
        match.Game.Host.RunSeconds(0.5f);

        // The press lands while the controls are at alpha 0, so the touch that brings them back
        // also moves the player.
        Assert.True(match.Player.movePressed);
        Assert.Equal(1f, Alpha(match));
    }

    [Fact]
    public void Never_lets_the_pointer_through_where_they_were()
    {
        var match = Match(OnScreenControls.Never);

        match.Press(match.Hud.rightBtn);

        Assert.False(match.Player.movePressed);
    }
}
