using Engine;

namespace ZamoUtils;

/// <summary>Named sub-pools of parked 3D objects, each with its own size limit.</summary>
public sealed class TDObjectPool : MonoSingleton<TDObjectPool>
{
    private readonly Dictionary<string, SubPool> _subPools = new(StringComparer.Ordinal);

    /// <summary>The sub-pool of that name, made with <paramref name="maxSize"/> on first request.</summary>
    public SubPool GetSubPool(string name, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_subPools.TryGetValue(name, out var existing))
        {
            return existing;
        }

        var holder = new GameObject(name);
        holder.Transform.SetParent(Transform, false);
        var sub = new SubPool(name, holder, maxSize);
        _subPools[name] = sub;
        return sub;
    }

    public void DestroySubPool(SubPool subPool)
    {
        ArgumentNullException.ThrowIfNull(subPool);
        subPool.ReleaseObjects();
        Destroy(subPool.AdhereObject);
        _subPools.Remove(subPool.Name);
    }

    public sealed class SubPool : ObjectSubPool
    {
        internal SubPool(string name, GameObject adhereObject, int maxSize)
            : base(name, adhereObject, maxSize)
        {
        }
    }
}
