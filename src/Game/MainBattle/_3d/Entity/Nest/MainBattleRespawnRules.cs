/*
 * Forwards the nests' questions unchanged to the current MainBattleManager, except the remaining
 * daily count, which is read from MainBattlePreference. It holds no state of its own, so one
 * shared instance can serve all nests; MonsterNestEntityController.Rules starts out with it.
 */
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.Preference;

namespace MainBattle._3d.Entity.Nest;

/// <summary>The nests' questions answered by the battle rules and their store.</summary>
public sealed class MainBattleRespawnRules : IMonsterRespawnRules
{
    public static MainBattleRespawnRules Shared { get; } = new();

    /// <summary>
    /// Looked up on each call and not stored, so creating Shared does not touch the manager and a
    /// replaced instance is picked up.
    /// </summary>
    private static MainBattleManager Manager => MainBattleManager.Instance;

    public float MarkMonsterDeadAndGetRespawnRemainingTime(MonsterModel.IReadOnly monster) =>
        Manager.MarkMonsterDeadAndGetRespawnRemainingTime(monster);

    public bool TryResolvePendingMonsterRespawn(MonsterModel.IReadOnly monster, out float remaining) =>
        Manager.TryResolvePendingMonsterRespawn(monster, out remaining);

    public bool TryGetPendingMonsterRespawnTiming(MonsterModel.IReadOnly monster, DateTime utcNow,
        out float remaining, out float total) =>
        Manager.TryGetPendingMonsterRespawnTiming(monster, utcNow, out remaining, out total);

    public float GetMonsterRespawnTotalTime(MonsterModel.IReadOnly monster, float fallback) =>
        Manager.GetMonsterRespawnTotalTime(monster, fallback);

    public void ClearMonsterRespawnPending(MonsterModel.IReadOnly monster) =>
        Manager.ClearMonsterRespawnPending(monster);

    /// <summary>
    /// Bypasses the manager: the count depends on the row's id and daily quota alone, not on a
    /// pending respawn.
    /// </summary>
    public int GetMonsterRemainingRefreshTimes(int monsterId, int refreshTimes) =>
        MainBattlePreference.GetMonsterRemainingRefreshTimes(monsterId, refreshTimes);
}
