namespace ZamoUtils;

/// <remarks>
/// Equality is tolerant: two values are equal when their difference cancels to zero, which holds when they agree in
/// about eleven significant digits, and every value below 10^-10 in magnitude equals zero. That relation is not
/// transitive (10^-20 and 3 × 10^-20 both equal zero but not each other), so no hash can follow it exactly.
/// The hash contract: every value equal to zero hashes like zero; any other value hashes its mantissa rounded to
/// nine significant digits (renormalised, so 9.99999999999 × 10^5 and 10^6 meet) with its exponent. Equal values
/// therefore share a hash unless their tiny difference happens to straddle a nine-digit rounding step, or one of
/// them sits right at the 10^-10 threshold of zero.
/// </remarks>
public readonly partial struct HugeNumber : IEquatable<HugeNumber>
{
    public static bool operator ==(HugeNumber x, HugeNumber y) => IsZeroDifference(x - y);

    public static bool operator !=(HugeNumber x, HugeNumber y) => !(x == y);

    public static bool operator <(HugeNumber x, HugeNumber y)
    {
        var d = x - y;
        return !IsZeroDifference(d) && d._a < 0;
    }

    public static bool operator >(HugeNumber x, HugeNumber y) => y < x;

    public static bool operator >=(HugeNumber x, HugeNumber y) => x > y || x == y;

    public static bool operator <=(HugeNumber x, HugeNumber y) => x < y || x == y;

    public bool Equals(HugeNumber other) => this == other;

    public override bool Equals(object? obj) => obj is HugeNumber other && this == other;

    /// <summary>Equal within an absolute 0.001, unlike <c>==</c>, whose tolerance follows the magnitude.</summary>
    public bool HugeNumberEquals(HugeNumber other) => (this - other).Abs() < (HugeNumber)0.001f;

    public bool HugeNumberSmaller(HugeNumber other) => this < other && !HugeNumberEquals(other);

    public bool HugeNumberBigger(HugeNumber other) => this > other && !HugeNumberEquals(other);

    public override int GetHashCode()
    {
        var (a, e) = Regress(_a, _exponent);
        if (a == 0 || e < -(long)Accuracy)
        {
            return 0;
        }

        var m = Math.Round(a, 8, MidpointRounding.AwayFromZero);
        if (Math.Abs(m) >= 10)
        {
            m /= 10;
            e++;
        }

        return HashCode.Combine((long)Math.Round(m * 1e8), e);
    }

    // a zero mantissa counts whatever its exponent: unnormalised zeros may pass through a difference unchanged
    private static bool IsZeroDifference(HugeNumber d) => d._a == 0 || (d._exponent == 0 && Math.Abs(d._a) < 0.001);
}
