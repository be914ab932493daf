namespace ZamoUtils;

public readonly partial struct HugeNumber
{
    public static HugeNumber operator +(HugeNumber x, HugeNumber y)
    {
        if (WithinAccuracy(x._exponent, y._exponent))
        {
            var yAtX = y.ForceRegress(x._exponent);
            return new HugeNumber(x._a + yAtX._a, x._exponent);
        }

        // the smaller term is below the precision of the larger one
        return x._exponent > y._exponent ? x : y;
    }

    public static HugeNumber operator -(HugeNumber x, HugeNumber y)
    {
        if (WithinAccuracy(x._exponent, y._exponent))
        {
            var yAtX = y.ForceRegress(x._exponent);
            var r = new HugeNumber(x._a - yAtX._a, x._exponent);
            var larger = Math.Max(x._exponent, y._exponent);
            // what is left after cancelling beyond the kept digits is rounding noise
            return GapExceedsAccuracy(larger, r._exponent) ? default : r;
        }

        return x._exponent > y._exponent ? x : -y;
    }

    public static HugeNumber operator -(HugeNumber x) => new(-1 * x._a, x._exponent);

    public static HugeNumber operator *(HugeNumber x, HugeNumber y) => new(x._a * y._a, (Int128)x._exponent + y._exponent);

    public static HugeNumber operator /(HugeNumber x, HugeNumber y) => new(x._a / y._a, (Int128)x._exponent - y._exponent);

    public HugeNumber Square() => new(_a * _a, 2 * (Int128)_exponent);

    public HugeNumber Cube() => Square() * this;

    public HugeNumber Abs() => new(Math.Abs(_a), _exponent);

    /// <summary>Floors at the eleventh significant digit: integers below 10^10, the first eleven digits above.</summary>
    public HugeNumber Floor()
    {
        var n = new HugeNumber(_a, _exponent);
        var at = n.ForceRegress(Math.Max(n._exponent - Accuracy, 0));
        return new HugeNumber(Math.Floor(at._a), at._exponent);
    }

    // exponents may sit anywhere in the 64-bit range, so the gap is taken without overflow
    private static bool WithinAccuracy(long e1, long e2) =>
        (e1 >= e2 ? (ulong)(e1 - e2) : (ulong)(e2 - e1)) <= Accuracy;

    private static bool GapExceedsAccuracy(long larger, long smaller) =>
        larger > smaller && (ulong)(larger - smaller) > Accuracy;
}
