/*
 * Builds a page of developer actions: each row shows a current value of the player, the hero or
 * the training dummy, and pressing it runs one of the methods below. Grants go through
 * PlayerManager, either directly or as a MainBattleReward handed over together with the live hero.
 * A finished action ends in Done, which shows a toast and refreshes the rows. The dummy switch is
 * the exception in what it changes: it leaves the player alone, keeps its state in a static flag,
 * and writes the new maximum to the monster model and to the units already in the scene.
 */
using System.Globalization;
using Common.Business;
using Engine;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Model;
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Adapter;
using Common.Model;
using ZamoDevConsole.Pages;
using ZamoUtils;

namespace GameConsole;

/// <summary>
/// "Game": the player's diamonds, VIP experience and hero values, with grants of fixed amounts, every missing weapon,
/// weapon slots 2 to 4 and a very durable training dummy. Player changes go through the player's progress exactly
/// as battle rewards do, so they are saved and the live hero follows.
/// </summary>
public sealed class GameDevPageController : BaseDevPageController
{
    /// <summary>
    /// The row labels spell the granted amounts out as plain text, so changing one of these amounts
    /// means changing its label in BuildRecyclerViewAdapter as well.
    /// </summary>
    public const int DiamondAddValue = 100;
    public static readonly decimal VipExpAddValue = 10m;
    public const float AttributeAddValue = 10.0f;
    public const int LevelAddValue = 10;
    /// <summary>
    /// Selects the battle model, the table row and the scene units alike, so all three must use the
    /// same id; the row label names it too.
    /// </summary>
    public const int TestDummyMonsterId = 5;
    /// <summary>
    /// Kept in float because the product soon leaves the int range: a table value of 250 becomes
    /// 2,500,000,000.
    /// </summary>
    public const float TestDummyHpMultiplier = 10000000.0f;

    /// <summary>
    /// Static, so the switch outlives a page instance; it is held only in memory and starts off in
    /// a new process.
    /// </summary>
    private static bool _isTestDummyHighHpEnabled;

    public override string TitleText => "Game";

    /// <summary>
    /// Setting this changes the flag alone; hit points move only through ToggleTestDummyHighHp.
    /// </summary>
    internal static bool IsTestDummyHighHpEnabled
    {
        get => _isTestDummyHighHpEnabled;
        set => _isTestDummyHighHpEnabled = value;
    }

    /// <summary>
    /// Values are turned into text once, while the rows are built, which is why each action has to
    /// end in a refresh. Without a main hero the hero rows show "-" but stay pressable.
    /// </summary>
    public override RecyclerView.ViewAdapter BuildRecyclerViewAdapter()
    {
        var player = PlayerManager.Instance;
        var hero = player.MainHeroModel;
        return new MaterialRecyclerViewAdapter.Builder()
            .AddSection("Player", false)
            .AddOperation("钻石+100", HugeNumberDisplayFormatter.ToDisplayString(player.Diamond, true), (_, _) => AddDiamond())
            .AddOperation("VIP经验+10", player.VipExp.ToString(CultureInfo.InvariantCulture), (_, _) => AddVipExp())
            .AddSection("Main Hero", false)
            .AddOperation("血量+10", hero is null ? "-" : HugeNumberDisplayFormatter.ToDisplayString(hero.MaxHp, true),
                (_, _) => AddMaxHp())
            .AddOperation("攻击力+10", hero is null ? "-" : AttackText(hero), (_, _) => AddAttack())
            .AddOperation("移速等级+10", hero is null ? "-" : hero.MoveSpeedLevel.ToString(CultureInfo.InvariantCulture),
                (_, _) => AddMoveSpeedLevel())
            .AddOperation("获取所有武器", WeaponsText(player), (_, _) => AddAllMissingWeapons())
            .AddOperation("解锁装备栏2", SlotText(player, 2), (_, _) => UnlockMainHeroWeaponSlot(2))
            .AddOperation("解锁装备栏3", SlotText(player, 3), (_, _) => UnlockMainHeroWeaponSlot(3))
            .AddOperation("解锁装备栏4", SlotText(player, 4), (_, _) => UnlockMainHeroWeaponSlot(4))
            .AddSection("Monster", false)
            .AddOperation("id5高血量木桩", _isTestDummyHighHpEnabled ? "已开启" : "已关闭", (_, _) => ToggleTestDummyHighHp())
            .Build();
    }

