using System.Globalization;
using Common.Business;
using ZamoUtils;

namespace MainBattle.UI.Bag;

/// <summary>How the bag, the equipment dialog and the attribute dialog write their numbers; names come from
/// <see cref="EquipmentLocalizationHelper"/>.</summary>
public static class BagText
{
    public static string Number(HugeNumber value, bool clampNegativeToZero = true) =>
        HugeNumberDisplayFormatter.ToDisplayString(value, clampNegativeToZero);

    /// <summary>Invariant, "0" for whole values, else up to two decimals.</summary>
    public static string Float(float value) =>
        value.ToString(IsWhole(value) ? "0" : "0.##", CultureInfo.InvariantCulture);

    public static string Percent(float rate) => Float(rate * 100f) + "%";

    private static bool IsWhole(float value)
    {
        var remainder = value % 1f;
        return ApproximatelyZero(remainder) || ApproximatelyZero(Math.Abs(remainder) - 1f);
    }

    private static bool ApproximatelyZero(float difference) =>
        Math.Abs(difference) < Math.Max(1e-6f * 1f, float.Epsilon * 8f);
}
