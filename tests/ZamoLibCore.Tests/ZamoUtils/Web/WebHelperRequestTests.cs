/*
 * Sends requests with WebHelper to a local HTTP server and checks what reaches the success and
 * error callbacks. A request is started with Ok and Err as callbacks, then Await runs the pump
 * until one of them has stored an Outcome; Answer decides on the server side what comes back, and
 * the server's recorded requests show what was sent. A test that sends a second request must set
 * _outcome to null first, or Await returns the first result at once. The log level and the console
 * flag are static, so they are saved and put back around each test.
 */
using System.Net;
using System.Text;
using Engine;
using global::ZamoLog;
using global::ZamoUtils;
using ZamoLibCore.Tests.ZamoLog;

namespace ZamoLibCore.Tests.ZamoUtils.Web;

public sealed class WebHelperRequestTests : IDisposable
{
    /// <summary>
    /// Placed in urls, headers and bodies by the logging test; it is odd enough that a log line
    /// holding it can only come from a request or its echo.
    /// </summary>
    private const string Secret = "SECRET-4b1d";

    private readonly MainThreadPump _pump = new();
    private readonly TestHttpServer _server;
    /// <summary>
    /// Field initializers run before the constructor body, so this and _console hold the values
    /// from before the test changed them.
    /// </summary>
    private readonly Log.Level _level = Log.LogLevel;
    private readonly bool _console = Debug.ConsoleEnabled;
    private Outcome? _outcome;

    public WebHelperRequestTests()
    {
        Debug.ConsoleEnabled = false;
        // Answer reads _server itself, which works because it runs only when a request comes in,
        // after this assignment.
        _server = new TestHttpServer(Answer);
    }

