namespace ZamoUtils.Web.Request;

/// <summary>A text load; finish listeners get the answer's text.</summary>
public sealed class TextRequest : BaseRequest<string>
{
    public TextRequest(string url, Action<string>? finishCb, Action<float>? progressCb, Action<int, string>? errorCb)
        : base(url, finishCb, progressCb, errorCb)
    {
    }

    public override void SendFinish() => SendFinish(Request?.Text ?? string.Empty);
}
