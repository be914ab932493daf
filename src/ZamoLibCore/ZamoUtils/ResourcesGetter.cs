using Engine;

namespace ZamoUtils;

/// <summary>Instantiates packaged resources by path.</summary>
public sealed class ResourcesGetter : IAssetGetter
{
    public void GetAsset(string assetId, Action<GameObject?>? success, Action<string>? error)
    {
        ArgumentNullException.ThrowIfNull(assetId);
        if (Resources.Load(assetId, typeof(object)) is not EngineObject prefab)
        {
            error?.Invoke("GetAsset error: prefab is null, prefab name: " + assetId);
            return;
        }

        GameObject? made;
        try
        {
            made = EngineObject.Instantiate(prefab) as GameObject;
        }
        catch (Exception e)
        {
            error?.Invoke(e.Message);
            return;
        }

        // outside the try: a throwing callback must not be answered with the error callback as well
        success?.Invoke(made);
    }
}
