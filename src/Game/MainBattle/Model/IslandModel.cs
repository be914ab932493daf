/*
 * Copies an island row into get-only properties, so that users of the model cannot change the game
 * data through it. The constructor does all the copying; afterwards only the two attack type
 * lookups compute anything, both through the static TryGetAttackType, which checks the raw number
 * before casting it.
 */
using static Generated.DicData._GameDicData;

namespace MainBattle.Model;

/// <summary>A read-only copy of one island row.</summary>
public sealed class IslandModel : IslandModel.IReadOnly
{
    public IslandModel(IslandData? row)
    {
        // A null row gives an empty model instead of an exception: the name is an empty string and
        // the numbers are 0, so both attack type lookups fail on it.
        if (row is null)
        {
            return;
        }

        Id = row.Id;
        // A row without a name becomes an empty string, which keeps Name free of null.
        Name = row.Name ?? string.Empty;
        IslandWeaponType = row.IslandWeaponType;
        IslandWeaknessType = row.IslandWeaknessType;
        UnlockNeedMonsterId = row.UnlockNeedMonsterId;
        VipAreaUnlockLv = row.VipAreaUnlockLv;
        ShopCutDamageValue = row.ShopCutDamageValue;
        ShopPierceDamageValue = row.ShopPierceDamageValue;
        ShopSmashDamageValue = row.ShopSmashDamageValue;
        ShopHealthValue = row.ShopHealthValue;
        ShopHealthRegenValue = row.ShopHealthRegenValue;
        ShopCutDefenseValue = row.ShopCutDefenseValue;
        ShopPierceDefenseValue = row.ShopPierceDefenseValue;
        ShopSmashDefenseValue = row.ShopSmashDefenseValue;
    }

    /// <summary>
    /// Nested in the class that implements it, so callers can take IslandModel.IReadOnly and depend
    /// on the readable surface alone.
    /// </summary>
    public interface IReadOnly
    {
        int Id { get; }

        string Name { get; }

        int IslandWeaponType { get; }

        int IslandWeaknessType { get; }

        int UnlockNeedMonsterId { get; }

        int VipAreaUnlockLv { get; }

        int ShopCutDamageValue { get; }

        int ShopPierceDamageValue { get; }

        int ShopSmashDamageValue { get; }

        int ShopHealthValue { get; }

        int ShopHealthRegenValue { get; }

        int ShopCutDefenseValue { get; }

        int ShopPierceDefenseValue { get; }

        int ShopSmashDefenseValue { get; }

        bool TryGetEnemyAttackType(out MainBattleAttackType attackType);

        bool TryGetWeaknessAttackType(out MainBattleAttackType attackType);
    }

    public int Id { get; }

    public string Name { get; } = string.Empty;

    public int IslandWeaponType { get; }

    public int IslandWeaknessType { get; }

    public int UnlockNeedMonsterId { get; }

    public int VipAreaUnlockLv { get; }

    public int ShopCutDamageValue { get; }

    public int ShopPierceDamageValue { get; }

    public int ShopSmashDamageValue { get; }

    public int ShopHealthValue { get; }

    public int ShopHealthRegenValue { get; }

    public int ShopCutDefenseValue { get; }

    public int ShopPierceDefenseValue { get; }

    public int ShopSmashDefenseValue { get; }

    /// <summary>
    /// The island's weapon type column is read as the attack type of its enemies; the weakness
    /// column has its own lookup below.
    /// </summary>
    public bool TryGetEnemyAttackType(out MainBattleAttackType attackType) =>
        TryGetAttackType(IslandWeaponType, out attackType);

    public bool TryGetWeaknessAttackType(out MainBattleAttackType attackType) =>
        TryGetAttackType(IslandWeaknessType, out attackType);

    /// <summary>Accepts exactly 1 to 3; anything else outputs 0 and fails.</summary>
    public static bool TryGetAttackType(int weaponType, out MainBattleAttackType attackType)
    {
        // A cast alone would accept any number, as C# does not check enum casts. Here 2 gives the
        // attack type numbered 2 and true, while 0, 4 or -1 give 0 and false. The value 0 thus
        // serves as the mark of failure and must not become a valid attack type.
        attackType = weaponType is >= 1 and <= 3 ? (MainBattleAttackType)weaponType : 0;
        return attackType != 0;
    }
}
