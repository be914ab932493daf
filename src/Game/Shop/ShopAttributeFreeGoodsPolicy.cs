using App;
using MainBattle.Business;
using ZamoFramework;

namespace Shop;

/// <summary>A new player gets no free attribute goods on the day of installing until island 2 opens.</summary>
public static class ShopAttributeFreeGoodsPolicy
{
    public const int FreeGoodsIslandId = 2;

    public static bool CanOfferFree(ShopGoodsType type) =>
        CanOfferFree(type, IsFreshInstallDay(CommonPreferences.FreshInstallTime, AppManager.Instance.UtcNow),
            MainBattleManager.Instance.IsIslandUnlocked(FreeGoodsIslandId));

    public static bool CanOfferFree(ShopGoodsType type, bool isFreshInstallDay, bool isIsland2Unlocked) =>
        isIsland2Unlocked || !isFreshInstallDay;

    /// <summary>The install's local calendar date is today's; without a stored install time it is not.</summary>
    public static bool IsFreshInstallDay(DateTime? freshInstallTime, DateTime utcNow)
    {
        if (freshInstallTime is not { } installed)
        {
            return false;
        }

        var installedLocal = installed.Kind == DateTimeKind.Utc ? installed.ToLocalTime() : installed;
        var nowLocal = utcNow.Kind == DateTimeKind.Local ? utcNow : utcNow.ToLocalTime();
        return installedLocal.Date == nowLocal.Date;
    }
}

/// <summary>While the free item of an attribute can be taken it stands in for the first paid tier.</summary>
public static class ShopAttributeGoodsDisplayPolicy
{
    public static bool ShouldDisplay(bool isFree, bool isFirstPaidTier, bool canClaimFree) =>
        canClaimFree ? !isFirstPaidTier : !isFree;
}
