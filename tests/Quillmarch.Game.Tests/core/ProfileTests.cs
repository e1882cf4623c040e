/*
 * Checks the typed settings that Profile offers over the game's key-value store, and the MyUtil
 * helpers for money and capital letters. Profile is static, so the tests reach the same values
 * from two sides: they write raw text or numbers through game.Settings and read them through
 * Profile, or the reverse. Missing values give defaults, while stored values that are out of range
 * or unreadable give the default with a single warning. CultureScope swaps the current culture
 * where formatting could depend on the device.
 */
using System.Globalization;

namespace Quillmarch.Game.Tests;

public sealed class ProfileTests
{
    private readonly GameFixture game = new();

    [Fact]
    public void An_empty_profile_plays_red_with_no_coins_sound_on_no_name_and_the_tutorial_first()
    {
        Assert.Equal("Red", Profile.CurrentSkin);
        Assert.Equal("", Profile.TrialSkinName);
        Assert.Equal(0, Profile.Coin);
        Assert.Equal(1, Profile.Sound);
        Assert.Equal("", Profile.CurrentCharName);
        Assert.Equal("", Profile.PlayerFlagName);
        Assert.Equal(1, Profile.PlayedMatchAmount);
        Assert.Equal(0, Profile.LastPlayTurn);
        // Both unset hat values are below zero, so neither can be taken for hat 0, which is an
        // entry of its own in the test catalogue.
        Assert.Equal(-100, Profile.PickedHat);
        Assert.Equal(-1, Profile.TrialHatId);
        Assert.Equal(0, Profile.ShowRateDialog);
        Assert.Null(Profile.LastSpin);
        Assert.Null(Profile.LastLogOut);
        Assert.Equal(0, Profile.LastReceivedOnlineReward);
        Assert.Equal(0, Profile.GetEntry(StringDefine.UnlockedSkin, 3));
        Assert.Equal((100, 100, 0), (Profile.MusicVolume, Profile.EffectsVolume, Profile.Fullscreen));
        Assert.Equal((OnScreenControls.Auto, AttackCharge.Hold), (Profile.OnScreenControls, Profile.AttackCharge));
    }

    /// <summary>
    /// The match is case-sensitive, so "Never" is refused. Enum.Parse would accept digits, so the
    /// "2" row makes sure that only names count.
    /// </summary>
    [Theory]
    [InlineData("never", OnScreenControls.Never)]
    [InlineData("always", OnScreenControls.Always)]
    [InlineData("Never", OnScreenControls.Auto)]
    [InlineData("2", OnScreenControls.Auto)]
    public void A_stored_choice_is_its_lower_case_name_and_anything_else_reads_as_the_default(string stored, OnScreenControls read)
    {
        game.Settings.SetString("OnScreenControls", stored);
        Assert.Equal(read, Profile.OnScreenControls);
    }

