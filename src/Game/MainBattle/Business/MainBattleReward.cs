using System.Globalization;
using Engine;
using ZamoUtils;

namespace MainBattle.Business;

/// <summary>
/// One reward: its kind, its amount and, for move-speed levels and weapon level-ups, the count or weapon id. The
/// default value is the empty reward. Its text form is the type number, "_", then the amount ("1_50", "7_4").
/// </summary>
public readonly struct MainBattleReward
{
    public const char RewardSeparator = '_';

    public MainBattleReward(MainBattleRewardType type, HugeNumber value, int intValue)
    {
        Type = type;
        Value = value;
        IntValue = intValue;
    }

    public MainBattleRewardType Type { get; }

    public HugeNumber Value { get; }

    public int IntValue { get; }

    public bool HasReward => Type != MainBattleRewardType.None;

    /// <summary>
    /// Parses a reward cell; false with the empty reward for blank text and "-1" (no reward, not logged) and for
    /// malformed text (one warning). Never throws; numbers are read in the invariant culture.
    /// </summary>
    public static bool TryParse(string? rawReward, out MainBattleReward reward)
    {
        reward = default;
        if (string.IsNullOrWhiteSpace(rawReward))
        {
            return false;
        }

        var text = rawReward.Trim();
        if (text == "-1")
        {
            return false;
        }

        var parts = text.Split(RewardSeparator);
        if (parts.Length != 2)
        {
            Debug.LogWarning("Invalid monster reward format: " + text + ".");
            return false;
        }

        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var typeNumber)
            || !Enum.IsDefined((MainBattleRewardType)typeNumber) || typeNumber == (int)MainBattleRewardType.None)
        {
            Debug.LogWarning("Invalid monster reward type: " + text + ".");
            return false;
        }

        var type = (MainBattleRewardType)typeNumber;
        if (type is MainBattleRewardType.MoveSpeedLevel or MainBattleRewardType.WeaponLevelUp)
        {
            if (int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) && count > 0)
            {
                reward = new MainBattleReward(type, new HugeNumber(count), count);
                return true;
            }
        }
        else if (double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var amount)
                 && double.IsFinite(amount) && amount > 0)
        {
            reward = new MainBattleReward(type, new HugeNumber(amount), 0);
            return true;
        }

        Debug.LogWarning("Invalid monster reward value: " + text + ".");
        return false;
    }
}
