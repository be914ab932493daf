/*
 * Holds the hero's base attributes, reward bonuses, per-type battle maps and weapon slots, and
 * computes combat values from them on demand. The constructor floors the numbers it is given,
 * fills the maps through SetBattleAttributes and then copies the weapons. Afterwards
 * SetRewardBonuses, SetBattleAttributes and the slot methods change that state in whatever order
 * suits the caller, and the getters combine it anew on the next read. Levels are turned into rates
 * and speeds by BattleHelper. The class takes no locks.
 */
using MainBattle;
using MainBattle.Business;
using ZamoUtils;

namespace Common.Model;

/// <summary>
/// The hero's saved attributes and equipped weapons, with every combat value derived on read. Weapon slots count
/// from 1 (slot 1 the hand weapon, 2 to 5 the tentacles); the slot list only grows.
/// </summary>
public sealed partial class HeroModel : HeroModel.IReadOnly
{
    public const float DefaultAttackPowerPercent = 1.0f;

    /// <summary>
    /// Fill writes a default for each type listed here. A type left out would read as 0 until an
    /// entry is given, which for the attack multiplier cancels the whole attack.
    /// </summary>
    private static readonly MainBattleAttackType[] AttackTypes =
        [MainBattleAttackType.Axe, MainBattleAttackType.Knife, MainBattleAttackType.Hammer];

    /// <summary>
    /// Null marks an empty slot. The models are held by reference, so a level set on a weapon
    /// elsewhere counts here at once.
    /// </summary>
    private readonly List<WeaponModel?> _weapons = [];
    private readonly Dictionary<MainBattleAttackType, HugeNumber> _attackPowerByType = [];
    private readonly Dictionary<MainBattleAttackType, float> _attackPowerPercentByType = [];
    private readonly Dictionary<MainBattleAttackType, HugeNumber> _defensePowerByType = [];
    private readonly Dictionary<MainBattleAttackType, float> _defensePowerPercentByType = [];

    /// <summary>
    /// Base values stay apart from the reward bonuses, so a bonus can be replaced without first
    /// undoing the former one.
    /// </summary>
    private readonly HugeNumber _baseMaxHp;
    private readonly int _baseMoveSpeedLevel;
    private readonly HugeNumber _baseHpRecoveryPerSecond;
    private readonly HugeNumber _baseUniversalDefense;
    private readonly float _baseUniversalDefensePercent;

    private HugeNumber _maxHpRewardBonus;
    private int _moveSpeedLevelRewardBonus;
    private HugeNumber _hpRecoveryRewardBonus;

    public HeroModel(
        string name,
        HugeNumber baseMaxHp,
        int baseMoveSpeedLevel,
        HugeNumber baseHpRecoveryPerSecond,
        int critRateLevel,
        int critDamageLevel,
        IEnumerable<WeaponModel?>? weapons,
        IReadOnlyDictionary<MainBattleAttackType, HugeNumber>? attackPowerByType,
        IReadOnlyDictionary<MainBattleAttackType, HugeNumber>? defensePowerByType,
        int dodgeLevel,
        IReadOnlyDictionary<MainBattleAttackType, float>? attackPowerPercentByType,
        IReadOnlyDictionary<MainBattleAttackType, float>? defensePowerPercentByType,
        HugeNumber universalDefense,
        float universalDefensePercent,
        int superCritRateLevel,
        int superCritDamageLevel,
        int globalAttackPercentLevel,
        int globalDefensePercentLevel)
    {
        Name = name ?? string.Empty;
        // The floors differ: max HP, move speed, crit rate, crit damage and super crit damage
        // start at 1 or more, while dodge, super crit rate and the two global levels may be 0.
        _baseMaxHp = baseMaxHp < 1 ? 1 : baseMaxHp;
        _baseMoveSpeedLevel = Math.Max(1, baseMoveSpeedLevel);
        _baseHpRecoveryPerSecond = BattleHelper.Max(baseHpRecoveryPerSecond, 0);
        CritRateLevel = Math.Max(1, critRateLevel);
        CritDamageLevel = Math.Max(1, critDamageLevel);
        DodgeLevel = Math.Max(0, dodgeLevel);
        _baseUniversalDefense = BattleHelper.Max(universalDefense, 0);
        _baseUniversalDefensePercent = NonNegative(universalDefensePercent);
        SuperCritRateLevel = Math.Max(0, superCritRateLevel);
        SuperCritDamageLevel = Math.Max(1, superCritDamageLevel);
        GlobalAttackPercentLevel = Math.Max(0, globalAttackPercentLevel);
        GlobalDefensePercentLevel = Math.Max(0, globalDefensePercentLevel);
        SetBattleAttributes(attackPowerByType, defensePowerByType, attackPowerPercentByType, defensePowerPercentByType);
        if (weapons is not null)
        {
            // Nulls are copied along, since dropping one would shift the weapons after it to a
            // lower slot.
            _weapons.AddRange(weapons);
        }
    }

