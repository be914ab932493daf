/*
 * Picks which owned weapons to equip, using pure functions that work on the caller's lists and
 * unlock test and keep no state. SelectByType and SelectBest first gather weapons by attack type,
 * fill what room is left with AddTop, then sort the result with CompareWeaponDpsDescending. A
 * running list and a set of ids are passed through these steps, so a later step skips what an
 * earlier one took. The slot helpers ask the isUnlocked callback about slots 1 to MaxWeaponIndex.
 */
using Common.Model;

namespace MainBattle.UI.Bag;

/// <summary>
/// Which owned weapons the bag's quick-equip buttons put on the hero: strongest by damage per second first, lower id
/// on a tie, one weapon per slot.
/// </summary>
public static class QuickEquipSelection
{
    public const int MaxWeaponIndex = 5;

    /// <summary>
    /// A missing weapon counts as 0. A cooldown below MinAttackCoolDown is raised to it, so a tiny
    /// or zero cooldown cannot push the quotient past that bound.
    /// </summary>
    public static float CalculateWeaponDps(WeaponModel? weapon) =>
        weapon is null ? 0f : weapon.AttackPower / Math.Max(weapon.AttackCoolDown, WeaponModel.MinAttackCoolDown);

    /// <summary>
    /// Null sorts last. With 10 on the left and 20 on the right, 20.CompareTo(10) is positive, so
    /// the stronger right weapon comes first.
    /// </summary>
    public static int CompareWeaponDpsDescending(WeaponModel? left, WeaponModel? right)
    {
        if (ReferenceEquals(left, right))
        {
            return 0;
        }

        if (left is null)
        {
            return 1;
        }

        if (right is null)
        {
            return -1;
        }

        var byDps = CalculateWeaponDps(right).CompareTo(CalculateWeaponDps(left));
        // List.Sort is not stable, so the id decides ties and keeps the order repeatable for
        // weapons with different ids.
        return byDps != 0 ? byDps : left.Id.CompareTo(right.Id);
    }

    /// <summary>
    /// The property pattern also rejects null, so callers can pass list entries unchecked.
    /// </summary>
    public static bool IsQuickEquipCandidate(WeaponModel? weapon, ISet<int> selectedIds) =>
        weapon is { Id: > 0 } && !selectedIds.Contains(weapon.Id);

    /// <summary>The unlocked slots 1 to 5, ascending.</summary>
    public static List<int> GetUnlockedWeaponIndexes(Func<int, bool> isUnlocked)
    {
        var slots = new List<int>();
        for (var slot = 1; slot <= MaxWeaponIndex; slot++)
        {
            if (isUnlocked(slot))
            {
                slots.Add(slot);
            }
        }

        return slots;
    }

    /// <summary>The lowest unlocked slot that holds no weapon; 0 when every unlocked slot is filled.</summary>
    public static int FindFirstAvailableWeaponIndex(HeroModel.IReadOnly? hero, Func<int, bool> isUnlocked)
    {
        // Slots start at 1, which leaves 0 free to mean that no slot was found.
        if (hero is null)
        {
            return 0;
        }

        for (var slot = 1; slot <= MaxWeaponIndex; slot++)
        {
            if (isUnlocked(slot) && hero.GetWeaponByIndex(slot) is null)
            {
                return slot;
            }
        }

        return 0;
    }

    /// <summary>The per-type button: the strongest weapons of that type, topped up with the strongest of any type.</summary>
    public static List<WeaponModel> SelectByType(IReadOnlyList<WeaponModel>? owned, MainBattleAttackType attackType,
        int unlockedSlotCount)
    {
        var selection = new List<WeaponModel>();
        var ids = new HashSet<int>();
        AddTop(owned, selection, ids, unlockedSlotCount, w => IsOfType(w, attackType));
        // The second pass only fills what is left: with 3 slots and 2 weapons of the type, it adds
        // the strongest one of the rest.
        AddTop(owned, selection, ids, unlockedSlotCount, _ => true);
        // The top-up may be stronger than the weapons of the type, so the joined list is sorted
        // again.
        selection.Sort(CompareWeaponDpsDescending);
        return selection;
    }

    /// <summary>The best button: the best of each attack type, then the strongest of any type, in weapon order.</summary>
    public static List<WeaponModel> SelectBest(IReadOnlyList<WeaponModel>? owned, int unlockedSlotCount)
    {
        var selection = new List<WeaponModel>();
        var ids = new HashSet<int>();
        foreach (var type in new[] { MainBattleAttackType.Axe, MainBattleAttackType.Knife, MainBattleAttackType.Hammer })
        {
            AddBestOfType(owned, selection, ids, type);
        }

        AddTop(owned, selection, ids, unlockedSlotCount, _ => true);
        selection.Sort(CompareWeaponDpsDescending);
        return selection;
    }

    private static bool IsOfType(WeaponModel weapon, MainBattleAttackType type) =>
        weapon.HasKnownAttackType && weapon.AttackType == type;

    private static void AddTop(IReadOnlyList<WeaponModel>? owned, List<WeaponModel> selection, HashSet<int> ids,
        int target, Func<WeaponModel, bool> filter)
    {
        if (owned is null || selection.Count >= target)
        {
            return;
        }

        // ToList runs the filter before the loop starts changing ids, and gives a separate list to
        // sort, leaving owned in its order.
        var candidates = owned.Where(w => IsQuickEquipCandidate(w, ids) && filter(w)).ToList();
        candidates.Sort(CompareWeaponDpsDescending);
        foreach (var weapon in candidates)
        {
            if (selection.Count >= target)
            {
                return;
            }

            selection.Add(weapon);
            ids.Add(weapon.Id);
        }
    }

    private static void AddBestOfType(IReadOnlyList<WeaponModel>? owned, List<WeaponModel> selection,
        HashSet<int> ids, MainBattleAttackType type)
    {
        WeaponModel? best = null;
        foreach (var weapon in owned ?? [])
        {
            // A negative result means the weapon sorts ahead of the current best, so equal damage
            // goes to the lower id.
            if (IsQuickEquipCandidate(weapon, ids) && IsOfType(weapon, type)
                && (best is null || CompareWeaponDpsDescending(weapon, best) < 0))
            {
                best = weapon;
            }
        }

        if (best is not null)
        {
            selection.Add(best);
            ids.Add(best.Id);
        }
    }
}
