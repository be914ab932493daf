using Common.Business;
using MainBattle.Model;
using MainBattle.Preference;

namespace MainBattle.Business;

// Monster life across deaths, restarts and UTC days. A respawn spends one of the day's refreshes only when it
// actually happens. Waits are measured on the device's UTC clock but never exceed the wait they were scheduled
// with: a clock set back re-bases the pending respawn instead of freezing it for the time moved, and a due instant
// further off than any wait the game schedules (a day, or the cool-down at its longest) is brought within it.
public sealed partial class MainBattleManager
{
    /// <summary>Whether a monster is created when the battle is built; Pending comes with the seconds to wait.</summary>
    public MonsterSpawnState GetInitialMonsterSpawnState(MonsterModel.IReadOnly? monster, out float remainingSeconds)
    {
        remainingSeconds = 0f;
        if (monster is null)
        {
            return MonsterSpawnState.Skip;
        }

        if (monster.RefreshTimes <= 0)
        {
            return MainBattlePreference.IsMonsterPermanentlyDead(monster.Id)
                ? MonsterSpawnState.Skip
                : MonsterSpawnState.SpawnNow;
        }

        // a new day's quota is granted here, but an alive monster costs none of it
        MainBattlePreference.EnsureMonsterDailyRefresh(monster.Id, monster.RefreshTimes, GameUtcNow);
        if (!MainBattlePreference.IsMonsterRespawnPending(monster.Id))
        {
            return MonsterSpawnState.SpawnNow;
        }

        return TryResolvePendingMonsterRespawn(monster, out remainingSeconds)
            ? MonsterSpawnState.SpawnNow
            : MonsterSpawnState.Pending;
    }

    /// <summary>Records the death and schedules the respawn; the seconds until it is due.</summary>
    public float MarkMonsterDeadAndGetRespawnRemainingTime(MonsterModel.IReadOnly? monster)
    {
        if (monster is null)
        {
            return 0f;
        }

        MainBattlePreference.SetMonsterKilledOnce(monster.Id, true);
        if (monster.RefreshTimes <= 0)
        {
            MainBattlePreference.SetMonsterPermanentlyDead(monster.Id, true);
            MainBattlePreference.ClearMonsterRespawnPending(monster.Id);
            return 0f;
        }

        var now = DeviceUtcNow;
        MainBattlePreference.EnsureMonsterDailyRefresh(monster.Id, monster.RefreshTimes, now);
        var due = MainBattlePreference.GetMonsterRemainingRefreshTimes(monster.Id, monster.RefreshTimes) == 0
            ? MainBattlePreference.GetNextUtcDayStart(now)
            : AddSeconds(now, GetRefreshDelay(monster));
        MainBattlePreference.SetMonsterRespawnPending(monster.Id, due, now);
        return GetRemainingSeconds(due, now);
    }

    /// <summary>True when the pending respawn is due and a refresh is left (it is spent); else the seconds to wait.</summary>
    public bool TryResolvePendingMonsterRespawn(MonsterModel.IReadOnly? monster, out float remainingSeconds)
    {
        remainingSeconds = 0f;
        if (monster is null || monster.RefreshTimes <= 0 || !MainBattlePreference.IsMonsterRespawnPending(monster.Id))
        {
            return false;
        }

        var now = DeviceUtcNow;
        var due = GetPendingDue(monster, now);
        if (due > now)
        {
            remainingSeconds = GetRemainingSeconds(due, now);
            return false;
        }

        MainBattlePreference.EnsureMonsterDailyRefresh(monster.Id, monster.RefreshTimes, now);
        if (MainBattlePreference.TryConsumeMonsterRefreshTime(monster.Id, monster.RefreshTimes))
        {
            MainBattlePreference.ClearMonsterRespawnPending(monster.Id);
            return true;
        }

        var nextDay = MainBattlePreference.GetNextUtcDayStart(now);
        MainBattlePreference.SetMonsterRespawnPending(monster.Id, nextDay, now);
        remainingSeconds = GetRemainingSeconds(nextDay, now);
        return false;
    }

    /// <summary>The pending respawn's remaining and whole wait at <paramref name="utcNow"/>, for displays.</summary>
    public bool TryGetPendingMonsterRespawnTiming(MonsterModel.IReadOnly? monster, DateTime utcNow,
        out float remainingSeconds, out float totalSeconds)
    {
        remainingSeconds = 0f;
        totalSeconds = 0f;
        if (monster is null || monster.RefreshTimes <= 0 || !MainBattlePreference.IsMonsterRespawnPending(monster.Id))
        {
            return false;
        }

        var now = ToUtc(utcNow);
        remainingSeconds = GetRemainingSeconds(GetPendingDue(monster, now), now);
        totalSeconds = GetMonsterRespawnTotalTime(monster, remainingSeconds);
        return true;
    }

    public bool TryGetMonsterRespawnCooldown(MonsterModel.IReadOnly? monster, out float remainingSeconds,
        out float totalSeconds) =>
        TryGetPendingMonsterRespawnTiming(monster, DeviceUtcNow, out remainingSeconds, out totalSeconds)
        && remainingSeconds > 0f;

