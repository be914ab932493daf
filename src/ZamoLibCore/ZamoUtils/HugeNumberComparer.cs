namespace ZamoUtils;

/// <summary>Orders huge numbers with their tolerant equality: values equal under <c>==</c> compare as 0.</summary>
public sealed class HugeNumberComparer : IComparer<HugeNumber>
{
    public static HugeNumberComparer Instance { get; } = new();

    public int Compare(HugeNumber x, HugeNumber y)
    {
        if (x == y)
        {
            return 0;
        }

        return x > y ? 1 : -1;
    }
}
