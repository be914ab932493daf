/*
 * Covers the texts HugeNumber can produce and read: short suffix texts for display, plain digit
 * strings, and the "mantissa|exponent" store text that is also its JSON form. Display texts round
 * and cannot be read back, whereas store text must return the same mantissa and exponent. Reading
 * normalises what it gets and reports malformed text as a FormatException, or as false from the
 * Try variant.
 */
using System.Text.Json;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils;

public sealed class HugeNumberTextTests
{
    private static HugeNumber H(double a, long e) => new(a, e);

    public static TheoryData<HugeNumber, string> SuffixTexts => new()
    {
        { 0, "0" },
        { 0.5, "0.5" },
        { -0.5, "-0.5" },
        { 0.123, "0.12" },
        { 999, "999" },
        { 1000, "1K" },
        { 1_234_567, "1.2M" },
        { -1_500_000, "-1.5M" },
        { H(1, 9), "1B" },
        { H(4.56, 13), "45.6T" },
        { H(1, 15), "1Aa" },
        { H(1, 18), "1Ab" },
        { H(1, 40), "10Ai" },
        { H(1, 90), "1Az" },
        { H(1, 93), "1Ba" },
        { H(1, 2040), "1Zz" },
        { H(1, 2042), "100Zz" },
    };

    [Theory]
    [MemberData(nameof(SuffixTexts))]
    public void Suffix_texts_use_short_scale_then_letter_pairs(HugeNumber value, string text)
    {
        Assert.Equal(text, value.ToSuffixString());
    }

    [Fact]
    public void Suffix_past_Zz_is_dashes_with_an_error_line()
    {
        using var log = new LogLines();
        // The text stays usable for display; the problem is reported in the log instead of by an
        // exception.
        Assert.Equal("1--", H(1, 2043).ToSuffixString());
        var line = Assert.Single(log.OnThisThread());
        Assert.StartsWith("Too large number to display", line, StringComparison.Ordinal);
        Assert.Equal("", HugeNumber.GetNumberSuffix(-1));
    }

    [Fact]
    public void Suffix_without_omitting_fractions_formats_small_values_with_digits()
    {
        Assert.Equal("0.5", ((HugeNumber)0.5).ToSuffixString("0.#", false));
        // With false, the given digit format also applies below one, so 0.001 is cut to plain 0.
        Assert.Equal("0", ((HugeNumber)0.001).ToSuffixString("0.#", false));
        Assert.Equal("1.23M", ((HugeNumber)1_234_567).ToSuffixString("0.##"));
    }

    public static TheoryData<HugeNumber, string, HugeNumber.ToStringMode, string> RoundedTexts => new()
    {
        { 1_234_567, "0.##", HugeNumber.ToStringMode.Ceil, "1.24M" },
        { 1_234_567, "0.##", HugeNumber.ToStringMode.Floor, "1.23M" },
        { 1_234_567, "0.##", HugeNumber.ToStringMode.Rounding, "1.23M" },
        { 1_200_000, "0.#", HugeNumber.ToStringMode.Ceil, "1.2M" },
        { 1100, "0.##", HugeNumber.ToStringMode.Ceil, "1.1K" },
        { 1000, "0.#", HugeNumber.ToStringMode.Ceil, "1K" },
        { 1250, "0", HugeNumber.ToStringMode.Ceil, "2K" },
        { 0.3, "0.#", HugeNumber.ToStringMode.Ceil, "0.3" },
        { 0.7, "0.#", HugeNumber.ToStringMode.Floor, "0.7" },
        { 0.25, "0.#", HugeNumber.ToStringMode.Ceil, "0.3" },
        { -0.01, "0.#", HugeNumber.ToStringMode.Ceil, "0" },
        { H(1.999, 15), "0.#", HugeNumber.ToStringMode.Floor, "1.9Aa" },
    };

    [Theory]
    [MemberData(nameof(RoundedTexts))]
    public void Rounded_suffix_texts_round_at_the_format_decimals(HugeNumber value, string digits,
        HugeNumber.ToStringMode mode, string text)
    {
        Assert.Equal(text, value.ToSuffixStringWithRoundingMode(digits, true, mode));
    }

    [Fact]
    public void Ceiling_and_floor_shortcuts()
    {
        Assert.Equal("1.24M", ((HugeNumber)1_234_567).ToSuffixStringCeiling("0.##"));
        Assert.Equal("1.2M", ((HugeNumber)1_299_999).ToSuffixStringFloor());
        Assert.Equal("1.23 * 10^6", ((HugeNumber)1_234_567).ToString());
    }

