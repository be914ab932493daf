/*
 * Checks the provider that serves config values from a JSON file in the home folder, both directly
 * and through RemoteConfig, which sits on top of it. A test writes the file, calls Initialize and
 * then reads; the file must be there first, because Initialize and Refresh are the points where it
 * is loaded. _ready and _refreshed count the callbacks, and _log collects the error and warning
 * lines. A file that cannot be used must lead to defaults and a log line, not to an exception.
 */
using Engine.Hosting;
using TestSupport;
using ZamoLibCore.Tests.ZamoPreferences;
using ZamoPreferences;
using ZamoRemoteConfig;
using ZamoRemoteConfig.Local;

namespace ZamoLibCore.Tests.ZamoRemoteConfig;

public sealed class LocalRemoteConfigProviderTests : IDisposable
{
    /// <summary>
    /// The members cover the conversions: a bool and a number given as text, a whole number too big
    /// for an int, a list, a duration, a null, and a test_ twin for name only.
    /// </summary>
    private const string Sample = """
        {
          "com_VersionId": 12,
          "flag": true,
          "flagText": "false",
          "ratio": 0.25,
          "count": "9",
          "big": 4294967297,
          "name": "isle",
          "scenes": ["shop", "battle"],
          "wait": "90m",
          "test_name": "test isle",
          "nothing": null
        }
        """;

    private readonly TempHome _home = new();
    private readonly LogCapture _log = new();
    private readonly LocalRemoteConfigProvider _provider = new();
    private int _ready;
    private int _refreshed;

    public LocalRemoteConfigProviderTests()
    {
        // The store is static and would carry a test mode saved by one test into the next, so each
        // test gets an empty one in memory.
        RemoteConfigPreferences.Store = new Preferences(RemoteConfigPreferences.StoreName, new RecordingImpl());
    }

    public void Dispose()
    {
        _log.Dispose();
        _home.Dispose();
    }

    [Fact]
    public void Values_of_the_file_reach_the_typed_and_parsed_reads()
    {
        WriteFile(Sample);
        var config = new RemoteConfig();
        config.Initialize(true, _provider, () => _ready++, () => _refreshed++);

        Assert.Equal(12, config.VersionId);
        Assert.True(config.GetBoolean("flag", false));
        Assert.False(config.GetBoolean("flagText", true));
        Assert.Equal(0.25, config.GetDouble("ratio", 0));
        Assert.Equal(9, config.GetInt("count", 0));
        // 4294967297 is 2^32 + 1. A plain cast to int would give 1, so the default of 0 shows that
        // the range is checked.
        Assert.Equal(0, config.GetInt("big", 0));
        Assert.Equal("isle", config.GetString("name", null));
        // A JSON null counts as a missing value.
        Assert.Equal("fallback", config.GetString("nothing", "fallback"));
        Assert.Equal(["shop", "battle"], config.GetStringArray("scenes", null)!);
        Assert.Equal(TimeSpan.FromMinutes(90), config.GetInterval("wait", null));
        Assert.Equal(-1, config.GetLong("missing", -1));

        config.TestMode = true;
        Assert.Equal("test isle", config.GetString("name", null));
        // There is no test_flag in the file, so in test mode the read falls back to the plain
        // flag.
        Assert.True(config.GetBoolean("flag", false));
    }

