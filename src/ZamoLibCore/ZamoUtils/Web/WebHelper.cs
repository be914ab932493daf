using Engine;
using ZamoLog;
using ZamoUtils.Web.Request;

namespace ZamoUtils;

/// <summary>
/// The game's HTTP client: simple requests answered through callbacks, and queued loads whose progress and
/// completion are handed out one load at a time by the frame hooks.
/// </summary>
/// <remarks>
/// Callbacks run on the main thread. The component lives on a persistent scene object "WebHelper": each frame it
/// picks the next queued load, and each fixed step reports that load's progress or outcome.
/// </remarks>
public sealed partial class WebHelper : ScriptBehaviour
{
    public const int DefaultTimeoutSec = 10;

    private static WebHelper? _sInstance;

    // one client for the process: sockets are pooled, DNS changes are picked up by the connection lifetime
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        // buffered answers (texts, textures, sounds) stop at the bundle cap; files and bundles are streamed
        MaxResponseContentBufferSize = Web.Decoding.BundleReader.MaxDownloadBytes,
    };

    private readonly OrderedDictionary<string, BaseRequest> _listRequest = new(StringComparer.Ordinal);
    private BaseRequest? _currentRequest;

    private WebHelper()
    {
    }

    public static WebHelper Instance
    {
        get
        {
            if (!_sInstance.Exists())
            {
                var host = new GameObject("WebHelper");
                _sInstance = host.AddComponent<WebHelper>();
                DontDestroyOnLoad(host);
            }

            return _sInstance;
        }
    }

    /// <summary>Queued loads waiting or running, in the order they will be handed out.</summary>
    internal int QueuedCount => _listRequest.Count;

    protected override void Update() => PickNext();

    protected override void FixedUpdate() => Dispatch();

    protected override void OnApplicationQuit() => ReleaseAll();

    protected override void OnDestroy() => ReleaseAll();

    /// <summary>Picks the next queued load when none is being handed out.</summary>
    internal void PickNext()
    {
        if (_currentRequest is null && _listRequest.Count > 0)
        {
            _currentRequest = _listRequest.GetAt(0).Value;
        }
    }

    /// <summary>Reports the current load's progress, or its outcome once its transfer is over.</summary>
    internal void Dispatch()
    {
        var current = _currentRequest;
        var transfer = current?.Request;
        if (current is null || transfer is null)
        {
            return;
        }

        if (!transfer.IsDone)
        {
            current.SendProgress(transfer.DownloadProgress);
            return;
        }

        // out of the queue first, so a listener may queue the same address again
        _listRequest.Remove(current.Path);
        _currentRequest = null;
        if (transfer.Error is null)
        {
            current.SendFinish();
        }
        else
        {
            current.SendError(transfer.StatusCode, transfer.Error);
        }

        current.Dispose();
    }

    /// <summary>Releases every queued load without calling anyone back.</summary>
    internal void ReleaseAll()
    {
        foreach (var (_, request) in _listRequest)
        {
            request.Dispose();
        }

        _listRequest.Clear();
        _currentRequest = null;
    }

    /// <summary>Cancels a queued load; its listeners hear nothing more.</summary>
    public static void StopDownload(string url)
    {
        var self = Instance;
        if (url is null || !self._listRequest.Remove(url, out var request))
        {
            Log.D("不存在下载的请求, url: " + RedactUrl(url));
            return;
        }

        if (ReferenceEquals(self._currentRequest, request))
        {
            self._currentRequest = null;
        }

        request.Dispose();
    }

    /// <summary>Abandons the simple requests in flight (no callbacks) and cancels the current queued load.</summary>
    public static void Dispose()
    {
        // not disposed: requests still in flight read its token
        var abandoned = Interlocked.Exchange(ref _inFlight, new CancellationTokenSource());
        abandoned.Cancel();
        if (Instance._currentRequest is { } current)
        {
            StopDownload(current.Path);
        }
    }

    /// <summary>
    /// How callbacks reach the main thread: <see cref="MainLoop.Post"/> once there is a main thread, else the
    /// synchronisation context of the caller, else wherever the answer arrived.
    /// </summary>
    private static Action<Action> CapturePost()
    {
        if (MainLoop.HasMainThread)
        {
            return MainLoop.Post;
        }

        var context = SynchronizationContext.Current;
        return context is null
            ? static action => action()
            : action => context.Post(static state => ((Action)state!)(), action);
    }

    /// <summary>An address fit for a log line: no query, no fragment, no user info.</summary>
    internal static string RedactUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
            ? uri.Scheme + "://" + uri.Authority + uri.AbsolutePath
            : "(invalid address)";
}
