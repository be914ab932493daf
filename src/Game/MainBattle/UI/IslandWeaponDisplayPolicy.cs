/*
 * Reduces an island model to what its two weapon rows need: a visibility flag and an icon path for
 * the enemy weapon, and the same pair for the weakness weapon, so the views that draw them share
 * one rule.
 */
using Common;
using MainBattle.Model;

namespace MainBattle.UI;

/// <summary>Which of an island's two weapon rows show, and with which icons.</summary>
public readonly record struct IslandWeaponDisplayData(
    bool ShowEnemyWeapon,
    string EnemyWeaponIconPath,
    bool ShowWeaknessWeapon,
    string WeaknessWeaponIconPath)
{
    public bool HasAnyWeapon => ShowEnemyWeapon || ShowWeaknessWeapon;
}

/// <summary>The island weapon rows shared by the mini-map and the island banner.</summary>
public static class IslandWeaponDisplayPolicy
{
    public const int HiddenIslandWeaponType = -1;

    public static IslandWeaponDisplayData Create(IslandModel.IReadOnly? island)
    {
        if (island is null)
        {
            return new IslandWeaponDisplayData(false, string.Empty, false, string.Empty);
        }

        var showEnemy = island.IslandWeaponType != HiddenIslandWeaponType;
        // Flag and path are decided separately. A type other than -1 shows the row, yet if the
        // TryGet call returns false the path stays empty, so a reader must accept a shown row
        // without an icon path.
        var enemyPath = showEnemy && island.TryGetEnemyAttackType(out var enemy)
            ? ResourcesHelper.GetWeaponResistanceIconPath(enemy, MainBattleWeaponResistanceIconKind.Resistance)
            : string.Empty;
        var showWeakness = island.IslandWeaknessType != HiddenIslandWeaponType;
        var weaknessPath = showWeakness && island.TryGetWeaknessAttackType(out var weakness)
            ? ResourcesHelper.GetWeaponResistanceIconPath(weakness, MainBattleWeaponResistanceIconKind.Weakness)
            : string.Empty;
        return new IslandWeaponDisplayData(showEnemy, enemyPath, showWeakness, weaknessPath);
    }
}
