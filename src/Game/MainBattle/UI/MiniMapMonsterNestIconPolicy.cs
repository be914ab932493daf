/*
 * Decides from a monster's reward, point type and kill record whether its nest is marked as a
 * weapon level-up, and finds the weapon row concerned. The public checks all go through
 * TryGetCachedReward, which parses a reward text on first sight and answers from a shared static
 * dictionary afterwards.
 */
using static Generated.DicData._GameDicData;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.Preference;

namespace MainBattle.UI;

/// <summary>
/// Which marker and icon a nest's monster gets on the mini-map. A monster's reward text is parsed once per process;
/// the answer, valid or not, is kept.
/// </summary>
public static class MiniMapMonsterNestIconPolicy
{
    /// <summary>
    /// Keyed by the exact reward text, so two monsters with the same text share one entry. Nothing
    /// here removes entries.
    /// </summary>
    public static Dictionary<string, CachedReward> RewardCache { get; } = new(StringComparer.Ordinal);

    public static bool HasEliteMonsterNestIconReward(MonsterModel.IReadOnly? model) =>
        model is not null && TryGetCachedReward(model.Reward, out var reward)
                          && reward.Type == MainBattleRewardType.WeaponLevelUp;

    /// <summary>
    /// The kill record is consulted just for red bosses, and the reward last. A red boss not yet
    /// killed yields false whatever its reward.
    /// </summary>
    public static bool ShouldUseEliteIconForRedIconBoss(MonsterModel.IReadOnly? model) =>
        model is { PointType: MainBattlePointType.RedIconBoss }
        && MainBattlePreference.IsMonsterKilledOnce(model.Id)
        && HasEliteMonsterNestIconReward(model);

    /// <summary>
    /// The reward check comes first and is false for a null model, which is what makes the
    /// dereference after it valid.
    /// </summary>
    public static bool ShouldUseWeaponUpMarker(MonsterModel.IReadOnly? model) =>
        HasEliteMonsterNestIconReward(model)
        && (model!.PointType == MainBattlePointType.EliteMonster || ShouldUseEliteIconForRedIconBoss(model));

    /// <summary>The weapon row the monster's weapon level-up reward names, in table order.</summary>
    public static bool TryGetWeaponLevelUpData(MonsterModel.IReadOnly? model, out WeaponData? weapon)
    {
        weapon = null;
        if (model is null || !TryGetCachedReward(model.Reward, out var reward)
                          || reward.Type != MainBattleRewardType.WeaponLevelUp
                          || Manager.DicDataManager.Instance.AllWeaponData is not { } rows)
        {
            return false;
        }

        // Linear scan in which null rows are skipped and the first matching id wins. No match
        // leaves the weapon null and returns false.
        foreach (var row in rows)
        {
            if (row is not null && row.Id == reward.IntValue)
            {
                weapon = row;
                return true;
            }
        }

        return false;
    }

    public static bool TryGetCachedReward(string? rawReward, out MainBattleReward reward)
    {
        // Blank text is answered before the dictionary is touched, since a null key would throw
        // there.
        if (string.IsNullOrWhiteSpace(rawReward))
        {
            reward = default;
            return false;
        }

        if (!RewardCache.TryGetValue(rawReward, out var cached))
        {
            // A failed parse is stored as well, so malformed text is not parsed again at each
            // refresh.
            var valid = MainBattleReward.TryParse(rawReward, out var parsed);
            cached = new CachedReward(valid, parsed);
            RewardCache[rawReward] = cached;
        }

        reward = cached.Reward;
        return cached.IsValid;
    }

    public readonly record struct CachedReward(bool IsValid, MainBattleReward Reward);
}
