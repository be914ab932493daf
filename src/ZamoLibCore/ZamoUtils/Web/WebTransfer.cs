using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Engine;
using StbImageSharp;

namespace ZamoUtils;

/// <summary>
/// One running HTTP transfer of a queued load. It runs off the main thread; the main thread only polls
/// <see cref="IsDone"/>, <see cref="DownloadProgress"/> and, once done, the outcome.
/// </summary>
public sealed class WebTransfer : IDisposable
{
    internal const string TimeoutError = "Request timeout";

    private readonly CancellationTokenSource _abort = new();
    private volatile bool _done;
    private WebLoadHandler? _handler;

    private WebTransfer()
    {
    }

    public bool IsDone => _done;

    /// <summary>What went wrong, or null when the transfer succeeded (only meaningful once done).</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the last answer; 0 when none arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The answer's text, for buffered transfers.</summary>
    public string Text { get; private set; } = string.Empty;

    public float DownloadProgress => _done ? 1f : _handler?.Progress ?? 0f;

    /// <summary>Decoded pixels of a texture transfer, bottom row first; empty otherwise.</summary>
    internal Color32[] Pixels { get; private set; } = [];

    internal int PixelWidth { get; private set; }

    internal int PixelHeight { get; private set; }

    /// <summary>The decoded sound of an audio transfer.</summary>
    internal Web.Decoding.DecodedAudio? Audio { get; private set; }

    /// <summary>The decoded entries of an asset-bundle transfer.</summary>
    internal IReadOnlyList<Web.Decoding.BundleEntry>? BundleEntries { get; private set; }

    /// <summary>Starts a GET of a sound (WAV, Ogg Vorbis or MP3), decoded off the main thread.</summary>
    internal static WebTransfer StartAudio(HttpClient client, string url, int timeoutSec) =>
        StartGet(client, url, timeoutSec, static async (transfer, response, token) =>
        {
            if (!response.IsSuccessStatusCode)
            {
                transfer.Error = HttpError(response);
                return;
            }

            var bytes = await response.Content.ReadAsByteArrayAsync(token);
            try
            {
                transfer.Audio = Web.Decoding.AudioDecoder.Decode(bytes);
            }
            catch (InvalidDataException e)
            {
                transfer.Error = "Failed to decode the audio: " + e.Message;
            }
        });

