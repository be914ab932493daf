using System.Numerics;
using Engine;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;

namespace MainBattle._3d;

/// <summary>
/// Dead monsters kept for reuse, one first-in first-out bucket per monster id, so a respawn does not instantiate
/// its template again. A pooled unit is an inactive monster that keeps its object, components and last unit model.
/// </summary>
public static class MainBattleMonsterPool
{
    public const string MonsterTemplateRoot = "Scene/Monster/";

    private static readonly ProfilerMarker AcquireMarker = new("MainBattle.MonsterPool.Acquire");

    static MainBattleMonsterPool() => EngineRuntime.StateReset += Clear;

    public static Dictionary<int, MonsterPoolBucket> MonsterPools { get; } = new(32);

    public sealed class MonsterPoolBucket
    {
        public Queue<MainBattleMonsterEntityController> Available { get; } = new(4);

        public HashSet<MainBattleMonsterEntityController> Pooled { get; } = new(4);

        public GameObject? Template { get; set; }
    }

    /// <summary>A ready monster at the birth pose, pooled when one waits, else made from its template.</summary>
    public static MainBattleMonsterEntityController? CreateMonster(Vector3 birthPos, Quaternion birthRotation,
        int unitIdInScenario, MonsterModel.IReadOnly? monster, IMainBattleTD? battleTDInterface,
        MonsterNestEntityController? nest)
    {
        AcquireMarker.Begin();
        try
        {
            if (monster is null)
            {
                return null;
            }

            var bucket = GetOrCreatePool(monster.Id);
            if (TryGetFromPool(bucket, out var pooled))
            {
                var model = pooled.UnitModel as MainBattleMonsterModel;
                if (model is null)
                {
                    model = new MainBattleMonsterModel(unitIdInScenario, MainBattleUnitGroup.Monster, monster);
                }
                else
                {
                    model.ResetForSpawn(unitIdInScenario, MainBattleUnitGroup.Monster, monster);
                }

                pooled.SetupMonster(birthPos, birthRotation, model, battleTDInterface, nest);
                return pooled;
            }

            var template = GetOrLoadTemplate(bucket, monster.ModelName);
            if (template is null)
            {
                return null;
            }

            var fresh = new MainBattleMonsterModel(unitIdInScenario, MainBattleUnitGroup.Monster, monster);
            return MainBattleMonsterEntityController.CreateMonster(template, birthPos, birthRotation, fresh,
                battleTDInterface, nest);
        }
        finally
        {
            AcquireMarker.End();
        }
    }

    /// <summary>Puts a dead unit back once; a unit that is not a known monster is destroyed instead.</summary>
    public static void RecycleMonster(MainBattleMonsterEntityController? unit)
    {
        if (unit is null)
        {
            return;
        }

        if (!TryGetMonsterId(unit.UnitModel, out var id))
        {
            EngineObject.Destroy(unit.GameObject);
            return;
        }

        var bucket = GetOrCreatePool(id);
        if (!bucket.Pooled.Add(unit))
        {
            return;
        }

        unit.RecycleToPool();
        bucket.Available.Enqueue(unit);
    }

    /// <summary>Forgets every bucket and its template; the pooled objects go with the battle's scene.</summary>
    public static void Clear() => MonsterPools.Clear();

    public static bool TryGetMonsterId(MainBattleUnitModel? unitModel, out int monsterId)
    {
        monsterId = 0;
        if (unitModel is MainBattleMonsterModel { Monster.Id: > 0 } model)
        {
            monsterId = model.Monster.Id;
            return true;
        }

        return false;
    }

    public static MonsterPoolBucket GetOrCreatePool(int monsterId)
    {
        if (!MonsterPools.TryGetValue(monsterId, out var bucket))
        {
            bucket = new MonsterPoolBucket();
            MonsterPools[monsterId] = bucket;
        }

        return bucket;
    }

    /// <summary>The first pooled unit still alive; destroyed ones are dropped on the way.</summary>
    public static bool TryGetFromPool(MonsterPoolBucket bucket, out MainBattleMonsterEntityController controller)
    {
        ArgumentNullException.ThrowIfNull(bucket);
        while (bucket.Available.TryDequeue(out var candidate))
        {
            bucket.Pooled.Remove(candidate);
            if (candidate.IsAlive())
            {
                controller = candidate;
                return true;
            }
        }

        controller = null!;
        return false;
    }

    /// <summary>The bucket's template, loaded on first use; a failed load is tried again next time.</summary>
    public static GameObject? GetOrLoadTemplate(MonsterPoolBucket bucket, string modelName)
    {
        ArgumentNullException.ThrowIfNull(bucket);
        if (bucket.Template.IsAlive())
        {
            return bucket.Template;
        }

        bucket.Template = Common.ResourcesHelper.Load<GameObject>(MonsterTemplateRoot + modelName);
        return bucket.Template;
    }
}
