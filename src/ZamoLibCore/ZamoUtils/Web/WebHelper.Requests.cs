/*
 * Sends HTTP GETs and POSTs and reports the outcome through a success or an error callback. The
 * public methods build a request, Send captures the way back to the main thread and the current
 * _inFlight token, Run does the transfer on the thread pool, and Answer picks the callback once
 * the result has been posted back. Cancelling _inFlight silences the requests that took its token.
 * FetchBytes stands apart: it is awaited, calls no callback and does not watch _inFlight.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using ZamoLog;

namespace ZamoUtils;

// Debug lines name fields and headers but never their values, and give bodies as sizes: they carry login and
// user tokens, and the file log keeps every debug line.
public sealed partial class WebHelper
{
    private const string EmptyUrlError = "Post()=> empty url";

    /// <summary>
    /// Send takes this source's token for each request; once it is cancelled, Run stops without
    /// calling back and an answer already posted but not yet run is skipped.
    /// </summary>
    private static CancellationTokenSource _inFlight = new();

    public static void Get(string url, Action<string>? successCb, Action<int, string>? errCb,
        int timeout = DefaultTimeoutSec)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        Send(request, true, successCb, errCb, timeout);
    }

    /// <summary>A GET with the given headers, or with "Content-Type: application/json" when there are none.</summary>
    public static void Get(string url, IReadOnlyDictionary<string, string>? headers, Action<string>? successCb,
        Action<int, string>? errCb, int timeout = DefaultTimeoutSec)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (headers is null || headers.Count == 0)
        {
            // Content-Type is a content header, so SetHeader gives this GET an empty body to carry
            // it.
            SetHeader(request, "Content-Type", "application/json");
        }
        else
        {
            foreach (var (name, value) in headers)
            {
                SetHeader(request, name, value);
            }
        }

        Send(request, true, successCb, errCb, timeout);
    }

    /// <param name="maxReplyBytes">The largest answer taken; a larger one fails the request (0: the client's
    /// own buffer limit).</param>
    public static void PostJson(string url, string? json, IReadOnlyDictionary<string, string>? headers,
        Action<string>? postCb, Action<int, string>? errCb, int timeout = DefaultTimeoutSec, int maxReplyBytes = 0)
    {
        // Reported at once on the calling thread, with status 0, since nothing is sent.
        if (string.IsNullOrEmpty(url))
        {
            errCb?.Invoke(0, EmptyUrlError);
            return;
        }

        // Null json goes out as an empty body.
        var body = Encoding.UTF8.GetBytes(json ?? string.Empty);
        Log.D("json string:(" + body.Length.ToString(CultureInfo.InvariantCulture) + " bytes)", true);
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                SetHeader(request, name, value);
            }
        }

        // Set after the caller's headers, so a Content-Type among them is replaced by
        // application/json.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        Send(request, true, postCb, errCb, timeout, maxReplyBytes);
    }

    /// <summary>A URL-encoded form POST of the named fields of <paramref name="entity"/>.</summary>
    public static void PostForm(string url, IReadOnlyDictionary<string, string>? entity,
        IReadOnlyDictionary<string, string>? headers, Action<string>? postCb, Action<int, string>? errCb,
        int timeout = DefaultTimeoutSec)
    {
        if (string.IsNullOrEmpty(url))
        {
            errCb?.Invoke(0, EmptyUrlError);
            return;
        }

        var fields = new List<KeyValuePair<string, string>>();
        foreach (var (name, value) in entity ?? new Dictionary<string, string>())
        {
            // Fields with an empty name are dropped and a null value is sent as an empty one; a
            // null entity gives an empty form.
            if (!string.IsNullOrEmpty(name))
            {
                fields.Add(new(name, value ?? string.Empty));
                Log.D("form key:" + name + ":(redacted)");
            }
        }

        Log.D("request url:" + RedactUrl(url), true);
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) };
        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                Log.D("form header:" + name + ":(redacted)");
                // Unlike in PostJson, a Content-Type given by the caller replaces the form's own.
                SetHeader(request, name, value);
            }
        }

        Send(request, true, postCb, errCb, timeout);
    }

    /// <summary>
    /// A GET whose answer is kept as bytes, for callers on any thread that await it (the data-table loader's web
    /// fallback). A connection failure or time-out comes back as the error, never thrown.
    /// </summary>
    public static async Task<ZamoDicData.WebFetchResult> FetchBytes(string url, int timeout = DefaultTimeoutSec)
    {
        // The scheme is tested as well because file and ftp addresses are absolute URIs too.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            return new ZamoDicData.WebFetchResult(0, null, "not a web address: " + RedactUrl(url));
        }

        // One time limit covers both the answer and its body; a timeout of 0 or less becomes one
        // second.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeout)));
        try
        {
            using var response = await Client.GetAsync(uri, limit.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
            // An HTTP failure such as 404 comes back as its status and body with a null error, so
            // callers must look at the status too.
            return new ZamoDicData.WebFetchResult((int)response.StatusCode, body, null);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return new ZamoDicData.WebFetchResult(0, null, e is OperationCanceledException ? WebTransfer.TimeoutError : e.Message);
        }
    }

    /// <summary>A bare GET with no body and no answer text.</summary>
    public static void SendWebRequest(string url, Action<string>? successCb, Action<int, string>? errCb,
        int timeout = DefaultTimeoutSec)
    {
        // Not buffered, so Run leaves the text empty and the success callback gets an empty
        // string.
        Send(new HttpRequestMessage(HttpMethod.Get, url), false, successCb, errCb, timeout);
    }

    /// <summary>Sends a request the caller prepared; the request is disposed when done.</summary>
    public static void SendWebRequest(HttpRequestMessage req, Action<string>? successCb, Action<int, string>? errCb)
    {
        ArgumentNullException.ThrowIfNull(req);
        Send(req, true, successCb, errCb, DefaultTimeoutSec);
    }

    private static void SetHeader(HttpRequestMessage request, string name, string value)
    {
        // The request's own collection refuses content headers by returning false, which leads to
        // the body's headers below.
        if (request.Headers.TryAddWithoutValidation(name, value))
        {
            return;
        }

        // content headers (Content-Type and the like) need a body to ride on, even an empty one
        request.Content ??= new ByteArrayContent([]);
        // Removed first so that the new value replaces an earlier one instead of being added
        // beside it.
        request.Content.Headers.Remove(name);
        request.Content.Headers.TryAddWithoutValidation(name, value);
    }

    private static void Send(HttpRequestMessage request, bool buffered, Action<string>? successCb,
        Action<int, string>? errCb, int timeout, int maxReplyBytes = 0)
    {
        // Both are read on the calling thread, not inside the task, so the request stays tied to
        // the post target and the token in force when it was sent.
        var post = CapturePost();
        var abandon = _inFlight.Token;
        // on the pool: only the callback goes back to the main thread
        _ = Task.Run(() => Run(request, buffered, successCb, errCb, timeout, maxReplyBytes, post, abandon));
    }

    private static async Task Run(HttpRequestMessage request, bool buffered, Action<string>? successCb,
        Action<int, string>? errCb, int timeout, int maxReplyBytes, Action<Action> post, CancellationToken abandon)
    {
        var status = 0;
        var text = string.Empty;
        string? error = null;
        using (request)
        using (var limit = CancellationTokenSource.CreateLinkedTokenSource(abandon))
        {
            // The linked token now fires on either abandonment or time-out; the catch clauses tell
            // them apart by asking abandon.
            limit.CancelAfter(TimeSpan.FromSeconds(Math.Max(1, timeout)));
            try
            {
                var capped = buffered && maxReplyBytes > 0;
                // With a cap, sending returns once the headers are in, so ReadCapped can count the
                // body as it arrives; otherwise the client would buffer it whole first.
                using var response = await Client.SendAsync(request,
                    capped ? HttpCompletionOption.ResponseHeadersRead : HttpCompletionOption.ResponseContentRead,
                    limit.Token);
                status = (int)response.StatusCode;
                if (capped && await ReadCapped(response.Content, maxReplyBytes, limit.Token) is { } reply)
                {
                    text = reply;
                }
                else if (capped)
                {
                    error = "The answer is larger than " + maxReplyBytes.ToString(CultureInfo.InvariantCulture)
                                                         + " bytes";
                }
                else if (buffered)
                {
                    text = await response.Content.ReadAsStringAsync(limit.Token);
                }

                if (status >= 400)
                {
                    // Keeps the size error if there is one. The body text is kept as well, because
                    // Answer prefers it to this message.
                    error ??= WebTransfer.HttpError(response);
                }
            }
            catch (OperationCanceledException) when (abandon.IsCancellationRequested)
            {
                // Abandoned requests end without a callback. This clause has to stand before the
                // general one, which would report them as time-outs.
                return;
            }
            catch (OperationCanceledException)
            {
                error = WebTransfer.TimeoutError;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
            {
                // The exception's own status wins. Otherwise the status stays as it was: 0 when no
                // answer arrived, or the received one when only reading the body failed.
                status = e is HttpRequestException { StatusCode: { } code } ? (int)code : status;
                error = e.Message;
            }
        }

        Log.D(string.Format(CultureInfo.InvariantCulture, "Response: {0}, ({1} chars) ", StatusName(status),
            text.Length), true);
        try
        {
            post(() =>
            {
                // Asked again because the request may be abandoned between the posting and the
                // moment the main thread runs this.
                if (!abandon.IsCancellationRequested)
                {
                    Answer(status, text, error, successCb, errCb);
                }
            });
        }
        catch (InvalidOperationException)
        {
            // the engine shut down while the request was out: nobody is left to answer
            Log.W("Web answer dropped: no main thread");
        }
    }

    /// <summary>The answer as text, or null when it is larger than <paramref name="maxBytes"/>: never held past it.</summary>
    private static async Task<string?> ReadCapped(HttpContent content, int maxBytes, CancellationToken token)
    {
        // A missing Content-Length is null and compares as false, so such an answer is left to the
        // count below.
        if (content.Headers.ContentLength > maxBytes)
        {
            return null;
        }

        await using var body = await content.ReadAsStreamAsync(token);
        using var copy = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(buffer, token)) > 0)
        {
            // Tested before writing: with a cap of 100 and 90 bytes held, a read of 20 gives 110
            // and ends in null, while a read of 10 just fits.
            if (copy.Length + read > maxBytes)
            {
                return null;
            }

            copy.Write(buffer, 0, read);
        }

        // capped answers are JSON, which is UTF-8
        return Encoding.UTF8.GetString(copy.GetBuffer(), 0, (int)copy.Length);
    }

    /// <summary>Exactly one callback per request.</summary>
    private static void Answer(int status, string text, string? error, Action<string>? successCb,
        Action<int, string>? errCb)
    {
        if (error is not null)
        {
            // Decided by the error's wording, whatever the status was, so changing a message can
            // change the code the caller sees.
            if (error.Contains("timeout", StringComparison.OrdinalIgnoreCase))
            {
                errCb?.Invoke(408, error);
            }
            else
            {
                // A 404 with the body "no such user" reports that body; with an empty body it
                // reports the error message.
                errCb?.Invoke(status, text.Length > 0 ? text : error);
            }
        }
        else if (status is >= 200 and < 300)
        {
            successCb?.Invoke(text);
        }
        else
        {
            // Reached by statuses that are neither 2xx nor 400 and up, such as 304, which Run
            // gives no error.
            errCb?.Invoke(status, text);
        }
    }

    /// <summary>
    /// Gives "OK" for 200 and the bare number for a value the enum does not define, such as the 0
    /// of a request that got no answer.
    /// </summary>
    private static string StatusName(int status) =>
        Enum.IsDefined((HttpStatusCode)status)
            ? ((HttpStatusCode)status).ToString()
            : status.ToString(CultureInfo.InvariantCulture);
}
