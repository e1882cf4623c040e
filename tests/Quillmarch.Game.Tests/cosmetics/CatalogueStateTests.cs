/*
 * Checks how the skin, hat and colour catalogues combine with the stored profile to decide what is
 * owned, worn and shown. The catalogue entries hold no state of their own that counts: ownership,
 * picks and advert counts live in the settings under keys such as UnlockedSkin1, and the tests set
 * or read these directly. Several getters also write, storing free entries as owned or a first
 * default hat as worn, so the order of reads matters in many tests. Each test gets its own
 * CatalogueFixture, deleted in Dispose.
 */
namespace Quillmarch.Game.Tests;

public sealed class CatalogueStateTests : IDisposable
{
    private readonly CatalogueFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_fresh_profile_plays_the_plain_red_look()
    {
        Assert.Equal("Red", SkinUtils.GetCurrentPlayerSkinName());
        Assert.True(SkinUtils.SkinIsColor());
        Assert.Equal(SkinColor.Red, SkinUtils.GetCurrentPlayerColor());
        Assert.Equal("", SkinData.CurrentPickedSkinName());
        Assert.Null(SkinData.CurrentPickedSkin());
        Assert.Equal("avatars/Red", SkinUtils.GetAvatar(SkinUtils.GetCurrentPlayerSkinName()));
    }

    public static TheoryData<string, int, int?, bool, int?> OwnershipReads => new()
    {
        // kind, id, stored before, owned, stored after
        { "Skin", 2, null, true, 1 },   // free: written as owned on the first read
        { "Skin", 3, null, true, 1 },   // default entry
        { "Skin", 1, null, false, null }, // priced: nothing is written
        { "Skin", 1, 1, true, 1 },
        { "Skin", 2, 2, false, 2 },     // only 1 counts, and a value that is not 0 is never rewritten
        { "Hat", 0, null, true, 1 },
        { "Hat", 4, 2, false, 2 },
        { "Hat", 5, null, true, 1 },
    };

    [Theory]
    [MemberData(nameof(OwnershipReads))]
    public void Ownership_reads_count_only_1_and_write_free_and_default_entries_as_owned(string kind, int id, int? before, bool owned, int? after)
    {
        var key = (kind == "Skin" ? "UnlockedSkin" : "UnlockedHat") + id;
        // A null leaves the key absent, which is a different case from a stored 0.
        if (before is int b) game.Settings.SetInt(key, b);

        bool read = kind == "Skin" ? CatalogueFixture.Skin(id).Unlocked : CatalogueFixture.Hat(id).Unlocked;

        Assert.Equal(owned, read);
        // The lower-case field holds the result of the last property read, so it is compared only
        // after Unlocked has been read above.
        Assert.Equal(owned, kind == "Skin" ? CatalogueFixture.Skin(id).unlock : CatalogueFixture.Hat(id).unlock);
        // HasKey is needed because GetInt alone gives its default for a missing key, which would
        // hide whether the read wrote anything.
        Assert.Equal(after is not null, game.Settings.HasKey(key));
        if (after is int a) Assert.Equal(a, game.Settings.GetInt(key));
    }

    [Fact]
    public void Unlocking_and_advert_counts_are_stored_per_entry()
    {
        var frost = CatalogueFixture.Skin(1);
        var cap = CatalogueFixture.Hat(4);

        frost.Unlocked = true;
        cap.Unlocked = false;
        frost.CurrentAd = 2;
        cap.CurrentAd = 1;

        Assert.Equal(1, game.Settings.GetInt("UnlockedSkin1"));
        // The fallback of -1 shows that false was stored as 0; a missing key would give -1.
        Assert.Equal(0, game.Settings.GetInt("UnlockedHat4", -1));
        Assert.Equal(2, game.Settings.GetInt("CurrentAdsSkin1"));
        Assert.Equal(1, game.Settings.GetInt("CurrentAdsHat4"));
        Assert.True(frost.Unlocked);
        Assert.Equal((2, 1), (frost.CurrentAd, cap.CurrentAd));
    }

    [Fact]
    public void Picking_a_skin_with_any_value_makes_it_the_look()
    {
        var frost = CatalogueFixture.Skin(1);

        // The setter ignores its value, so even false picks the skin.
        frost.Picked = false;

        Assert.Equal("Frost", game.Settings.GetString("CurrentSkin"));
        Assert.True(frost.Picked);
        Assert.False(CatalogueFixture.Skin(2).Picked);
        Assert.Same(frost, SkinData.CurrentPickedSkin());
        Assert.Equal("Frost", SkinData.CurrentPickedSkinName());
        Assert.Equal(SkinColor.Blue, SkinUtils.GetCurrentPlayerColor());
        Assert.False(SkinUtils.SkinIsColor());
    }

    [Fact]
    public void On_a_fresh_profile_the_first_default_hat_in_catalogue_order_is_worn()
    {
        // With nothing picked, this read chooses hat 5, the first default in the catalogue, and
        // stores it, as the next check shows. Hat 12 then finds the place taken.
        Assert.Equal(5, HatData.CurrentPickedHatId());

        Assert.Equal(5, game.Settings.GetInt("PickedHat"));
        Assert.False(CatalogueFixture.Hat(12).Picked);
    }

