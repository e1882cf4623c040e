/*
 * Checks the static skin, colour and hat tables against each other and against the picture files
 * under the content root. The fixture supplies that root, and the tables are read directly without
 * loading a scene. A new entry has to keep the ids gapless and bring its picture, or a test here
 * fails.
 */
namespace Quillmarch.Game.Tests;

/// <summary>The catalogues and pictures that ship with the game.</summary>
public sealed class ShippedCatalogueTests
{
    private readonly GameFixture game = new();

    private string Art(string sprite) => Path.Combine(game.Runtime.Content.Root, "art", sprite + ".svg");

    [Fact]
    public void Each_colour_has_three_skins_with_the_names_the_fighter_skeleton_carries()
    {
        // GroupBy keeps the table's order within a group, so the three names are compared in
        // catalogue order, not just as a set.
        var byColour = SkinData.skinDatas.GroupBy(s => s.skinColor).ToDictionary(g => g.Key, g => g.Select(s => s.name).ToArray());

        Assert.Equal(["Frostbite", "Tidecaller", "Stormjaw"], byColour[SkinColor.Blue]);
        Assert.Equal(["Jinx", "Nightshade", "Hexweaver"], byColour[SkinColor.Purple]);
        Assert.Equal(["Ember", "Blazeheart", "Magmaw"], byColour[SkinColor.Red]);
        Assert.Equal(["Sparky", "Goldrush", "Sunforged"], byColour[SkinColor.Yellow]);
        // Sorted ids must equal 1 to 12, which rules out gaps and duplicates in one comparison.
        Assert.Equal(Enumerable.Range(1, 12), SkinData.skinDatas.Select(s => s.id).Order());
    }

    [Fact]
    public void There_is_one_colour_entry_per_colour_in_the_order_of_the_colour_table()
    {
        // Compares as sequences: a missing, repeated or swapped colour fails.
        Assert.Equal(SkinUtils.colors.Values, ColorData.colorDatas.Select(c => c.skinColor));
    }

    [Fact]
    public void Hat_zero_is_no_hat_always_owned_and_a_default_hat_is_worn_from_the_start()
    {
        var none = HatData.GetHatByName(HatData.NoHat)!;
        Assert.Equal(-1, none.price);
        Assert.Contains(HatData.hatDatas, h => h.defaultHat);
        // With nothing picked yet, the current hat falls back to the first entry marked as
        // default.
        Assert.Equal(HatData.hatDatas.First(h => h.defaultHat).id, HatData.CurrentPickedHatId());
        // The second argument of Range is a count, so the ids run from 0 to 24.
        Assert.Equal(Enumerable.Range(0, 25), HatData.hatDatas.Select(h => h.id).Order());
    }

    [Fact]
    public void Every_entry_for_sale_can_be_reached_without_a_zero_advert_shortcut()
    {
        // A hat with a coin price shows its advert progress too: with 0 adverts one watched advert would unlock it.
        Assert.All(HatData.hatDatas.Where(h => h.price != -1), h => Assert.True(h.ads >= 1, $"hat {h.id} '{h.name}'"));
        // A skin that cannot be bought is only ever tried, so it must come from a prize or a gift.
        Assert.All(SkinData.skinDatas.Where(s => s.price == 0), s => Assert.True(s.condition == Condition.LuckySpin || s.name == "Jinx", s.name));
    }

    [Fact]
    public void Every_picture_the_catalogues_name_exists()
    {
        // Hat zero is left out because it has no picture; the other hats' file names come from
        // their animation names.
        var sprites = SkinData.skinDatas.Select(s => s.avatar)
            .Concat(ColorData.colorDatas.SelectMany(c => new[] { c.sprite, c.avatar }))
            .Concat(HatData.hatDatas.Where(h => h.id != HatData.NoHat).Select(h => "hats/hat_" + HatData.AnimationName(h.id)))
            .Concat(SkinUtils.colors.Keys.Select(c => "flags/" + c));

        Assert.All(sprites, s => Assert.True(File.Exists(Art(s)), $"{s}.svg is missing"));
    }

    [Fact]
    public void Country_flags_are_named_code_underscore_country()
    {
        // The colour flags share this folder, so files named after a colour are dropped first.
        var countries = Directory.GetFiles(Path.Combine(game.Runtime.Content.Root, "art", "flags"), "*.svg")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(n => !SkinUtils.colors.ContainsKey(n!))
            .ToList();

        // Also keeps the pattern check below from passing on an empty list.
        Assert.True(countries.Count >= 30, $"{countries.Count} country flags");
        Assert.All(countries, n => Assert.Matches("^[a-z]{2}_[A-Z]", n));
    }
}