    public string Name { get; set; }

    /// <summary>
    /// This setter and the other level setters store the number as given; the floors are applied in
    /// the constructor.
    /// </summary>
    public int CritRateLevel { get; set; }

    public int CritDamageLevel { get; set; }

    public int DodgeLevel { get; set; }

    public int SuperCritRateLevel { get; set; }

    public int SuperCritDamageLevel { get; set; }

    public int GlobalAttackPercentLevel { get; set; }

    public int GlobalDefensePercentLevel { get; set; }

    /// <summary>The slots in order (element i is slot i + 1), empty ones as null.</summary>
    public IReadOnlyList<WeaponModel?> Weapons => _weapons;

    public HugeNumber MaxHp
    {
        get
        {
            // Base 100 with bonus 20 gives 120.
            var sum = _baseMaxHp + _maxHpRewardBonus;
            return sum < 1 ? 1 : sum;
        }
    }

    /// <summary>
    /// Base level 3 with bonus 2 gives 5, and MoveSpeed is calculated from that sum, not from the
    /// base level.
    /// </summary>
    public int MoveSpeedLevel => Math.Max(1, _baseMoveSpeedLevel + _moveSpeedLevelRewardBonus);

    public float MoveSpeed => BattleHelper.CalculateHeroMoveSpeed(MoveSpeedLevel);

    public HugeNumber HpRecoveryPerSecond => BattleHelper.Max(_baseHpRecoveryPerSecond + _hpRecoveryRewardBonus, 0);

    public float CritRate => BattleHelper.CalculateHeroCritRate(CritRateLevel);

    public float CritDamage => BattleHelper.CalculateHeroCritDamage(CritDamageLevel);

    /// <summary>
    /// Clamped so that the result stays within 0 to 1 at high levels too.
    /// </summary>
    public float DodgeRate => Math.Clamp(BattleHelper.CalculateHeroDodgeRate(DodgeLevel), 0f, 1f);

    /// <summary>
    /// Counts slots, empty ones included, not the weapons in them.
    /// </summary>
    public int WeaponCount => _weapons.Count;

    public HugeNumber UniversalDefense => BattleHelper.Max(_baseUniversalDefense, 0);

    public float UniversalDefensePercent => NonNegative(_baseUniversalDefensePercent);

    public float SuperCritRate => BattleHelper.CalculateHeroSuperCritRate(SuperCritRateLevel);

    public float SuperCritDamage => BattleHelper.CalculateHeroSuperCritDamage(SuperCritDamageLevel);

    public float GlobalAttackPercent => BattleHelper.CalculateHeroGlobalAttackPercent(GlobalAttackPercentLevel);

    public float GlobalDefensePercent => BattleHelper.CalculateHeroGlobalDefensePercent(GlobalDefensePercentLevel);

