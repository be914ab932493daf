/*
 * Converts a HugeNumber, which is _a × 10^_exponent, to text and back. Display texts split the
 * exponent into groups of three digits: the group picks a suffix from GetNumberSuffix and the
 * remainder scales the mantissa. ToSuffixString leaves rounding to the number format, while the
 * ceiling and floor variants go through RoundToString. ToPureNumberString works on digit
 * characters instead, so its length is not bound by a numeric type. The store format is read by
 * TryParseStore, shared by a throwing and a logging entry point.
 */
using System.Globalization;
using System.Text;

namespace ZamoUtils;

public readonly partial struct HugeNumber
{
    public enum ToStringMode
    {
        Ceil = 0,
        Floor = 1,
        /// <summary>
        /// RoundToString passes the value on unchanged in this mode; the "F" format does the
        /// rounding.
        /// </summary>
        Rounding = 2,
    }

    public enum IntegerStringRoundingMode
    {
        /// <summary>
        /// Has no case in ToPureNumberString: the fraction is simply dropped.
        /// </summary>
        TruncateTowardZero = 0,
        /// <summary>
        /// Differs from truncation only for negative values: -2.1 gives -3.
        /// </summary>
        Floor = 1,
        /// <summary>
        /// Halves move away from zero, since the sign is set aside first: -2.5 gives -3.
        /// </summary>
        Round = 2,
    }

    public const string CapitalLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public const string LowerCaseLetters = "abcdefghijklmnopqrstuvwxyz";

    private const string TooLargeSuffix = "--";

    /// <summary>
    /// Indexed by exponent / 3, so the order matters; the two-letter suffixes continue where this
    /// list ends.
    /// </summary>
    public static IReadOnlyList<string> ShortScaleSymbols { get; } = ["", "K", "M", "B", "T"];

    // built once so display texts of large values need no suffix allocation
    private static readonly string[] TwoLetterSuffixes = BuildTwoLetterSuffixes();

    public override string ToString() =>
        string.Format(EnCulture, "{0:0.00} * 10^{1}", _a, _exponent);

    /// <summary>Short display text: "999", "1.2K", "10Ai"; values within one show as "0.##".</summary>
    public string ToSuffixString(string digits = "0.#", bool omitFractionWithinOne = true)
    {
        if (omitFractionWithinOne && this > -1 && this < 1)
        {
            return ((float)this).ToString("0.##", EnCulture);
        }

        // Small values need their own path: integer division truncates toward zero, so exponent -4
        // would give group -1, an empty suffix and a number a thousand times too large.
        if (_exponent < 0)
        {
            return (_a * Math.Pow(10, _exponent)).ToString(digits, EnCulture);
        }

        // For 1.5 × 10^16 the group is 5 and the remainder 1, so 15 is shown with the suffix "Aa".
        var group = _exponent / 3;
        var shown = _a * Math.Pow(10, _exponent - 3 * group);
        var suffix = GetNumberSuffix(group);
        // Number and suffix are joined on the stack, which leaves one string to allocate; a format
        // too long for the buffer falls through to plain concatenation.
        Span<char> buffer = stackalloc char[64];
        if (shown.TryFormat(buffer, out var written, digits, EnCulture) && written + suffix.Length <= buffer.Length)
        {
            suffix.AsSpan().CopyTo(buffer[written..]);
            return new string(buffer[..(written + suffix.Length)]);
        }

        return shown.ToString(digits, EnCulture) + suffix;
    }

    public string ToSuffixStringCeiling(string digits = "0.#", bool omitFractionWithinOne = true) =>
        ToSuffixStringWithRoundingMode(digits, omitFractionWithinOne, ToStringMode.Ceil);

    public string ToSuffixStringFloor(string digits = "0.#", bool omitFractionWithinOne = true) =>
        ToSuffixStringWithRoundingMode(digits, omitFractionWithinOne, ToStringMode.Floor);

    public string ToSuffixStringWithRoundingMode(string digits, bool omitFractionWithinOne, ToStringMode mode)
    {
        // Only the number of decimals is taken from the format; trailing zeros are trimmed
        // whatever it says, so "0.00" and "0.##" give the same text.
        var decimals = GetDecimalPlacesFromFormat(digits);
        if (omitFractionWithinOne && this > -1 && this < 1)
        {
            // rounded from the double: a float's own noise would push 0.3 up to 0.4 or 0.7 down to 0.6
            return RoundToString(ToDouble(), decimals, mode);
        }

        if (_exponent < 0)
        {
            return RoundToString(_a * Math.Pow(10, _exponent), decimals, mode);
        }

        var group = _exponent / 3;
        // With one decimal, 1.234 × 10^3 becomes "1.3K" as a ceiling and "1.2K" as a floor.
        return RoundToString(_a * Math.Pow(10, _exponent - 3 * group), decimals, mode) + GetNumberSuffix(group);
    }

    /// <summary>"" for indices below 5 up to "T", then "Aa" … "Zz"; "--" (and an error line) past "Zz".</summary>
    public static string GetNumberSuffix(long index)
    {
        if (index < 0)
        {
            return ShortScaleSymbols[0];
        }

        if (index < ShortScaleSymbols.Count)
        {
            return ShortScaleSymbols[(int)index];
        }

        // Position past "T": 0 is "Aa", 26 is "Ba" and 675 is "Zz". From 676 on the first letter
        // would run out, which the test below catches before the array is indexed.
        var h = index - ShortScaleSymbols.Count;
        if (h / LowerCaseLetters.Length >= CapitalLetters.Length)
        {
            ZamoLog.Log.E("Too large number to display");
            return TooLargeSuffix;
        }

        return TwoLetterSuffixes[h];
    }

    /// <summary>
    /// Counts the characters after the point, so it expects a plain format: "0.##" gives 2. Null,
    /// empty or no point gives 0.
    /// </summary>
    public static int GetDecimalPlacesFromFormat(string? format)
    {
        if (string.IsNullOrEmpty(format))
        {
            return 0;
        }

        var dot = format.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? 0 : format.Length - dot - 1;
    }

    public static string RoundToString(double value, int decimals, ToStringMode mode)
    {
        var p = Math.Pow(10, decimals);
        // Ceil and Floor follow the number line, not the magnitude: -1.25 with one decimal gives
        // -1.2 as a ceiling and -1.3 as a floor.
        var rounded = mode switch
        {
            ToStringMode.Ceil => Math.Ceiling(SnapToInteger(value * p)) / p,
            ToStringMode.Floor => Math.Floor(SnapToInteger(value * p)) / p,
            _ => value,
        };
        // -0 would print as "-0"
        return TrimTrailingZeros(rounded + 0.0, decimals);
    }

    public static string TrimTrailingZeros(double value, int maxDecimals)
    {
        var text = value.ToString("F" + maxDecimals.ToString(CultureInfo.InvariantCulture), EnCulture);
        // Without a point the zeros are part of the integer, and trimming would turn "100" into
        // "1".
        if (!text.Contains('.', StringComparison.Ordinal))
        {
            return text;
        }

        text = text.TrimEnd('0');
        return text.EndsWith('.') ? text[..^1] : text;
    }

    /// <summary>The value as a plain integer text of at most eleven significant digits followed by zeros.</summary>
    public string ToPureNumberString(IntegerStringRoundingMode mode = IntegerStringRoundingMode.TruncateTowardZero)
    {
        if (Math.Abs(_a) < 0.001)
        {
            return "0";
        }

        var negative = _a < 0;
        // Ten decimals set the eleven-digit limit. The format always writes a point, so the trim
        // below cannot eat integer zeros; a mantissa that rounds up to 10 leaves the digits "10"
        // and no fraction.
        var formatted = Math.Abs(_a).ToString("F10", CultureInfo.InvariantCulture);
        formatted = formatted.TrimEnd('0');
        if (formatted.EndsWith('.'))
        {
            formatted = formatted[..^1];
        }

        var dot = formatted.IndexOf('.', StringComparison.Ordinal);
        var fractionDigits = dot < 0 ? 0 : formatted.Length - dot - 1;
        // The magnitude is now digits × 10^(_exponent - fractionDigits), and only the place of the
        // point remains to be found.
        var digits = dot < 0 ? formatted : formatted.Remove(dot, 1);

        string integerPart;
        string fraction;
        if (_exponent >= fractionDigits)
        {
            // The checked cast throws OverflowException when the zero count exceeds an int,
            // instead of wrapping.
            integerPart = digits + new string('0', checked((int)(_exponent - fractionDigits)));
            fraction = string.Empty;
        }
        else
        {
            // Number of digits before the point. 1.234567 × 10^3 has 7 digits, 6 of them
            // fractional, so k = 4 and the split is "1234" and "567". For 1.5 × 10^-2, k = -1 and
            // the fraction becomes "015".
            var k = _exponent + digits.Length - fractionDigits;
            if (k < 1)
            {
                integerPart = "0";
                fraction = new string('0', checked((int)-k)) + digits;
            }
            else
            {
                integerPart = digits[..(int)k];
                fraction = digits[(int)k..];
            }
        }

        integerPart = TrimLeadingZeros(integerPart);
        // Works on the magnitude, so adding one moves away from zero; that is a floor only for
        // negative values, and positive ones are floored by the cut alone.
        switch (mode)
        {
            case IntegerStringRoundingMode.Round when fraction.Length > 0 && fraction[0] >= '5':
                integerPart = AddOneToNumericString(integerPart);
                break;
            case IntegerStringRoundingMode.Floor when negative && ContainsNonZeroDigit(fraction):
                integerPart = AddOneToNumericString(integerPart);
                break;
        }

        integerPart = TrimLeadingZeros(integerPart);
        // Returns before the sign is added, so a truncated -0.3 does not become "-0".
        if (integerPart == "0")
        {
            return "0";
        }

        return negative ? "-" + integerPart : integerPart;
    }

    public static string TrimLeadingZeros(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "0";
        }

        var trimmed = text.TrimStart('0');
        return trimmed.Length == 0 ? "0" : trimmed;
    }

    public static bool ContainsNonZeroDigit(string text)
    {
        foreach (var c in text)
        {
            if (c != '0')
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Adds one to a text of decimal digits, carrying from the right: "199" becomes "200". When
    /// each digit was a 9, the loop ends with only zeros and a leading 1 is added: "999" becomes
    /// "1000".
    /// </summary>
    public static string AddOneToNumericString(string text)
    {
        var digits = TrimLeadingZeros(text).ToCharArray();
        for (var i = digits.Length - 1; i >= 0; i--)
        {
            if (digits[i] < '9')
            {
                digits[i]++;
                return new string(digits);
            }

            digits[i] = '0';
        }

        return "1" + new string(digits);
    }

    /// <summary>"mantissa|exponent" in en-US, for example "1.234567|6"; zero is "0|0".</summary>
    public string ToStoreString() => string.Create(EnCulture, $"{_a}|{_exponent}");

    /// <summary>
    /// For callers that cannot go on without a value: malformed text throws, whereas
    /// TryFromStoreString logs a warning and hands back the default.
    /// </summary>
    public static HugeNumber FromStoreString(string? text)
    {
        if (TryParseStore(text, out var value))
        {
            return value;
        }

        throw new FormatException("Input string is incorrect, str: " + text);
    }

    public static bool TryFromStoreString(string? text, out HugeNumber value)
    {
        if (TryParseStore(text, out value))
        {
            return true;
        }

        ZamoLog.Log.W("Input string is incorrect, str: " + text);
        value = default;
        return false;
    }

    /// <summary>
    /// Reports failure only through its result, leaving value at the default, so each caller
    /// decides whether to throw or log.
    /// </summary>
    private static bool TryParseStore(string? text, out HugeNumber value)
    {
        value = default;
        if (text is null)
        {
            return false;
        }

        var span = text.AsSpan();
        var bar = span.IndexOf('|');
        if (bar < 0)
        {
            return false;
        }

        var rest = span[(bar + 1)..];
        // Anything after a second bar is ignored: "1.5|3|x" reads as 1.5 and 3.
        var nextBar = rest.IndexOf('|');
        if (nextBar >= 0)
        {
            rest = rest[..nextBar];
        }

        if (!double.TryParse(span[..bar], NumberStyles.Float | NumberStyles.AllowThousands, EnCulture, out var a)
            || !long.TryParse(rest, NumberStyles.Integer, EnCulture, out var exponent))
        {
            return false;
        }

        // a saved NaN or infinity would poison every sum it meets
        if (!double.IsFinite(a))
        {
            return false;
        }

        value = new HugeNumber(a, exponent);
        return true;
    }

    private static double SnapToInteger(double x)
    {
        // 1.1 × 100 is 110.00000000000001 in doubles; without this a ceiling shows 1.11
        var r = Math.Round(x);
        // The tolerance grows with the value, as double rounding errors do, and is at least 1e-12.
        // It serves the floor as well: 0.29 × 100 comes out just under 29 and would otherwise show
        // as 0.28.
        return Math.Abs(x - r) <= 1e-12 * Math.Max(1, Math.Abs(x)) ? r : x;
    }

    private static string[] BuildTwoLetterSuffixes()
    {
        var all = new string[CapitalLetters.Length * LowerCaseLetters.Length];
        var sb = new StringBuilder(2);
        for (var i = 0; i < all.Length; i++)
        {
            // The second letter changes fastest, so index 27 is "Bb"; GetNumberSuffix relies on
            // this order.
            sb.Clear().Append(CapitalLetters[i / LowerCaseLetters.Length]).Append(LowerCaseLetters[i % LowerCaseLetters.Length]);
            all[i] = sb.ToString();
        }

        return all;
    }
}
