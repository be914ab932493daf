using System.Globalization;
using Common.Business;
using Engine;
using MainBattle.Business;
using ZamoUtils;

namespace Vip;

/// <summary>
/// VIP levels from the VIP table: the level a VIP experience reaches and the monster drop perk of that level. Only
/// what the player's progress asks of it lives here so far.
/// </summary>
public sealed class VipManager : IBusinessManager
{
    private const int DoubleMonsterAttributeDrop = 1;
    private const int QuadrupleMonsterAttributeDrop = 3;

    private readonly List<Level> _levels = [];

    internal VipManager()
    {
    }

    public static VipManager Instance { get; } = new();

    /// <summary>Builds the level table: rows by level, each level and threshold above the one before.</summary>
    public void OnInit()
    {
        _levels.Clear();
        var rows = Manager.DicDataManager.Instance.AllVipData;
        if (rows is not { Count: > 0 })
        {
            Debug.LogWarning("VipManager init failed, VIP data is empty.");
            return;
        }

        var candidates = new List<Level>(rows.Count);
        foreach (var row in rows)
        {
            if (row is null || row.VipLv < 1 || row.VipExp <= 0)
            {
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Invalid VIP data row. level:{0}, exp:{1}.",
                    row?.VipLv ?? 0, row?.VipExp ?? 0));
                continue;
            }

            candidates.Add(new Level(row.VipLv, row.VipExp, FindDropPerk(row.VipRewards ?? [])));
        }

        candidates.Sort(static (a, b) => a.Number.CompareTo(b.Number));
        var previousLevel = 0;
        var previousExp = 0m;
        foreach (var level in candidates)
        {
            if (level.Number > previousLevel && level.RequiredExp > previousExp)
            {
                _levels.Add(level);
                previousLevel = level.Number;
                previousExp = level.RequiredExp;
            }
            else
            {
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                    "Invalid VIP level order or threshold. level:{0}, exp:{1}.", level.Number, level.RequiredExp));
            }
        }
    }

    /// <summary>The highest level whose threshold the experience reaches; 0 below the first (negative counts as 0).</summary>
    public int GetVipLevel(decimal exp)
    {
        var total = Math.Max(0m, exp);
        var reached = 0;
        foreach (var level in _levels)
        {
            if (level.RequiredExp > total)
            {
                break;
            }

            reached = level.Number;
        }

        return reached;
    }

    /// <summary>
    /// Rolls the current level's drop perk on an attribute reward (max HP, regeneration, the three attacks):
    /// true with the value doubled, tripled or quadrupled when the roll is below the perk's chance in percent.
    /// The output is the reward itself otherwise.
    /// </summary>
    public bool TryApplyMonsterAttributeDropBonus(MainBattleReward reward, out MainBattleReward adjustedReward)
    {
        adjustedReward = reward;
        if (reward.Type is not (MainBattleRewardType.MaxHp or MainBattleRewardType.HpRecovery
            or MainBattleRewardType.AxeAttack or MainBattleRewardType.KnifeAttack or MainBattleRewardType.HammerAttack))
        {
            return false;
        }

        var current = PlayerManager.Instance.VipLevel;
        Level? model = null;
        foreach (var level in _levels)
        {
            if (level.Number == current)
            {
                model = level;
                break;
            }
        }

        if (model?.DropPerk is not { } perk)
        {
            return false;
        }

        if ((decimal)Engine.Random.Range(0f, 100f) >= perk.Chance)
        {
            return false;
        }

        adjustedReward = new MainBattleReward(reward.Type, reward.Value * new HugeNumber(perk.Type + 1), reward.IntValue);
        return true;
    }

    // the first well-formed drop perk of the row; the VIP screen's fuller cell checks come with the VIP models
    private static DropPerk? FindDropPerk(string[] cells)
    {
        foreach (var cell in cells)
        {
            var parts = (cell ?? string.Empty).Trim().Split('_');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)
                && type is >= DoubleMonsterAttributeDrop and <= QuadrupleMonsterAttributeDrop
                && decimal.TryParse(parts[1], NumberStyles.Number, CultureInfo.InvariantCulture, out var chance)
                && chance > 0)
            {
                return new DropPerk(type, chance);
            }
        }

        return null;
    }

    private sealed record Level(int Number, decimal RequiredExp, DropPerk? DropPerk);

    private readonly record struct DropPerk(int Type, decimal Chance);
}
