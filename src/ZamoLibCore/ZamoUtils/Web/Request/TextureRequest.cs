using Engine.Rendering;

namespace ZamoUtils.Web.Request;

/// <summary>A texture load; finish listeners share the one texture made from the download.</summary>
public sealed class TextureRequest : BaseRequest<Texture2D>
{
    public TextureRequest(string url, Action<Texture2D>? finishCb, Action<float>? progressCb,
        Action<int, string>? errorCb)
        : base(url, finishCb, progressCb, errorCb)
    {
    }

    public override void SendFinish()
    {
        var transfer = Request;
        if (transfer is null || transfer.PixelWidth <= 0 || transfer.PixelHeight <= 0)
        {
            return;
        }

        // made here: engine objects belong to the main thread
        var texture = new Texture2D(transfer.PixelWidth, transfer.PixelHeight) { Name = Path };
        texture.SetPixels32(transfer.Pixels);
        texture.Apply();
        SendFinish(texture);
    }
}
