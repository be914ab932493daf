using System.Numerics;
using Engine;
using ZamoLog;

namespace ZamoUtils;

/// <summary>
/// Shows named visual effects at world positions from pools named after them. An effect's template is fetched once
/// through the asset getter; effects go back to their pool after their duration.
/// </summary>
public sealed class EffectManager : MonoSingleton<EffectManager>
{
    private IAssetGetter? _assetGetter;

    public void Init(IAssetGetter assetGetter) => _assetGetter = assetGetter;

    public void CreateEff(string effName, Vector3 position, float duration, GameObject? parent = null) =>
        CreateEff(effName, position, null, duration, parent);

    /// <summary>
    /// Shows the effect and hands it to <paramref name="callback"/>; null when it could not be made. The first
    /// effect of a name waits for its template, so the callback may come later. A duration not above 0 keeps the
    /// effect until <see cref="DestroyEff"/>.
    /// </summary>
    public void CreateEff(string effName, Vector3 position, Action<GameObject?>? callback = null, float duration = 2f,
        GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(effName);
        if (_assetGetter is null)
        {
            Log.E("EffectManager need Init() first!");
            callback?.Invoke(null);
            return;
        }

        var pools = PoolManager.Instance;
        if (!pools.HasPool(effName))
        {
            _assetGetter.GetAsset(effName, template =>
            {
                if (template is null)
                {
                    // a resource that is no scene object cannot be pooled
                    Log.E("CreateEff() error:" + "asset is not a scene object: " + effName);
                    callback?.Invoke(null);
                    return;
                }

                if (pools.HasPool(effName))
                {
                    // another request for the same effect loaded it first
                    Destroy(template);
                }
                else
                {
                    pools.AddPool(effName, template, -1);
                    template.SetActive(false);
                }

                CreateEff(effName, position, callback, duration, parent);
            }, error =>
            {
                Log.E("CreateEff() error:" + error);
                callback?.Invoke(null);
            });
            return;
        }

        var obj = pools.Spawn(effName, position);
        obj.Name = effName;
        obj.SetActive(true);
        obj.Transform.SetParent(parent?.Transform, true);
        if (duration > 0f)
        {
            AutoDeSpawnCom.AutoDeSpawn(obj, duration);
        }

        callback?.Invoke(obj);
    }

    /// <summary>Returns a pooled effect to its pool; anything else is destroyed.</summary>
    public void DestroyEff(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var pools = PoolManager.Instance;
        if (pools.HasPool(obj.Name))
        {
            pools.DeSpawn(obj);
        }
        else
        {
            Destroy(obj);
        }
    }
}