    /// <summary>
    /// Starts a GET of an asset bundle (a zip of content), its entries decoded off the main thread. The answer goes
    /// to a temporary file as it arrives, counted against <see cref="Web.Decoding.BundleReader.MaxDownloadBytes"/>, so
    /// memory holds one entry at a time.
    /// </summary>
    internal static WebTransfer StartAssetBundle(HttpClient client, string url, int timeoutSec) =>
        StartGet(client, url, timeoutSec, HttpCompletionOption.ResponseHeadersRead,
            static async (transfer, response, token) =>
            {
                if (!response.IsSuccessStatusCode)
                {
                    transfer.Error = HttpError(response);
                    return;
                }

                const long cap = Web.Decoding.BundleReader.MaxDownloadBytes;
                var tooLarge = "Failed to read the asset bundle: the download is larger than "
                               + cap.ToString(CultureInfo.InvariantCulture) + " bytes";
                if (response.Content.Headers.ContentLength > cap)
                {
                    transfer.Error = tooLarge;
                    return;
                }

                var path = Path.Combine(Path.GetTempPath(), "bundle-" + Guid.NewGuid().ToString("N") + ".part");
                await using var file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None,
                    81_920, FileOptions.Asynchronous | FileOptions.DeleteOnClose);
                await using (var body = await response.Content.ReadAsStreamAsync(token))
                {
                    var buffer = new byte[81_920];
                    int read;
                    while ((read = await body.ReadAsync(buffer, token)) > 0)
                    {
                        if (file.Length + read > cap)
                        {
                            transfer.Error = tooLarge;
                            return;
                        }

                        await file.WriteAsync(buffer.AsMemory(0, read), token);
                    }
                }

                file.Position = 0;
                try
                {
                    transfer.BundleEntries = Web.Decoding.BundleReader.Read(file);
                }
                catch (InvalidDataException e)
                {
                    transfer.Error = "Failed to read the asset bundle: " + e.Message;
                }
            });

    /// <summary>Starts a GET whose answer is kept as text.</summary>
    internal static WebTransfer StartText(HttpClient client, string url, int timeoutSec) =>
        StartGet(client, url, timeoutSec, static async (transfer, response, token) =>
        {
            transfer.Text = await response.Content.ReadAsStringAsync(token);
            if (!response.IsSuccessStatusCode)
            {
                transfer.Error = HttpError(response);
            }
        });

    /// <summary>Starts a GET of an image, decoded off the main thread into RGBA pixels.</summary>
    internal static WebTransfer StartTexture(HttpClient client, string url, int timeoutSec) =>
        StartGet(client, url, timeoutSec, static async (transfer, response, token) =>
        {
            if (!response.IsSuccessStatusCode)
            {
                transfer.Error = HttpError(response);
                return;
            }

            transfer.Decode(await response.Content.ReadAsByteArrayAsync(token));
        });

    /// <summary>Starts a resumable GET into <paramref name="handler"/>'s temporary file.</summary>
    internal static WebTransfer StartFile(HttpClient client, string url, WebLoadHandler handler, int timeoutSec)
    {
        var transfer = new WebTransfer { _handler = handler };
        _ = Task.Run(() => transfer.Run(timeoutSec, token => transfer.Download(client, url, handler, token)));
        return transfer;
    }

    public void Abort() => _abort.Cancel();

    public void Dispose()
    {
        _abort.Cancel();
        _abort.Dispose();
    }

    private static WebTransfer StartGet(HttpClient client, string url, int timeoutSec,
        Func<WebTransfer, HttpResponseMessage, CancellationToken, Task> read) =>
        StartGet(client, url, timeoutSec, HttpCompletionOption.ResponseContentRead, read);

    private static WebTransfer StartGet(HttpClient client, string url, int timeoutSec, HttpCompletionOption completion,
        Func<WebTransfer, HttpResponseMessage, CancellationToken, Task> read)
    {
        var transfer = new WebTransfer();
        // on the pool: the transfer must never wait for the main thread
        _ = Task.Run(() => transfer.Run(timeoutSec, async token =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = await client.SendAsync(request, completion, token);
            transfer.StatusCode = (int)response.StatusCode;
            await read(transfer, response, token);
        }));
        return transfer;
    }

    internal static string HttpError(HttpResponseMessage response) =>
        string.Format(CultureInfo.InvariantCulture, "HTTP/{0} {1} {2}", response.Version, (int)response.StatusCode,
            response.ReasonPhrase ?? response.StatusCode.ToString());

    private async Task Run(int timeoutSec, Func<CancellationToken, Task> work)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeoutSec)));
        CancellationTokenSource? linked = null;
        try
        {
            linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, timeout.Token);
            await work(linked.Token);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !_abort.IsCancellationRequested)
        {
            Error = TimeoutError;
        }
        catch (OperationCanceledException)
        {
            Error = "Request aborted";
        }
        catch (ObjectDisposedException)
        {
            Error = "Request aborted";
        }
        catch (HttpRequestException e)
        {
            StatusCode = e.StatusCode is { } code ? (int)code : StatusCode;
            Error = e.Message;
        }
        catch (IOException e)
        {
            Error = e.Message;
        }
        catch (UnauthorizedAccessException e)
        {
            Error = e.Message;
        }
        finally
        {
            linked?.Dispose();
            _done = true;
        }
    }

    private async Task Download(HttpClient client, string url, WebLoadHandler handler, CancellationToken token)
    {
        var from = handler.DownedLength;
        // a second round only when the server would not serve the part that was asked for
        for (var round = 0; round < 2; round++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.TryAddWithoutValidation("Range",
                "bytes=" + from.ToString(CultureInfo.InvariantCulture) + "-");
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
            StatusCode = (int)response.StatusCode;

            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable && from > 0 && round == 0)
            {
                // the part on disk may be the whole file, left before it was moved into place
                if (response.Content.Headers.ContentRange is { Unit: "bytes", Length: { } total } && total == from)
                {
                    handler.ReceiveContentLength(0);
                    handler.CompleteContent();
                    return;
                }

                // otherwise the server's file changed under the part: start over, and fail only if that fails too
                from = 0;
                continue;
            }

            if (response.StatusCode == HttpStatusCode.PartialContent)
            {
                if (!StartsAt(response.Content.Headers.ContentRange, from))
                {
                    handler.Restart();
                    from = 0;
                    if (round == 0)
                    {
                        continue;
                    }

                    Error = "HTTP/1.1 206 answered with an unexpected Content-Range";
                    return;
                }
            }
            else if (response.IsSuccessStatusCode)
            {
                // the whole file came back
                from = 0;
            }
            else
            {
                // an error page is never a downloaded file; the partial file stays for a later resume
                Error = HttpError(response);
                return;
            }

            // appending anything that does not continue the part on disk would corrupt the file
            if (handler.DownedLength != from)
            {
                handler.Restart();
            }

            await Receive(response, handler, token);
            return;
        }
    }

    private async Task Receive(HttpResponseMessage response, WebLoadHandler handler, CancellationToken token)
    {
        var announced = response.Content.Headers.ContentLength;
        if (announced is > int.MaxValue || handler.DownedLength + (announced ?? 0) > int.MaxValue)
        {
            Error = "The download is too large";
            return;
        }

        if (announced is { } length)
        {
            handler.ReceiveContentLength((int)length);
        }

        var buffer = handler.Buffer;
        long received = 0;
        await using var body = await response.Content.ReadAsStreamAsync(token);
        int read;
        while ((read = await body.ReadAsync(buffer, token)) > 0)
        {
            if (!handler.ReceiveData(buffer, read))
            {
                Error = "The download was stopped";
                return;
            }

            received += read;
        }

        if (announced is { } expected && received != expected)
        {
            Error = "The connection closed before the download was complete";
            return;
        }

        handler.CompleteContent();
    }

    private void Decode(byte[] bytes)
    {
        try
        {
            (Pixels, PixelWidth, PixelHeight) = DecodePixels(bytes);
        }
        catch (InvalidDataException e)
        {
            Error = "Failed to decode the texture: " + e.Message;
        }
    }

    /// <summary>RGBA pixels, bottom row first; <see cref="InvalidDataException"/> for anything that is no image.</summary>
    internal static (Color32[] Pixels, int Width, int Height) DecodePixels(byte[] bytes)
    {
        // the header first: a few hundred bytes may claim gigabytes of pixels
        Web.Decoding.BundleReader.CheckImageHeader(bytes);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            // untrusted bytes: whatever the decoder throws is a failed load
            throw new InvalidDataException(e.Message, e);
        }

        var width = image.Width;
        var height = image.Height;
        var pixels = new Color32[width * height];
        var data = image.Data;
        // images come top row first, textures bottom row first
        for (var y = 0; y < height; y++)
        {
            var source = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var i = source + x * 4;
                pixels[y * width + x] = new Color32(data[i], data[i + 1], data[i + 2], data[i + 3]);
            }
        }

        return (pixels, width, height);
    }

    private static bool StartsAt(ContentRangeHeaderValue? range, int offset) =>
        range is { HasRange: true, From: { } from } && range.Unit == "bytes" && from == offset;
}
