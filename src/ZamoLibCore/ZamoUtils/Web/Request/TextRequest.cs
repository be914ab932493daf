namespace ZamoUtils.Web.Request;

/// <summary>A text load; finish listeners get the answer's text.</summary>
public sealed class TextRequest : BaseRequest
{
    private readonly List<Action<string>> _finishCbList = [];

    public TextRequest(string url, Action<string>? finishCb, Action<float>? progressCb, Action<int, string>? errorCb)
        : base(url, progressCb, errorCb)
    {
        AddCbs(finishCb, null, null);
    }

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
        var text = Request?.Text ?? string.Empty;
        for (var i = 0; i < _finishCbList.Count; i++)
        {
            var cb = _finishCbList[i];
            Guard(() => cb(text));
        }
    }
}