    /// <summary>
    /// Reads only the reward's Value. The three attack types share one text, so AddAttack can
    /// announce its three grants with a single reward; a type without its own text falls back to
    /// its enum name and the value.
    /// </summary>
    internal static string GetRewardToastText(MainBattleReward reward)
    {
        var value = HugeNumberDisplayFormatter.ToDisplayString(reward.Value, false);
        return reward.Type switch
        {
            MainBattleRewardType.MaxHp => "血量+" + value,
            MainBattleRewardType.AxeAttack or MainBattleRewardType.KnifeAttack or MainBattleRewardType.HammerAttack =>
                "攻击力+" + value,
            MainBattleRewardType.MoveSpeedLevel => "移速等级+" + value,
            _ => string.Format(CultureInfo.InvariantCulture, "{0} +{1}", reward.Type, value),
        };
    }

    /// <summary>
    /// The guarded arm must come first, or nothing added would read as a success with 0 weapons. So
    /// 0 and 0 means all owned, 3 and 0 reports 3 gained, and 3 and 1 reports both counts.
    /// </summary>
    internal static string GetAddAllWeaponsToastText(int addedCount, int failedCount) => failedCount switch
    {
        0 when addedCount == 0 => "已拥有全部武器",
        0 => string.Format(CultureInfo.InvariantCulture, "已获取 {0} 件武器", addedCount),
        _ => string.Format(CultureInfo.InvariantCulture, "已获取 {0} 件，失败 {1} 件", addedCount, failedCount),
    };

    internal void AddDiamond()
    {
        PlayerManager.Instance.AddDiamond(new HugeNumber(DiamondAddValue));
        Done(string.Format(CultureInfo.InvariantCulture, "钻石+{0}", DiamondAddValue));
    }

    internal void AddVipExp()
    {
        PlayerManager.Instance.AddVipExp(VipExpAddValue);
        Done(string.Format(CultureInfo.InvariantCulture, "VIP经验+{0}", VipExpAddValue));
    }

    internal void AddMaxHp() =>
        ApplyReward(new MainBattleReward(MainBattleRewardType.MaxHp, new HugeNumber(AttributeAddValue), 0), true);

    internal void AddAttack()
    {
        // Kept in a variable because its value also supplies the toast for all three grants.
        var axe = new MainBattleReward(MainBattleRewardType.AxeAttack, new HugeNumber(AttributeAddValue), 0);
        // all three are tried even when one fails
        var ok = ApplyReward(axe, false);
        // The &= operator evaluates its right side even when ok is already false; && would skip
        // the remaining grants.
        ok &= ApplyReward(new MainBattleReward(MainBattleRewardType.KnifeAttack, new HugeNumber(AttributeAddValue), 0), false);
        ok &= ApplyReward(new MainBattleReward(MainBattleRewardType.HammerAttack, new HugeNumber(AttributeAddValue), 0), false);
        // One failure is enough for the failure text, and grants that succeeded are not taken back
        // here.
        Done(ok ? GetRewardToastText(axe) : "Apply Failed");
    }

    /// <summary>
    /// The amount is passed both as the HugeNumber value and as the integer argument, where the
    /// health and attack rewards pass 0.
    /// </summary>
    internal void AddMoveSpeedLevel() =>
        ApplyReward(new MainBattleReward(MainBattleRewardType.MoveSpeedLevel, new HugeNumber(LevelAddValue), LevelAddValue),
            true);

    internal void AddAllMissingWeapons()
    {
        var rows = Manager.DicDataManager.Instance.AllWeaponData;
        // The pattern rejects a null table as well as an empty one, and leaves before anything is
        // granted or refreshed.
        if (rows is not { Count: > 0 })
        {
            OS.Toast("WeaponData Empty");
            return;
        }

        // The owned ids and the hero are looked up once before the loop rather than again for each
        // row.
        var owned = GetOwnedWeaponIds();
        var hero = FindLiveHero();
        int added = 0, failed = 0;
        foreach (var row in rows)
        {
            if (row is null || row.Id <= 0 || owned.Contains(row.Id))
            {
                continue;
            }

            // For this reward type the number is the weapon's id, not an amount.
            var reward = new MainBattleReward(MainBattleRewardType.WeaponLevelUp, new HugeNumber(row.Id), row.Id);
            if (PlayerManager.Instance.TryApplyMainBattleReward(reward, hero))
            {
                // Recording the id makes a later row with the same id count as owned, so it is not
                // granted twice.
                owned.Add(row.Id);
                added++;
            }
            else
            {
                failed++;
            }
        }

        Done(GetAddAllWeaponsToastText(added, failed));
    }

    /// <summary>
    /// A slot that is already open is reported as such without a second unlock attempt. All three
    /// outcomes refresh the page.
    /// </summary>
    internal void UnlockMainHeroWeaponSlot(int weaponIndex)
    {
        var player = PlayerManager.Instance;
        if (player.IsMainHeroWeaponSlotUnlocked(weaponIndex))
        {
            Done(string.Format(CultureInfo.InvariantCulture, "装备栏{0}已解锁", weaponIndex));
            return;
        }

        Done(string.Format(CultureInfo.InvariantCulture,
            player.TryUnlockMainHeroWeaponSlot(weaponIndex) ? "已解锁装备栏{0}" : "解锁装备栏{0}失败", weaponIndex));
    }

