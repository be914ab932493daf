/*
 * Holds the texts AppTracker sends: event names, parameter keys and goods-type values. Changing
 * one changes what is sent, so data collected under the old text no longer lines up with the new.
 */
namespace App;

/// <summary>The game's own analytics event names, parameter keys and goods types.</summary>
public static class AppTrackerEvents
{
    public static class Name
    {
        public const string IslandUnlock = "island_unlock";
        public const string MonsterDefeat = "monster_defeat";
        public const string GemConsume = "gem_consume";
        public const string HeroDeath = "hero_death";
    }

    public static class ParameterKey
    {
        public const string IslandId = "island_id";
        public const string MonsterId = "monster_id";
        public const string PlayerTotalDuration = "player_total_duration";
        public const string PlayerTotalDays = "player_total_days";
        public const string PlayerTotalDeath = "player_total_death";
        public const string AdWatchTimes = "ad_watch_times";
        /// <summary>
        /// The upper-case ending differs from the other keys and is part of the text sent.
        /// </summary>
        public const string PaymentAmountUsd = "payment_amount_USD";
        public const string Amount = "amount";
        public const string GoodsType = "goods_type";
    }

    /// <summary>
    /// Values for ParameterKey.GoodsType; TrackGemConsume accepts any text that is not blank and
    /// does not check it against these.
    /// </summary>
    public static class GoodsType
    {
        public const string Chest = "Chest";
        public const string DamageValue = "DamageValue";
        public const string HealthValue = "HealthValue";
        public const string DefenseValue = "DefenseValue";
    }
}