    /// <summary>The whole wait of the pending respawn, at least the fallback; a day when the quota is used up.</summary>
    public float GetMonsterRespawnTotalTime(MonsterModel.IReadOnly? monster, float fallbackRemainingSeconds)
    {
        var fallback = Math.Max(0f, fallbackRemainingSeconds);
        if (monster is null || monster.RefreshTimes <= 0)
        {
            return fallback;
        }

        var due = MainBattlePreference.GetMonsterRespawnReadyUtc(monster.Id);
        var start = MainBattlePreference.GetMonsterRespawnStartedUtc(monster.Id);
        if (due <= DateTime.MinValue || start <= DateTime.MinValue || due <= start)
        {
            return fallback;
        }

        return MainBattlePreference.GetMonsterRemainingRefreshTimes(monster.Id, monster.RefreshTimes) == 0
            ? Math.Max(fallback, UtcDayRefreshCooldownSeconds)
            : Math.Max((float)(due - start).TotalSeconds, fallback);
    }

    public void ClearMonsterRespawnPending(MonsterModel.IReadOnly? monster)
    {
        if (monster is { RefreshTimes: > 0 })
        {
            MainBattlePreference.ClearMonsterRespawnPending(monster.Id);
        }
    }

    /// <summary>
    /// Applies the monster's one-time special reward; true with the slot when a hero weapon slot was unlocked.
    /// A reward whose slot is open already is not claimed: it warns again at every kill of its monster.
    /// </summary>
    public bool TryApplyMonsterSpecialReward(MonsterModel.IReadOnly? monster, out int unlockedWeaponSlotIndex)
    {
        unlockedWeaponSlotIndex = 0;
        if (monster is null || monster.Id <= 0 || MainBattlePreference.IsMonsterSpecialRewardClaimed(monster.Id)
            || !MainBattleSpecialReward.TryParse(monster.SpecialReward, out var reward))
        {
            return false;
        }

        if (reward.Type != MainBattleSpecialRewardType.EquipmentSlot)
        {
            Engine.Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Unsupported monster special reward type: {0}.", reward.Type));
            return false;
        }

        return TryApplyEquipmentSlotSpecialReward(monster, reward, out unlockedWeaponSlotIndex);
    }

    private static bool TryApplyEquipmentSlotSpecialReward(MonsterModel.IReadOnly monster,
        MainBattleSpecialReward reward, out int unlockedWeaponSlotIndex)
    {
        unlockedWeaponSlotIndex = 0;
        var slot = reward.IntValue;
        var player = PlayerManager.Instance;
        if (player.IsMainHeroWeaponSlotUnlocked(slot))
        {
            Engine.Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Monster {0} special reward {1} targets already unlocked equipment slot {2}.", monster.Id,
                monster.SpecialReward, slot));
            return false;
        }

        if (!player.TryUnlockMainHeroWeaponSlot(slot))
        {
            return false;
        }

        MainBattlePreference.SetMonsterSpecialRewardClaimed(monster.Id, true);
        unlockedWeaponSlotIndex = slot;
        return true;
    }

    private static float GetRemainingSeconds(DateTime due, DateTime now) =>
        Math.Max(0f, (float)(ToUtc(due) - ToUtc(now)).TotalSeconds);

    private static DateTime AddSeconds(DateTime instant, float seconds)
    {
        var ticks = (long)Math.Round(seconds * (double)TimeSpan.TicksPerSecond);
        return ticks >= DateTime.MaxValue.Ticks - instant.Ticks
            ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc)
            : instant.AddTicks(ticks);
    }

    /// <summary>
    /// The stored due instant, seen from <paramref name="now"/>: when the clock stands before the instant the
    /// respawn was scheduled at, the schedule is moved to start now with its whole wait, so it waits no longer
    /// than it was meant to. A due instant further off than the longest wait the monster can have is moved to
    /// that wait from now, with one warning.
    /// </summary>
    private static DateTime GetPendingDue(MonsterModel.IReadOnly monster, DateTime now)
    {
        var due = MainBattlePreference.GetMonsterRespawnReadyUtc(monster.Id);
        var start = MainBattlePreference.GetMonsterRespawnStartedUtc(monster.Id);
        var longest = TimeSpan.FromSeconds(Math.Max(UtcDayRefreshCooldownSeconds,
            Math.Max(0, monster.CoolDown) * SmallMonsterRefreshMaxFactor));
        var scheduled = start > DateTime.MinValue && due > start ? due - start : longest;
        if (scheduled > longest)
        {
            scheduled = longest;
        }

        if (start > DateTime.MinValue && due > start && now < start)
        {
            return Rebase(monster.Id, now, scheduled);
        }

        if (due <= now || due - now <= longest)
        {
            return due;
        }

        Engine.Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Monster {0} respawn due {1:O} is further off than any wait; due {2:0} s from now.", monster.Id, due,
            scheduled.TotalSeconds));
        return Rebase(monster.Id, now, scheduled);
    }

    private static DateTime Rebase(int monsterId, DateTime now, TimeSpan wait)
    {
        var rebased = now + wait;
        MainBattlePreference.SetMonsterRespawnPending(monsterId, rebased, now);
        return rebased;
    }

    private float GetRefreshDelay(MonsterModel.IReadOnly monster)
    {
        float delay = Math.Max(0, monster.CoolDown);
        if (monster.CoolDown >= 1 && monster.PointType == MainBattlePointType.SmallMonsterOrGroup)
        {
            delay *= _randomRange(SmallMonsterRefreshMinFactor, SmallMonsterRefreshMaxFactor);
        }

        return delay;
    }
}
