/*
 * Drives the log upload end to end against a local HTTP server. The constructor starts the server
 * and the log fixture, writes one line and points the upload settings at the server; each test
 * then passes a builder to Upload and checks the callback value together with the requests the
 * server recorded. One server plays both parts: Answer treats a POST as the request for an upload
 * address and any other method as the delivery of the archive. A test steers the answers through
 * _reply and _onPut, which have to be set before Upload is called.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using global::ZamoLog;
using ZamoLibCore.Tests.ZamoUtils.Web;

namespace ZamoLibCore.Tests.ZamoLog;

public sealed class FileLogUploadTests : IDisposable
{
    /// <summary>
    /// Each of the three marker texts travels by its own route: this one in a request header,
    /// Signature in the query of the upload address, SecretHeader in the header list of the reply.
    /// They are unusual enough that finding one in a log means the upload wrote it there.
    /// </summary>
    private const string Token = "TOKEN-7f3a9c";
    private const string Signature = "SIG-d41d8cd9";
    private const string SecretHeader = "HDR-5e8ff9bf";

    private readonly FileLogFixture _fx = new();
    private readonly TestHttpServer _server;
    /// <summary>
    /// While this is null, Answer replies to the PUT with 200 and "stored".
    /// </summary>
    private Func<RecordedRequest, HttpListenerResponse, Task>? _onPut;
    /// <summary>
    /// Raw body for the POST reply, sent as it is, so it may also be broken JSON. While null,
    /// ReplyFor builds a valid reply from PutUrl.
    /// </summary>
    private string? _reply;

    public FileLogUploadTests()
    {
        // The server comes first because the settings below need its address, and the fixture
        // starts before the line is written so that there is log content to pack.
        _server = new TestHttpServer(Answer);
        _fx.Start();
        Log.W("a line worth uploading");
        FileLog.Instance.UploadSettings = new LogUploadSettings
        {
            UploadUrl = _server.Url("oss/url"),
            AllowedHosts = ["127.0.0.1"],
            AllowInsecureLoopback = true,
        };
    }

    public void Dispose()
    {
        _server.Dispose();
        _fx.Dispose();
    }

    private string PutUrl => _server.Url("bucket/Logs.zip?signature=" + Signature);

    /// <summary>
    /// The url is pasted into the JSON without escaping, so it must not contain quotes or
    /// backslashes.
    /// </summary>
    private string ReplyFor(string url) =>
        "{\"data\":{\"url\":\"" + url + "\",\"headers\":{\"Content-Type\":\"application/zip\",\"x-oss-meta\":\"" +
        SecretHeader + "\"}}}";

    private async Task Answer(RecordedRequest request, HttpListenerResponse response)
    {
        if (request.Method == "POST")
        {
            await TestHttpServer.Write(response, 200, _reply ?? ReplyFor(PutUrl));
        }
        else if (_onPut is not null)
        {
            await _onPut(request, response);
        }
        else
        {
            await TestHttpServer.Write(response, 200, "stored");
        }
    }

    /// <summary>
    /// Result stays null when the callback has not run by the end of the awaited upload. Null fails
    /// Assert.True, Assert.False and a comparison with a bool alike, so a missing callback cannot
    /// pass for an outcome. The captured lines are copied into a list before the capture is
    /// disposed on return.
    /// </summary>
    private static async Task<(bool? Result, List<string> EngineLines)> Upload(FileLog.UpLoadBuilder builder)
    {
        bool? result = null;
        using var capture = new LogCapture();
        await FileLog.Instance.UpLoadLogFile(builder.SetUploadCallback(ok => result = ok));
        return (result, capture.Lines.Select(l => l.Message + "\n" + l.Stack).ToList());
    }

    /// <summary>
    /// Flushes first so that buffered lines are in the files when they are read. Each returned text
    /// is either one engine line with its stack or the whole content of one log file.
    /// </summary>
    private List<string> EverythingLogged(List<string> engineLines)
    {
        FileLog.Instance.Flush();
        var files = Directory.GetFiles(_fx.LogDir, "*.log").Select(File.ReadAllText);
        return [.. engineLines, .. files];
    }

    [Fact]
    public async Task Archive_is_posted_for_an_address_then_put_there_and_removed()
    {
        var builder = FileLog.UploadLogFile("desktop", Token).SetContentType("application/zip").SetRemark("crash");

        var (result, engineLines) = await Upload(builder);

        Assert.True(result);
        var requests = _server.Requests.ToArray();
        Assert.Equal(["POST", "PUT"], requests.Select(r => r.Method));

        var post = requests[0];
        // Compared as text, so the order of the fields and the absence of spaces are checked as
        // well.
        Assert.Equal("{\"platform\":\"desktop\",\"filename\":\"Logs.zip\",\"content_type\":\"application/zip\",\"remark\":\"crash\"}",
            Encoding.UTF8.GetString(post.Body));
        Assert.StartsWith("application/json", post.Header("Content-Type"), StringComparison.Ordinal);
        Assert.Equal("application/json", post.Header("Accept"));
        Assert.Equal(Token, post.Header(FileLog.UpLoadBuilder.UserTokenKey));

        var put = requests[1];
        // The query has to arrive unchanged, because the signature is part of the address that the
        // reply handed out.
        Assert.Equal("/bucket/Logs.zip?signature=" + Signature, put.PathAndQuery);
        Assert.Equal("application/zip", put.Header("Content-Type"));
        Assert.Equal(SecretHeader, put.Header("x-oss-meta"));
        using (var zip = new ZipArchive(new MemoryStream(put.Body)))
        {
            Assert.Contains(zip.Entries, e => e.Name == FileLogFixture.TodayName);
        }

        Assert.False(File.Exists(Path.Combine(_fx.LogDir, "Logs.zip")));
        Assert.True(FileLog.Instance.IsInitialized);
        // the token, the pre-signed address and its headers stay out of every log
        Assert.All(EverythingLogged(engineLines), text =>
        {
            Assert.DoesNotContain(Token, text, StringComparison.Ordinal);
            Assert.DoesNotContain(Signature, text, StringComparison.Ordinal);
            Assert.DoesNotContain(SecretHeader, text, StringComparison.Ordinal);
        });
    }

    [Fact]
    public async Task Empty_address_calls_back_false_and_makes_no_archive()
    {
        // The third argument takes the place of UploadUrl from the settings; when it is empty, the
        // upload ends before anything is packed or sent.
        var (result, _) = await Upload(FileLog.UploadLogFile("desktop", Token, ""));

        Assert.False(result);
        Assert.Empty(_server.Requests);
        Assert.Empty(Directory.GetFiles(_fx.LogDir, "*.zip"));
    }

    /// <summary>
    /// Every reply arrives with status 200, so only its content can cause the refusal. The last two
    /// cases isolate one rule each: the first has https but a host outside AllowedHosts, the second
    /// an allowed host but the ftp scheme.
    /// </summary>
    public static TheoryData<string, string> RefusedReplies => new()
    {
        { "no data", "{\"code\":0}" },
        { "null data", "{\"data\":null}" },
        { "not json", "<html>" },
        { "no url", "{\"data\":{\"headers\":{}}}" },
        { "host not allowed", "{\"data\":{\"url\":\"https://collector.example.net/Logs.zip\"}}" },
        { "not https", "{\"data\":{\"url\":\"ftp://127.0.0.1/Logs.zip\"}}" },
    };

    [Theory]
    [MemberData(nameof(RefusedReplies))]
    public async Task Unusable_reply_calls_back_false_without_a_put(string why, string reply)
    {
        // The label only tells the cases apart in the test output.
        _ = why;
        _reply = reply;

        var (result, _) = await Upload(FileLog.UploadLogFile("desktop", Token));

        Assert.False(result);
        // The single POST shows that the refusal came after the reply was read and before any
        // delivery.
        Assert.Equal(["POST"], _server.Requests.Select(r => r.Method));
        Assert.False(File.Exists(Path.Combine(_fx.LogDir, "Logs.zip")));
        Assert.True(FileLog.Instance.IsInitialized);
    }

    [Fact]
    public async Task Loopback_http_is_refused_unless_the_test_switch_is_on()
    {
        // The copy keeps the address and the allowed host, so only the switch can be the cause of
        // the refusal.
        FileLog.Instance.UploadSettings = FileLog.Instance.UploadSettings with { AllowInsecureLoopback = false };

        var (result, _) = await Upload(FileLog.UploadLogFile("desktop", Token));

        Assert.False(result);
        // the token never went out over plain http
        Assert.Empty(_server.Requests);
    }

    [Theory]
    [InlineData(201, true)]
    [InlineData(204, true)]
    [InlineData(403, false)]
    [InlineData(500, false)]
    public async Task Put_status_decides_the_outcome_and_the_answer_body_is_not_logged(int status, bool expected)
    {
        // The failing statuses send the signature back in the body, so an upload that logged the
        // answer would be caught by the last assertion. The successful ones send nothing; a 204
        // has no body by definition.
        _onPut = (_, response) => TestHttpServer.Write(response, status, status >= 400 ? "denied " + Signature : "");

        var (result, engineLines) = await Upload(FileLog.UploadLogFile("desktop", Token));

        Assert.Equal(expected, result);
        Assert.All(EverythingLogged(engineLines), text => Assert.DoesNotContain(Signature, text, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Address_request_failure_calls_back_false()
    {
        // Answers the address request itself with 404, so no delivery may follow the single POST.
        using var failing = new TestHttpServer((_, response) => TestHttpServer.Write(response, 404, "no"));
        var builder = FileLog.UploadLogFile("desktop", Token, failing.Url("oss/url"));

        var (result, _) = await Upload(builder);

        Assert.False(result);
        Assert.Equal(["POST"], failing.Requests.Select(r => r.Method));
        Assert.False(File.Exists(Path.Combine(_fx.LogDir, "Logs.zip")));
    }

    [Fact]
    public async Task Failure_while_packing_calls_back_false_and_logging_goes_on()
    {
        // A directory that already has the archive's name makes it impossible to create the file
        // there, so the upload fails before its first request.
        Directory.CreateDirectory(Path.Combine(_fx.LogDir, "Logs.zip"));

        var (result, _) = await Upload(FileLog.UploadLogFile("desktop", Token));

        Assert.False(result);
        Assert.Empty(_server.Requests);
        Assert.True(FileLog.Instance.IsInitialized);
        // Written after the failure to show that the log accepts lines again, beyond merely
        // reporting itself as initialized.
        Log.W("after the failed upload");
        Assert.Contains(_fx.TodayLines(), l => l.Contains("after the failed upload", StringComparison.Ordinal));
    }
}
