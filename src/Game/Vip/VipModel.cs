/*
 * Turns one row of the VIP table into a level with its list of perks. TryCreate checks the row
 * first, then pairs each reward cell with the tag at the same index and leaves their parsing to
 * VipRewardModel.TryCreate. The constructor is private, so a level always comes from a row that
 * passed those checks, and other code gets the perks as a read-only list.
 */
using System.Globalization;
using Engine;
using static Generated.DicData._GameDicData;

namespace Vip;

/// <summary>One VIP level: the total experience that reaches it and its perks in the row's order.</summary>
public sealed class VipModel : VipModel.IReadOnly
{
    private readonly List<VipRewardModel.IReadOnly> _rewards = [];

    private VipModel(int level, decimal requiredExp)
    {
        Level = level;
        RequiredExp = requiredExp;
    }

    public interface IReadOnly
    {
        int Level { get; }

        decimal RequiredExp { get; }

        IReadOnlyList<VipRewardModel.IReadOnly> Rewards { get; }

        VipRewardModel.IReadOnly? GetReward(VipRewardType type);
    }

    public int Level { get; }

    public decimal RequiredExp { get; }

    public IReadOnlyList<VipRewardModel.IReadOnly> Rewards => _rewards;

    /// <summary>
    /// Scans in row order, so of two perks with the same type the first wins; null means the level
    /// has no such perk.
    /// </summary>
    public VipRewardModel.IReadOnly? GetReward(VipRewardType type)
    {
        foreach (var reward in _rewards)
        {
            if (reward.Type == type)
            {
                return reward;
            }
        }

        return null;
    }

    /// <summary>A row with a level and threshold; bad cells are left out, a cell/tag count mismatch loses the row.</summary>
    public static bool TryCreate(VipData? row, out VipModel? model)
    {
        model = null;
        if (row is null || row.VipLv < 1 || row.VipExp <= 0)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Invalid VIP data row. level:{0}, exp:{1}.",
                row?.VipLv ?? 0, row?.VipExp ?? 0));
            return false;
        }

        // A missing array counts as empty, so a row with neither rewards nor tags still gives a
        // level, without perks.
        var cells = row.VipRewards ?? [];
        var tags = row.RewardsTag ?? [];
        if (cells.Length != tags.Length)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "VIP rewards and tags count mismatch. level:{0}, rewards:{1}, tags:{2}.", row.VipLv, cells.Length,
                tags.Length));
            return false;
        }

        model = new VipModel(row.VipLv, row.VipExp);
        for (var i = 0; i < cells.Length; i++)
        {
            // A rejected cell leaves no gap: three cells with a bad second one give two rewards,
            // so indexes no longer match the row.
            if (VipRewardModel.TryCreate(cells[i], tags[i], row.VipLv, out var reward))
            {
                model._rewards.Add(reward!);
            }
        }

        return true;
    }
}
