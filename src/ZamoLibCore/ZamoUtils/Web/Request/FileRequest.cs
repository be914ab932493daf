/*
 * Ties a file download to the handler that writes it, reporting the handler's completed path and
 * disposing the handler before the transfer.
 */
namespace ZamoUtils.Web.Request;

/// <summary>A resumable file download; finish listeners get the completed file's path.</summary>
public sealed class FileRequest : BaseRequest<string>
{
    public FileRequest(string url, Action<string>? finishCb, Action<float>? progressCb, Action<int, string>? errorCb)
        : base(url, finishCb, progressCb, errorCb)
    {
    }

    public WebLoadHandler? Handler { get; internal set; }

    /// <summary>
    /// Without a handler the listeners get an empty path.
    /// </summary>
    public override void SendFinish() => SendFinish(Handler?.CompleteFilePath ?? string.Empty);

    public override void Dispose()
    {
        Handler?.OnDispose();
        base.Dispose();
    }
}
