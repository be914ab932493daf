/*
 * Adds typed finish listeners to the base request. A derived class makes the result once, and
 * SendFinish(TResult) hands it to each listener in the order they were added, logging one that
 * throws and going on.
 */
namespace ZamoUtils.Web.Request;

/// <summary>A queued load whose finish listeners all receive one result of <typeparamref name="TResult"/>.</summary>
public abstract class BaseRequest<TResult> : BaseRequest
{
    private readonly List<Action<TResult>> _finishCbList = [];

    private protected BaseRequest(string url, Action<TResult>? finishCb, Action<float>? progressCb,
        Action<int, string>? errorCb)
        : base(url, progressCb, errorCb)
    {
        // Nulls here because the base constructor has already added the other two callbacks.
        AddCbs(finishCb, null, null);
    }

    public void AddCbs(Action<TResult>? finishCb, Action<float>? progressCb, Action<int, string>? errorCb)
    {
        if (finishCb is not null)
        {
            _finishCbList.Add(finishCb);
        }

        AddCb(progressCb, errorCb);
    }

    private protected void SendFinish(TResult result)
    {
        for (var i = 0; i < _finishCbList.Count; i++)
        {
            var cb = _finishCbList[i];
            Guard(() => cb(result));
        }
    }
}
