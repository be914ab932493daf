/*
 * Checks the small helpers that need no running engine: date and duration conversion, packed error
 * codes, digests, the build time stamp and colours from hex. Most tests compare a call with a
 * worked value. The build time test instead places the stamp between two file times, the newest
 * library source and the built assembly, and relies on the source search at the end of the class.
 */
using ZamoUtils;
using ZamoUtils.Generated;

namespace ZamoLibCore.Tests.ZamoUtils;

public sealed class SmallUtilityTests
{
    [Fact]
    public void Duration_text_splits_days_hours_minutes_and_seconds()
    {
        // 90061.5 s is 86400 + 3600 + 60 + 1.5. Only the seconds keep a fraction.
        Assert.Equal("1 d, 1 h, 1 min, 1.5 s", DateUtils.GetTimeDurationStr(90061.5, "{0} d, {1} h, {2} min, {3} s"));
        // A format may leave out placeholders, here days and hours, and may pad a value: 1 s
        // becomes 01.
        Assert.Equal("1:01", DateUtils.GetTimeDurationStr(61f, "{2}:{3:00}"));
    }

    [Fact]
    public void Tick_and_unix_conversions()
    {
        // 15,000 ticks are 1.5 ms, so an answer of 1 shows the fraction dropped. The same answer
        // for all three kinds shows that no time zone shift is applied.
        var epochPlus = new DateTime(1970, 1, 1, 0, 0, 0).AddTicks(15_000);
        foreach (var kind in new[] { DateTimeKind.Utc, DateTimeKind.Local, DateTimeKind.Unspecified })
        {
            Assert.Equal(1, DateUtils.ToUnixTimeMilliseconds(DateTime.SpecifyKind(epochPlus, kind)));
        }

        // -1.5 ms gives -1: the conversion cuts toward zero, where rounding down would give -2.
        Assert.Equal(-1, DateUtils.ToUnixTimeMilliseconds(new DateTime(1970, 1, 1).AddTicks(-15_000)));
        // One day is 86,400,000 ms, which leaves 123 ms.
        var fromMs = DateUtils.MillisecondTicksToUnixDateTime(86_400_123);
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 0, 123), fromMs);
        Assert.Equal(DateTimeKind.Unspecified, fromMs.Kind);

        var utc = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        Assert.Equal(utc.Ticks, DateUtils.GetUtcTick(utc));
        // Here the kind does matter: a local time is turned into UTC before its ticks are taken.
        Assert.Equal(utc.Ticks, DateUtils.GetUtcTick(utc.ToLocalTime()));
        Assert.Equal(DateTimeKind.Utc, DateUtils.TicksToUtcDateTime(utc.Ticks).Kind);
        Assert.Equal(utc.ToLocalTime(), DateUtils.TicksToLocalDateTime(utc.Ticks));
    }

    [Fact]
    public void Dates_parse_month_first()
    {
        // Read day first, this would be 3 April.
        Assert.Equal(new DateTime(2026, 3, 4), DateUtils.GetDateTime("3/4/2026"));
        Assert.Equal(DateTime.MinValue, DateUtils.GetDateTime(null));
        Assert.Equal(DateTime.MinValue, DateUtils.GetDateTime(""));
    }

    /// <summary>
    /// The code is prefix × 10,000,000 + middle × 1,000,000 + number, so 2, 1, 5 gives 20,000,000 +
    /// 1,000,000 + 5. The largest arguments give 999,999,999, which still fits an int.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 5, 21_000_005)]
    [InlineData(3, 3, 408, 33_000_408)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(99, 9, 999_999, 999_999_999)]
    public void Error_codes_pack_module_kind_and_number(int prefix, int middle, int number, int code)
    {
        Assert.Equal(code, ZamoErrorCode.FormatErrorCode(prefix, middle, number));
    }

    /// <summary>
    /// Rows with several bad arguments fix the order of the checks: number, then middle, then
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0, "prefix must be 0-99", "prefix")]
    [InlineData(100, 10, 0, "middle must be 0-9", "middle")]
    [InlineData(100, 10, -1, "originalNumber must be 0-999999", "originalNumber")]
    [InlineData(0, 0, 1_000_000, "originalNumber must be 0-999999", "originalNumber")]
    public void Error_code_arguments_are_checked_number_first(int prefix, int middle, int number, string message,
        string argument)
    {
        var error = Assert.Throws<ArgumentException>(() => ZamoErrorCode.FormatErrorCode(prefix, middle, number));
        // Only the start is compared, because ArgumentException adds the parameter name to its
        // message.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        Assert.Equal(argument, error.ParamName);
    }

    [Fact]
    public void GetErrorCode_logs_and_formats()
    {
        using var log = new LogLines();
        Assert.Equal(33_000_408, ZamoErrorCode.GetErrorCode(ErrorCodeModule.Auth, 3, 408));
        // Single also requires that the call logged exactly one line on this thread.
        Assert.StartsWith("ZamoErrorCode.GetErrorCode() called, module: Auth, errorCode: 408",
            Assert.Single(log.OnThisThread()), StringComparison.Ordinal);
    }

    [Fact]
    public void Digests_are_lower_case_hex_of_utf8()
    {
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", MathUtils.Sha256(""));
        Assert.Equal("da39a3ee5e6b4b0d3255bfef95601890afd80709", MathUtils.Sha1(""));
        // "é" is two UTF-8 bytes, c3 a9
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData([0xc3, 0xa9])),
            MathUtils.Sha256("é"));
    }

    [Fact]
    public void Build_time_is_the_moment_the_library_was_built()
    {
        // The stamp counts UTC ticks; BuildConstants.BuildTime shows the same instant as local
        // time.
        var stamp = BuildConstantsGenerated.BuildTime;
        // stamped after the build read the library's sources, before it wrote the assembly: not a commit's time
        Assert.InRange(new DateTime(stamp, DateTimeKind.Utc), NewestLibrarySource(),
            File.GetLastWriteTimeUtc(typeof(BuildConstants).Assembly.Location));
        Assert.Equal(DateTimeKind.Local, BuildConstants.BuildTime.Kind);
        Assert.Equal(stamp, BuildConstants.BuildTime.ToUniversalTime().Ticks);
        // read on every start-up screen; it must answer rather than throw
        Assert.Equal(BuildConstants.BuildTime, CommonUtils.BuildTime);

        // An unknown name answers the type's default, while a known field asked for as the wrong
        // type throws.
        Assert.Equal(0L, BuildConstants.GetFieldValue<long>("NoSuchField"));
        Assert.Throws<InvalidCastException>(() => BuildConstants.GetFieldValue<string>("BuildTime"));
    }

    /// <summary>
    /// Climbs from the test's output folder to the one holding the solution file, then takes the
    /// latest write time among the library's sources. Files under obj and bin are left out, since a
    /// build writes there itself and could move the lower bound past the stamp.
    /// </summary>
    private static DateTime NewestLibrarySource()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "TentacleIsles.slnx")))
        {
            // Parent is null at the root of the drive, which ends the climb with an exception.
            dir = dir.Parent ?? throw new InvalidOperationException("repository root not found");
        }

        var library = Path.Combine(dir.FullName, "src", "ZamoLibCore");
        return Directory.EnumerateFiles(library, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".cs", StringComparison.Ordinal) || f.EndsWith(".csproj", StringComparison.Ordinal))
            .Where(f => Path.GetRelativePath(library, f).Split(Path.DirectorySeparatorChar)[0] is not ("obj" or "bin"))
            .Max(File.GetLastWriteTimeUtc);
    }

    /// <summary>
    /// In 0x80336699 the bytes are alpha 128, red 51, green 102 and blue 153, each divided by 255.
    /// A plain six-digit colour has a top byte of 0 and so comes out fully transparent.
    /// </summary>
    [Theory]
    [InlineData(0x00000000u, 0f, 0f, 0f, 0f)]
    [InlineData(0xFFFFFFFFu, 1f, 1f, 1f, 1f)]
    [InlineData(0x00FF8000u, 1f, 128 / 255f, 0f, 0f)]
    [InlineData(0x80336699u, 0.2f, 0.4f, 0.6f, 128 / 255f)]
    public void FromHex_reads_alpha_from_the_top_byte(uint hex, float r, float g, float b, float a)
    {
        var c = ColorUtils.FromHex(hex);
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A));
    }
}