    [Fact]
    public void On_a_fresh_profile_the_first_default_hat_asked_becomes_the_worn_one()
    {
        // Cap is not a default hat, so asking it settles nothing and the choice is still open for
        // hat 12.
        Assert.False(CatalogueFixture.Hat(4).Picked);
        // This read stores 12 as the worn hat, so hat 5, though earlier in the catalogue, is
        // refused afterwards.
        Assert.True(CatalogueFixture.Hat(12).Picked);

        Assert.Equal(12, HatData.CurrentPickedHatId());
        Assert.False(CatalogueFixture.Hat(5).Picked);
    }

    [Fact]
    public void Picking_a_hat_with_any_value_stores_its_id_and_leaves_the_cache_alone()
    {
        var cap = CatalogueFixture.Hat(4);

        cap.Picked = false;

        Assert.Equal(4, game.Settings.GetInt("PickedHat"));
        // The setter writes only the store. The field stays false until the Picked getter on the
        // next line refreshes it, so these checks depend on their order.
        Assert.False(cap.picked);
        Assert.True(cap.Picked);
        Assert.True(cap.picked);
        Assert.Equal(4, HatData.CurrentPickedHatId());
    }

    /// <summary>
    /// An empty trial name counts as no trial, so the second row falls back to the stored "Red".
    /// </summary>
    [Theory]
    [InlineData("Frost", "Frost", SkinColor.Blue, "avatars/Frost")]
    [InlineData("", "Red", SkinColor.Red, "avatars/Red")]
    public void A_stored_trial_skin_overrides_the_look_colour_and_avatar(string trial, string look, SkinColor colour, string avatar)
    {
        game.Settings.SetString("CurrentSkin", "Red");
        game.Settings.SetString("TrialSkinName", trial);

        Assert.Equal(look, SkinUtils.GetCurrentPlayerSkinName());
        Assert.Equal(colour, SkinUtils.GetCurrentPlayerColor());
        Assert.Equal(avatar, SkinUtils.GetAvatar(SkinUtils.GetCurrentPlayerSkinName()));
        Assert.Equal(trial == "", SkinUtils.SkinIsColor());
    }

    /// <summary>
    /// Ids below 10 get a leading zero, while 100 keeps its three digits.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(5, "05")]
    [InlineData(12, "12")]
    [InlineData(100, "100")]
    public void A_hat_animation_is_named_by_its_id_in_at_least_two_digits(int id, string animation) =>
        Assert.Equal(animation, HatData.AnimationName(id));

    [Fact]
    public void A_stored_look_the_catalogue_does_not_know_is_shown_as_red()
    {
        game.Settings.SetString("CurrentSkin", "Ghost");

        Assert.Equal(SkinColor.Red, SkinUtils.GetCurrentPlayerColor());
        Assert.Equal("avatars/Red", SkinUtils.GetAvatar("Ghost"));
        // The red look is only a fallback for display; the stored name is still "Ghost", which is
        // not a colour name.
        Assert.False(SkinUtils.SkinIsColor());
        Assert.Contains(game.Warnings, w => w.Contains("'Ghost'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_worn_hat_that_left_the_catalogue_falls_back_to_no_hat()
    {
        game.Settings.SetInt("PickedHat", 99);

        // An unknown id falls back to hat 0, not to default hat 5 as on a fresh profile, and the
        // read replaces the stored 99.
        Assert.Equal(0, HatData.CurrentPickedHatId());

        Assert.Equal(0, game.Settings.GetInt("PickedHat"));
        Assert.True(CatalogueFixture.Hat(0).Picked);
    }

    [Fact]
    public void Selecting_a_colour_makes_it_the_look_and_logs_it()
    {
        var debug = new List<string>();
        game.Run.Runtime.Log.MessageLogged += e => debug.Add(e.Message);
        var blue = ColorData.GetSkinColor(SkinColor.Blue)!;

        // As with skins and hats, the value is ignored and the assignment itself selects the
        // colour.
        blue.Selected = false;

        Assert.Equal("Blue", game.Settings.GetString("CurrentSkin"));
        Assert.True(blue.Selected);
        Assert.False(ColorData.GetSkinColor(SkinColor.Red)!.Selected);
        Assert.Contains(debug, m => m.Contains("Blue", StringComparison.Ordinal));
    }

    [Fact]
    public void Lookups_find_entries_by_exact_name_id_and_colour()
    {
        Assert.Equal(1, SkinData.GetSkinByName("Frost")!.id);
        // Names are matched with case, so "frost" finds nothing and gives null.
        Assert.Null(SkinData.GetSkinByName("frost"));
        Assert.Equal("Halo", HatData.GetHatByName(12)!.name);
        Assert.Null(HatData.GetHatByName(7));
        Assert.Equal("swatches/Purple", ColorData.GetSkinColor(SkinColor.Purple)!.sprite);
        Assert.Null(ColorData.GetSkinColor(SkinColor.None));
    }

    [Fact]
    public void A_new_run_reads_the_catalogue_afresh()
    {
        // Reading here loads the first catalogue, so the check below shows that a new run replaces
        // an array already in use.
        Assert.Equal(3, SkinData.skinDatas.Length);

        using var other = new CatalogueFixture(skins: """[ { "id": 9, "name": "Solo", "price": 10, "ads": 1, "skinType": "Vip", "skinColor": "Red", "avatar": "avatars/Solo" } ]""");

        Assert.Equal("Solo", Assert.Single(SkinData.skinDatas).name);
    }
}
