using Engine;

namespace ZamoUtils.Web.Request;

/// <summary>An asset-bundle load; finish listeners share the one bundle, whose content is registered by then.</summary>
public sealed class AssetBundleRequest : BaseRequest<AssetBundle>
{
    public AssetBundleRequest(string url, Action<AssetBundle>? finishCb, Action<float>? progressCb,
        Action<int, string>? errorCb)
        : base(url, finishCb, progressCb, errorCb)
    {
    }

    public override void SendFinish()
    {
        if (Request?.BundleEntries is { } entries)
        {
            SendFinish(AssetBundle.Create(Path, entries, ContentRegistry.Current));
        }
    }
}
