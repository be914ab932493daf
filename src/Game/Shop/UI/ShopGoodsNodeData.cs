/*
 * Holds what a shop tile draws as plain values, mainly sprite paths and finished texts, so the
 * tile needs no catalogue lookups. ShopGoodsNodeDataFactory fills an instance, and
 * ShopGoodsNode.Bind reads it after comparing it with the previous one through
 * HasSamePresentation. An instance stays mutable after binding: the tile's SetCanBuy writes CanBuy
 * back into it.
 */
using RedDot;

namespace Shop.UI;

/// <summary>Which icon block a goods tile shows.</summary>
public enum ShopGoodsIconKind
{
    /// <summary>
    /// Shows none of the three icon blocks; a tile without data uses it as well.
    /// </summary>
    None = 0,
    Diamond = 1,
    Chest = 2,
    Attribute = 3,
}

/// <summary>What one goods tile shows; made by <see cref="ShopGoodsNodeDataFactory"/>.</summary>
public sealed class ShopGoodsNodeData
{
    public int Id { get; set; }

    public ShopGoodsType GoodsType { get; set; }

    public ShopGoodsGroupType GroupType { get; set; }

    public ShopGoodsIconKind IconKind { get; set; }

    public string BackgroundPath { get; set; } = string.Empty;

    public string BuyButtonBackgroundPath { get; set; } = string.Empty;

    /// <summary>
    /// Also steers the button: with it set, a tile that cannot be bought turns grey instead of
    /// keeping its own button image.
    /// </summary>
    public bool ShowDiamondPriceIcon { get; set; }

    public string GoodsIconPath { get; set; } = string.Empty;

    public string ChestNumText { get; set; } = string.Empty;

    public IReadOnlyList<string> ChestRewardTypeIconPaths { get; set; } = [];

    public string RewardIconPath { get; set; } = string.Empty;

    public string RewardValueText { get; set; } = string.Empty;

    public string PriceValueText { get; set; } = string.Empty;

    public string VipValueText { get; set; } = string.Empty;

    /// <summary>The price text arrives later, from the store.</summary>
    public bool RequiresLocalizedPrice { get; set; }

    public bool IsLocked { get; set; }

    public bool CanBuy { get; set; }

    public RedDotKey? RedDotKey { get; set; }

    /// <summary>Everything a tile draws is equal (the buy state aside), so a rebind only refreshes the button.</summary>
    public static bool HasSamePresentation(ShopGoodsNodeData? a, ShopGoodsNodeData? b)
    {
        // Two nulls count as different, so binding null takes the full path that clears the tile.
        if (a is null || b is null)
        {
            return false;
        }

        // A new property that the tile draws has to be added here too, or a bind that changes
        // nothing else leaves the old picture in place.
        return a.Id == b.Id && a.GoodsType == b.GoodsType && a.GroupType == b.GroupType && a.IconKind == b.IconKind
               && a.ShowDiamondPriceIcon == b.ShowDiamondPriceIcon
               && a.RequiresLocalizedPrice == b.RequiresLocalizedPrice && a.IsLocked == b.IsLocked
               && Same(a.BackgroundPath, b.BackgroundPath) && Same(a.BuyButtonBackgroundPath, b.BuyButtonBackgroundPath)
               && Same(a.GoodsIconPath, b.GoodsIconPath) && Same(a.ChestNumText, b.ChestNumText)
               && Same(a.RewardIconPath, b.RewardIconPath) && Same(a.RewardValueText, b.RewardValueText)
               && Same(a.PriceValueText, b.PriceValueText) && Same(a.VipValueText, b.VipValueText)
               && SamePaths(a.ChestRewardTypeIconPaths, b.ChestRewardTypeIconPaths)
               && Nullable.Equals(a.RedDotKey, b.RedDotKey);
    }

    private static bool Same(string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);

    private static bool SamePaths(IReadOnlyList<string>? a, IReadOnlyList<string>? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        if (a is null || b is null || a.Count != b.Count)
        {
            return false;
        }

        // Order matters because the icons are laid out in list order: the same two paths swapped
        // count as a change.
        for (var i = 0; i < a.Count; i++)
        {
            if (!Same(a[i], b[i]))
            {
                return false;
            }
        }

        return true;
    }
}
