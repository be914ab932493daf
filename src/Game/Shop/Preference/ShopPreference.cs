using System.Globalization;
using Common.Preference;
using ZamoPreferences;

namespace Shop.Preference;

/// <summary>The store "Shop": the UTC day key of each free attribute goods item's last claim.</summary>
public static class ShopPreference
{
    public const string FreeAttributeClaimDayPrefix = "FreeAttributeClaimDay_";

    internal static Preferences Store { get; } = new("Shop");

    public static string GetFreeAttributeClaimDayKey(int shopGoodsId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}", FreeAttributeClaimDayPrefix, shopGoodsId);

    /// <summary>
    /// Only a day later than the last claim's: a clock set back to an earlier day, or the clock before its first
    /// reading, claims nothing. A claim stored ahead of today (the clock stood ahead once) becomes today's.
    /// </summary>
    public static bool CanClaimFreeAttributeGoods(int shopGoodsId, DateTime utcNow)
    {
        if (shopGoodsId <= 0 || utcNow == DateTime.MinValue)
        {
            return false;
        }

        var key = GetFreeAttributeClaimDayKey(shopGoodsId);
        var today = ShopFreeRefreshCountdown.GetUtcDayKey(utcNow);
        return today > StoredUtcDay.Effective(Store.GetInt(key, 0), today, key, day => Store.SetInt(key, day));
    }

    public static void MarkFreeAttributeGoodsClaimed(int shopGoodsId, DateTime utcNow)
    {
        if (shopGoodsId > 0)
        {
            Store.SetInt(GetFreeAttributeClaimDayKey(shopGoodsId), ShopFreeRefreshCountdown.GetUtcDayKey(utcNow));
        }
    }
}
