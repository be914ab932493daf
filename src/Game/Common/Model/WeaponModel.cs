using Engine;
using MainBattle;
using static Generated.DicData._GameDicData;

namespace Common.Model;

/// <summary>One weapon of the game with the player's level (0: not owned) and pin flag on it.</summary>
public sealed class WeaponModel
{
    public const float MinAttackCoolDown = 0.1f;

    private readonly float[] _attackByLevel = [];

    public WeaponModel(WeaponData? row, int level, bool pinned)
    {
        if (row is null)
        {
            return;
        }

        _attackByLevel = row.Attack ?? [];
        Id = row.Id;
        WeaponType = row.WeaponType;
        Rarity = row.Rarity;
        NameKey = row.NameKey ?? string.Empty;
        AttackCoolDown = row.AttackCoolDown < MinAttackCoolDown ? MinAttackCoolDown : row.AttackCoolDown;
        EvolveLv = Math.Max(0, row.EvolveLv);
        Level = Math.Max(0, level);
        IsPinned = pinned;
    }

    public int Id { get; }

    public int WeaponType { get; }

    public int Rarity { get; }

    public float AttackCoolDown { get; }

    public int EvolveLv { get; }

    public string NameKey { get; } = string.Empty;

    public int Level { get; set; }

    public bool IsPinned { get; set; }

    public IReadOnlyList<float> AttackByLevel => _attackByLevel;

    /// <summary>Whether the weapon type is one the battle knows (1 to 3).</summary>
    public bool HasKnownAttackType => WeaponType is >= 1 and <= 3;

    public MainBattleAttackType AttackType => ToAttackType(WeaponType);

    public float AttackPower => GetAttackPower(Level);

    /// <summary>
    /// A model for the row, or false with a warning when the row is missing or its weapon type is unknown: such a
    /// weapon could not be typed by any later read.
    /// </summary>
    public static bool TryCreate(WeaponData? row, int level, bool pinned, out WeaponModel? model)
    {
        model = null;
        if (row is null)
        {
            Debug.LogWarning("WeaponModel skipped, weapon row is missing.");
            return false;
        }

        if (row.WeaponType is < 1 or > 3)
        {
            Debug.LogWarning("WeaponModel skipped, unknown weapon type. id:" + row.Id + ", type:" + row.WeaponType);
            return false;
        }

        model = new WeaponModel(row, level, pinned);
        return true;
    }

    public void SetLevel(int level) => Level = Math.Max(0, level);

    public void SetPinned(bool pinned) => IsPinned = pinned;

    /// <summary>The attack at a level: the first entry for levels up to 1, the last beyond the list, never negative.</summary>
    public float GetAttackPower(int level)
    {
        if (_attackByLevel.Length == 0)
        {
            return 0f;
        }

        var index = (int)Math.Clamp((long)level - 1, 0, _attackByLevel.Length - 1);
        return Math.Max(0f, _attackByLevel[index]);
    }

    public static MainBattleAttackType ToAttackType(int weaponType) => weaponType is >= 1 and <= 3
        ? (MainBattleAttackType)weaponType
        : throw new ArgumentOutOfRangeException(nameof(weaponType), weaponType, "Unknown weapon type");
}
