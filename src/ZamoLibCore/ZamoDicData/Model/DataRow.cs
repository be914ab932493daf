using System.Globalization;

namespace ZamoDicData.Model;

/// <summary>
/// The cells of one table line, read front to back with <c>Pull</c>. The argument of a typed <c>Pull</c> only picks
/// the overload; a malformed cell or a read past the last cell throws to the caller.
/// </summary>
public sealed class DataRow : List<string>
{
    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    private int _pullIndex;

    public DataRow(string data) : base((data ?? throw new ArgumentNullException(nameof(data))).Split('\t'))
    {
    }

    public static CultureInfo CultureInfo { get; } = CultureInfo.GetCultureInfo("en-US");

    public string Pull() => this[_pullIndex++];

    public byte Pull(byte x) => byte.Parse(Pull(), IntegerStyle, CultureInfo);

    public int Pull(int x) => int.Parse(Pull(), IntegerStyle, CultureInfo);

    public long Pull(long x) => long.Parse(Pull(), IntegerStyle, CultureInfo);

    public float Pull(float x) => float.Parse(Pull(), FloatStyle, CultureInfo);

    /// <summary>An integer cell: 0 is false, any other number true.</summary>
    public bool Pull(bool x) => int.Parse(Pull(), IntegerStyle, CultureInfo) != 0;

    /// <summary>A member name (case-sensitive), a number, or names joined by commas.</summary>
    public T Pull<T>(T x) where T : struct, Enum => Enum.Parse<T>(Pull());

    public float[] Pull(float[] x) => SplitArray(Pull(), static part => float.Parse(part, FloatStyle, CultureInfo));

    public int[] Pull(int[] x) => SplitArray(Pull(), static part => int.Parse(part, IntegerStyle, CultureInfo));

    public string[] Pull(string[] x) => SplitArray(Pull(), static part => part);

    private static T[] SplitArray<T>(string cell, Func<string, T> read) =>
        cell.Length == 0 ? [] : Array.ConvertAll(cell.Split(','), part => read(part));
}
