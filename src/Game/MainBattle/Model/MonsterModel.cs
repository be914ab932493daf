/*
 * Turns one monster row into checked values for the battle and answers which damage factor an
 * attack type gets. The constructor does the checking once: negative numbers become 0 and null
 * strings or lists become empty, so readers need no such checks of their own. The class has public
 * setters, while users such as MainBattleMonsterModel hold it through the nested IReadOnly
 * interface; a change made on the object is therefore visible to them at their next read. Name and
 * maximum HP come from the caller, not from the row.
 */
using ZamoUtils;
using static Generated.DicData._GameDicData;

namespace MainBattle.Model;

/// <summary>A read-only copy of one monster row, its values sanitised; only the developer console changes max HP.</summary>
public sealed class MonsterModel : MonsterModel.IReadOnly
{
    /// <summary>
    /// These factors are alternatives and are not combined; a type found in none of the four lists
    /// gets 1.
    /// </summary>
    public const float WeaknessFactor = 1.5f;
    public const float ResistanceFactor = 0.1f;
    public const float LessWeaknessFactor = 1.2f;
    public const float LessResistanceFactor = 0.5f;

    /// <summary>
    /// Written only in the constructor and only from a row, so GetAttackPower returns the same
    /// value for the life of the object.
    /// </summary>
    private HugeNumber _attackPower;

    public MonsterModel(string name, float maxHp, float moveSpeed, MonsterData? row)
    {
        Name = name ?? string.Empty;
        // Without a row the model name falls back to the display name; with a row the row's own
        // value replaces it, and a null there gives an empty string.
        ModelName = Name;
        MaxHp = maxHp;
        MoveSpeed = Math.Max(0f, moveSpeed);
        CanMove = MoveSpeed > 0f;
        CanAttack = true;
        // A monster without a row is still usable: it can attack, moves at the speed passed in,
        // and its empty type lists give every attack the factor 1.
        if (row is null)
        {
            return;
        }

        ModelName = row.ModelName ?? string.Empty;
        Id = row.Id;
        IslandId = row.IslandId;
        IslandPointId = row.IslandPointId;
        PointType = (MainBattlePointType)row.Type;
        // The row's speed replaces the moveSpeed argument, so CanMove has to be worked out again
        // from the new value.
        MoveSpeed = Math.Max(0f, row.MoveSpeed);
        CanMove = MoveSpeed > 0f;
        // The sign of Attack carries a meaning of its own: 0 is a monster that may attack with
        // power 0, while -5 is one that cannot attack, its power also stored as 0.
        CanAttack = row.Attack >= 0;
        _attackPower = Math.Max(0, row.Attack);
        AttackSpeed = Math.Max(0f, row.AttackSpeed);
        // The order matters to MainBattleMonsterModel, which reads entry 0 as the search range and
        // entry 1 as the disengage range.
        CombatRange = row.CombatRange ?? [];
        WeaknessTypes = ToAttackTypes(row.WeaknessType);
        LessWeaknessTypes = ToAttackTypes(row.LessWeaknessType);
        ResistanceTypes = ToAttackTypes(row.ResistanceType);
        LessResistanceTypes = ToAttackTypes(row.LessResistanceType);
        Reward = row.Reward ?? string.Empty;
        SpecialReward = row.SpecialReward ?? string.Empty;
        AttackType = row.WeaponType;
        CoolDown = Math.Max(0, row.CoolDown);
        RefreshTimes = Math.Max(0, row.RefreshTimes);
    }

    public interface IReadOnly
    {
        int Id { get; }

        string Name { get; }

        float MaxHp { get; }

        string ModelName { get; }

        float MoveSpeed { get; }

        bool CanMove { get; }

        int IslandId { get; }

        int IslandPointId { get; }

        MainBattlePointType PointType { get; }

        float AttackSpeed { get; }

        IReadOnlyList<float> CombatRange { get; }

        IReadOnlyList<MainBattleAttackType> WeaknessTypes { get; }

        IReadOnlyList<MainBattleAttackType> LessWeaknessTypes { get; }

        IReadOnlyList<MainBattleAttackType> ResistanceTypes { get; }

        IReadOnlyList<MainBattleAttackType> LessResistanceTypes { get; }

        string Reward { get; }

        string SpecialReward { get; }

        int CoolDown { get; }

        int RefreshTimes { get; }

        int AttackType { get; }

        bool CanAttack { get; }

        HugeNumber GetAttackPower();

        float GetIncomingDamageFactor(MainBattleAttackType attackType);
    }

    public int Id { get; set; }

    public string Name { get; set; }

    /// <summary>
    /// ResetForSpawn copies this into the unit, so a change made later reaches a monster already in
    /// battle only when it is reset or given a new maximum itself.
    /// </summary>
    public float MaxHp { get; set; }

    public string ModelName { get; set; }

    public float MoveSpeed { get; set; }

    public bool CanMove { get; set; }

    public int IslandId { get; set; }

    public int IslandPointId { get; set; }

    public MainBattlePointType PointType { get; set; }

    public float AttackSpeed { get; set; }

    /// <summary>
    /// The empty defaults here and on the type lists are what remains when the constructor returns
    /// early for a missing row.
    /// </summary>
    public IReadOnlyList<float> CombatRange { get; set; } = [];

    public IReadOnlyList<MainBattleAttackType> WeaknessTypes { get; set; } = [];

    public IReadOnlyList<MainBattleAttackType> LessWeaknessTypes { get; set; } = [];

    public IReadOnlyList<MainBattleAttackType> ResistanceTypes { get; set; } = [];

    public IReadOnlyList<MainBattleAttackType> LessResistanceTypes { get; set; } = [];

    public string Reward { get; set; } = string.Empty;

    public string SpecialReward { get; set; } = string.Empty;

    public int CoolDown { get; set; }

    public int RefreshTimes { get; set; }

    public int AttackType { get; set; }

    public bool CanAttack { get; set; }

    public HugeNumber GetAttackPower() => _attackPower;

    /// <summary>The first list holding the type decides: weakness, resistance, less weakness, less resistance.</summary>
    public float GetIncomingDamageFactor(MainBattleAttackType attackType)
    {
        // The order of the checks settles overlaps: a type in both WeaknessTypes and
        // ResistanceTypes gets 1.5, and one in both ResistanceTypes and LessWeaknessTypes gets
        // 0.1.
        if (ContainsWeaponType(WeaknessTypes, attackType))
        {
            return WeaknessFactor;
        }

        if (ContainsWeaponType(ResistanceTypes, attackType))
        {
            return ResistanceFactor;
        }

        if (ContainsWeaponType(LessWeaknessTypes, attackType))
        {
            return LessWeaknessFactor;
        }

        return ContainsWeaponType(LessResistanceTypes, attackType) ? LessResistanceFactor : 1f;
    }

    /// <summary>Makes the monster tougher at run time (developer console); never below 1.</summary>
    public void SetRuntimeMaxHp(float maxHp) => MaxHp = Math.Max(1f, maxHp);

    public static bool ContainsWeaponType(IReadOnlyList<MainBattleAttackType>? types, MainBattleAttackType type)
    {
        // A null list counts as an empty one, so the caller moves on to its next list.
        if (types is null)
        {
            return false;
        }

        for (var i = 0; i < types.Count; i++)
        {
            if (types[i] == type)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Keeps order and duplicates and only casts each number; a value with no named member stays in
    /// the list and matches only an attack type of the same number.
    /// </summary>
    private static MainBattleAttackType[] ToAttackTypes(int[]? values) =>
        values is null ? [] : Array.ConvertAll(values, static v => (MainBattleAttackType)v);
}