    /// <summary>
    /// The refused-connection test has already disposed the server by now, so its Dispose must bear
    /// a second call.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        _pump.Dispose();
        Log.LogLevel = _level;
        Debug.ConsoleEnabled = _console;
    }

    /// <summary>
    /// A record compares by value, so a test can check all three parts in one Assert.Equal. Code is
    /// 0 on success because the success callback passes no status.
    /// </summary>
    private sealed record Outcome(bool Success, int Code, string Text);

    private void Ok(string text) => _outcome = new Outcome(true, 0, text);

    private void Err(int code, string text) => _outcome = new Outcome(false, code, text);

    private Outcome Await()
    {
        _pump.RunUntil(() => _outcome is not null);
        return _outcome!;
    }

    private async Task Answer(RecordedRequest request, HttpListenerResponse response)
    {
        var path = request.PathAndQuery;
        if (path.StartsWith("/status/", StringComparison.Ordinal))
        {
            // The range drops the prefix, so "/status/404" leaves "404".
            var code = int.Parse(path["/status/".Length..], System.Globalization.CultureInfo.InvariantCulture);
            var body = code switch { 200 => "ok", 201 => "created", 404 => "missing", _ => "" };
            await TestHttpServer.Write(response, code, body);
        }
        else if (path == "/hang")
        {
            // Ends only by cancellation through the server's token, so the client's timeout has to
            // finish the request first.
            await Task.Delay(Timeout.Infinite, _server.Stopping);
        }
        else
        {
            // echo, so a leaked answer would show the secret too
            await TestHttpServer.Write(response, 200, "echo " + Encoding.UTF8.GetString(request.Body));
        }
    }

    public static TheoryData<int, bool, string> StatusCases => new()
    {
        { 200, true, "ok" },
        { 201, true, "created" },
        { 204, true, "" },
        { 404, false, "missing" },
        // no answer text: the error text stands in
        { 500, false, "HTTP/1.1 500 Internal Server Error" },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void Any_2xx_is_success_and_errors_carry_their_status(int status, bool success, string text)
    {
        WebHelper.Get(_server.Url("status/" + status), Ok, Err);

        var outcome = Await();

        // Status 201 expects (true, 0, "created"), while 404 expects (false, 404, "missing").
        Assert.Equal(new Outcome(success, success ? 0 : status, text), outcome);
    }

    [Fact]
    public void Get_sends_the_given_headers_or_else_a_json_content_type()
    {
        WebHelper.Get(_server.Url("with"), new Dictionary<string, string> { ["X-Island"] = "kelp" }, Ok, Err);
        Await();
        _outcome = null;
        WebHelper.Get(_server.Url("without"), null, Ok, Err);
        Await();

        // The first request was awaited before the second was sent, so index 0 is the one with
        // headers.
        var requests = _server.Requests.ToArray();
        Assert.Equal("kelp", requests[0].Header("X-Island"));
        Assert.Null(requests[0].Header("Content-Type"));
        Assert.Equal("application/json", requests[1].Header("Content-Type"));
    }

    [Fact]
    public void PostJson_sends_utf8_json_and_overrides_the_callers_content_type()
    {
        var headers = new Dictionary<string, string> { ["Content-Type"] = "text/plain", ["X-Client"] = "desk" };

        WebHelper.PostJson(_server.Url("json"), "{\"name\":\"Łódź\"}", headers, Ok, Err);

        // The server decodes the body as UTF-8 before echoing it, so the Polish letters survive
        // only if they were sent as UTF-8.
        Assert.Equal(new Outcome(true, 0, "echo {\"name\":\"Łódź\"}"), Await());
        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal("desk", request.Header("X-Client"));
    }

    [Fact]
    public void PostForm_encodes_named_fields_and_adds_headers()
    {
        // The field without a name must not be sent; in the value, spaces become + and the
        // ampersand %26, so it can't be taken for a separator.
        var fields = new Dictionary<string, string> { ["island"] = "Tentacle & Co", [""] = "dropped", ["n"] = "3" };

        WebHelper.PostForm(_server.Url("form"), fields, new Dictionary<string, string> { ["X-Client"] = "desk" }, Ok, Err);

        Assert.Equal(new Outcome(true, 0, "echo island=Tentacle+%26+Co&n=3"), Await());
        var request = Assert.Single(_server.Requests);
        Assert.Equal("application/x-www-form-urlencoded", request.Header("Content-Type"));
        Assert.Equal("desk", request.Header("X-Client"));
    }

    [Fact]
    public void Posts_to_an_empty_url_fail_at_once_and_log_nothing()
    {
        // With debug lines switched on, an empty capture means nothing was logged, not that it was
        // filtered out.
        Log.LogLevel = Log.Level.Debug;
        using var capture = new LogCapture();
        var errors = new List<(int, string)>();

        WebHelper.PostJson("", "{}", null, _ => { }, (c, t) => errors.Add((c, t)));
        WebHelper.PostForm(null!, null, null, _ => { }, (c, t) => errors.Add((c, t)));

        // There is no Await here: both errors must arrive before the calls return. A null url
        // counts as empty.
        Assert.Equal([(0, "Post()=> empty url"), (0, "Post()=> empty url")], errors);
        Assert.Empty(capture.Lines);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Time_out_is_reported_as_408()
    {
        WebHelper.Get(_server.Url("hang"), Ok, Err, timeout: 1);

        var outcome = Await();

        Assert.False(outcome.Success);
        // The server sent no status, so the 408 comes from the client side.
        Assert.Equal(408, outcome.Code);
        Assert.Contains("timeout", outcome.Text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Refused_connection_is_an_error_without_status()
    {
        // The port is read while the server is still up; closing it then leaves an address where
        // nothing listens.
        var port = _server.Port;
        _server.Dispose();

        WebHelper.Get($"http://127.0.0.1:{port}/gone", Ok, Err);

        var outcome = Await();
        Assert.False(outcome.Success);
        Assert.Equal(0, outcome.Code);
        Assert.NotEmpty(outcome.Text);
    }

    [Fact]
    public void Debug_lines_keep_tokens_headers_and_bodies_out()
    {
        Log.LogLevel = Log.Level.Debug;
        using var capture = new LogCapture();
        var auth = new Dictionary<string, string> { ["Authorization"] = "Bearer " + Secret };

        WebHelper.PostJson(_server.Url("json?token=" + Secret), "{\"token\":\"" + Secret + "\"}", auth, Ok, Err);
        Await();
        _outcome = null;
        WebHelper.PostForm(_server.Url("form?token=" + Secret), new Dictionary<string, string> { ["token"] = Secret },
            auth, Ok, Err);
        Await();

        // Without this check the next one would pass on an empty capture and prove nothing.
        Assert.NotEmpty(capture.Lines);
        Assert.DoesNotContain(capture.Lines, l => l.Message.Contains(Secret, StringComparison.Ordinal));
    }
}
