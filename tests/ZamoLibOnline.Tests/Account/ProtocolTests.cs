/*
 * Feeds literal JSON into the account library's user, response and request types and compares the
 * records, URLs and bodies that come out, so no account server is started. The constructor clears
 * the library statics and installs an in-memory remote configuration before each case. Tests that
 * need endpoints must fill that configuration before the first URL is built, because the parsed
 * value is cached from then on. Log lines are checked through a capture opened before the call
 * that writes them.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using TestSupport;
using ZamoAuth;
using ZamoAuth.Game;
using ZamoAuth.Game.Request;
using ZamoAuth.Game.Response;
using ZamoRemoteConfig;

namespace ZamoLibOnline.Tests.Account;

public sealed class ProtocolTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly TextRemoteConfig _config = new();

    /// <summary>
    /// The reset comes first because cached endpoints and the test-server flag are static and would
    /// otherwise carry over from the previous case. The texts in _config are looked up at each
    /// GetString, so a test may still fill them after this has run.
    /// </summary>
    public ProtocolTests()
    {
        OnlineFixture.ResetProcessState();
        _host = new HeadlessHost();
        RemoteConfig.Instance.Initialize(true, _config, () => { }, () => { });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// 2147483647 is the largest 32-bit integer, so it still counts as inside the range and reads
    /// as 0, while 638500000000000000 is kept. The same digits in quotes also give 0, yet the user
    /// itself survives.
    /// </summary>
    public static TheoryData<string, long, bool> LastLoginCases => new()
    {
        { "5", 0, false },
        { "2147483647", 0, false },
        { "638500000000000000", 638500000000000000, false },
        { "\"638500000000000000\"", 0, false },
    };

    [Theory]
    [MemberData(nameof(LastLoginCases))]
    public void Last_login_ticks_count_only_outside_the_32_bit_range(string value, long ticks, bool cleared)
    {
        // The id is sent as a JSON number and expected back as the text "7", so numeric ids must
        // be accepted.
        var user = GameUser.FromJson((JsonObject)JsonNode.Parse("{\"user_id\":7,\"last_login_time\":" + value + "}")!);

        Assert.Equal(ticks, user.LastLoginTicks);
        Assert.Equal(cleared ? "" : "7", user.UserId);
    }

    /// <summary>
    /// One bad part discards the whole user, including the valid id "a": a list entry with only a
    /// platform, an object where an array belongs, or a null nickname.
    /// </summary>
    [Theory]
    [InlineData("{\"user_id\":\"a\",\"oauth_list\":[{\"platform\":\"googleplay\"}]}")]
    [InlineData("{\"user_id\":\"a\",\"oauth_list\":{}}")]
    [InlineData("{\"user_id\":\"a\",\"nickname\":null}")]
    public void A_malformed_user_reads_as_the_cleared_user_with_an_error_line(string json)
    {
        using var log = new LogCapture();

        var user = GameUser.FromJson((JsonObject)JsonNode.Parse(json)!);

        Assert.True(user.IsNull);
        Assert.Equal(GameUser.Cleared, user);
        Assert.Contains(log.Errors, e => e.StartsWith("bad json response: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stored_form_keeps_its_key_order_and_an_empty_oauth_list()
    {
        var user = new GameUser { UserId = "u1", NickName = "Kraken", Avatar = "", IsGuest = true, LastLoginTicks = 1 };

        Assert.Equal("{\"user_id\":\"u1\",\"nickname\":\"Kraken\",\"avatar\":\"\",\"is_guest\":true,\"last_login_time\":1,\"oauth_list\":[]}",
            user.ToJson());
    }

    [Fact]
    public void An_update_sends_only_changed_legal_fields_never_the_oauth_list_or_the_cancelled_flag()
    {
        var current = new GameUser { UserId = "u1", NickName = "A", OauthList = [] };

        // GameUser copies on assignment, so edits to other and guest leave current as the
        // untouched baseline. If it became a class, the three names would share one object and no
        // difference would ever be found.
        var onlyOAuth = new UpdateUserRequest(current, current with { });
        var other = current;
        other.OauthList = [new OAuth("googleplay", "x")];
        other.IsCanceled = true;
        // Two fields differ here, but the expected body holds only is_guest, written as the text
        // "True"; the change of name from "A" to empty is dropped.
        var guest = current;
        guest.IsGuest = true;
        guest.NickName = "";

        Assert.False(new UpdateUserRequest(current, other).HasDiffToUpdate);
        Assert.False(onlyOAuth.HasDiffToUpdate);
        // an empty name cannot clear one through an update
        Assert.Equal("{\"is_guest\":\"True\"}", new UpdateUserRequest(current, guest).GetUpdateReqJson());
    }

    /// <summary>
    /// An empty error text means the message is not compared for that row. Missing data turns even
    /// a numeric 200 into code 0, with a message of the library's own.
    /// </summary>
    public static TheoryData<string, int, string> EnvelopeCases => new()
    {
        { "{\"code\":200,\"message\":\"ok\",\"data\":{\"user\":{\"user_id\":\"1\"}}}", 200, "" },
        // a code in a string is no code
        { "{\"code\":\"200\",\"message\":\"ok\",\"data\":{}}", 0, "AuthResponse Error, code: Unknown, message: ok" },
        { "{\"code\":200,\"message\":\"ok\"}", 0, "AuthResponse Error, code: Unknown, message: the answer has no data" },
        { "not json", 0, "" },
    };

    [Theory]
    [MemberData(nameof(EnvelopeCases))]
    public void Only_a_numeric_200_with_data_is_a_success(string text, int code, string error)
    {
        using var log = new LogCapture();

        var response = new GetUserInfoResponse(text);

        Assert.Equal(code, response.ServerCode);
        Assert.Equal(code == 200, response.IsSuccess);
        if (error.Length > 0)
        {
            Assert.Equal(error, response.ErrorMessage);
        }
    }

    /// <summary>
    /// Both answers carry code 200, so success here also depends on is_canceled inside the returned
    /// user.
    /// </summary>
    [Fact]
    public void A_cancel_answer_is_a_success_only_for_a_cancelled_user()
    {
        Assert.False(new CancelAccountResponse("{\"code\":200,\"message\":\"\",\"data\":{\"user\":{\"user_id\":\"1\",\"is_canceled\":false}}}").IsSuccess);
        Assert.True(new CancelAccountResponse("{\"code\":200,\"message\":\"\",\"data\":{\"user\":{\"user_id\":\"1\",\"is_canceled\":true}}}").IsSuccess);
    }

    [Fact]
    public void The_login_answer_is_logged_without_its_token()
    {
        var response = new LoginAuthResponse("{\"code\":200,\"message\":\"\",\"data\":{\"token\":\"SESSION-SECRET\",\"user\":{\"user_id\":\"1\"}}}");

        Assert.Equal("SESSION-SECRET", response.Account.Token);
        Assert.DoesNotContain("SESSION-SECRET", response.LogText, StringComparison.Ordinal);
    }

    /// <summary>
    /// The composed code 31401000 is 31000000 plus the server code 401000. Both 12345678 and -5
    /// fall back to 30000000, while GameServerCode still reports the raw number. A body that is not
    /// JSON leaves the server code at 0 and, with status 408, counts as a connection error.
    /// </summary>
    public static TheoryData<int, string, int, int, AuthErrorCode, int> TransportCases => new()
    {
        // server refusal with a JSON body keeps the server's code
        { 401, "{\"code\":401000,\"message\":\"not logged in\"}", 401, 401000, AuthErrorCode.ServerError, 31401000 },
        { 408, "Request timeout", 408, 0, AuthErrorCode.ConnectionError, 32000006 },
        // an out-of-range server code is shown as unknown instead of throwing
        { 500, "{\"code\":12345678}", 500, 12345678, AuthErrorCode.ServerError, 30000000 },
        { 502, "{\"code\":-5}", 502, -5, AuthErrorCode.ServerError, 30000000 },
    };

    [Theory]
    [MemberData(nameof(TransportCases))]
    public void Transport_failures_become_one_error_record_with_a_composed_code(int status, string text, int http,
        int server, AuthErrorCode auth, int composed)
    {
        BaseErrorResponse? error = null;
        using var log = new LogCapture();

        GameServices.SendErrorResponse("GetUserInfo", status, text, e => error = e);

        // The callback has to run before SendErrorResponse returns, since no frame is stepped in
        // between.
        Assert.NotNull(error);
        Assert.Equal((http, server, auth), (error.HttpStatusCode, error.GameServerCode, error.AuthErrorCode));
        Assert.Equal(composed, error.GetErrorCode());
    }

    [Fact]
    public void Endpoints_come_from_remote_config_once_and_roots_join_paths_verbatim()
    {
        _config.Values["auth_UrlConfig"] = "{\"server_root\":\"https://api.example/\",\"test_server_root\":\"https://test.example\",\"info_url\":\"me\",\"login_url\":5}";

        // The root ends in a slash and the path starts with one, so the double slash is expected.
        // A login_url of 5 is not text, so the built-in path is used instead.
        Assert.Equal("https://api.example//api/auth/login", new LoginAuthRequest(ZamoAuth.Third.AuthType.GooglePlayGames, "", "", null, null).GetRequestUrl());
        Assert.Equal("https://api.example/me", new GetUserInfoRequest().GetRequestUrl());
        // The flag takes effect on the next URL although the configuration is already cached,
        // because both roots were read together.
        GameServices.IsTestServer = true;
        Assert.Equal("https://test.example/api/user/cancel", new CancelAccountRequest().GetRequestUrl());

        // a later refresh does not reach the cached value
        _config.Values["auth_UrlConfig"] = "{\"server_root\":\"https://other.example\"}";
        Assert.Equal("https://test.example/api/user/cancel", new CancelAccountRequest().GetRequestUrl());
    }

    [Fact]
    public void Without_configuration_there_is_no_server_and_nothing_is_sent()
    {
        // With no texts set, the provider hands back the caller's default, and the URL comes out
        // empty rather than as a bare path.
        Assert.Equal(string.Empty, new GetUserInfoRequest().GetRequestUrl());
    }

    /// <summary>
    /// Positive offsets get no plus sign. Both parts must carry the minus: (-3, -30) is three and a
    /// half hours behind, whereas (-3, 30) would be two and a half.
    /// </summary>
    [Theory]
    [InlineData(8, 0, "08:00:00")]
    [InlineData(-5, 0, "-05:00:00")]
    [InlineData(5, 30, "05:30:00")]
    [InlineData(0, 0, "00:00:00")]
    [InlineData(-3, -30, "-03:30:00")]
    public void Time_zones_are_written_as_signed_hours_minutes_seconds(int hours, int minutes, string text) =>
        Assert.Equal(text, LoginAuthRequest.FormatTimeZone(new TimeSpan(hours, minutes, 0)));
}
