/*
 * Keeps scene object pools in a list and routes each call to one of them by exact, case-sensitive
 * name. A pool must be registered with AddPool before Spawn, which throws for an unknown name.
 * DeSpawn and HasSpawned get no pool name and look the pool up by the object's own name, so a
 * spawned object must keep its name until it is returned.
 */
using System.Numerics;
using Engine;
using ZamoLog;

namespace ZamoUtils;

/// <summary>Registry of <see cref="SceneObjectPool"/>s by name; a pooled object's name names its pool.</summary>
public sealed class PoolManager : MonoSingleton<PoolManager>
{
    private readonly List<SceneObjectPool> _pools = [];

    /// <summary>
    /// A second pool under a taken name is logged and dropped; the first keeps its template and
    /// max.
    /// </summary>
    public void AddPool(string poolName, GameObject template, int max = -1)
    {
        if (Find(poolName) is not null)
        {
            Log.E("AddPool error: Pool with same name!");
            return;
        }

        _pools.Add(new SceneObjectPool(poolName, template, max));
    }

    public bool HasPool(string poolName) => Find(poolName) is not null;

    public SceneObjectPool GetPool(string poolName) =>
        Find(poolName) ?? throw new InvalidOperationException("No pool found!");

    public GameObject Spawn(string poolName) => Spawn(poolName, Vector3.Zero);

    public GameObject Spawn(string poolName, Vector3 position)
    {
        var pool = Find(poolName) ?? throw new InvalidOperationException("Spawn() You Must AddPool First!");
        return pool.Spawn(position);
    }

    public void DeSpawn(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var pool = Find(obj.Name) ?? throw new InvalidOperationException("No pool found!");
        pool.DeSpawn(obj);
    }

    public bool HasSpawned(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // A name that matches no pool gives false here, whereas DeSpawn throws.
        return Find(obj.Name) is { } pool && pool.HasSpawned(obj);
    }

    /// <summary>
    /// Disposed pools stay in the list, so HasPool still finds them and their names remain taken.
    /// </summary>
    public void Dispose()
    {
        foreach (var pool in _pools)
        {
            pool.Dispose();
        }
    }

    public void Dispose(string poolName) => Find(poolName)?.Dispose();

    private SceneObjectPool? Find(string? poolName)
    {
        foreach (var pool in _pools)
        {
            if (string.Equals(pool.GetName(), poolName, StringComparison.Ordinal))
            {
                return pool;
            }
        }

        return null;
    }
}
