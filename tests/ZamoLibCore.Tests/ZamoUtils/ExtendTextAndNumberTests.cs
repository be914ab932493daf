/*
 * Pins down the string and number extensions: spacing, casing, repeating, parsing and formatting.
 * Parsing failures do not throw; they write an error line and answer zero, so those tests open a
 * LogLines recorder before parsing and read back the lines of their own thread.
 */
using System.Numerics;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils;

public sealed class ExtendTextAndNumberTests
{
    [Theory]
    [InlineData("helloWorldAgain", true, "Hello World Again")]
    [InlineData("helloWorldAgain", false, "hello World Again")]
    [InlineData("ABC", false, "A B C")]
    [InlineData("aBC", false, "a B C")]
    [InlineData("", false, "")]
    [InlineData("x1Y_ÄZ", true, "X1 Y_Ä Z")]
    public void AddSpace_spaces_before_later_ascii_capitals(string input, bool upper, string expected)
    {
        Assert.Equal(expected, input.AddSpace(upper));
    }

    [Fact]
    public void Text_helpers_and_their_argument_errors()
    {
        // Empty input fails only when the first letter is to be raised; with false it comes back
        // empty, as the theory above shows.
        Assert.Throws<ArgumentOutOfRangeException>(() => "".AddSpace(true));
        Assert.Equal("Abc", "abc".InitialToUpper());
        Assert.Throws<ArgumentException>(() => "".InitialToUpper());
        Assert.Equal("cba", "abc".Reversed());
        Assert.Equal("ababab", "ab".Repeat(3));
        Assert.Equal("", "ab".Repeat(0));
        Assert.ThrowsAny<ArgumentException>(() => "ab".Repeat(-1));
    }

    [Fact]
    public void Parsing_reads_en_us_text()
    {
        Assert.Equal(-42, " -42 ".ParseToInt());
        // Group separators are accepted for doubles but refused by ParseToInt, where "1,000" is a
        // logged failure.
        Assert.Equal(1000.5, "1,000.5".ParseToDouble());
        Assert.Equal(-2.5e-3f, "-2.5E-3".ParseToFloat());
        Assert.Equal(9_000_000_000L, "9000000000".ParseToLong());
        Assert.Equal(BigInteger.Pow(10, 30), "1000000000000000000000000000000".ParseToBigInteger());
        // The symbols come from the culture the parser uses, so the test does not depend on the
        // machine's settings.
        Assert.True(float.IsPositiveInfinity(Extend.CultureInfo.NumberFormat.PositiveInfinitySymbol.ParseToFloat()));
        Assert.True(double.IsNaN(Extend.CultureInfo.NumberFormat.NaNSymbol.ParseToDouble()));
    }

    [Theory]
    [InlineData("1,000")]
    [InlineData("2147483648")]
    [InlineData("1.5")]
    [InlineData("abc")]
    public void ParseToInt_failure_logs_one_error_and_answers_zero(string text)
    {
        using var log = new LogLines();
        Assert.Equal(0, text.ParseToInt());
        var line = Assert.Single(log.OnThisThread());
        Assert.StartsWith(text + " Convert Error:", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Null_parses_silently_except_big_integer_and_out_of_range_floats_fail()
    {
        using var log = new LogLines();
        Assert.Equal(0, ((string?)null).ParseToInt());
        Assert.Equal(0, ((string?)null).ParseToDouble());
        Assert.Empty(log.OnThisThread());

        Assert.Equal(BigInteger.Zero, ((string?)null).ParseToBigInteger());
        // 1e40 is beyond float's range of about 3.4e38 and must be an error, not infinity; only
        // the infinity symbol itself may parse to infinity.
        Assert.Equal(0f, "1e40".ParseToFloat());
        Assert.Equal(0d, "-1e400".ParseToDouble());
        // The three lines are the null BigInteger and the two out-of-range numbers.
        Assert.Equal(3, log.OnThisThread().Count(l => l.Contains(" Convert Error:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Number_texts_use_the_general_format()
    {
        Assert.Equal("0.1", 0.1f.ParseToString());
        // Seven significant digits for float and fifteen for double, not the longer
        // shortest-round-trip text that .NET gives by default.
        Assert.Equal("0.3333333", (1f / 3).ParseToString());
        Assert.Equal("1E+07", 1e7f.ParseToString());
        Assert.Equal("1E-05", 0.00001f.ParseToString());
        Assert.Equal("0.333333333333333", (1d / 3).ParseToString());
        Assert.Equal("-7", (-7).ParseToString());
        Assert.Equal("-9000000000", (-9_000_000_000L).ParseToString());
        Assert.Equal("12345678901234567890", BigInteger.Parse("12345678901234567890").ParseToString());
    }
}
