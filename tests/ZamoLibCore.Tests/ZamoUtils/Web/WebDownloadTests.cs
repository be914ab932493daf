/*
 * Checks file downloads with resuming, and text and texture loads, against a local HTTP server.
 * The request path selects how the server behaves, and the Range headers it recorded show where
 * the client tried to resume. A download gathers its bytes in a temporary file beside the target,
 * so the tests fake an interrupted one by writing that file first. Outcomes arrive while the pump
 * steps frames, and the stalling answer holds a transfer open until a test or Dispose releases it.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Engine;
using Engine.Rendering;
using global::ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Web;

public sealed class WebDownloadTests : IDisposable
{
    /// <summary>
    /// The values depend on position and repeat only every 251 bytes, so a part joined at offset
    /// 1000 to data from offset 0 gives a visibly wrong file.
    /// </summary>
    private static readonly byte[] Content = Enumerable.Range(0, 1500).Select(i => (byte)(i * 7 % 251)).ToArray();

    private readonly MainThreadPump _pump = new();
    private readonly TestHttpServer _server;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ti-web-" + Guid.NewGuid().ToString("N"));
    private readonly bool _console = Debug.ConsoleEnabled;
    /// <summary>
    /// Continuations run elsewhere, so releasing the stalled handler does not execute its code
    /// inside the test's own call.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public WebDownloadTests()
    {
        Debug.ConsoleEnabled = false;
        Directory.CreateDirectory(_dir);
        _server = new TestHttpServer(Answer);
    }

    public void Dispose()
    {
        // Some tests have released the handler already, hence Try.
        _release.TrySetResult();
        _pump.Dispose();
        _server.Dispose();
        Debug.ConsoleEnabled = _console;
        // Comes after the pump and server are gone, since a transfer may hold a file in this
        // folder until then.
        Directory.Delete(_dir, true);
    }

    private string SavePath => Path.Combine(_dir, "sub", "island.bin");

    private string TempPath => SavePath + ".temp";

    /// <summary>
    /// One entry per request in order of arrival, null where no Range header was sent.
    /// </summary>
    private List<string?> Ranges => _server.Requests.Select(r => r.Header("Range")).ToList();

    private async Task Answer(RecordedRequest request, HttpListenerResponse response)
    {
        var mode = request.PathAndQuery.Trim('/');
        var range = request.Header("Range");
        // The header bytes=1000- gives 1000, and a request without one starts at 0.
        var from = range is null ? 0 : int.Parse(range["bytes=".Length..].TrimEnd('-'), CultureInfo.InvariantCulture);
        switch (mode)
        {
            case "honours":
                response.Headers.Add("Content-Range", $"bytes {from}-{Content.Length - 1}/{Content.Length}");
                await TestHttpServer.Write(response, 206, Content[from..]);
                break;
            case "ignores":
                await TestHttpServer.Write(response, 200, Content);
                break;
            // A start at or past the end, such as 1500 of 1500 bytes, gets 416 along with the
            // total size, from which the client can tell that it already has everything.
            case "checks-range" when from >= Content.Length:
                response.Headers.Add("Content-Range", $"bytes */{Content.Length}");
                await TestHttpServer.Write(response, 416, []);
                break;
            case "checks-range":
                goto case "honours";
            // The same status without a Content-Range tells the client nothing about the size on
            // the server.
            case "refuses-resume" when from > 0:
                await TestHttpServer.Write(response, 416, []);
                break;
            case "refuses-resume":
                goto case "honours";
            case "wrong-part":
                // always the whole file, labelled as a part
                response.Headers.Add("Content-Range", $"bytes 0-{Content.Length - 1}/{Content.Length}");
                await TestHttpServer.Write(response, 206, Content);
                break;
            case "stalls":
                response.StatusCode = 206;
                response.Headers.Add("Content-Range", $"bytes {from}-{Content.Length - 1}/{Content.Length}");
                // Promises all the remaining bytes but sends 100, so the client keeps waiting for
                // more.
                response.ContentLength64 = Content.Length - from;
                await response.OutputStream.WriteAsync(Content.AsMemory(from, 100));
                // Without the flush the 100 bytes might stay buffered while the handler waits.
                await response.OutputStream.FlushAsync();
                // Ends by release or, if the server stops first, by a cancellation that the server
                // swallows.
                await _release.Task.WaitAsync(_server.Stopping);
                break;
            case "text":
                await TestHttpServer.Write(response, 200, "tide table");
                break;
            case "image.bmp":
                await TestHttpServer.Write(response, 200, TwoByTwoBitmap(), "image/bmp");
                break;
            default:
                // Other paths are themselves the status to send: /404 answers 404.
                await TestHttpServer.Write(response, int.Parse(mode, CultureInfo.InvariantCulture), "error page");
                break;
        }
    }

    /// <summary>A 24-bit BMP: top row red, white; bottom row black, blue (BMP stores the bottom row first).</summary>
    private static byte[] TwoByTwoBitmap()
    {
        var pixels = new byte[]
        {
            0, 0, 0, 255, 0, 0, 0, 0, // bottom: black, blue (BGR), padded to 8
            0, 0, 255, 255, 255, 255, 0, 0, // top: red, white
        };
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((byte)'B');
        w.Write((byte)'M');
        // The header takes 14 + 40 = 54 bytes, after which the pixels start.
        w.Write(54 + pixels.Length);
        w.Write(0);
        w.Write(54);
        w.Write(40);
        w.Write(2);
        w.Write(2);
        w.Write((short)1);
        w.Write((short)24);
        w.Write(0);
        w.Write(pixels.Length);
        w.Write(2835);
        w.Write(2835);
        w.Write(0);
        w.Write(0);
        w.Write(pixels);
        return stream.ToArray();
    }

    private void WriteTemp(byte[] bytes)
    {
        // The sub folder does not exist at first, so it is created before the file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(TempPath)!);
        File.WriteAllBytes(TempPath, bytes);
    }

    /// <summary>
    /// In the wrong-part case the answer starts at 0 though 1000 was asked for. Appending it would
    /// spoil the file, so a second request from 0 is expected.
    /// </summary>
    public static TheoryData<string, int, string[]> ResumeCases => new()
    {
        // server behaviour, bytes already in the temporary file, Range headers sent
        { "honours", 0, ["bytes=0-"] },
        { "honours", 1000, ["bytes=1000-"] },
        { "ignores", 1000, ["bytes=1000-"] },
        { "wrong-part", 1000, ["bytes=1000-", "bytes=0-"] },
        // the whole file was on disk already, only the move into place was missing
        { "checks-range", 1500, ["bytes=1500-"] },
        // a range the server will not serve: start over rather than fail for good
        { "refuses-resume", 1000, ["bytes=1000-", "bytes=0-"] },
    };

    [Theory]
    [MemberData(nameof(ResumeCases))]
    public void Download_resumes_only_from_a_matching_part_and_ends_with_the_whole_file(
        string server, int partial, string[] ranges)
    {
        // With a partial length of 0 this leaves an empty file, which must act like a fresh start.
        WriteTemp(Content[..partial]);
        string? finished = null;
        var progress = new List<float>();

        string? error = null;
        var handler = WebHelper.DownloadWebFile(_server.Url(server), SavePath, p => finished = p, progress.Add,
            (c, t) => error = $"{c} {t}");
        // Stops on an error too, so a failing case shows its message instead of running into the
        // time limit.
        _pump.RunUntil(() => finished is not null || error is not null);

        Assert.Null(error);
        // The finished path is reported with forward slashes on every platform.
        Assert.Equal(SavePath.Replace('\\', '/'), finished);
        Assert.Equal(Content, File.ReadAllBytes(SavePath));
        Assert.False(File.Exists(TempPath));
        Assert.Equal(ranges, Ranges);
        // The length is that of the whole file, not just of the part requested.
        Assert.Equal(Content.Length, handler!.ContentLength);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(0, WebHelper.Instance.QueuedCount);
    }

    /// <summary>
    /// Path 416 refuses every request, so starting over fails as well, and this has to end in an
    /// error and not in endless retries.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(416)]
    public void Error_status_is_an_error_and_never_becomes_the_file(int status)
    {
        WriteTemp(Content[..1000]);
        (int Code, string Text)? error = null;
        var finished = false;

        WebHelper.DownloadWebFile(_server.Url(status.ToString(CultureInfo.InvariantCulture)), SavePath,
            _ => finished = true, null, (c, t) => error = (c, t));
        _pump.RunUntil(() => error is not null);

        Assert.False(finished);
        Assert.Equal(status, error!.Value.Code);
        // The error text opens with the HTTP status line.
        Assert.StartsWith("HTTP/1.1 " + status, error.Value.Text, StringComparison.Ordinal);
        Assert.False(File.Exists(SavePath));
        // the partial download is kept for a later attempt
        Assert.Equal(Content[..1000], File.ReadAllBytes(TempPath));
    }

    [Fact]
    public void A_fresh_download_that_fails_before_any_byte_leaves_no_temporary_file()
    {
        var failed = false;
        WebHelper.DownloadWebFile(_server.Url("404"), SavePath, _ => { }, null, (_, _) => failed = true);
        // The temporary file is created within the call itself, before a frame has run. Being
        // still empty when the download fails, it is removed, unlike one that holds bytes worth
        // resuming.
        Assert.True(File.Exists(TempPath));

        _pump.RunUntil(() => failed);

        Assert.False(File.Exists(TempPath));
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void A_progress_listener_registered_after_the_first_bytes_came_still_hears_them()
    {
        var handler = WebHelper.DownloadWebFile(_server.Url("stalls"), SavePath, _ => { });
        // the transfer's thread has written the first chunk before the caller gets round to listening
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Waits by sleeping, not by stepping frames, so the bytes are surely in before a listener
        // exists.
        while (handler!.DownedLength < 100)
        {
            Assert.True(DateTime.UtcNow < deadline, "the first chunk never came");
            Thread.Sleep(5);
        }

        var heard = -1f;
        handler.RegisterProgressBack(p => heard = p);
        _pump.RunUntil(() => heard >= 0f);

        // 100 of 1500 bytes is 0.0667, compared to four decimals.
        Assert.Equal(100f / Content.Length, heard, 4);
        WebHelper.StopDownload(_server.Url("stalls"));
        _release.SetResult();
    }

    [Fact]
    public void Stopped_download_calls_nobody_and_the_next_one_resumes_where_it_stopped()
    {
        var calls = new List<string>();
        var handler = WebHelper.DownloadWebFile(_server.Url("stalls"), SavePath, _ => calls.Add("finish"), null,
            (_, _) => calls.Add("error"));
        var received = false;
        handler!.RegisterProgressBack(_ => received = true);
        _pump.RunUntil(() => received);

        WebHelper.StopDownload(_server.Url("stalls"));
        _release.SetResult();
        // Gives a late callback some frames in which to show itself.
        _pump.Frames(5);

        Assert.Empty(calls);
        Assert.Equal(0, WebHelper.Instance.QueuedCount);
        Assert.Equal(Content[..100], File.ReadAllBytes(TempPath));

        string? finished = null;
        // Another URL but the same target: resuming goes by the temporary file, so the new request
        // starts at byte 100.
        WebHelper.DownloadWebFile(_server.Url("honours"), SavePath, p => finished = p);
        _pump.RunUntil(() => finished is not null);
        Assert.Equal("bytes=100-", Ranges[^1]);
        Assert.Equal(Content, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void Second_download_into_a_file_being_written_is_refused_through_its_error_callback()
    {
        var first = WebHelper.DownloadWebFile(_server.Url("stalls"), SavePath, _ => { });
        (int Code, string Text)? error = null;

        // The refusal comes before the call returns, since no frame is stepped before the checks.
        // Code 0 stands for an error without an HTTP status.
        var second = WebHelper.DownloadWebFile(_server.Url("honours"), SavePath, _ => { }, null,
            (c, t) => error = (c, t));

        Assert.NotNull(first);
        Assert.Null(second);
        Assert.Equal(0, error!.Value.Code);
        // The first download stays queued, undisturbed by the refusal.
        Assert.Equal(1, WebHelper.Instance.QueuedCount);
        WebHelper.StopDownload(_server.Url("stalls"));
    }

    [Fact]
    public void Two_loads_of_one_url_share_one_transfer_and_finish_in_order()
    {
        var heard = new List<string>();

        WebHelper.LoadText(_server.Url("text"), t => heard.Add("first " + t));
        // Asked for before a frame has run, so it joins the transfer still pending; the single
        // recorded request proves the sharing.
        WebHelper.LoadText(_server.Url("text"), t => heard.Add("second " + t));
        _pump.RunUntil(() => heard.Count == 2);

        Assert.Equal(["first tide table", "second tide table"], heard);
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void Text_load_with_an_error_status_reports_an_error()
    {
        (int Code, string Text)? error = null;

        WebHelper.LoadText(_server.Url("404"), _ => Assert.Fail("finished"), null, (c, t) => error = (c, t));
        _pump.RunUntil(() => error is not null);

        Assert.Equal(404, error!.Value.Code);
    }

    [Fact]
    public void A_url_queued_as_one_kind_refuses_another()
    {
        var errors = new List<int>();
        WebHelper.LoadText(_server.Url("text"), _ => { });

        // The text load of this URL is still queued, and its transfer cannot also serve as a file
        // download. The caller gets null and, at once, an error with code 0.
        var handler = WebHelper.DownloadWebFile(_server.Url("text"), SavePath, _ => { }, null, (c, _) => errors.Add(c));

        Assert.Null(handler);
        Assert.Equal([0], errors);
    }

    [Fact]
    public void Texture_load_decodes_the_image_with_its_top_row_up()
    {
        Texture2D? texture = null;

        WebHelper.LoadTexture(_server.Url("image.bmp"), t => texture = t, null, (c, t) => Assert.Fail($"{c} {t}"));
        _pump.RunUntil(() => texture is not null);

        Assert.Equal((2, 2), (texture!.Width, texture.Height));
        // row 0 of a texture is its bottom row
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixels32()[2]);
        // The index is row × width + column: 2 is the left pixel of the top row, 1 the right pixel
        // of the bottom row.
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixels32()[1]);
    }

    [Fact]
    public void Texture_load_of_something_that_is_no_image_is_an_error()
    {
        (int Code, string Text)? error = null;

        WebHelper.LoadTexture(_server.Url("text"), _ => Assert.Fail("finished"), null, (c, t) => error = (c, t));
        _pump.RunUntil(() => error is not null);

        // The transfer itself went well, so the decoding error carries status 200.
        Assert.Equal(200, error!.Value.Code);
    }

    [Fact]
    public void Helper_lives_on_a_persistent_object_and_returns_when_it_is_gone()
    {
        var first = WebHelper.Instance;

        Assert.Equal("WebHelper", first.GameObject.Name);
        Assert.Equal(SceneManager.PersistentSceneName, first.GameObject.Scene.Name);

        EngineObject.Destroy(first.GameObject);
        _pump.Frames(1);

        // Instance makes a new helper instead of handing back the destroyed one.
        Assert.NotSame(first, WebHelper.Instance);
    }

    [Fact]
    public void Handler_counts_what_was_on_disk_into_length_and_progress()
    {
        // The earlier bytes have to be on disk before the handler is built on top of them.
        WriteTemp(new byte[1000]);
        var handler = new WebLoadHandler(SavePath);
        int? total = null;
        float? progress = null;
        string? completed = null;
        handler.RegisterReceiveTotalLengthBack(t => total = t);
        handler.RegisterProgressBack(p => progress = p);
        handler.RegisterCompleteBack(p => completed = p);

        // The 500 bytes are what is still to come, so the total is 1000 + 500. No frame is stepped
        // in this test: the callbacks run inside the handler's own calls.
        handler.ReceiveContentLength(500);
        Assert.True(handler.ReceiveData(Encoding.ASCII.GetBytes(new string('a', 100)), 100));

        Assert.Equal(1500, handler.ContentLength);
        Assert.Equal(1500, total);
        Assert.Equal(1100f / 1500f, progress);
        // Missing data and a length of zero are both turned down and leave the count as it was.
        Assert.False(handler.ReceiveData(null, 10));
        Assert.False(handler.ReceiveData(new byte[10], 0));

        handler.CompleteContent();
        Assert.Equal(handler.CompleteFilePath, completed);
        // The 1000 bytes from disk plus the 100 received, now under the final name.
        Assert.Equal(1100, new FileInfo(SavePath).Length);
        Assert.False(File.Exists(TempPath));
    }
}
