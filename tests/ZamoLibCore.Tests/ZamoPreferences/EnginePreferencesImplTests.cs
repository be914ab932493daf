/*
 * Checks how EnginePreferencesImpl lays typed values out in PlayerPrefs: the entry names, the text
 * form of longs and doubles, flags as integers, and what is returned for text that cannot be
 * parsed. Tests write on one side and read on the other, which pins the stored form and not just
 * the round trip. PlayerPrefs is static, so the entries are deleted before and after each test.
 */
using Engine;
using TestSupport;
using ZamoPreferences;

namespace ZamoLibCore.Tests.ZamoPreferences;

/// <summary>The settings-store back-end; nothing here saves, so the settings file is never written.</summary>
public sealed class EnginePreferencesImplTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the temporary home is in place before
    /// PlayerPrefs is first used here.
    /// </summary>
    private readonly TempHome _home = new();

    public EnginePreferencesImplTests()
    {
        PlayerPrefs.DeleteAll();
    }

    public void Dispose()
    {
        PlayerPrefs.DeleteAll();
        _home.Dispose();
    }

    [Fact]
    public void Each_key_lives_in_a_settings_entry_named_after_its_store()
    {
        var player = new EnginePreferencesImpl("Player");
        var bare = new EnginePreferencesImpl("");

        // The same key goes into both stores without a clash: 4 lands in Player_level, while the
        // empty store name adds neither prefix nor underscore, so 8 lands in level.
        player.SetInt("level", 4);
        bare.SetInt("level", 8);
        player.SetLong("gold", -3_000_000_000L);
        player.SetDouble("speed", 0.1);
        player.SetBool("sound", true);

        Assert.Equal(4, PlayerPrefs.GetInt("Player_level"));
        Assert.Equal(8, PlayerPrefs.GetInt("level"));
        // Below the int range, which ends at -2147483648, so the entry holds text; doubles are
        // kept as text too.
        Assert.Equal("-3000000000", PlayerPrefs.GetString("Player_gold"));
        Assert.Equal("0.1", PlayerPrefs.GetString("Player_speed"));
        Assert.Equal(1, PlayerPrefs.GetInt("Player_sound"));
        Assert.Equal(-3_000_000_000L, player.GetLong("gold", 0));
        Assert.Equal(0.1, player.GetDouble("speed", 0));
        Assert.True(player.ContainsKey("sound"));
        player.RemoveKey("sound");
        Assert.False(PlayerPrefs.HasKey("Player_sound"));
    }

    /// <summary>
    /// Each default is the opposite of the expected value, so falling back to the default would
    /// fail the test.
    /// </summary>
    public static TheoryData<int, bool, bool> Flags => new()
    {
        { 1, false, true },
        { 0, true, false },
        { 2, true, false },
        { -1, true, false },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void A_flag_is_true_exactly_when_its_entry_is_one(int entry, bool defaultValue, bool expected)
    {
        PlayerPrefs.SetInt("P_flag", entry);

        Assert.Equal(expected, new EnginePreferencesImpl("P").GetBool("flag", defaultValue));
    }

    /// <summary>
    /// The default is 99. Surrounding spaces and a leading sign are accepted; the last text has 20
    /// digits, which overflows a long and gives the default instead of an exception.
    /// </summary>
    public static TheoryData<string, long> Longs => new()
    {
        { " 42 ", 42 },
        { "-7", -7 },
        { "+9", 9 },
        { "", 99 },
        { "12abc", 99 },
        { "99999999999999999999", 99 },
    };

    [Theory]
    [MemberData(nameof(Longs))]
    public void Long_text_that_does_not_parse_reads_as_the_default(string text, long expected)
    {
        PlayerPrefs.SetString("P_n", text);

        Assert.Equal(expected, new EnginePreferencesImpl("P").GetLong("n", 99));
    }

    /// <summary>
    /// Commas group thousands, and brackets or a trailing minus make a number negative: "(3)" is
    /// -3. The last two texts give the default, 0.25.
    /// </summary>
    public static TheoryData<string, double> DoubleTexts => new()
    {
        { " 1,234.5 ", 1234.5 },
        { "(3)", -3 },
        { "2e3", 2000 },
        { "5-", -5 },
        { "abc", 0.25 },
        { "", 0.25 },
    };

    [Theory]
    [MemberData(nameof(DoubleTexts))]
    public void Double_text_is_read_in_every_number_style_or_as_the_default(string text, double expected)
    {
        PlayerPrefs.SetString("P_d", text);

        Assert.Equal(expected, new EnginePreferencesImpl("P").GetDouble("d", 0.25));
    }

    [Fact]
    public void It_cannot_list_keys_so_its_store_exports_as_an_empty_object()
    {
        var impl = new EnginePreferencesImpl("Player");
        impl.SetString("name", "x");
        // Flushing this back-end must not create the settings file, as the last assertion checks.
        impl.Flush();

        Assert.Equal(0, impl.GetAllKeys().Count);
        // The export goes by the listed keys, so "name" is left out although it is stored.
        Assert.Equal("{}", PreferencesConverter.PreferencesToJson(new Preferences("Player", impl)));
        Assert.False(File.Exists(Path.Combine(_home.Folder, PlayerPrefs.FileName)));
    }
}
