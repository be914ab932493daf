using Engine;

namespace ZamoUtils;

/// <summary>Delivers a scene object for an asset id, or an error message.</summary>
public interface IAssetGetter
{
    void GetAsset(string assetId, Action<GameObject?>? success, Action<string>? error);
}
