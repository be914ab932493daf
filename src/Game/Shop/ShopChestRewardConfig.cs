/*
 * Holds the quality weights of the chests and turns a uniform number into a quality by walking
 * those weights in their written order. A ShopChestRewardRule derives its quality list and total
 * weight once, on construction. TryGetRule lets only rules with a positive total through, and both
 * GetPossibleQualities and TryRollQuality rest on that. The random number comes from the caller,
 * so the same roll gives the same quality.
 */
namespace Shop;

/// <summary>One quality of a chest and its weight.</summary>
public readonly record struct ShopChestRewardWeight(ShopChestRewardQuality Quality, int Weight);

/// <summary>What a chest hands out and the weights of its qualities, in roll order.</summary>
public sealed class ShopChestRewardRule
{
    public ShopChestRewardRule(ShopChestRewardTarget target, params ShopChestRewardWeight[]? weights)
    {
        Target = target;
        Weights = weights ?? [];
        var qualities = new ShopChestRewardQuality[Weights.Count];
        var total = 0;
        for (var i = 0; i < Weights.Count; i++)
        {
            qualities[i] = Weights[i].Quality;
            // A negative weight counts as 0 here and in TryRollQuality; the two must agree, or the
            // running sum there would not end at this total.
            total += Math.Max(0, Weights[i].Weight);
        }

        Qualities = qualities;
        TotalWeight = total;
    }

    public ShopChestRewardTarget Target { get; }

    public IReadOnlyList<ShopChestRewardWeight> Weights { get; }

    public IReadOnlyList<ShopChestRewardQuality> Qualities { get; }

    public int TotalWeight { get; }
}

/// <summary>The chests' quality weights and the roll that picks a quality.</summary>
public static class ShopChestRewardConfig
{
    public const int WeaponLevelIncreasePerReward = 10;

    // the largest single-precision value below 1
    private const float LargestRollBelowOne = 0.99999994f;

    public static IReadOnlyList<ShopChestRewardQuality> EmptyQualities { get; } = [];

    public static IReadOnlyDictionary<ShopGoodsType, ShopChestRewardRule> Rules { get; } =
        new Dictionary<ShopGoodsType, ShopChestRewardRule>
        {
            [ShopGoodsType.Chest1] = new(ShopChestRewardTarget.Weapon, new(ShopChestRewardQuality.White, 50),
                new(ShopChestRewardQuality.Green, 30), new(ShopChestRewardQuality.Blue, 20)),
            [ShopGoodsType.Chest2] = new(ShopChestRewardTarget.Weapon, new(ShopChestRewardQuality.Purple, 85),
                new(ShopChestRewardQuality.Yellow, 15)),
            [ShopGoodsType.Chest3] = new(ShopChestRewardTarget.Armor, new(ShopChestRewardQuality.White, 60),
                new(ShopChestRewardQuality.Green, 30), new(ShopChestRewardQuality.Blue, 10)),
        };

    public static bool TryGetRule(ShopGoodsType type, out ShopChestRewardRule? rule)
    {
        // A rule whose weights add up to 0 is treated like a missing one, so callers may use the
        // rule without a null check after true.
        if (Rules.TryGetValue(type, out rule) && rule is { TotalWeight: > 0 })
        {
            return true;
        }

        rule = null;
        return false;
    }

    public static IReadOnlyList<ShopChestRewardQuality> GetPossibleQualities(ShopGoodsType type) =>
        TryGetRule(type, out var rule) ? rule!.Qualities : EmptyQualities;

    /// <summary>The quality a roll in [0, 1] lands on; out-of-range rolls are clamped, so 1 gives the last quality.</summary>
    public static bool TryRollQuality(ShopGoodsType type, float normalizedRoll, out ShopChestRewardQuality quality)
    {
        quality = ShopChestRewardQuality.None;
        if (!TryGetRule(type, out var rule))
        {
            return false;
        }

        // NaN and negative rolls become 0. A roll of 1 is cut to just below it, because the strict
        // comparison in the loop would match no entry if scaled equalled the total.
        var roll = float.IsNaN(normalizedRoll) || normalizedRoll < 0f ? 0f : Math.Min(normalizedRoll, LargestRollBelowOne);
        var scaled = roll * rule!.TotalWeight;
        var sum = 0f;
        foreach (var weight in rule.Weights)
        {
            sum += Math.Max(0, weight.Weight);
            // For Chest1 a roll of 0.65 scales to 65 of 100; the sums run 50, then 80, so it lands
            // on Green. An entry of weight 0 leaves the sum unchanged and is never picked.
            if (scaled < sum)
            {
                quality = weight.Quality;
                return quality != ShopChestRewardQuality.None;
            }
        }

        return false;
    }
}
