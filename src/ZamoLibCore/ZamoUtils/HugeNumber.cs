using System.Globalization;

namespace ZamoUtils;

/// <summary>
/// Signed decimal floating-point number: a double mantissa times ten to a 64-bit exponent, so economy and combat
/// values grow far past the range of a double. Arithmetic keeps about eleven significant digits.
/// </summary>
public readonly partial struct HugeNumber
{
    /// <summary>Order-of-magnitude gap beyond which terms no longer combine and differences cancel to zero.</summary>
    public const uint Accuracy = 10;

    private static readonly CultureInfo EnCulture = CultureInfo.GetCultureInfo("en-US");

    private readonly double _a;
    private readonly long _exponent;

    public HugeNumber(int value) : this((double)value)
    {
    }

    public HugeNumber(long value) : this((double)value)
    {
    }

    public HugeNumber(float value) : this((double)value)
    {
    }

    public HugeNumber(double value)
    {
        (_a, _exponent) = Regress(value, 0);
    }

    public HugeNumber(double a, long exponent, bool regress = true)
    {
        (_a, _exponent) = regress ? Regress(a, exponent) : (a, exponent);
    }

    // exponent sums and products are formed wide, then saturated here
    private HugeNumber(double a, Int128 exponent)
    {
        (_a, _exponent) = Normalise(a, exponent);
    }

    public HugeNumber(HugeNumber other)
    {
        _a = other._a;
        _exponent = other._exponent;
    }

    private static readonly double MaxMantissa = (Math.Pow(10, 11) - 1) / Math.Pow(10, 10);

    public static HugeNumber MaxValue { get; } = new(MaxMantissa, long.MaxValue, false);

    /// <summary>
    /// Brings (a, b) to 1 ≤ |a| &lt; 10; zero is always (0, 0). An exponent past <see cref="long.MaxValue"/>
    /// (or an infinite a) saturates to ±<see cref="MaxValue"/>; one below <see cref="long.MinValue"/> is zero.
    /// </summary>
    public static (double A, long B) Regress(double a, long b) => Normalise(a, b);

    private static (double A, long B) Normalise(double a, Int128 b)
    {
        if (a == 0)
        {
            // also folds negative zero into the one zero
            return (0, 0);
        }

        if (double.IsInfinity(a))
        {
            return (Math.CopySign(MaxMantissa, a), long.MaxValue);
        }

        var shift = (long)Math.Floor(Math.Log10(Math.Abs(a)) + 1) - 1;
        // 10^shift underflows to zero for subnormal doubles, so scale those in two steps
        var mantissa = shift < -300 ? a * 1e300 / Math.Pow(10, shift + 300) : a / Math.Pow(10, shift);
        var exponent = b + shift;
        if (exponent > long.MaxValue)
        {
            // wrapping round would turn the largest values into the tiniest
            return (Math.CopySign(MaxMantissa, a), long.MaxValue);
        }

        // below the smallest exponent every value is far inside the tolerance of zero
        return exponent < long.MinValue ? (0, 0) : (mantissa, (long)exponent);
    }

    /// <summary>The same value written with exponent <paramref name="b"/>; the result is not normalised.</summary>
    public HugeNumber ForceRegress(long b) =>
        // zero stays zero: 0 × 10^n would turn into NaN once 10^n overflows;
        // the gap is taken exactly, as exponents past 2^53 do not survive a cast to double
        _a == 0 ? new(0, b, false) : new(_a * Math.Pow(10, (double)((Int128)_exponent - b)), b, false);

    public static (HugeNumber Big, HugeNumber Small) BigAndSmall(HugeNumber x, HugeNumber y) =>
        x > y ? (x, y) : (y, x);

    public static implicit operator HugeNumber(int value) => new(value);

    public static implicit operator HugeNumber(float value) => new(value);

    public static implicit operator HugeNumber(double value) => new(value);

    public static explicit operator int(HugeNumber value)
    {
        var v = value.ToDouble();
        if (double.IsInfinity(v) || v > int.MaxValue || v < int.MinValue)
        {
            throw new OverflowException(value + " is out of range of int");
        }

        return (int)v;
    }

    public static explicit operator long(HugeNumber value)
    {
        var v = value.ToDouble();
        // 2^63 itself does not fit: long.MaxValue is 2^63 - 1
        if (double.IsInfinity(v) || v >= 9223372036854775808d || v < -9223372036854775808d)
        {
            throw new OverflowException(value + " is out of range of long");
        }

        return (long)v;
    }

    public static explicit operator float(HugeNumber value)
    {
        var f = (float)value.ToDouble();
        if (float.IsInfinity(f))
        {
            throw new OverflowException(value + " is out of range of float");
        }

        return f;
    }

    public static explicit operator double(HugeNumber value)
    {
        var v = value.ToDouble();
        if (double.IsInfinity(v))
        {
            throw new OverflowException(value + " is out of range of double");
        }

        return v;
    }

    private double ToDouble() => ForceRegress(0)._a;
}
