using Engine;

namespace ZamoUtils;

/// <summary>The named sub-pools of one pool component, each with a holder object under the component.</summary>
internal sealed class SubPoolTable<TSub> where TSub : ObjectSubPool
{
    private readonly Dictionary<string, TSub> _subPools = new(StringComparer.Ordinal);
    private readonly Func<string, GameObject, int, TSub> _make;

    /// <param name="make">Builds a sub-pool from its name, its holder and its size limit.</param>
    public SubPoolTable(Func<string, GameObject, int, TSub> make)
    {
        _make = make;
    }

    /// <summary>The sub-pool of that name; a new one gets a holder under <paramref name="parent"/>.</summary>
    public TSub GetOrAdd(string name, Transform parent, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_subPools.TryGetValue(name, out var existing))
        {
            return existing;
        }

        var holder = new GameObject(name);
        holder.Transform.SetParent(parent, false);
        var sub = _make(name, holder, maxSize);
        _subPools[name] = sub;
        return sub;
    }

    public void Destroy(TSub subPool)
    {
        ArgumentNullException.ThrowIfNull(subPool);
        subPool.ReleaseObjects();
        EngineObject.Destroy(subPool.AdhereObject);
        _subPools.Remove(subPool.Name);
    }
}
