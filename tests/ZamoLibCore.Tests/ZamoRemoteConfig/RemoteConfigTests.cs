/*
 * Tests typed reads from RemoteConfig, its two test switches and its behaviour before
 * initialization, against a fake provider and a log capture. xUnit builds a new instance of the
 * class for each test, so the provider, config, log and counter start fresh. The preference store
 * is static, and the constructor replaces it before a test can touch the switches. Most tests then
 * call Start, which loads texts into the provider and initializes the config, read the values back
 * and check both the result and the captured error lines.
 */
using System.Text.Json.Nodes;
using TestSupport;
using ZamoLibCore.Tests.ZamoPreferences;
using ZamoPreferences;
using ZamoRemoteConfig;

namespace ZamoLibCore.Tests.ZamoRemoteConfig;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// No entry of Intervals equals 42 seconds, so a default returned by accident cannot pass for a
    /// parsed value.
    /// </summary>
    private static readonly TimeSpan Fallback = TimeSpan.FromSeconds(42);

    private readonly FakeRemoteConfigProvider _provider = new();
    private readonly RemoteConfig _config = new();
    private readonly Preferences _store = new(RemoteConfigPreferences.StoreName, new RecordingImpl());
    private readonly LogCapture _log = new();
    /// <summary>
    /// Counts runs of the first callback that Start passes to Initialize; the second callback is an
    /// empty one.
    /// </summary>
    private int _readyCalls;

    public RemoteConfigTests()
    {
        // The store is reached through a static property, so it outlives the test instance.
        // Assigning a new one here keeps switches set by one test from being read by Initialize in
        // the next.
        RemoteConfigPreferences.Store = _store;
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The number may have a fraction, a sign and group separators: "1.5h" is 1.5 × 60 = 90
    /// minutes, "-0.5m" is minus 30 seconds, and the comma in "1,000s" groups digits, giving 1000
    /// seconds and not 1.
    /// </summary>
    public static TheoryData<string, TimeSpan> Intervals => new()
    {
        { "90m", TimeSpan.FromMinutes(90) },
        { "1.5h", TimeSpan.FromMinutes(90) },
        { "2d", TimeSpan.FromDays(2) },
        { "30s", TimeSpan.FromSeconds(30) },
        { "-0.5m", TimeSpan.FromSeconds(-30) },
        { "1,000s", TimeSpan.FromSeconds(1000) },
    };

    [Theory]
    [MemberData(nameof(Intervals))]
    public void Interval_is_a_number_and_a_unit_letter(string text, TimeSpan expected)
    {
        Start(("wait", text));

        Assert.Equal(expected, _config.GetInterval("wait", Fallback));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Each text breaks the format differently: an unknown unit, a unit without a number, an
    /// upper-case unit (units are case-sensitive), and letters in place of the number. "1e300d" and
    /// "NaNs" do have a numeric part that a double can hold, but no TimeSpan can represent the
    /// result, so the conversion has to be guarded as well as the parsing.
    /// </summary>
    [Theory]
    [InlineData("2w")]
    [InlineData("h")]
    [InlineData("90M")]
    [InlineData("abcm")]
    [InlineData("1e300d")]
    [InlineData("NaNs")]
    public void A_malformed_interval_gives_the_default_and_an_error_line(string text)
    {
        Start(("wait", text));

        Assert.Equal(Fallback, _config.GetInterval("wait", Fallback));
        var error = Assert.Single(_log.Errors);
        Assert.StartsWith("Unsupported interval format value, " + text, error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_or_missing_text_gives_the_default_silently_for_every_parsed_read()
    {
        // Only "empty" is stored; "missing" is never given to the provider. Both must take the
        // same silent path, so that an unset key does not fill the log with format errors.
        Start(("empty", ""));

        foreach (var key in new[] { "empty", "missing" })
        {
            Assert.Equal(Fallback, _config.GetInterval(key, Fallback));
            Assert.Null(_config.GetDateTime(key, null));
            Assert.Equal("d", _config.GetJson(key, JsonValue.Create("d"))!.GetValue<string>());
            Assert.Equal(["x"], _config.GetStringArray(key, ["x"])!);
        }

        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The two extremes are included to show that the range check accepts both ends of int.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647", int.MaxValue)]
    public void GetInt_reads_values_in_range(string text, int expected)
    {
        Start(("n", text));

        Assert.Equal(expected, _config.GetInt("n", -1));
    }

    /// <summary>
    /// Keeping only the low 32 bits of -2147483649 would give 2147483647, so a plain cast would
    /// turn each of these texts into a plausible number instead of the default.
    /// </summary>
    [Theory]
    [InlineData("4294967297")] // 2^32 + 1 would otherwise come out as 1
    [InlineData("3000000000")] // would otherwise come out negative
    [InlineData("-2147483649")]
    public void GetInt_beyond_32_bits_gives_the_default_and_an_error_line(string text)
    {
        Start(("n", text));

        Assert.Equal(5, _config.GetInt("n", 5));
        Assert.Contains("key: n, value: " + text, Assert.Single(_log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void GetJson_parses_and_a_malformed_text_gives_the_default_with_key_and_text()
    {
        Start(("good", """{"a":[1,2]}"""), ("bad", """{"a":"""));

        Assert.Equal(2, _config.GetJson("good", null)!["a"]!.AsArray().Count);
        Assert.Null(_config.GetJson("bad", null));
        // The expected text stops after the comma and blank that follow the value, so whatever
        // comes next in the line is left open. Assert.Single also shows that reading "good" logged
        // nothing.
        Assert.StartsWith("Unexpected json format, key: bad, value: {\"a\":, ",
            Assert.Single(_log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void GetStringArray_reads_texts_in_order()
    {
        Start(("two", """["a","b"]"""), ("none", "[]"));

        Assert.Equal(["a", "b"], _config.GetStringArray("two", null)!);
        // An empty array is a valid value: the result is an empty array, not the null default.
        Assert.Empty(_config.GetStringArray("none", null)!);
    }

    /// <summary>
    /// One bad element rejects the whole array; the valid "a" is not returned alone. A JSON null
    /// counts as a non-text element just as a number does. The two log lines are compared in order,
    /// so they depend on "mixed" being read first.
    /// </summary>
    [Fact]
    public void GetStringArray_with_a_non_text_element_gives_the_default_and_an_error_line()
    {
        Start(("mixed", """["a",1]"""), ("withNull", """["a",null]"""));

        Assert.Equal(["d"], _config.GetStringArray("mixed", ["d"])!);
        Assert.Equal(["d"], _config.GetStringArray("withNull", ["d"])!);
        Assert.Collection(_log.Errors,
            e => Assert.StartsWith("GetStringArray, but element is not a string, key: mixed, [\"a\",1]", e,
                StringComparison.Ordinal),
            e => Assert.StartsWith("GetStringArray, but element is not a string, key: withNull", e,
                StringComparison.Ordinal));
    }

    /// <summary>
    /// Well-formed JSON of another shape is treated more mildly than an array with a wrong element:
    /// the default comes back and no error line is written.
    /// </summary>
    [Fact]
    public void GetStringArray_of_a_non_array_gives_the_default_silently()
    {
        Start(("object", """{"a":"b"}"""), ("text", "\"a\""));

        Assert.Equal(["d"], _config.GetStringArray("object", ["d"])!);
        Assert.Equal(["d"], _config.GetStringArray("text", ["d"])!);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// "3/4/2026" is read month first, giving 4 March. The Unspecified kind shows that no time zone
    /// was applied to the written time. For the ISO text only successful parsing is checked, not
    /// the resulting value.
    /// </summary>
    [Fact]
    public void GetDateTime_reads_en_US_dates_as_written_and_rejects_others()
    {
        Start(("us", "3/4/2026 5:06:07 PM"), ("iso", "2026-03-04T17:06:07Z"), ("bad", "next tuesday"));

        var us = _config.GetDateTime("us", null);
        Assert.Equal(new DateTime(2026, 3, 4, 17, 6, 7), us);
        Assert.Equal(DateTimeKind.Unspecified, us!.Value.Kind);
        Assert.NotNull(_config.GetDateTime("iso", null));
        Assert.Null(_config.GetDateTime("bad", null));
        Assert.StartsWith("Unsupported date format value, next tuesday", Assert.Single(_log.Errors),
            StringComparison.Ordinal);
    }

    [Fact]
    public void Initialize_hands_the_stored_switches_to_the_provider()
    {
        // Both switches must be stored before Start, because Initialize is the moment they are
        // passed to the provider.
        RemoteConfigPreferences.TestMode = true;
        RemoteConfigPreferences.TestNullErrorMode = true;

        Start();

        Assert.True(_provider.InitializedWithTestNullError);
        Assert.Equal([true], _provider.TestModeWrites);
        Assert.True(_config.TestMode);
        Assert.Equal(1, _readyCalls);
    }

    [Fact]
    public void Test_mode_applies_at_once_while_test_null_error_mode_waits_for_the_next_start()
    {
        Start();

        _config.TestMode = true;
        _config.TestNullErrorMode = true;

        // The first write, false, is the stored value passed on by Initialize; the second comes
        // from the setter. The null-error switch reads back as true, yet the provider keeps the
        // value it was initialized with.
        Assert.Equal([false, true], _provider.TestModeWrites);
        Assert.False(_provider.InitializedWithTestNullError);
        Assert.True(RemoteConfigPreferences.TestMode);
        Assert.True(_config.TestNullErrorMode);
    }

    /// <summary>
    /// Start is deliberately not called. Four different accesses, including the asynchronous
    /// Refresh, must share a single warning, and each gives a neutral result: the caller's default,
    /// version 0 or false.
    /// </summary>
    [Fact]
    public async Task Reads_before_Initialize_give_defaults_with_one_warning()
    {
        Assert.Equal(3, _config.GetInt("a", 3));
        Assert.Equal("x", _config.GetString("b", "x"));
        Assert.Equal(0, _config.VersionId);
        Assert.False(await _config.Refresh());

        Assert.Single(_log.Lines, l => l.Text.StartsWith("RemoteConfig is not initialized", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fills the provider first and initializes afterwards, so the values are there from the start.
    /// A key given twice keeps its last value. With no arguments the config is initialized with
    /// nothing stored.
    /// </summary>
    private void Start(params (string Key, string Value)[] values)
    {
        foreach (var (key, value) in values)
        {
            _provider.Values[key] = value;
        }

        _config.Initialize(true, _provider, () => _readyCalls++, () => { });
    }
}
