using MainBattle.Model;

namespace MainBattle._3d.Entity.Nest;

/// <summary>The battle rules a nest asks about deaths, daily quotas and pending respawns.</summary>
public interface IMonsterRespawnRules
{
    /// <summary>Records the death; seconds until the respawn is due (0 for a monster that stays dead).</summary>
    float MarkMonsterDeadAndGetRespawnRemainingTime(MonsterModel.IReadOnly monster);

    /// <summary>True when the due respawn may happen now; otherwise the seconds to wait before asking again.</summary>
    bool TryResolvePendingMonsterRespawn(MonsterModel.IReadOnly monster, out float remaining);

    bool TryGetPendingMonsterRespawnTiming(MonsterModel.IReadOnly monster, DateTime utcNow, out float remaining,
        out float total);

    /// <summary>The whole cooldown of a pending respawn, at least <paramref name="fallback"/>.</summary>
    float GetMonsterRespawnTotalTime(MonsterModel.IReadOnly monster, float fallback);

    void ClearMonsterRespawnPending(MonsterModel.IReadOnly monster);

    int GetMonsterRemainingRefreshTimes(int monsterId, int refreshTimes);
}
