using Engine.Rendering;
using ZamoLog;
using ZamoUtils.Web.Request;

namespace ZamoUtils;

public sealed partial class WebHelper
{
    /// <summary>
    /// Queues a resumable download of <paramref name="url"/> to <paramref name="savePath"/>; a download already
    /// queued for the address gets the new listeners instead. Null, after the error callback, when another kind of
    /// load holds the address or the file cannot be written (another download is writing it, or the disk refuses).
    /// </summary>
    public static WebLoadHandler? DownloadWebFile(string url, string savePath, Action<string>? finishCb,
        Action<float>? progressCb = null, Action<int, string>? errorCb = null, int timeout = DefaultTimeoutSec)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentException.ThrowIfNullOrEmpty(savePath);
        if (TryJoinQueued<FileRequest, string>(url, finishCb, progressCb, errorCb, out var queued))
        {
            return queued?.Handler;
        }

        if (IsBeingWritten(savePath))
        {
            // two transfers appending to one temporary file would interleave into garbage
            Log.W("Another download is writing " + savePath);
            errorCb?.Invoke(0, "another download is writing this file");
            return null;
        }

        WebLoadHandler handler;
        try
        {
            handler = new WebLoadHandler(savePath) { Post = CapturePost() };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.E("Cannot write the download to " + savePath, e);
            errorCb?.Invoke(0, e.Message);
            return null;
        }

        var request = new FileRequest(url, finishCb, progressCb, errorCb) { Handler = handler };
        Enqueue(request, WebTransfer.StartFile(Client, url, handler, timeout));
        return handler;
    }

    /// <summary>Queues a text load of <paramref name="url"/>; one transfer serves every caller of the same address.</summary>
    public static TextRequest? LoadText(string url, Action<string>? finishCb, Action<float>? progressCb = null,
        Action<int, string>? errorCb = null, int timeout = DefaultTimeoutSec)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        if (TryJoinQueued<TextRequest, string>(url, finishCb, progressCb, errorCb, out var queued))
        {
            return queued;
        }

        var request = new TextRequest(url, finishCb, progressCb, errorCb);
        Enqueue(request, WebTransfer.StartText(Client, url, timeout));
        return request;
    }

    /// <summary>Queues a texture load of <paramref name="url"/> (PNG, JPEG, BMP, TGA, GIF, PSD, HDR).</summary>
    public static TextureRequest? LoadTexture(string url, Action<Texture2D>? finishCb, Action<float>? progressCb = null,
        Action<int, string>? errorCb = null, int timeout = DefaultTimeoutSec)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        if (TryJoinQueued<TextureRequest, Texture2D>(url, finishCb, progressCb, errorCb, out var queued))
        {
            return queued;
        }

        var request = new TextureRequest(url, finishCb, progressCb, errorCb);
        Enqueue(request, WebTransfer.StartTexture(Client, url, timeout));
        return request;
    }

    /// <summary>Queues a sound load of <paramref name="url"/> (WAV, Ogg Vorbis or MP3, told apart by content).</summary>
    public static AudioRequest? LoadAudio(string url, Action<Engine.Audio.AudioClip>? finishCb,
        Action<float>? progressCb = null, Action<int, string>? errorCb = null, int timeout = DefaultTimeoutSec)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        if (TryJoinQueued<AudioRequest, Engine.Audio.AudioClip>(url, finishCb, progressCb, errorCb, out var queued))
        {
            return queued;
        }

        var request = new AudioRequest(url, finishCb, progressCb, errorCb);
        Enqueue(request, WebTransfer.StartAudio(Client, url, timeout));
        return request;
    }

    /// <summary>Queues an asset-bundle load of <paramref name="url"/>: a zip whose files become content under their paths.</summary>
    public static AssetBundleRequest? LoadAssetBundle(string url, Action<AssetBundle>? finishCb,
        Action<float>? progressCb = null, Action<int, string>? errorCb = null, int timeout = DefaultTimeoutSec)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        if (TryJoinQueued<AssetBundleRequest, AssetBundle>(url, finishCb, progressCb, errorCb, out var queued))
        {
            return queued;
        }

        var request = new AssetBundleRequest(url, finishCb, progressCb, errorCb);
        Enqueue(request, WebTransfer.StartAssetBundle(Client, url, timeout));
        return request;
    }

    /// <summary>
    /// True when a load is already queued for the address: one of the same kind gets the new listeners and comes
    /// back in <paramref name="queued"/>; another kind refuses them and leaves it null.
    /// </summary>
    private static bool TryJoinQueued<TRequest, TResult>(string url, Action<TResult>? finishCb,
        Action<float>? progressCb, Action<int, string>? errorCb, out TRequest? queued)
        where TRequest : BaseRequest<TResult>
    {
        queued = null;
        if (!Instance._listRequest.TryGetValue(url, out var present))
        {
            return false;
        }

        if (present is TRequest same)
        {
            same.AddCbs(finishCb, progressCb, errorCb);
            queued = same;
            return true;
        }

        // one address, one transfer: mixing kinds would hand one answer to listeners expecting another
        Log.W("Another kind of load is queued for " + RedactUrl(url));
        errorCb?.Invoke(0, "another kind of load is queued for this url");
        return true;
    }

    private static bool IsBeingWritten(string savePath)
    {
        var target = Path.GetFullPath(savePath);
        foreach (var (_, queued) in Instance._listRequest)
        {
            if (queued is FileRequest { Handler: { } handler }
                && string.Equals(Path.GetFullPath(handler.CompleteFilePath), target, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static void Enqueue(BaseRequest request, WebTransfer transfer)
    {
        request.SetRequest(transfer);
        Instance._listRequest.Add(request.Path, request);
    }
}
