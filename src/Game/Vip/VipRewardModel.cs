/*
 * Parses one perk out of a text cell and a numeric tag, and refuses whatever does not fit the
 * enums or the value rules. TryCreate runs the checks from the tag to the text to the value, logs
 * the first that fails with the VIP level, and builds the object after the last has passed.
 */
using System.Globalization;
using Engine;

namespace Vip;

/// <summary>One perk of a VIP level, parsed from a "type_value" cell and its tag.</summary>
public sealed class VipRewardModel : VipRewardModel.IReadOnly
{
    private VipRewardModel(VipRewardType type, VipRewardTag tag, decimal value)
    {
        Type = type;
        Tag = tag;
        Value = value;
    }

    public interface IReadOnly
    {
        VipRewardType Type { get; }

        VipRewardTag Tag { get; }

        decimal Value { get; }
    }

    public VipRewardType Type { get; }

    public VipRewardTag Tag { get; }

    public decimal Value { get; }

    /// <summary>
    /// These perks are simply on or off, so TryCreate accepts no value but 1 for them.
    /// </summary>
    public static bool IsParameterless(VipRewardType type) =>
        type is VipRewardType.DailyChest or VipRewardType.Island3VipArea or VipRewardType.Island6VipArea
            or VipRewardType.ExtraWeaponSlot;

    public static bool TryCreate(string? rawReward, int rawTag, int vipLevel, out VipRewardModel? model)
    {
        model = null;
        if (!Enum.IsDefined((VipRewardTag)rawTag))
        {
            Warn("Invalid VIP reward tag. vipLevel:{0}, tag:{1}.", vipLevel, rawTag);
            return false;
        }

        if (string.IsNullOrWhiteSpace(rawReward))
        {
            Warn("VIP reward is empty. vipLevel:{0}.", vipLevel);
            return false;
        }

        var parts = rawReward.Trim().Split('_');
        // The invariant culture keeps the point as decimal separator on any machine: "5_12.5"
        // gives DailyChestBonus with 12.5. None needs its own test because 0 is a defined member
        // and would pass IsDefined. Zero and negative values are refused too.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var rawType)
            || rawType == (int)VipRewardType.None || !Enum.IsDefined((VipRewardType)rawType)
            || !decimal.TryParse(parts[1], NumberStyles.Number, CultureInfo.InvariantCulture, out var value)
            || value <= 0)
        {
            Warn("Invalid VIP reward. vipLevel:{0}, reward:{1}.", vipLevel, rawReward);
            return false;
        }

        var type = (VipRewardType)rawType;
        // "4_1" is a valid DailyChest, while "4_2" parses but is dropped here.
        if (IsParameterless(type) && value != 1)
        {
            Warn("Invalid parameterless VIP reward value. vipLevel:{0}, reward:{1}.", vipLevel, rawReward);
            return false;
        }

        model = new VipRewardModel(type, (VipRewardTag)rawTag, value);
        return true;
    }

    private static void Warn(string format, params object?[] args) =>
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, format, args));
}
