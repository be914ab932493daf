/*
 * Exercises PreferencesConverter in both directions, from a store to JSON text and from JSON text
 * into a store. Each test puts Preferences over a RecordingImpl, so it can check the values as
 * well as which typed setter the import chose and in what order. The import reports a bad document
 * or a failed write through the log instead of throwing. The failure tests therefore open a
 * LogCapture before the call and look at the store afterwards.
 */
using System.Globalization;
using Engine;
using TestSupport;
using ZamoPreferences;
using Log = ZamoLog.Log;

namespace ZamoLibCore.Tests.ZamoPreferences;

public sealed class PreferencesConverterTests
{
    [Fact]
    public void A_store_exports_in_type_order_and_imports_back_through_the_setter_of_each_json_kind()
    {
        var source = new RecordingImpl();
        // written out of order: the export groups by type
        source.SetDouble("speed", 2);
        source.SetLong("gold", 5);
        source.SetInt("level", 3);
        source.SetBool("sound", true);
        source.SetString("name", "Ka'ula \"the brave\" ü");

        var json = PreferencesConverter.PreferencesToJson(new Preferences("Export", source));

        // Strings come first, then bools, ints, longs and doubles, whatever the order of writing.
        // The double 2 is written as 2.0, which keeps it apart from a whole number on the way
        // back.
        Assert.Equal("""{"name":"Ka'ula \"the brave\" ü","sound":true,"level":3,"gold":5,"speed":2.0}""", json);

        var target = new RecordingImpl();
        var restored = new Preferences("Import", target);
        PreferencesConverter.JsonToPreferences(json, restored);

        // JSON does not tell an int from a long, so gold, written as a long, returns through
        // SetInt because 5 fits 32 bits. GetLong below still finds it, since the back-end reads
        // ints and longs as each other.
        Assert.Equal(["SetString name", "SetBool sound", "SetInt level", "SetInt gold", "SetDouble speed"],
            target.SetCalls);
        Assert.Equal("Ka'ula \"the brave\" ü", restored.GetString("name", ""));
        Assert.Equal(5L, restored.GetLong("gold", 0));
        Assert.Equal(2.0, restored.GetDouble("speed", 0));
        // The whole import ends in one flush, not one for each member.
        Assert.Equal(1, target.Flushes);
    }

    public static TheoryData<double> Doubles => new()
    {
        2.0, 0.1, -0.0, 1e20, 1e-300, double.MaxValue, double.Epsilon, 123456789012.5, -7.0,
    };

    [Theory]
    [MemberData(nameof(Doubles))]
    public void Doubles_always_carry_a_point_or_an_exponent_and_read_back_exactly(double value)
    {
        var text = PreferencesConverter.FormatDouble(value);

        // Without a point or an exponent, a value such as 2.0 would read as the whole number 2 and
        // be imported through an integer setter.
        Assert.True(text.IndexOfAny(['.', 'E', 'e']) >= 0, text);
        // The bits are compared because == treats -0.0 and 0.0 as equal, so a lost sign would go
        // unnoticed.
        Assert.Equal(BitConverter.DoubleToInt64Bits(value),
            BitConverter.DoubleToInt64Bits(double.Parse(text, CultureInfo.InvariantCulture)));

        var target = new RecordingImpl();
        PreferencesConverter.JsonToPreferences("{\"d\":" + text + "}", new Preferences("D", target));
        Assert.Equal(["SetDouble d"], target.SetCalls);
    }

    [Fact]
    public void Large_longs_come_back_as_longs_and_dates_as_their_utc_ticks()
    {
        var source = new RecordingImpl();
        var store = new Preferences("Export", source);
        // 3,000,000,000 is above int.MaxValue (2,147,483,647), so the import has to choose SetLong
        // for it.
        store.SetLong("big", 3_000_000_000L);
        var when = new DateTime(2026, 12, 27, 9, 15, 0, DateTimeKind.Utc);
        store.SetDateTime("when", when);

        var json = PreferencesConverter.PreferencesToJson(store);
        // A date is a plain long in the store, so it is exported as its tick count and nothing in
        // the JSON marks it as a date.
        Assert.Equal("{\"big\":3000000000,\"when\":" + when.Ticks.ToString(CultureInfo.InvariantCulture) + "}", json);

        var target = new RecordingImpl();
        var restored = new Preferences("Import", target);
        PreferencesConverter.JsonToPreferences(json, restored);
        Assert.Equal(["SetLong big", "SetLong when"], target.SetCalls);
        Assert.Equal(when, restored.GetDateTime("when"));
    }

