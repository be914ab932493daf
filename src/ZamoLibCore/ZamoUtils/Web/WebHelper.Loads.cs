using Engine.Rendering;
using ZamoLog;
using ZamoUtils.Web.Request;

namespace ZamoUtils;

public sealed partial class WebHelper
{
    /// <summary>
    /// Queues a resumable download of <paramref name="url"/> to <paramref name="savePath"/>; a download already
    /// queued for the address gets the new listeners instead. Null when another kind of load holds the address.
    /// </summary>
    public static WebLoadHandler? DownloadWebFile(string url, string savePath, Action<string>? finishCb,
        Action<float>? progressCb = null, Action<int, string>? errorCb = null, int timeout = DefaultTimeoutSec)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentException.ThrowIfNullOrEmpty(savePath);
        var self = Instance;
        if (self._listRequest.TryGetValue(url, out var queued))
        {
            if (queued is FileRequest file)
            {
                file.AddCbs(finishCb, progressCb, errorCb);
                return file.Handler;
            }

            RefuseOtherKind(url, errorCb);
            return null;
        }

        var request = new FileRequest(url, finishCb, progressCb, errorCb);
        var handler = new WebLoadHandler(savePath) { Post = CapturePost() };
        request.Handler = handler;
        request.SetRequest(WebTransfer.StartFile(Client, url, handler, timeout));
        self._listRequest.Add(url, request);
        return handler;
    }

    /// <summary>Queues a text load of <paramref name="url"/>; one transfer serves every caller of the same address.</summary>
    public static TextRequest? LoadText(string url, Action<string>? finishCb, Action<float>? progressCb = null,
        Action<int, string>? errorCb = null, int timeout = DefaultTimeoutSec)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var self = Instance;
        if (self._listRequest.TryGetValue(url, out var queued))
        {
            if (queued is TextRequest text)
            {
                text.AddCbs(finishCb, progressCb, errorCb);
                return text;
            }

            RefuseOtherKind(url, errorCb);
            return null;
        }

        var request = new TextRequest(url, finishCb, progressCb, errorCb);
        request.SetRequest(WebTransfer.StartText(Client, url, timeout));
        self._listRequest.Add(url, request);
        return request;
    }

    /// <summary>Queues a texture load of <paramref name="url"/> (PNG, JPEG, BMP, TGA, GIF, PSD, HDR).</summary>
    public static TextureRequest? LoadTexture(string url, Action<Texture2D>? finishCb, Action<float>? progressCb = null,
        Action<int, string>? errorCb = null, int timeout = DefaultTimeoutSec)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var self = Instance;
        if (self._listRequest.TryGetValue(url, out var queued))
        {
            if (queued is TextureRequest texture)
            {
                texture.AddCbs(finishCb, progressCb, errorCb);
                return texture;
            }

            RefuseOtherKind(url, errorCb);
            return null;
        }

        var request = new TextureRequest(url, finishCb, progressCb, errorCb);
        request.SetRequest(WebTransfer.StartTexture(Client, url, timeout));
        self._listRequest.Add(url, request);
        return request;
    }

    private static void RefuseOtherKind(string url, Action<int, string>? errorCb)
    {
        // one address, one transfer: mixing kinds would hand one answer to listeners expecting another
        Log.W("Another kind of load is queued for " + RedactUrl(url));
        errorCb?.Invoke(0, "another kind of load is queued for this url");
    }
}
