using Engine;

namespace ZamoUtils;

/// <summary>
/// Named sub-pools of parked UI item views, without a size limit. Recycler lists and adaptive views each keep a
/// sub-pool of their own here.
/// </summary>
public sealed class UIObjectPool : MonoSingleton<UIObjectPool>
{
    private readonly Dictionary<string, SubPool> _subPools = new(StringComparer.Ordinal);

    public SubPool GetSubPool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_subPools.TryGetValue(name, out var existing))
        {
            return existing;
        }

        var holder = new GameObject(name);
        holder.Transform.SetParent(Transform, false);
        var sub = new SubPool(name, holder);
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
        internal SubPool(string name, GameObject adhereObject)
            : base(name, adhereObject, int.MaxValue)
        {
        }
    }
}
