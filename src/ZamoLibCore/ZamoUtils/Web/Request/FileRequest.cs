namespace ZamoUtils.Web.Request;

/// <summary>A resumable file download; finish listeners get the completed file's path.</summary>
public sealed class FileRequest : BaseRequest
{
    private readonly List<Action<string>> _finishCbList = [];

    public FileRequest(string url, Action<string>? finishCb, Action<float>? progressCb, Action<int, string>? errorCb)
        : base(url, progressCb, errorCb)
    {
        AddCbs(finishCb, null, null);
    }

    public WebLoadHandler? Handler { get; internal set; }

    public void AddCbs(Action<string>? finishCb, Action<float>? progressCb, Action<int, string>? errorCb)
    {
        if (finishCb is not null)
        {
            _finishCbList.Add(finishCb);
        }

        AddCb(progressCb, errorCb);
    }

    public override void SendFinish()
    {
        var path = Handler?.CompleteFilePath ?? string.Empty;
        for (var i = 0; i < _finishCbList.Count; i++)
        {
            var cb = _finishCbList[i];
            Guard(() => cb(path));
        }
    }

    public override void Dispose()
    {
        Handler?.OnDispose();
        base.Dispose();
    }
}