    /// <summary>
    /// Replaces the former bonuses instead of adding to them: max HP bonuses of 20 and then 30
    /// leave 30, so pass the totals. Negative values count as 0.
    /// </summary>
    public void SetRewardBonuses(HugeNumber maxHpBonus, HugeNumber hpRecoveryBonus, int moveSpeedLevelBonus)
    {
        _maxHpRewardBonus = BattleHelper.Max(maxHpBonus, 0);
        _hpRecoveryRewardBonus = BattleHelper.Max(hpRecoveryBonus, 0);
        _moveSpeedLevelRewardBonus = Math.Max(0, moveSpeedLevelBonus);
    }

    /// <summary>Resets the three attack types of each map to its default, then copies the given entries over them.</summary>
    public void SetBattleAttributes(
        IReadOnlyDictionary<MainBattleAttackType, HugeNumber>? attackPowerByType,
        IReadOnlyDictionary<MainBattleAttackType, HugeNumber>? defensePowerByType,
        IReadOnlyDictionary<MainBattleAttackType, float>? attackPowerPercentByType,
        IReadOnlyDictionary<MainBattleAttackType, float>? defensePowerPercentByType)
    {
        Fill(_attackPowerByType, attackPowerByType, 0);
        Fill(_defensePowerByType, defensePowerByType, 0);
        // The attack percent is a multiplier, so its neutral default is 1; the defense percent is
        // a share taken off, so its neutral default is 0.
        Fill(_attackPowerPercentByType, attackPowerPercentByType, DefaultAttackPowerPercent);
        Fill(_defensePowerPercentByType, defensePowerPercentByType, 0f);
    }

    public bool SetWeaponByIndex(int slot, WeaponModel? weapon)
    {
        if (slot < 1)
        {
            return false;
        }

        // Makes the index below valid: for slot 4 on a list of one, three nulls are added and
        // index 3 exists. No upper limit is applied to the slot.
        EnsureWeaponSlotCount(slot);
        _weapons[slot - 1] = weapon;
        return true;
    }

    /// <summary>
    /// A slot past the end is created empty and the call returns true; clearing the last slot does
    /// not shorten the list.
    /// </summary>
    public bool ClearWeaponByIndex(int slot) => SetWeaponByIndex(slot, null);

    public void EnsureWeaponSlotCount(int count)
    {
        while (_weapons.Count < count)
        {
            _weapons.Add(null);
        }
    }

    public int FindWeaponIndexById(int weaponId, int firstSlot, int lastSlot)
    {
        // Ids of 0 or below are no weapon ids here; a WeaponModel made without a row has Id 0 and
        // must not match.
        if (weaponId <= 0)
        {
            return 0;
        }

        // The range is inclusive and cut to the existing slots: with three slots, a search from 0
        // to 5 looks at 1 to 3.
        var last = Math.Min(_weapons.Count, lastSlot);
        for (var slot = Math.Max(1, firstSlot); slot <= last; slot++)
        {
            if (_weapons[slot - 1]?.Id == weaponId)
            {
                return slot;
            }
        }

        return 0;
    }

    private static void Fill(Dictionary<MainBattleAttackType, HugeNumber> target,
        IReadOnlyDictionary<MainBattleAttackType, HugeNumber>? source, HugeNumber defaultValue)
    {
        // Defaults go in first, so a type missing from the source falls back to its default
        // instead of keeping the value of an earlier call.
        foreach (var type in AttackTypes)
        {
            target[type] = defaultValue;
        }

        if (source is not null)
        {
            foreach (var (type, value) in source)
            {
                target[type] = BattleHelper.Max(value, 0);
            }
        }
    }

    private static void Fill(Dictionary<MainBattleAttackType, float> target,
        IReadOnlyDictionary<MainBattleAttackType, float>? source, float defaultValue)
    {
        // With a default of 1 and a source holding just Axe at 1.5, Axe ends at 1.5 and Knife and
        // Hammer at 1.
        foreach (var type in AttackTypes)
        {
            target[type] = defaultValue;
        }

        if (source is not null)
        {
            foreach (var (type, value) in source)
            {
                target[type] = NonNegative(value);
            }
        }
    }

    // NaN counts as 0 too: a stored NaN would poison every product it meets
    private static float NonNegative(float value) => value > 0f ? value : 0f;
}
