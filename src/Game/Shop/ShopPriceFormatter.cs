using System.Globalization;

namespace Shop;

/// <summary>Price amounts: parsed without thousands separators or exponents, shown without trailing zeros.</summary>
public static class ShopPriceFormatter
{
    public const NumberStyles PriceNumberStyles = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
                                                  | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    /// <summary>False with 0 for a text that is not a price; a negative price reads as 0.</summary>
    public static bool TryParse(string? text, out decimal value)
    {
        if (!decimal.TryParse(text, PriceNumberStyles, CultureInfo.InvariantCulture, out value))
        {
            value = 0m;
            return false;
        }

        value = Math.Max(0m, value);
        return true;
    }

    public static string ToDisplayString(decimal value) =>
        Math.Max(0m, value).ToString("0.############################", CultureInfo.InvariantCulture);
}
