/*
 * Runs the nest's countdowns. TrackPendingRespawn adds or replaces an entry in _pendingRespawns,
 * TickScheduledRespawns offers due entries to Rules and raises RespawnRequested for the granted
 * ones, and SynchronizePendingRespawns re-times them from stored times. These three refresh the
 * cached daily count before raising RuntimeStateChanged, and raise
 * PendingRespawnAvailabilityChanged when the list turns from empty to filled or back. The
 * remaining methods turn the same list into figures for the refresh bubble and the mini-map.
 */
using Engine;
using MainBattle.Model;

namespace MainBattle._3d.Entity.Nest;

public sealed partial class MonsterNestEntityController
{
    /// <summary>Waits <paramref name="remainingTime"/> seconds of game time for the row's respawn; one entry per
    /// row, a newer timing replacing the old.</summary>
    public void TrackPendingRespawn(MonsterModel.IReadOnly? monsterModel, float remainingTime)
    {
        if (monsterModel is null)
        {
            return;
        }

        // The row must belong to the nest before the cache is refreshed below, because the refresh
        // row is picked from _monsterModels.
        TryAddModel(monsterModel);
        // Taken before the list changes, so the availability event below fires on the step from
        // empty to filled and not for a second entry.
        var hadPending = HasPendingRespawns;
        var remaining = MathF.Max(0f, remainingTime);
        var total = MathF.Max(0f, Rules.GetMonsterRespawnTotalTime(monsterModel, remaining));
        // The due time is absolute: 30 s remaining at game time 100 is stored as 130, so nothing
        // has to be decremented per frame.
        var entry = new PendingRespawn(monsterModel, Time.GameTime + remaining, total);
        for (var i = 0; i < _pendingRespawns.Count; i++)
        {
            if (_pendingRespawns[i].MonsterModel.Id == monsterModel.Id)
            {
                // Replacing in place leaves the count as it was, so availability has not changed
                // and its event is not raised.
                _pendingRespawns[i] = entry;
                UpdateCachedRefreshState();
                RuntimeStateChanged?.Invoke(this);
                return;
            }
        }

        _pendingRespawns.Add(entry);
        UpdateCachedRefreshState();
        RuntimeStateChanged?.Invoke(this);
        if (!hadPending)
        {
            PendingRespawnAvailabilityChanged?.Invoke(this, true);
        }
    }

    /// <summary>Offers every due respawn to the rules; a refused one is asked again no sooner than 1 s later.
    /// True while respawns remain pending.</summary>
    public bool TickScheduledRespawns(float now)
    {
        if (_pendingRespawns.Count == 0)
        {
            return false;
        }

        ScheduleMarker.Begin();
        try
        {
            var anyDue = false;
            // backwards, so entries removed while a handler runs do not disturb the walk
            for (var i = _pendingRespawns.Count - 1; i >= 0; i--)
            {
                // A handler may shrink the list by more than the granted entry. If one calls
                // ResetRuntimeState while i is 2, indexes 1 and 0 no longer exist and are skipped
                // here.
                if (i >= _pendingRespawns.Count)
                {
                    continue;
                }

                var entry = _pendingRespawns[i];
                if (now < entry.ReadyAt)
                {
                    continue;
                }

                anyDue = true;
                if (Rules.TryResolvePendingMonsterRespawn(entry.MonsterModel, out var fallback))
                {
                    // Removed before the event, so a handler that tracks the same row again adds a
                    // fresh entry that this pass does not delete.
                    _pendingRespawns.RemoveAt(i);
                    RespawnRequested?.Invoke(this, entry.MonsterModel);
                    continue;
                }

                // A refusal that reports 0 s waits 1 s, which keeps the rules from being asked on
                // each tick; one that reports 12 s waits 12 s.
                var wait = MathF.Max(fallback, DailyLimitRetryInterval);
                _pendingRespawns[i] = new PendingRespawn(entry.MonsterModel, now + wait,
                    MathF.Max(0f, Rules.GetMonsterRespawnTotalTime(entry.MonsterModel, wait)));
            }

            if (anyDue)
            {
                // Done once after the walk, so several due entries in one tick cause a single
                // state notification from here.
                UpdateCachedRefreshState();
                RuntimeStateChanged?.Invoke(this);
            }

            // The list was not empty when the tick began, so an empty list here means the last
            // respawn has gone.
            if (_pendingRespawns.Count == 0)
            {
                PendingRespawnAvailabilityChanged?.Invoke(this, false);
                return false;
            }

            return true;
        }
        finally
        {
            // Handlers run inside the measured span; the finally block closes the marker even when
            // one throws.
            ScheduleMarker.End();
        }
    }

