using MainBattle.Model;

namespace MainBattle._3d.Entity.Nest;

/// <summary>
/// Respawn rules kept in memory, until the battle rules' store answers: a monster that refreshes is due again after
/// its cooldown and is always granted; the daily count never runs out.
/// </summary>
public sealed class LocalMonsterRespawnRules : IMonsterRespawnRules
{
    public float MarkMonsterDeadAndGetRespawnRemainingTime(MonsterModel.IReadOnly monster) =>
        monster.RefreshTimes > 0 ? monster.CoolDown : 0f;

    public bool TryResolvePendingMonsterRespawn(MonsterModel.IReadOnly monster, out float remaining)
    {
        remaining = 0f;
        return true;
    }

    public bool TryGetPendingMonsterRespawnTiming(MonsterModel.IReadOnly monster, DateTime utcNow,
        out float remaining, out float total)
    {
        remaining = 0f;
        total = 0f;
        return false;
    }

    public float GetMonsterRespawnTotalTime(MonsterModel.IReadOnly monster, float fallback) =>
        MathF.Max(Math.Max(0, monster.CoolDown), fallback);

    public void ClearMonsterRespawnPending(MonsterModel.IReadOnly monster)
    {
    }

    public int GetMonsterRemainingRefreshTimes(int monsterId, int refreshTimes) => Math.Max(0, refreshTimes);
}
