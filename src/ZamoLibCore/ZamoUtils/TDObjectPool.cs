using Engine;

namespace ZamoUtils;

/// <summary>Named sub-pools of parked 3D objects, each with its own size limit.</summary>
public sealed class TDObjectPool : MonoSingleton<TDObjectPool>
{
    private readonly SubPoolTable<SubPool> _subPools =
        new(static (name, holder, max) => new SubPool(name, holder, max));

    /// <summary>The sub-pool of that name, made with <paramref name="maxSize"/> on first request.</summary>
    public SubPool GetSubPool(string name, int maxSize) => _subPools.GetOrAdd(name, Transform, maxSize);

    public void DestroySubPool(SubPool subPool) => _subPools.Destroy(subPool);

    public sealed class SubPool : ObjectSubPool
    {
        internal SubPool(string name, GameObject adhereObject, int maxSize)
            : base(name, adhereObject, maxSize)
        {
        }
    }
}