    [Fact]
    public void Null_array_and_object_members_are_skipped()
    {
        var target = new RecordingImpl();
        PreferencesConverter.JsonToPreferences("""{"a":null,"b":[1,2],"c":{"x":1},"d":1}""",
            new Preferences("Import", target));

        // Only d reaches a setter. The x inside c is not lifted out as a key of its own either.
        Assert.Equal(["SetInt d"], target.SetCalls);
    }

    /// <summary>
    /// The first two cases fail as documents. The last two have a good member before the bad
    /// number, so they pass only if the import checks the whole document before its first write.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { "not json", "this is not json {" },
        { "not an object", "[1,2,3]" },
        { "a whole number beyond 64 bits after good members", """{"a":"new","b":2,"c":99999999999999999999}""" },
        { "a double too large for a double", """{"a":"new","c":1e400}""" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_logs_the_error_and_leaves_the_store_untouched(string what, string json)
    {
        // The label only tells the cases apart in the test output.
        _ = what;
        var target = new RecordingImpl();
        var store = new Preferences("Import", target);
        store.SetString("a", "old");
        // Taken after the seed write above, which counts as well.
        var writes = target.Writes;
        using var log = new LogCapture();

        PreferencesConverter.JsonToPreferences(json, store);

        // RecordingImpl counts a write before it can fail, so an equal count means that no write
        // was even tried, not that one was undone.
        Assert.Equal(writes, target.Writes);
        Assert.Equal("old", store.GetString("a", ""));
        Assert.Contains(log.Errors, e => e.StartsWith("CloudSave JsonToPreferences throw Exception: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_that_fails_midway_puts_back_the_values_written_before_it()
    {
        var target = new RecordingImpl();
        var store = new Preferences("Import", target);
        store.SetString("name", "old");
        store.SetInt("level", 1);
        // The third write from here throws: name and level go through, then gold fails. Only that
        // one write number fails, so the writes that put the old values back can succeed.
        target.FailOnWrite = target.Writes + 3;
        using var log = new LogCapture();

        PreferencesConverter.JsonToPreferences("""{"name":"new","level":2,"gold":7,"extra":true}""", store);

        Assert.Equal("old", store.GetString("name", ""));
        Assert.Equal(1, store.GetInt("level", 0));
        // These keys did not exist before the import, so they must be absent afterwards, not
        // present with a default value.
        Assert.False(store.ContainsKey("gold"));
        Assert.False(store.ContainsKey("extra"));
        Assert.Single(log.Errors, e => e.Contains("disk full", StringComparison.Ordinal));
    }

    [Fact]
    public void After_an_import_every_type_reads_the_restored_value()
    {
        var target = new RecordingImpl();
        var store = new Preferences("Import", target);
        store.SetLong("gold", 5);
        // Reading gold before the import lets the store hold the old long, so the reads at the end
        // would show a stale 5 if the import left it in place.
        Assert.Equal(5L, store.GetLong("gold", 0));

        // 7 fits 32 bits, so it comes back through the int setter
        PreferencesConverter.JsonToPreferences("""{"gold":7}""", store);

        Assert.Equal(7L, store.GetLong("gold", 0));
        Assert.Equal(7, store.GetInt("gold", 0));
    }

    [Fact]
    public void Debug_lines_give_counts_and_never_the_stored_values()
    {
        var source = new RecordingImpl();
        var store = new Preferences("Secrets", source);
        store.SetString("token", "secret-account-token");
        store.SetInt("level", 31337);
        // The log level is static and shared with other tests, so it is put back in the finally
        // block even when the conversion throws.
        var previous = Log.LogLevel;
        Log.LogLevel = Log.Level.Debug;
        using var log = new LogCapture();
        try
        {
            var json = PreferencesConverter.PreferencesToJson(store);
            PreferencesConverter.JsonToPreferences(json, new Preferences("Copy", new RecordingImpl()));
        }
        finally
        {
            Log.LogLevel = previous;
        }

        Assert.Contains(log.Lines, l => l.Text.StartsWith("PreferencesToJson ==> Json data: 2 keys", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.StartsWith("JsonToPreferences ==> Json data: 2 members", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("secret-account-token", StringComparison.Ordinal)
            || l.Text.Contains("31337", StringComparison.Ordinal));
        // A conversion that failed early would also keep the values out of the log, so the test
        // rules out errors too.
        Assert.All(log.Lines, l => Assert.NotEqual(LogType.Error, l.Type));
    }
}
