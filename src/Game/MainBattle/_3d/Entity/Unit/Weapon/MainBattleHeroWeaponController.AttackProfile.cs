/*
 * Defines the attack phases and the timing record that says how long each part of a tentacle
 * attack lasts. The raw fields may be zero, negative or null, so timing is read through the
 * properties and Get methods, which put in fallbacks and lower limits. Per-point getters go
 * through TryGetConfiguredTiming to pick an array entry and then apply their own limit. Attack
 * type and tentacle index form the key that Matches compares.
 */
namespace MainBattle._3d.Entity.Unit;

public sealed partial class MainBattleHeroWeaponController
{
    public enum AttackPhase
    {
        Idle = 0,
        Charge = 1,
        Strike = 2,
        FollowThrough = 3,
        Return = 4,
    }

    /// <summary>
    /// Timing of one tentacle attack for one attack type on one tentacle. Per-point arrays repeat their last entry for
    /// further points; every value is read through an accessor that applies the defaults and limits.
    /// </summary>
    public struct AttackProfile
    {
        public MainBattleAttackType attackType;
        public int tentacleIndex;
        public float chargeMoveDuration;
        public float chargeHoldDuration;
        public float[]? strikeDurations;
        public float returnDuration;
        public float[]? strikeDelays;
        public float[]? followThroughDurations;
        public float[]? followThroughDelays;
        public float tipSecondStageStart;
        public float tipSecondStagePower;

        public static AttackProfile Default => new()
        {
            attackType = MainBattleAttackType.Axe,
            tentacleIndex = 1,
            chargeMoveDuration = 0.12f,
            chargeHoldDuration = 0.03f,
            returnDuration = 0.18f,
            strikeDurations = [],
            strikeDelays = [],
            followThroughDurations = [],
            followThroughDelays = [],
            tipSecondStageStart = 0.52f,
            tipSecondStagePower = 2.2f,
        };

        /// <summary>
        /// Zero or less counts as unset and gives 0.12; a positive value is raised to at least
        /// 0.01, so 0.004 becomes 0.01.
        /// </summary>
        public readonly float ChargeMoveDuration => chargeMoveDuration > 0f ? MathF.Max(chargeMoveDuration, 0.01f) : 0.12f;

        public readonly float ChargeHoldDuration => MathF.Max(chargeHoldDuration, 0f);

        public readonly float ChargeTotalDuration => ChargeMoveDuration + ChargeHoldDuration;

        /// <summary>
        /// Zero is not treated as unset here: it gives the 0.01 minimum, not the 0.18 of Default.
        /// </summary>
        public readonly float ReturnDuration => MathF.Max(returnDuration, 0.01f);

        public readonly float ReturnTotalDuration => ReturnDuration;

        /// <summary>
        /// Zero or less falls back to 0.52; other values are held within 0.1 to 0.95, so 1.5 gives
        /// 0.95.
        /// </summary>
        public readonly float TipSecondStageStart =>
            tipSecondStageStart > 0f ? Math.Clamp(tipSecondStageStart, 0.1f, 0.95f) : 0.52f;

        public readonly float TipSecondStagePower => tipSecondStagePower > 0f ? MathF.Max(tipSecondStagePower, 1f) : 2.2f;

        public readonly float StrikeTotalDuration => GetStrikeTotalDuration(1);

        public readonly float GetStrikeDelay(int pointIndex) =>
            TryGetConfiguredTiming(strikeDelays, pointIndex, out var t) ? MathF.Max(t, 0f) : 0f;

        public readonly float GetStrikeDuration(int pointIndex) =>
            TryGetConfiguredTiming(strikeDurations, pointIndex, out var t) ? MathF.Max(t, 0.01f) : 0.01f;

        public readonly float GetFollowThroughDelay(int pointIndex) =>
            TryGetConfiguredTiming(followThroughDelays, pointIndex, out var t) ? MathF.Max(t, 0f) : 0f;

        /// <summary>
        /// Without configured durations this gives 0.06, whereas a configured zero gives 0.01.
        /// </summary>
        public readonly float GetFollowThroughDuration(int pointIndex) =>
            TryGetConfiguredTiming(followThroughDurations, pointIndex, out var t) ? MathF.Max(t, 0.01f) : 0.06f;

        public readonly float GetStrikeEndTime(int pointIndex) => GetStrikeDelay(pointIndex) + GetStrikeDuration(pointIndex);

        public readonly float GetFollowThroughEndTime(int pointIndex) =>
            GetFollowThroughDelay(pointIndex) + GetFollowThroughDuration(pointIndex);

        /// <summary>
        /// Points strike in parallel, so the total is the latest end time, not a sum. With delays
        /// [0, 0.1] and durations [0.2, 0.05] the ends are 0.2 and 0.15, and the total is 0.2. A
        /// count of zero or less is treated as one point.
        /// </summary>
        public readonly float GetStrikeTotalDuration(int pointCount)
        {
            var total = 0f;
            var count = Math.Max(pointCount, 1);
            for (var i = 0; i < count; i++)
            {
                total = MathF.Max(total, GetStrikeEndTime(i));
            }

            return total;
        }

        /// <summary>
        /// One non-empty array is enough, because the getters supply a fallback for the other.
        /// </summary>
        public readonly bool HasFollowThroughTiming(int pointIndex) =>
            pointIndex >= 0 && (followThroughDurations is { Length: > 0 } || followThroughDelays is { Length: > 0 });

        public readonly bool Matches(MainBattleAttackType expectedAttackType, int expectedTentacleIndex) =>
            attackType == expectedAttackType && tentacleIndex == expectedTentacleIndex;

        public static bool HasConfiguredTiming(float[]? timings, int pointIndex) =>
            timings is { Length: > 0 } && pointIndex >= 0;

        /// <summary>
        /// An index past the end takes the last entry: [0.1, 0.2] at index 5 gives 0.2. A null or
        /// empty array or a negative index returns false with 0, leaving the fallback to the
        /// caller.
        /// </summary>
        public static bool TryGetConfiguredTiming(float[]? timings, int pointIndex, out float timing)
        {
            if (timings is { Length: > 0 } && pointIndex >= 0)
            {
                timing = timings[Math.Min(pointIndex, timings.Length - 1)];
                return true;
            }

            timing = 0f;
            return false;
        }
    }
}
