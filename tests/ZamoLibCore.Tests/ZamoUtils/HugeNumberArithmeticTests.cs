/*
 * Tests HugeNumber arithmetic, rounding down, exponent limits and conversions to built-in numbers.
 * Most expectations are store strings, "mantissa|exponent", because the == operator is tolerant
 * and would hide small errors. The theory rows compute their values while the data is built, and
 * the test methods only compare the text. In normal form the mantissa's size is at least 1 and
 * below 10, and zero is 0|0.
 */
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils;

public sealed class HugeNumberArithmeticTests
{
    /// <summary>
    /// Goes through the normalising constructor, so H(250, 1) would become 2.5|3.
    /// </summary>
    private static HugeNumber H(double a, long e) => new(a, e);

    public static TheoryData<string, HugeNumber, string> Results => new()
    {
        { "normalised on construction", 1234567, "1.234567|6" },
        { "zero", 0, "0|0" },
        { "negative zero", -0.0, "0|0" },
        { "small fraction", 0.25, "2.5|-1" },
        { "1e20 + 1 drops the 1", H(1, 20) + 1, "1|20" },
        { "1 + 1e-11 drops the tail", 1 + H(1, -11), "1|0" },
        { "0 + tiny stays zero", 0 + H(1, -20), "0|0" },
        { "terms ten orders apart combine", H(1, 10) + 1, "1.0000000001|10" },
        { "1.00000000001 - 1 cancels to zero", 1.00000000001 - (HugeNumber)1, "0|0" },
        { "5e-15 - 3e-15 is measured against its own size", H(5, -15) - H(3, -15), "2|-15" },
        { "tiny - huge is minus huge", H(1, -20) - H(1, 30), "-1|30" },
        { "huge - tiny is huge", H(1, 30) - H(1, -20), "1|30" },
        { "sum carries into the next decade", H(9, 3) + H(2, 3), "1.1|4" },
        { "product past double range", H(1, 300) * H(1, 300), "1|600" },
        { "product normalises", H(2.5, 3) * H(4, 2), "1|6" },
        { "quotient", (HugeNumber)1 / 4, "2.5|-1" },
        { "quotient by int", H(3, 9) / 3, "1|9" },
        { "negation", -H(1.5, 40), "-1.5|40" },
        { "square", H(3, 100).Square(), "9|200" },
        { "cube", H(2, 200).Cube(), "8|600" },
        { "abs", H(-7, 5).Abs(), "7|5" },
        { "unnormalised pair is normalised by arithmetic", new HugeNumber(250, 1, false) + 0, "2.5|3" },
        { "max value", HugeNumber.MaxValue, "9.9999999999|9223372036854775807" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Arithmetic_gives_normalised_results(string because, HugeNumber value, string store)
    {
        // Assert.True is used so that a failure names the row and shows the text it got.
        Assert.True(store == value.ToStoreString(), because + ": " + value.ToStoreString());
    }

    public static TheoryData<HugeNumber, HugeNumber> Floors => new()
    {
        { 12.7, 12 },
        { -12.3, -13 },
        { 5, 5 },
        { 0, 0 },
        { 123_456_789_012_345d, 123_456_789_010_000d },
        { H(1.23456789012345, 40), H(1.2345678901, 40) },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void Floor_works_at_the_eleventh_digit(HugeNumber value, HugeNumber expected)
    {
        Assert.Equal(expected.ToStoreString(), value.Floor().ToStoreString());
    }

    private const long Top = long.MaxValue;
    private const long Bottom = long.MinValue;

    /// <summary>
    /// Results above the largest exponent become plus or minus MaxValue, and results below the
    /// smallest become zero. Plain long addition would wrap around and turn a huge value into a
    /// tiny one.
    /// </summary>
    public static TheoryData<string, HugeNumber, string> ExponentLimits => new()
    {
        { "max + max", HugeNumber.MaxValue + HugeNumber.MaxValue, "9.9999999999|9223372036854775807" },
        { "-max - max", -HugeNumber.MaxValue - HugeNumber.MaxValue, "-9.9999999999|9223372036854775807" },
        { "carry past the top", H(6, Top) + H(5, Top), "9.9999999999|9223372036854775807" },
        { "product past the top", H(2, Top - 1) * H(5, 1), "9.9999999999|9223372036854775807" },
        { "negative product past the top", H(-3, Top) * H(4, Top), "-9.9999999999|9223372036854775807" },
        { "quotient past the top", H(1, Top) / H(1, -5), "9.9999999999|9223372036854775807" },
        { "square past the top", H(3, Top / 2 + 1).Square(), "9.9999999999|9223372036854775807" },
        { "product below the bottom", H(1, Bottom) * H(1, -1), "0|0" },
        { "quotient below the bottom", H(2, Bottom + 1) / H(4, 1), "0|0" },
        { "square below the bottom", H(3, Bottom / 2 - 1).Square(), "0|0" },
        { "normalising past the top", new HugeNumber(250, Top), "9.9999999999|9223372036854775807" },
        { "normalising below the bottom", new HugeNumber(0.5, Bottom), "0|0" },
        { "infinite double", double.NegativeInfinity, "-9.9999999999|9223372036854775807" },
        { "just inside the top", H(5, Top - 1) * H(2, 0), "1|9223372036854775807" },
        { "gap kept for exponents past 2^53", H(5, Top - 1) + H(4, Top - 3), "5.04|9223372036854775806" },
    };

    [Theory]
    [MemberData(nameof(ExponentLimits))]
    public void Exponent_limits_saturate_instead_of_wrapping(string because, HugeNumber value, string store)
    {
        Assert.True(store == value.ToStoreString(), because + ": " + value.ToStoreString());
    }

    [Fact]
    public void Conversions_out_overflow_with_the_value_in_the_message()
    {
        // 3e9 is above int.MaxValue, about 2.1e9; the message carries the value in its ToString
        // form.
        var intError = Assert.Throws<OverflowException>(() => (int)H(3, 9));
        Assert.Equal("3.00 * 10^9 is out of range of int", intError.Message);
        Assert.Equal("1.00 * 10^39 is out of range of float",
            Assert.Throws<OverflowException>(() => (float)H(1, 39)).Message);
        Assert.Equal("1.00 * 10^400 is out of range of double",
            Assert.Throws<OverflowException>(() => (double)H(1, 400)).Message);

        Assert.Equal(2_000_000_000, (int)H(2, 9));
        // The conversion cuts toward zero, unlike Floor, which would give -13.
        Assert.Equal(-12, (int)(HugeNumber)(-12.9));
        Assert.Equal(1.5e300, (double)H(1.5, 300), 1e288);
    }

    [Fact]
    public void Long_conversion_rejects_two_to_the_63()
    {
        // 2^63 is one past long.MaxValue; it must not slip through as a saturated or garbage value
        var twoTo63 = new HugeNumber(9223372036854775808d);
        Assert.Throws<OverflowException>(() => (long)twoTo63);

        // -2^63 is exactly long.MinValue, so the range is not symmetric and the lower end must
        // pass.
        Assert.Equal(long.MinValue, (long)new HugeNumber(-9223372036854775808d));
        // This is 2^63 - 1024, the largest double below 2^63; it must keep its digits rather than
        // be rounded at the eleventh.
        Assert.Equal(9223372036854774784L, (long)new HugeNumber(9223372036854774784d));
        Assert.Equal(1_234_567_890_123L, (long)new HugeNumber(1_234_567_890_123L));
    }
}
