/*
 * Turns a HugeNumber into short player-facing text in two formatting passes. The value is first
 * snapped to a 0.001 grid, then formatted once just to count the integer digits before the suffix,
 * then formatted again with the decimals that count allows. A last step turns a result of 1000
 * into 1 of the next suffix. The class keeps no state, so the public helpers can also be called on
 * their own.
 */
using ZamoUtils;

namespace Common.Business;

/// <summary>
/// The short text of a big number shown to the player: at most three significant digits before the suffix, two
/// decimals with one integer digit, one with two, none with three, always rounded up.
/// </summary>
public static class HugeNumberDisplayFormatter
{
    public const string TwoDecimalFormat = "0.##";
    public const string OneDecimalFormat = "0.#";
    public const string IntegerFormat = "0";
    public const double DefaultCeilingNormalizePrecision = 0.001;

    public static string ToDisplayString(HugeNumber value, bool clampNegativeToZero)
    {
        if (clampNegativeToZero && value < 0)
        {
            value = 0;
        }

        // Without this, floating-point noise would be rounded up into a visible digit:
        // 1.2300000001 would read 1.24, while snapped to 1.23 it stays 1.23.
        value = NormalizeBeforeCeiling(value);
        // Only the digit count of this text is used. A probe of "12.35K" has two integer digits,
        // so the second pass formats the value again with one decimal.
        var probe = value.ToSuffixStringCeiling(TwoDecimalFormat, true);
        var suffixStart = GetSuffixStartIndex(probe);
        var number = suffixStart >= 0 ? probe[..suffixStart] : probe;
        var text = value.ToSuffixStringCeiling(GetFormatByIntegerLength(GetIntegerLength(number)), true);
        return CarryIntoNextSuffix(text);
    }

    /// <summary>The value rounded to the nearest 0.001 when it fits a double, otherwise the value itself.</summary>
    public static HugeNumber NormalizeBeforeCeiling(HugeNumber value)
    {
        double asDouble;
        try
        {
            asDouble = (double)value;
        }
        catch (OverflowException)
        {
            return value;
        }

        var normalized = NormalizeToPrecision(asDouble, DefaultCeilingNormalizePrecision);
        // A conversion that ends in infinity or NaN falls back to the untouched value, like the
        // overflow above.
        return double.IsFinite(normalized) ? new HugeNumber(normalized) : value;
    }

    public static double NormalizeToPrecision(double value, double precision)
    {
        // The quotient is tested as well because it can overflow when the value does not: 1e306 /
        // 0.001 is beyond the double range.
        if (precision <= 0 || !double.IsFinite(value) || !double.IsFinite(value / precision))
        {
            return value;
        }

        // Midpoints move away from zero for both signs: with precision 1, 2.5 becomes 3 and -2.5
        // becomes -3.
        return Math.Round(value / precision, MidpointRounding.AwayFromZero) * precision;
    }

    /// <summary>
    /// The suffix starts at the first letter, so signs, digits and the point count as number:
    /// "12.5K" gives 4, and text without letters gives -1.
    /// </summary>
    public static int GetSuffixStartIndex(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return -1;
        }

        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsLetter(text[i]))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Counts what stands before the point, without the minus: "-12.5" has its point at 3 and gives
    /// 2. Empty text counts as 1, which selects two decimals.
    /// </summary>
    public static int GetIntegerLength(string? numberText)
    {
        if (string.IsNullOrEmpty(numberText))
        {
            return 1;
        }

        var point = numberText.IndexOf('.', StringComparison.Ordinal);
        var length = point < 0 ? numberText.Length : point;
        if (numberText[0] == '-')
        {
            length--;
        }

        return Math.Max(1, length);
    }

    public static string GetFormatByIntegerLength(int integerLength) => integerLength switch
    {
        <= 1 => TwoDecimalFormat,
        2 => OneDecimalFormat,
        _ => IntegerFormat,
    };

    // the suffix group is chosen before rounding up, so 999,999 would read "1000K": a shown 1000 is one of the
    // next group
    private static string CarryIntoNextSuffix(string text)
    {
        var suffixStart = GetSuffixStartIndex(text);
        var number = suffixStart >= 0 ? text[..suffixStart] : text;
        var negative = number.StartsWith('-');
        // For example, 999,500 probes as "999.5K", is formatted again without decimals as "1000K",
        // and leaves here as 1 with the next suffix.
        if ((negative ? number[1..] : number) != "1000")
        {
            return text;
        }

        var suffix = suffixStart >= 0 ? text[suffixStart..] : string.Empty;
        if (!TryGetSuffixIndex(suffix, out var index))
        {
            return text;
        }

        // A next suffix of "--" is treated as none, and the 1000 is kept.
        var next = HugeNumber.GetNumberSuffix(index + 1);
        return next == "--" ? text : (negative ? "-1" : "1") + next;
    }

    /// <summary>
    /// Finds a suffix's index by trying each one from 0 up, through the short-scale symbols and
    /// then as many more as there are capital and lower-case letter pairs.
    /// </summary>
    private static bool TryGetSuffixIndex(string suffix, out long index)
    {
        var count = HugeNumber.ShortScaleSymbols.Count + (HugeNumber.CapitalLetters.Length * HugeNumber.LowerCaseLetters.Length);
        for (index = 0; index < count; index++)
        {
            if (HugeNumber.GetNumberSuffix(index) == suffix)
            {
                return true;
            }
        }

        return false;
    }
}