    internal void ToggleTestDummyHighHp()
    {
        // Both lookups come before the flag flips, so a missing model or table row leaves the
        // switch and all hit points as they were.
        if (MainBattleManager.Instance.GetMonsterModel(TestDummyMonsterId) is not MonsterModel model)
        {
            OS.Toast(string.Format(CultureInfo.InvariantCulture, "Monster id {0} Not Found", TestDummyMonsterId));
            return;
        }

        if (Manager.DicDataManager.Instance.GetMonsterDataById(TestDummyMonsterId) is not { } data)
        {
            OS.Toast(string.Format(CultureInfo.InvariantCulture, "MonsterData id {0} Not Found", TestDummyMonsterId));
            return;
        }

        // The base comes from the table row, not the model, whose maximum may already be
        // multiplied; this lets switching off return to the starting number. A row with 100 gives
        // 1,000,000,000 when on and 100 when off, and a row with 0 counts as 1.
        var baseHp = MathF.Max(1f, data.HealthPoint);
        _isTestDummyHighHpEnabled = !_isTestDummyHighHpEnabled;
        var maxHp = _isTestDummyHighHpEnabled ? baseHp * TestDummyHpMultiplier : baseHp;
        model.SetRuntimeMaxHp(maxHp);
        // The second argument uses the flag after its flip, so it is true only when the switch has
        // just been turned off.
        ApplyTestDummyMaxHpToLiveMonsters(maxHp, !_isTestDummyHighHpEnabled);
        Done(_isTestDummyHighHpEnabled
            ? string.Format(CultureInfo.InvariantCulture, "Monster id {0} HP x{1:0}", TestDummyMonsterId, TestDummyHpMultiplier)
            : string.Format(CultureInfo.InvariantCulture, "Monster id {0} HP Restored", TestDummyMonsterId));
    }

    private static HashSet<int> GetOwnedWeaponIds() =>
        [.. PlayerManager.Instance.WeaponModels.Select(w => w.Id).Where(id => id > 0)];

    /// <summary>
    /// Gives null when no enabled hero is in the scene; the reward call then receives that null.
    /// </summary>
    private static MainBattleHeroEntityController? FindLiveHero() =>
        EngineObject.FindObjectsByType<MainBattleHeroEntityController>(FindObjectsInactive.Exclude)
            .FirstOrDefault(h => h.IsActiveAndEnabled);

    private static void ApplyTestDummyMaxHpToLiveMonsters(float maxHp, bool restoreFullHp)
    {
        // pooled and inactive units too, so a respawn comes back with the same maximum
        foreach (var unit in EngineObject.FindObjectsByType<MainBattleMonsterEntityController>(FindObjectsInactive.Include))
        {
            // A unit without a monster compares null with the id, which is false, so it is
            // skipped.
            if (unit.Exists() && unit.Monster?.Id == TestDummyMonsterId)
            {
                unit.SetRuntimeMaxHp(new HugeNumber(maxHp), restoreFullHp);
            }
        }
    }

    private static string AttackText(HeroModel.IReadOnly hero) => "A:" +
        HugeNumberDisplayFormatter.ToDisplayString(hero.GetAttackPowerBonus(MainBattleAttackType.Axe), false) + " K:" +
        HugeNumberDisplayFormatter.ToDisplayString(hero.GetAttackPowerBonus(MainBattleAttackType.Knife), false) + " H:" +
        HugeNumberDisplayFormatter.ToDisplayString(hero.GetAttackPowerBonus(MainBattleAttackType.Hammer), false);

    /// <summary>
    /// Compares plain list counts, without the id filter that GetOwnedWeaponIds applies.
    /// </summary>
    private static string WeaponsText(PlayerManager player) =>
        Manager.DicDataManager.Instance.AllWeaponData is { Count: > 0 } rows
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", player.WeaponModels.Count, rows.Count)
            : "-";

    private static string SlotText(PlayerManager player, int slot) =>
        player.IsMainHeroWeaponSlotUnlocked(slot) ? "已解锁" : "未解锁";

    /// <summary>
    /// With showToast false the refresh is skipped too, so the caller must call Done itself, as
    /// AddAttack does.
    /// </summary>
    private bool ApplyReward(MainBattleReward reward, bool showToast)
    {
        var ok = PlayerManager.Instance.TryApplyMainBattleReward(reward, FindLiveHero());
        if (showToast)
        {
            Done(ok ? GetRewardToastText(reward) : "Apply Failed");
        }

        return ok;
    }

    private void Done(string toast)
    {
        OS.Toast(toast);
        RefreshDevRecyclerAdapter();
    }
}
