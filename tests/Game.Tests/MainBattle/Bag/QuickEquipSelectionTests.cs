/*
 * Checks which owned weapons quick equip proposes and in what order. Weapons are ranked by attack
 * divided by cooldown, and W builds level 1 models with just the fields this needs. The two data
 * sets feed SelectBest and SelectByType, and the last test sorts with the comparer directly.
 */
using Common.Model;
using MainBattle;
using MainBattle.UI.Bag;
using static Generated.DicData._GameDicData;

namespace Game.Tests.MainBattle.Bag;

public sealed class QuickEquipSelectionTests
{
    // id, type (1 axe, 2 knife, 3 hammer), attack at level 1, cooldown
    private static WeaponModel W(int id, int type, float attack, float coolDown = 1f) =>
        new(new WeaponData { Id = id, WeaponType = type, Attack = [attack], AttackCoolDown = coolDown }, 1, false);

    /// <summary>
    /// The result can be longer than the slot count, as the one-slot case shows. With a cooldown of
    /// 0.05 counted as 0.1, weapon 1 reaches 10 / 0.1 = 100 and beats 99.
    /// </summary>
    public static TheoryData<string, WeaponModel[], int, int[]> Best => new()
    {
        { "three types: strongest first, ties by lower id", [W(7, 1, 50), W(4, 2, 50), W(9, 3, 80)], 3, [9, 4, 7] },
        { "two axes and a hammer: best axe, hammer, then the fill-up", [W(7, 1, 50), W(4, 1, 50), W(9, 3, 80)], 3, [9, 4, 7] },
        { "one slot still takes one of each type", [W(1, 1, 10), W(2, 2, 30), W(3, 3, 20)], 1, [2, 3, 1] },
        { "fewer weapons than slots", [W(1, 1, 10)], 5, [1] },
        { "a tiny cooldown counts as 0.1 s", [W(1, 1, 10, 0.05f), W(2, 1, 99, 1f)], 1, [1] },
        { "nothing owned", [], 3, [] },
    };

    [Theory]
    [MemberData(nameof(Best))]
    public void Best_takes_the_best_of_each_type_then_the_strongest_in_weapon_order(string _, WeaponModel[] owned,
        int slots, int[] expected) =>
        Assert.Equal(expected, QuickEquipSelection.SelectBest(owned, slots).Select(w => w.Id));

    /// <summary>
    /// In the second case knife 1 is chosen first despite its 10, then 4 and 5 fill up, and sorting
    /// puts it last.
    /// </summary>
    public static TheoryData<string, WeaponModel[], MainBattleAttackType, int, int[]> ByType => new()
    {
        { "two slots, three knives: the two strongest", [W(1, 2, 10), W(2, 2, 30), W(3, 2, 20), W(4, 3, 90)],
            MainBattleAttackType.Knife, 2, [2, 3] },
        { "topped up with any type, sorted by dps", [W(1, 2, 10), W(4, 3, 90), W(5, 1, 40)],
            MainBattleAttackType.Knife, 3, [4, 5, 1] },
        { "no weapon of the type", [W(4, 3, 90)], MainBattleAttackType.Axe, 2, [4] },
    };

    [Theory]
    [MemberData(nameof(ByType))]
    public void By_type_prefers_the_type_then_fills_up(string _, WeaponModel[] owned, MainBattleAttackType type,
        int slots, int[] expected) =>
        Assert.Equal(expected, QuickEquipSelection.SelectByType(owned, type, slots).Select(w => w.Id));

    [Fact]
    public void Weapon_order_puts_missing_weapons_last_and_equal_dps_by_id()
    {
        // Weapon 4 has 100 / 2 = 50, the same as weapon 7, so the lower id goes first.
        var list = new List<WeaponModel?> { null, W(7, 1, 50), W(4, 2, 100, 2f), W(9, 3, 80) };
        list.Sort(QuickEquipSelection.CompareWeaponDpsDescending);
        Assert.Equal(new int?[] { 9, 4, 7, null }, list.Select(w => w?.Id));
        Assert.Equal(0f, QuickEquipSelection.CalculateWeaponDps(null));
    }
}
