using Engine;

namespace ZamoUtils;

/// <summary>
/// Named sub-pools of parked UI item views, without a size limit. Recycler lists and adaptive views each keep a
/// sub-pool of their own here.
/// </summary>
public sealed class UIObjectPool : MonoSingleton<UIObjectPool>
{
    private readonly SubPoolTable<SubPool> _subPools = new(static (name, holder, _) => new SubPool(name, holder));

    public SubPool GetSubPool(string name) => _subPools.GetOrAdd(name, Transform, int.MaxValue);

    public void DestroySubPool(SubPool subPool) => _subPools.Destroy(subPool);

    public sealed class SubPool : ObjectSubPool
    {
        internal SubPool(string name, GameObject adhereObject)
            : base(name, adhereObject, int.MaxValue)
        {
        }
    }
}
