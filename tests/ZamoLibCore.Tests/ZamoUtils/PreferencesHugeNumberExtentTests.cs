/*
 * Checks that Preferences can keep a HugeNumber as text, two numbers joined by a bar, and read it
 * back through a second store on the same backing. A missing or empty entry falls back to the
 * default.
 */
using ZamoLibCore.Tests.ZamoPreferences;
using ZamoPreferences;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils;

public sealed class PreferencesHugeNumberExtentTests
{
    [Fact]
    public void Values_round_trip_as_store_text()
    {
        var impl = new RecordingImpl();
        var store = new Preferences("Wallet", impl);
        store.SetHugeNumber("gold", new HugeNumber(1.234567, 60));
        Assert.Equal("1.234567|60", store.GetString("gold", ""));
        Assert.Equal("1.234567|60", new Preferences("Wallet", impl).GetHugeNumber("gold", 0).ToStoreString());
    }

    [Fact]
    public void Missing_or_empty_gives_the_default_and_malformed_is_a_format_error()
    {
        var store = new Preferences("Wallet", new RecordingImpl());
        Assert.Equal("7|0", store.GetHugeNumber("missing", 7).ToStoreString());
        store.SetString("empty", "");
        Assert.Equal("7|0", store.GetHugeNumber("empty", 7).ToStoreString());
        // Text without a bar is damaged rather than absent, so it throws instead of hiding behind
        // the default.
        store.SetString("bad", "12");
        Assert.Equal("Input string is incorrect, str: 12",
            Assert.Throws<FormatException>(() => store.GetHugeNumber("bad", 7)).Message);
    }
}