    /// <summary>
    /// One key is the start of the other, so each row writes one id and checks that the other still
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData(7, "UnlockedSkin7", 70)]
    [InlineData(70, "UnlockedSkin70", 7)]
    public void A_per_entry_value_is_stored_under_the_name_directly_followed_by_the_id(int id, string key, int otherId)
    {
        Profile.SetEntry(StringDefine.UnlockedSkin, id, 1);

        Assert.Equal(1, game.Settings.GetInt(key));
        Assert.Equal(0, Profile.GetEntry(StringDefine.UnlockedSkin, otherId));
    }

    [Theory]
    [InlineData(1000, "1.000")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234567, "1.234.567")]
    [InlineData(-25000, "-25.000")]
    public void Money_is_grouped_in_threes_with_full_stops(int money, string shown)
    {
        // The invariant culture groups with commas, so these rows show commas being turned into
        // full stops.
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(shown, MyUtil.FormatMoney(money));
    }

    [Fact]
    public void Money_keeps_the_group_separator_of_a_device_that_does_not_use_commas()
    {
        // InvariantCulture is read-only, so its separator can only be changed on a clone.
        var spaced = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        spaced.NumberFormat.NumberGroupSeparator = " ";
        using var _ = new CultureScope(spaced);

        Assert.Equal("1 234 567", MyUtil.FormatMoney(1234567));
    }

    /// <summary>
    /// Null and empty text come back as they are, and the "éa" row shows that letters outside ASCII
    /// are raised too.
    /// </summary>
    [Theory]
    [InlineData("a", "A")]
    [InlineData("viet nam", "Viet nam")]
    [InlineData("", "")]
    [InlineData("éa", "Éa")]
    [InlineData(null, null)]
    public void First_letter_to_upper_changes_only_the_first_letter(string? text, string? expected) =>
        Assert.Equal(expected, MyUtil.FirstLetterToUpper(text));

    /// <summary>
    /// Sets the current culture for the length of a using block, so that a failed assertion does
    /// not leave it changed for later tests.
    /// </summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the old culture before
        /// it is replaced.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }

    /// <summary>
    /// Each row is the key, the stored number, the reader and the default. The reader is a lambda
    /// so that Profile is read inside the test, after the number has been stored, and not while the
    /// rows are built.
    /// </summary>
    public static TheoryData<string, int, Func<int>, int> OutOfRange => new()
    {
        // A counter that once wrapped round past the largest int.
        { StringDefine.LastPlayTurn, int.MinValue, () => Profile.LastPlayTurn, 0 },
        { StringDefine.Coin, -250, () => Profile.Coin, 0 },
        { StringDefine.TrialHatId, 5000, () => Profile.TrialHatId, -1 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_out_of_range_reads_as_its_default_with_one_warning_and_stays_stored(string key, int stored, Func<int> read, int expected)
    {
        var warnings = new List<string>();
        game.Runtime.Log.MessageLogged += e =>
        {
            if (e.Level == Engine.Diagnostics.LogLevel.Warning) warnings.Add(e.Message);
        };
        game.Settings.SetInt(key, stored);

        Assert.Equal(expected, read());
        // The second read must give the default again but add no second warning, which
        // Assert.Single checks below.
        Assert.Equal(expected, read());

        Assert.StartsWith($"The stored '{key}' is {stored.ToString(CultureInfo.InvariantCulture)}, ", Assert.Single(warnings));
        // Reading leaves the odd value in the store; only the returned value is replaced.
        Assert.Equal(stored, game.Settings.GetInt(key));
    }

    [Fact]
    public void A_match_started_with_the_counter_at_the_largest_int_leaves_it_there_instead_of_wrapping_round()
    {
        // One more than int.MaxValue wraps to int.MinValue in unchecked arithmetic, which is the
        // LastPlayTurn row of OutOfRange, so the counter has to stop at the top.
        var scene = new MatchScene(game => game.Settings.SetInt(StringDefine.LastPlayTurn, int.MaxValue));

        Assert.Equal(int.MaxValue, scene.Game.Settings.GetInt(StringDefine.LastPlayTurn));
    }

    /// <summary>
    /// The two keys use different date separators, slashes and dashes, so each has to be read with
    /// its own pattern.
    /// </summary>
    public static TheoryData<string, Func<DateTime?>, Action<DateTime?>, string> Times => new()
    {
        { StringDefine.LastSpin, () => Profile.LastSpin, t => Profile.LastSpin = t, "2025/03/04 21:07:09" },
        { StringDefine.LastLogOut, () => Profile.LastLogOut, t => Profile.LastLogOut = t, "2025-03-04 21:07:09" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void A_stored_time_is_written_in_its_fixed_pattern_whatever_the_device_culture_and_reads_back(string key, Func<DateTime?> read, Action<DateTime?> write, string text)
    {
        // A culture with its own calendar, digits order and separators must change nothing.
        using var _ = new CultureScope(new CultureInfo("th-TH"));
        // The Thai calendar writes 2025 as 2568, so a culture-dependent write would show in the
        // year. The single-digit parts check zero padding, and there is no fraction of a second
        // because the patterns keep whole seconds only.
        var time = new DateTime(2025, 3, 4, 21, 7, 9);

        write(time);

        Assert.Equal(text, game.Settings.GetString(key));
        Assert.Equal(time, read());
    }

    public static TheoryData<string, Func<DateTime?>> TimeReads => new()
    {
        { StringDefine.LastSpin, () => Profile.LastSpin },
        { StringDefine.LastLogOut, () => Profile.LastLogOut },
    };

    [Theory]
    [MemberData(nameof(TimeReads))]
    public void A_stored_time_that_does_not_read_counts_as_no_record_with_one_warning(string key, Func<DateTime?> read)
    {
        var warnings = new List<string>();
        game.Runtime.Log.MessageLogged += e =>
        {
            if (e.Level == Engine.Diagnostics.LogLevel.Warning) warnings.Add(e.Message);
        };
        // The general date form another build might have written: not the key's pattern.
        game.Settings.SetString(key, "3/4/2025 9:07:09 PM");

        Assert.Null(read());
        // The unreadable text is still stored, so this read meets it again and must not warn a
        // second time.
        Assert.Null(read());
        Assert.Contains(key, Assert.Single(warnings));
    }
}
