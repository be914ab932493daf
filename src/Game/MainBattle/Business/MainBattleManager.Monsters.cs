/*
 * Creates the island monsters and ties each to its nest. CreateIslandPointMonsters walks the
 * monster rows, finds the nest with GetMonsterNest, asks GetInitialMonsterSpawnState what to do,
 * then spawns through CreateMonster, leaves the wait to the nest, or skips the row. The caller's
 * unit id counter is passed by reference through both creating methods, so numbering continues
 * from one call to the next. A monster that is not created is reported only if an island unlock
 * depends on it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using MainBattle._3d;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;

namespace MainBattle.Business;

public sealed partial class MainBattleManager
{
    /// <summary>The nest of the monster's island point among <paramref name="nests"/>; none for islands outside 1..3.</summary>
    public static MonsterNestEntityController? GetMonsterNest(MonsterModel.IReadOnly? monster,
        IReadOnlyList<MonsterNestEntityController>? nests)
    {
        // None needs its own test because it is a defined IslandKey member and would pass
        // IsDefined.
        if (monster is null || nests is not { Count: > 0 } || !Enum.IsDefined((IslandKey)monster.IslandId) ||
            monster.IslandId == (int)IslandKey.None)
        {
            return null;
        }

        // The first nest that still exists and matches both island and point wins; a later
        // duplicate is ignored.
        foreach (var nest in nests)
        {
            if (nest.Exists() && nest.IslandId == monster.IslandId && nest.IslandPointId == monster.IslandPointId)
            {
                return nest;
            }
        }

        return null;
    }

    /// <summary>
    /// Introduces every monster row to its nest and creates those that spawn now; those waiting hand their nest the
    /// remaining seconds. Returns the created monsters in table order.
    /// </summary>
    public List<MainBattleMonsterEntityController> CreateIslandPointMonsters(
        IReadOnlyList<MonsterNestEntityController>? nests, IMainBattleTD? battleTDInterface, ref int nextUnitId)
    {
        var created = new List<MainBattleMonsterEntityController>();
        foreach (var monster in _monsterModels)
        {
            var nest = GetMonsterNest(monster, nests);
            // With null or empty nests every row ends here, so the result is an empty list rather
            // than an exception.
            if (nest is null)
            {
                WarnIfLockedIslandUnlockMonsterNotCreated(monster, string.Format(CultureInfo.InvariantCulture,
                    "missing {0} for island {1}, point {2}.", nameof(MonsterNestEntityController), monster.IslandId,
                    monster.IslandPointId));
                continue;
            }

            nest.RegisterMonsterModel(monster);
            // Not a pure query: it can grant the day's refreshes, spend one on a respawn that is
            // due, or reschedule the wait. It therefore runs once per row, and before the nest
            // synchronizes, so that the nest does so after those changes.
            var state = GetInitialMonsterSpawnState(monster, out var remaining);
            nest.SynchronizeRefreshStateFromPreference();
            switch (state)
            {
                case MonsterSpawnState.SpawnNow:
                    var unit = CreateMonster(ref nextUnitId, monster, nest.GetBirthPosition(monster.PointType),
                        nest.BirthRotation, battleTDInterface, nest);
                    // A null unit has already been reported by CreateMonster; it must reach
                    // neither the nest's alive monsters nor the returned list.
                    if (unit is not null)
                    {
                        nest.RegisterAliveMonster(unit);
                        created.Add(unit);
                    }

                    break;
                case MonsterSpawnState.Pending:
                    WarnIfLockedIslandUnlockMonsterNotCreated(monster, string.Format(CultureInfo.InvariantCulture,
                        "spawn state is {0}, remaining time: {1:0.##}s.", state, remaining));
                    // The nest receives the seconds still to wait, for example 45 when the respawn
                    // is due 45 seconds from now.
                    nest.TrackPendingRespawn(monster, remaining);
                    break;
                // Reached for Skip, which a row gets when it has no refreshes and its monster is
                // recorded as permanently dead.
                default:
                    WarnIfLockedIslandUnlockMonsterNotCreated(monster, string.Format(CultureInfo.InvariantCulture,
                        "spawn state is {0}.", state));
                    break;
            }
        }

        return created;
    }

    /// <summary>A monster from the pool with the next unit id (taken even when the pool gives none).</summary>
    public MainBattleMonsterEntityController? CreateMonster(ref int nextUnitId, MonsterModel.IReadOnly? monster,
        Vector3 position, Quaternion rotation, IMainBattleTD? battleTDInterface, MonsterNestEntityController? nest)
    {
        // Returns before the counter moves, so a null monster uses up no unit id.
        if (monster is null)
        {
            return null;
        }

        var unitId = nextUnitId++;
        var unit = MainBattleMonsterPool.CreateMonster(position, rotation, unitId, monster, battleTDInterface, nest);
        if (unit is null)
        {
            WarnIfLockedIslandUnlockMonsterNotCreated(monster, "CreateMonster returned null.");
        }

        return unit;
    }

    /// <summary>
    /// Stays silent for other monsters, since a missing nest or a running wait is an ordinary
    /// outcome for them; for an unlock monster it means the island cannot be opened yet.
    /// </summary>
    private void WarnIfLockedIslandUnlockMonsterNotCreated(MonsterModel.IReadOnly monster, string reason)
    {
        if (IsLockedIslandUnlockMonster(monster.Id))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "Monster {0} is required by island unlock but was not created, ", monster.Id) + reason);
        }
    }
}
