/*
 * Converts text to numbers and back with one shared culture setting. Parsing does not throw on
 * malformed or out-of-range text: the Parse helper logs the error and returns zero, so callers
 * cannot tell a failure from a real 0 by the result.
 */
using System.Globalization;
using System.Numerics;

namespace ZamoUtils;

public static partial class Extend
{
    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>
    /// Null gives 0 without a log entry, whereas empty text fails to parse, is logged and also
    /// gives 0.
    /// </summary>
    public static float ParseToFloat(this string? txt) =>
        txt is null ? 0 : Parse(txt, static t => CheckFinite(float.Parse(t!, FloatStyle, CultureInfo), t));

    public static double ParseToDouble(this string? txt) =>
        txt is null ? 0 : Parse(txt, static t => CheckFinite(double.Parse(t!, FloatStyle, CultureInfo), t));

    public static int ParseToInt(this string? txt) =>
        txt is null ? 0 : Parse(txt, static t => int.Parse(t!, IntegerStyle, CultureInfo));

    public static long ParseToLong(this string? txt) =>
        txt is null ? 0 : Parse(txt, static t => long.Parse(t!, IntegerStyle, CultureInfo));

    // unlike the others, a null text here is a logged failure
    public static BigInteger ParseToBigInteger(this string? txt) =>
        Parse(txt, static t => BigInteger.Parse(t!, IntegerStyle, CultureInfo));

    /// <summary>
    /// Seven significant digits can drop the last bits of a float, so parsing the text back may
    /// give a slightly different value.
    /// </summary>
    public static string ParseToString(this float num) => num.ToString("G7", CultureInfo);

    public static string ParseToString(this int num) => num.ToString(CultureInfo);

    public static string ParseToString(this double num) => num.ToString("G15", CultureInfo);

    public static string ParseToString(this long num) => num.ToString(CultureInfo);

    public static string ParseToString(this BigInteger num) => num.ToString(CultureInfo);

    /// <summary>
    /// ArgumentNullException derives from ArgumentException, so null text passed by
    /// ParseToBigInteger is caught here too; exceptions of other kinds reach the caller.
    /// </summary>
    private static T Parse<T>(string? txt, Func<string?, T> parse) where T : struct
    {
        try
        {
            return parse(txt);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            ZamoLog.Log.E(txt + " Convert Error:" + e);
            return default;
        }
    }

    // the runtime reads "1e400" as infinity; out of range is a failure, a spelled-out infinity is not
    private static T CheckFinite<T>(T value, string? txt) where T : IFloatingPointIeee754<T>
    {
        // The digit tells the cases apart: "1e400" throws here and ends as 0 in Parse, while
        // "Infinity" has none and is returned as infinity.
        if (T.IsInfinity(value) && txt!.AsSpan().IndexOfAnyInRange('0', '9') >= 0)
        {
            throw new OverflowException("Value was either too large or too small for " + typeof(T).Name + ".");
        }

        return value;
    }
}
