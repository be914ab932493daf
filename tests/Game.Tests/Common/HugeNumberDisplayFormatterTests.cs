/*
 * Checks how large numbers become short texts and the helpers behind that. A value is first
 * normalised to drop floating-point noise, then rounded up to three significant digits and given a
 * suffix. The helpers are tested alone for the cases the full path hides: huge, infinite, empty
 * and null input.
 */
using Common.Business;
using ZamoUtils;

namespace Game.Tests.Common;

public sealed class HugeNumberDisplayFormatterTests
{
    /// <summary>
    /// 1234 is 1.234K and goes up to 1.24K, while 1.0000001 stays "1" because the noise goes first.
    /// Rounding can reach the next suffix: 999999 gives "1M". Clamping turns negatives into 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, "0")]
    [InlineData(0.123, true, "0.13")]
    [InlineData(1234, true, "1.24K")]
    [InlineData(12345, true, "12.4K")]
    [InlineData(123456, true, "124K")]
    [InlineData(1.0000001, true, "1")]
    [InlineData(1.2341, true, "1.24")]
    [InlineData(999, true, "999")]
    [InlineData(999999, true, "1M")]
    [InlineData(999.999, true, "1K")]
    [InlineData(999999999, true, "1B")]
    [InlineData(1000000, true, "1M")]
    [InlineData(-5, true, "0")]
    [InlineData(-5, false, "-5")]
    [InlineData(-999999, false, "-999K")]
    [InlineData(-12.34, false, "-12.3")]
    // rounding is towards positive infinity, also for negatives
    public void Numbers_show_short_and_rounded_up(double value, bool clamp, string expected) =>
        Assert.Equal(expected, HugeNumberDisplayFormatter.ToDisplayString(new HugeNumber(value), clamp));

    [Fact]
    public void Values_past_the_double_range_skip_the_normalising()
    {
        var huge = new HugeNumber(1.5, 400);
        Assert.Equal(huge, HugeNumberDisplayFormatter.NormalizeBeforeCeiling(huge));
        // 10^400 is 10 * 1000^133, hence suffix 133.
        Assert.EndsWith(HugeNumber.GetNumberSuffix(133), HugeNumberDisplayFormatter.ToDisplayString(huge, true));
    }

    /// <summary>
    /// A precision of 0 and an infinite value return the input unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.23456, 0.001, 1.235)]
    [InlineData(-2.5, 1, -3)]
    [InlineData(2.5, 0, 2.5)]
    [InlineData(double.PositiveInfinity, 0.001, double.PositiveInfinity)]
    public void Normalising_rounds_halves_away_from_zero(double value, double precision, double expected) =>
        Assert.Equal(expected, HugeNumberDisplayFormatter.NormalizeToPrecision(value, precision), 9);

    /// <summary>
    /// No suffix gives -1. The sign is not counted in the length, and empty or null text counts as
    /// one digit.
    /// </summary>
    [Theory]
    [InlineData("12.4K", 4, 2)]
    [InlineData("-5", -1, 1)]
    [InlineData("", -1, 1)]
    [InlineData(null, -1, 1)]
    [InlineData("123", -1, 3)]
    public void Suffix_and_integer_length_of_a_text(string? text, int suffixStart, int integerLength)
    {
        Assert.Equal(suffixStart, HugeNumberDisplayFormatter.GetSuffixStartIndex(text));
        var number = suffixStart > 0 ? text![..suffixStart] : text;
        Assert.Equal(integerLength, HugeNumberDisplayFormatter.GetIntegerLength(number));
    }
}
