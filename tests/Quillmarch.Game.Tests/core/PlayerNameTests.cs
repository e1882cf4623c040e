/*
 * Checks how a typed player name is cleaned and what a match uses when the stored name is blank.
 */
namespace Quillmarch.Game.Tests;

public sealed class PlayerNameTests
{
    /// <summary>
    /// The limit is 12 chars. "Eleven char été" is cut to "Eleven char " and then loses its last
    /// space, so trimming has to follow the cut too. The emoji takes chars 12 and 13, so it is
    /// dropped whole instead of being split.
    /// </summary>
    [Theory]
    [InlineData("Zed", "Zed")]
    [InlineData("\t Zed \r\n", "Zed")]
    [InlineData("Z\u001be\u007fd", "Zed")]
    [InlineData("  ", "")]
    [InlineData(null, "")]
    [InlineData("Twelve chars", "Twelve chars")]
    [InlineData("Eleven char \u00e9t\u00e9", "Eleven char")]
    [InlineData("Elevenchars\U0001F600", "Elevenchars")]
    [InlineData("\u00c9lodie M\u00fcller", "\u00c9lodie M\u00fclle")]
    public void A_name_loses_control_characters_and_outer_spaces_and_is_cut_to_fit_whole(string? typed, string name) =>
        Assert.Equal(name, PlayerName.Clean(typed));

    [Fact]
    public void A_stored_name_of_only_spaces_counts_as_none_and_the_match_gives_the_colour_name()
    {
        var match = new screens.HudMatch(_ => Profile.CurrentCharName = "   ");

        Assert.Equal("", PlayerName.Stored());
        Assert.Equal("Rusty", match.Player.playerName);
    }
}
