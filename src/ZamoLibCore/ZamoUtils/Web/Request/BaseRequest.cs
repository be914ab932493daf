/*
 * Keeps one load's address, its running transfer and its progress and error listeners. Further
 * listeners join through AddCb; the Send methods call them in the order they were added, and one
 * that throws is logged and passed over. Request is null until SetRequest is called and again
 * after Dispose, so derived classes must allow for that.
 */
using ZamoLog;

namespace ZamoUtils.Web.Request;

/// <summary>A queued load: its address, its transfer, and the listeners waiting for it.</summary>
public abstract class BaseRequest
{
    private readonly List<Action<float>> _progressCbList = [];
    private readonly List<Action<int, string>> _errorCbList = [];

    protected BaseRequest(string url, Action<float>? progressCb, Action<int, string>? errorCb)
    {
        Path = url;
        AddCb(progressCb, errorCb);
    }

    public string Path { get; }

    public WebTransfer? Request { get; private set; }

    /// <summary>
    /// Null callbacks are left out here, so the send loops need no null test.
    /// </summary>
    public void AddCb(Action<float>? progressCb, Action<int, string>? errorCb)
    {
        if (progressCb is not null)
        {
            _progressCbList.Add(progressCb);
        }

        if (errorCb is not null)
        {
            _errorCbList.Add(errorCb);
        }
    }

    public void SendProgress(float progress)
    {
        // An index loop stays valid when a callback adds a listener; foreach over the list would
        // throw.
        for (var i = 0; i < _progressCbList.Count; i++)
        {
            try
            {
                _progressCbList[i](progress);
            }
            catch (Exception e)
            {
                Log.E("Web load progress callback failed", e);
            }
        }
    }

    public void SendError(int statusCode, string text)
    {
        for (var i = 0; i < _errorCbList.Count; i++)
        {
            var cb = _errorCbList[i];
            Guard(() => cb(statusCode, text));
        }
    }

    /// <summary>
    /// Empty here: derived classes override it to build their result and pass it on.
    /// </summary>
    public virtual void SendFinish()
    {
    }

    public void SetRequest(WebTransfer request) => Request = request;

    /// <summary>Stops the transfer and releases it; a partial download stays on disk.</summary>
    public virtual void Dispose()
    {
        Request?.Dispose();
        Request = null;
    }

    /// <summary>One listener's failure must not keep the others from hearing.</summary>
    protected static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.E("Web load callback failed", e);
        }
    }
}