    /// <summary>Re-times the pending entries from the stored UTC due times; entries no longer stored are dropped.</summary>
    public void SynchronizePendingRespawns(DateTime utcNow)
    {
        var hadPending = HasPendingRespawns;
        var now = Time.GameTime;
        var changed = false;
        for (var i = _pendingRespawns.Count - 1; i >= 0; i--)
        {
            var entry = _pendingRespawns[i];
            if (!Rules.TryGetPendingMonsterRespawnTiming(entry.MonsterModel, utcNow, out var remaining, out var total))
            {
                // Dropped without RespawnRequested: an entry the rules no longer know is
                // forgotten, not granted.
                _pendingRespawns.RemoveAt(i);
                changed = true;
                continue;
            }

            var newRemaining = MathF.Max(0f, remaining);
            var newTotal = MathF.Max(0f, total);
            // Tiny differences between stored time and game time do not count as a change, though
            // the entry below is rewritten with the new timing regardless.
            if (!Common.Anim.AnimDirector.Approximately(newRemaining, entry.GetRemainingTime(now)) ||
                !Common.Anim.AnimDirector.Approximately(newTotal, entry.TotalTime))
            {
                changed = true;
            }

            _pendingRespawns[i] = new PendingRespawn(entry.MonsterModel, now + newRemaining, newTotal);
        }

        // The update stands left of the || on purpose: with the operands swapped, a true changed
        // would skip it and leave the cache stale.
        if (UpdateCachedRefreshState() || changed)
        {
            RuntimeStateChanged?.Invoke(this);
        }

        if (HasPendingRespawns != hadPending)
        {
            PendingRespawnAvailabilityChanged?.Invoke(this, HasPendingRespawns);
        }
    }

    public MonsterNestRefreshState GetRefreshState()
    {
        if (RefreshMonsterModel is not { } refresh)
        {
            return default;
        }

        // The cached count may belong to a row that is no longer the refresh row. It is renewed
        // here without an event, since the caller is already reading the state.
        if (_cachedRefreshMonsterId != refresh.Id)
        {
            UpdateCachedRefreshState();
        }

        GetLongestCooldown(out var remaining, out var total);
        var totalTimes = Math.Max(0, refresh.RefreshTimes);
        // Clamped to the quota so the difference below stays in range: with 5 refreshes a day and
        // 3 left, 2 are shown as used.
        var left = Math.Clamp(_cachedRemainingRefreshTimes, 0, Math.Max(0, refresh.RefreshTimes));
        var refreshed = Math.Clamp(refresh.RefreshTimes - left, 0, totalTimes);
        return new MonsterNestRefreshState(totalTimes, refreshed, remaining > 0f, MathF.Max(0f, remaining),
            MathF.Max(total, remaining));
    }

    public bool TryGetMiniMapCooldownProgress(out float progress)
    {
        progress = 0f;
        GetLongestCooldown(out var remaining, out var total);
        if (!(remaining > 0f))
        {
            return false;
        }

        // The share still to wait, not the share done: 15 s left of 60 gives 0.25.
        progress = total > 0f ? Mathf.Clamp01(remaining / total) : 0f;
        return true;
    }

    /// <summary>
    /// The total comes from the entry with the most time left, not from the largest total: 10 s of
    /// 60 and 20 s of 30 yield 20 and 30. Both are 0 when nothing is counting down.
    /// </summary>
    private void GetLongestCooldown(out float remaining, out float total)
    {
        remaining = 0f;
        total = 0f;
        var now = Time.GameTime;
        foreach (var entry in _pendingRespawns)
        {
            var left = entry.GetRemainingTime(now);
            if (left > 0f && left > remaining)
            {
                remaining = left;
                total = entry.TotalTime;
            }
        }

        total = MathF.Max(total, remaining);
    }
}