    /// <summary>
    /// In turn: no file at all, JSON cut off in the middle, and valid JSON whose root is not an
    /// object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"a\": ")]
    [InlineData("[1, 2]")]
    public void A_missing_or_malformed_file_leaves_defaults_with_one_error_line(string? content)
    {
        if (content is not null)
        {
            WriteFile(content);
        }

        _provider.Initialize(true, () => _ready++, () => _refreshed++, false);

        Assert.Equal("d", _provider.GetString("name", "d"));
        Assert.Equal(3, _provider.GetLong("count", 3));
        // Two reads came before this, so a single line shows that the failure is reported on
        // loading and not on each read.
        Assert.Single(_log.Errors);
        Assert.Equal(1, _ready);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_gives_the_default_with_a_warning()
    {
        // An object of more than ten thousand characters, to show that a warning does not copy a
        // large value into the log.
        var settings = "{ \"rows\": [" + string.Join(", ", Enumerable.Repeat("\"" + new string('r', 100) + "\"", 100)) + "] }";
        WriteFile("""{ "n": "many", "b": [1], "inf": "Infinity", "settings": """ + settings + " }");
        _provider.Initialize(true, () => _ready++, () => _refreshed++, false);

        Assert.Equal(4, _provider.GetLong("n", 4));
        Assert.True(_provider.GetBoolean("b", true));
        // Infinity is text that double.Parse would accept, yet the provider treats it as no usable
        // number.
        Assert.Equal(0.5, _provider.GetDouble("inf", 0.5));
        Assert.Equal(6, _provider.GetLong("settings", 6));
        var warnings = _log.Lines.Where(l => l.Text.StartsWith("Remote config value is not a", StringComparison.Ordinal))
            .Select(l => l.Text).ToList();
        // One warning for each of the four reads above.
        Assert.Equal(4, warnings.Count);
        // the key and the kind, never the value itself
        Assert.StartsWith("Remote config value is not a long, key: settings, value: a JSON object of "
                          + settings.Length + " characters", warnings[^1], StringComparison.Ordinal);
        Assert.DoesNotContain(warnings, w => w.Contains("rrrr", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_is_not_utf8_is_named_with_the_byte_and_defaults_serve()
    {
        var path = Path.Combine(_home.Folder, LocalRemoteConfigProvider.FileName);
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue it. The text before it is
        // 10 bytes long, so counting from 0 the bad byte is number 10.
        File.WriteAllBytes(path, [.. "{\"name\": \""u8, 0xC3, 0x28, .. "\"}"u8]);
        _provider.Initialize(true, () => _ready++, () => _refreshed++, false);

        Assert.Equal("d", _provider.GetString("name", "d"));
        var line = Assert.Single(_log.Errors);
        Assert.True(line.Contains(path + " is not UTF-8 text: byte 10", StringComparison.Ordinal), line);
    }

    [Fact]
    public void A_folder_in_place_of_the_values_file_is_reported_and_defaults_serve()
    {
        // The name exists but cannot be opened as a file, which is a different case from a missing
        // file.
        Directory.CreateDirectory(Path.Combine(_home.Folder, LocalRemoteConfigProvider.FileName));
        _provider.Initialize(true, () => _ready++, () => _refreshed++, false);

        Assert.Equal("d", _provider.GetString("name", "d"));
        Assert.Contains(_log.Errors, e => e.StartsWith("Remote config file is a folder", StringComparison.Ordinal));
    }

    [Fact]
    public void Ready_runs_once_on_the_main_thread_after_start_up_returns()
    {
        WriteFile(Sample);
        using var host = new HeadlessHost();
        var config = new RemoteConfig();
        // Set before Initialize, which has to apply the stored mode ahead of the ready callback.
        RemoteConfigPreferences.TestMode = true;
        string? nameSeenWhenReady = null;

        config.Initialize(true, _provider, () =>
        {
            _ready++;
            nameSeenWhenReady = config.GetString("name", null);
        }, () => _refreshed++);
        // With a host running, the callback waits for the main loop. Without one, as in the other
        // tests, it has already run when Initialize returns.
        Assert.Equal(0, _ready);
        // More than one step, so that a callback repeated on a later frame would be caught by the
        // count.
        host.Step(3);

        Assert.Equal(1, _ready);
        // the stored test mode is in place by the time values are read
        Assert.Equal("test isle", nameSeenWhenReady);
    }

    [Fact]
    public void Test_null_error_mode_hides_the_values_and_says_so_on_each_read()
    {
        WriteFile(Sample);
        _provider.Initialize(true, () => _ready++, () => _refreshed++, true);

        Assert.Equal("d", _provider.GetString("name", "d"));
        Assert.Equal(0, _provider.VersionId);
        // One error for GetString and one for VersionId.
        Assert.Equal(2, _log.Errors.Count(e => e.Contains("test null error mode", StringComparison.Ordinal)));
        Assert.Equal(1, _ready);
    }

    [Fact]
    public async Task Refresh_activates_changed_values_and_reports_whether_anything_changed()
    {
        WriteFile("""{ "name": "old" }""");
        _provider.Initialize(true, () => _ready++, () => _refreshed++, false);

        // The file is the one Initialize loaded, so nothing changed and the refreshed callback
        // does not run; the count of 1 below comes from the second call.
        Assert.False(await _provider.Refresh());
        WriteFile("""{ "name": "new" }""");
        Assert.True(await _provider.Refresh());

        Assert.Equal("new", _provider.GetString("name", null));
        Assert.Equal(1, _refreshed);
        Assert.Equal(1, _ready);
        Assert.NotEqual(DateTime.MinValue, _provider.RefreshedTime);
    }

    /// <summary>
    /// Each number is beyond the range of a double, which ends near 1.8e308. The last one sits
    /// inside an array and an object, so the check has to go into nested values.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "isle", "n": 1e99999999999 }""")]
    [InlineData("""{ "name": "isle", "n": -1e400 }""")]
    [InlineData("""{ "name": "isle", "n": [1, { "m": 1e309 }] }""")]
    public async Task A_number_out_of_range_leaves_defaults_and_refresh_never_throws(string content)
    {
        WriteFile(content);
        var config = new RemoteConfig();
        config.Initialize(true, _provider, () => _ready++, () => _refreshed++);

        // The name itself is fine, but one bad number rejects the whole file and not just its own
        // member.
        Assert.Equal("d", config.GetString("name", "d"));
        Assert.Equal(7, config.GetDouble("n", 7));
        Assert.Single(_log.Errors);

        // Loading fails again and adds a second error line; the result is false and the refreshed
        // callback stays silent.
        Assert.False(await config.Refresh());
        Assert.Equal("d", config.GetString("name", "d"));
        Assert.Equal(2, _log.Errors.Count());
        Assert.Equal(0, _refreshed);
    }

    [Fact]
    public async Task Refresh_compares_values_the_reader_cannot_hold_without_throwing()
    {
        // A number this small is not out of range: it rounds to 0 as a double, so the file is
        // accepted.
        WriteFile("""{ "name": "isle", "n": 1e-99999999999 }""");
        var config = new RemoteConfig();
        config.Initialize(true, _provider, () => _ready++, () => _refreshed++);
        Assert.False(await config.Refresh());

        WriteFile("""{ "name": "isle", "n": 2e-99999999999 }""");
        // Both numbers are 0 as doubles, yet the change is noticed, so the comparison cannot rest
        // on the double values alone.
        Assert.True(await config.Refresh());
        // The 0 comes from the file, since a missing value would give 7.
        Assert.Equal(0, config.GetDouble("n", 7));

        // a hostile file on refresh keeps the values in force
        WriteFile("""{ "name": "other", "n": 1e99999999999 }""");
        Assert.False(await config.Refresh());
        Assert.Equal("isle", config.GetString("name", "d"));
        // The one error belongs to the last file; the tiny numbers before it logged none.
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// Replaces the whole file at the path the provider reads, so a second call in a test stands
    /// for a changed config.
    /// </summary>
    private void WriteFile(string content) =>
        File.WriteAllText(Path.Combine(_home.Folder, LocalRemoteConfigProvider.FileName), content);
}