    /// <summary>
    /// Only eleven digits are exact; the places after them are filled with zeros up to the
    /// exponent.
    /// </summary>
    public static TheoryData<HugeNumber, HugeNumber.IntegerStringRoundingMode, string> PureTexts => new()
    {
        { 1_234_567, HugeNumber.IntegerStringRoundingMode.TruncateTowardZero, "1234567" },
        { H(1, 40), HugeNumber.IntegerStringRoundingMode.TruncateTowardZero, "1" + new string('0', 40) },
        { 123_456_789_012_345_678d, HugeNumber.IntegerStringRoundingMode.TruncateTowardZero, "123456789010000000" },
        { 0.5, HugeNumber.IntegerStringRoundingMode.TruncateTowardZero, "0" },
        { 0.5, HugeNumber.IntegerStringRoundingMode.Round, "1" },
        { 0.5, HugeNumber.IntegerStringRoundingMode.Floor, "0" },
        { -0.5, HugeNumber.IntegerStringRoundingMode.Floor, "-1" },
        { -0.5, HugeNumber.IntegerStringRoundingMode.TruncateTowardZero, "0" },
        { -12.5, HugeNumber.IntegerStringRoundingMode.Round, "-13" },
        { 99.9, HugeNumber.IntegerStringRoundingMode.Round, "100" },
        { 0.001, HugeNumber.IntegerStringRoundingMode.Round, "0" },
        { 0, HugeNumber.IntegerStringRoundingMode.Round, "0" },
    };

    [Theory]
    [MemberData(nameof(PureTexts))]
    public void Pure_number_texts(HugeNumber value, HugeNumber.IntegerStringRoundingMode mode, string text)
    {
        Assert.Equal(text, value.ToPureNumberString(mode));
    }

    public static TheoryData<HugeNumber> RoundTrips => new()
    {
        0, 1_234_567, -0.3, 0.1 + 0.2, H(1, 2043), H(-9.87654321012345, -400), HugeNumber.MaxValue, double.Epsilon,
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Store_text_round_trips_exactly(HugeNumber value)
    {
        var text = value.ToStoreString();
        var back = HugeNumber.FromStoreString(text);
        // The texts are compared first because == would accept a mantissa that lost its last
        // digits.
        Assert.Equal(text, back.ToStoreString());
        Assert.True(back == value);
    }

    [Theory]
    [InlineData("1.234567|6", "1.234567|6")]
    [InlineData("2.5|3", "2.5|3")]
    [InlineData("25|2", "2.5|3")]
    [InlineData("0|57", "0|0")]
    [InlineData("1|2|rest is ignored", "1|2")]
    [InlineData(" -4.5 |-3", "-4.5|-3")]
    [InlineData("25|9223372036854775807", "9.9999999999|9223372036854775807")]
    [InlineData("-1e300|9223372036854775600", "-9.9999999999|9223372036854775807")]
    [InlineData("9|-9223372036854775808", "9|-9223372036854775808")]
    [InlineData("0.5|-9223372036854775808", "0|0")]
    public void Store_text_reads_and_normalises(string text, string normalised)
    {
        Assert.Equal(normalised, HugeNumber.FromStoreString(text).ToStoreString());
        Assert.True(HugeNumber.TryFromStoreString(text, out var value));
        Assert.Equal(normalised, value.ToStoreString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("2500")]
    [InlineData("x|3")]
    [InlineData("1|y")]
    [InlineData("1|2.5")]
    [InlineData("1|99999999999999999999")]
    [InlineData("NaN|0")]
    [InlineData("Infinity|3")]
    public void Malformed_store_text_is_a_format_error(string? text)
    {
        var error = Assert.Throws<FormatException>(() => HugeNumber.FromStoreString(text));
        // For null nothing follows the colon, since appending null adds no text.
        Assert.Equal("Input string is incorrect, str: " + text, error.Message);

        Assert.False(HugeNumber.TryFromStoreString(text, out var value));
        Assert.Equal("0|0", value.ToStoreString());
    }

    /// <summary>
    /// One plain and one nullable amount, because JSON null means something different for each.
    /// </summary>
    private sealed record Wallet(HugeNumber Gold, HugeNumber? Bonus);

    [Fact]
    public void Json_convertor_writes_and_reads_store_text()
    {
        var options = new JsonSerializerOptions { Converters = { new HugeNumberJsonConvertor() } };
        var json = JsonSerializer.Serialize(new Wallet(1_234_567, null), options);
        Assert.Equal("""{"Gold":"1.234567|6","Bonus":null}""", json);

        var back = JsonSerializer.Deserialize<Wallet>("""{"Gold":"25|2","Bonus":"1|40"}""", options)!;
        Assert.Equal("2.5|3", back.Gold.ToStoreString());
        Assert.Equal("1|40", back.Bonus!.Value.ToStoreString());

        // A null for the plain property reads as zero, while the nullable one stays null.
        var nulls = JsonSerializer.Deserialize<Wallet>("""{"Gold":null,"Bonus":null}""", options)!;
        Assert.Equal("0|0", nulls.Gold.ToStoreString());
        Assert.Null(nulls.Bonus);

        // Throws demands the exact type, so the converter's error must reach the caller without
        // being wrapped in a JsonException.
        var error = Assert.Throws<FormatException>(() => JsonSerializer.Deserialize<Wallet>("""{"Gold":"12"}""", options));
        Assert.Equal("Input string is incorrect, str: 12", error.Message);
        Assert.True(new HugeNumberJsonConvertor().CanConvert(typeof(HugeNumber)));
        Assert.False(new HugeNumberJsonConvertor().CanConvert(typeof(double)));
    }
}
