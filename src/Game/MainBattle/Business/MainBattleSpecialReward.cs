/*
 * Turns a monster's special-reward cell into a typed value. TryParse checks the cell's shape, then
 * its type, then its value, and the first check to fail goes through Invalid, so a bad cell logs
 * one warning.
 */
using System.Globalization;
using Engine;

namespace MainBattle.Business;

public enum MainBattleSpecialRewardType
{
    None = 0,
    EquipmentSlot = 1,
}

/// <summary>A monster's one-time reward, from its special-reward cell: the type number, '_', the value.</summary>
public readonly struct MainBattleSpecialReward(MainBattleSpecialRewardType type, int intValue)
{
    public const char RewardSeparator = '_';

    public const int MaxEquipmentSlotIndex = 5;

    public MainBattleSpecialRewardType Type { get; } = type;

    /// <summary>For an equipment slot, the hero weapon slot index 1..5.</summary>
    public int IntValue { get; } = intValue;

    public bool HasReward => Type != MainBattleSpecialRewardType.None;

    /// <summary>Empty text and "-1" are no reward, silently; any other unusable cell warns.</summary>
    public static bool TryParse(string? text, out MainBattleSpecialReward reward)
    {
        // Assigned before any check, so each false return hands back the default value, whose type
        // is None.
        reward = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var trimmed = text.Trim();
        if (trimmed == "-1")
        {
            return false;
        }

        var parts = trimmed.Split(RewardSeparator);
        if (parts.Length != 2)
        {
            return Invalid("Invalid monster special reward format: ", trimmed);
        }

        // Parsing alone accepts any integer: "9_1" is stopped by IsDefined, while "0_1" needs its
        // own test because None is a defined member.
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var typeNumber)
            || typeNumber == (int)MainBattleSpecialRewardType.None
            || !Enum.IsDefined((MainBattleSpecialRewardType)typeNumber))
        {
            return Invalid("Invalid monster special reward type: ", trimmed);
        }

        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < 1)
        {
            return Invalid("Invalid monster special reward value: ", trimmed);
        }

        var type = (MainBattleSpecialRewardType)typeNumber;
        // Values below 1 are already gone, so this closes the range from above: "1_5" gives slot
        // 5, "1_6" warns.
        if (type == MainBattleSpecialRewardType.EquipmentSlot && value > MaxEquipmentSlotIndex)
        {
            return Invalid("Invalid monster special reward equipment slot: ", trimmed);
        }

        reward = new MainBattleSpecialReward(type, value);
        return true;
    }

    /// <summary>
    /// Returns false so that a caller can warn and fail in one return statement; the out reward is
    /// already empty by then.
    /// </summary>
    private static bool Invalid(string message, string text)
    {
        Debug.LogWarning(message + text + ".");
        return false;
    }
}
