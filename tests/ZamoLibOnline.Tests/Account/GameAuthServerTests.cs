/*
 * Runs the game account client against a local test server: login, retries, expired tokens,
 * profile changes, and the proofs the server accepts as identity. Most tests sign in to the
 * desktop games profile, call GameAuth and run frames until one of its callbacks has filled an
 * Outcome. Server faults are queued beforehand to force a given answer, and the server's request
 * list shows what was really sent. The proof tests go round GameAuth and post by hand, so that
 * player id and proof can be mismatched. GameAuth, its preferences and the platform sign-in are
 * static state, and the restart test resets all three.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Platform.Games;
using TestSupport;
using ZamoAuth;
using ZamoAuth.Game;
using ZamoAuth.Third;
using ZamoAuth.Third.Platform.Android;

namespace ZamoLibOnline.Tests.Account;

public sealed class GameAuthServerTests : IDisposable
{
    private const string LoginPath = "/api/auth/login";
    private const string InfoPath = "/api/user/info";

    private readonly OnlineFixture _device = new();
    /// <summary>
    /// Game time of each failed login request, filled by OnLine while the retry test listens to the
    /// log.
    /// </summary>
    private readonly List<float> _loginErrorsAt = [];

    /// <summary>
    /// The device fixture is a field and so already exists when this runs. The nickname given here
    /// is the one a new account shows after login.
    /// </summary>
    public GameAuthServerTests()
    {
        GameAuth.Initialize(new GameAuthConfig(() => "Kraken", () => "ink.png"));
    }

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Collects whichever callback arrives. Done turns true in both cases, so a wait ends on
    /// failure too; Error stays null after a success, and Value keeps its default after a failure.
    /// </summary>
    private sealed class Outcome<T>
    {
        public bool Done { get; private set; }

        public T? Value { get; private set; }

        public BaseErrorResponse? Error { get; private set; }

        public void Ok(T value) => (Done, Value) = (true, value);

        public void Fail(BaseErrorResponse error) => (Done, Error) = (true, error);
    }

    /// <summary>
    /// Starts a login and runs frames until either callback has come, so callers can read the
    /// result straight away. A null Error means the login succeeded.
    /// </summary>
    private Outcome<bool> Login(bool force = false)
    {
        var outcome = new Outcome<bool>();
        GameAuth.Login(() => outcome.Ok(true), outcome.Fail, force);
        _device.RunUntil(() => outcome.Done);
        return outcome;
    }

    /// <summary>
    /// Entries have the form "POST /api/auth/login". The leading space makes the whole path match,
    /// so a longer path with the same ending is not counted.
    /// </summary>
    private int Count(string request) => _device.Server.Requests.Count(r => r.EndsWith(" " + request, StringComparison.Ordinal));

    [Fact]
    public void Login_after_a_desktop_sign_in_keeps_a_sealed_token_and_the_user_across_a_restart()
    {
        _device.SignInToGames();

        var login = Login();

        Assert.Null(login.Error);
        Assert.True(GameAuth.IsLoggedIn);
        Assert.Equal("Kraken", GameAuth.CurrentUser.NickName);
        var token = GameAuth.CurrentToken;
        Assert.NotEmpty(token);
        // the store never holds the token as text
        var stored = GameAuthPreferences.SPreferences.GetString(GameAuthPreferences.CurrentTokenKey, "");
        Assert.DoesNotContain(token, stored, StringComparison.Ordinal);
        // Writes the preferences out before the resets below drop the copy in memory; the token
        // and user checked afterwards have to come from the store.
        GameAuthPreferences.SPreferences.Flush();

        var userId = GameAuth.CurrentUser.UserId;
        // Clearing the three static holders plays the part of a restart within one process. The
        // platform sign-in is lost with them and has to be made again.
        GameAuth.Reset();
        GameAuthPreferences.Reset();
        ThirdAuth.Reset();
        _device.SignInToGames();

        // Read back without a login, so the sealed form in the store must open again to the same
        // token.
        Assert.Equal(token, GameAuth.CurrentToken);
        Assert.Equal(userId, GameAuth.CurrentUser.UserId);
        Assert.True(GameAuth.IsLoggedIn);
        // logged in already: no request
        var before = Count(LoginPath);
        Assert.Null(Login().Error);
        Assert.Equal(before, Count(LoginPath));
    }

    [Fact]
    public void A_failing_login_is_tried_three_times_at_least_a_second_of_game_time_apart()
    {
        _device.SignInToGames();
        // Exactly as many faults as allowed attempts: a fourth try would get the server's real
        // answer and turn the expected error into a success.
        _device.Server.Faults.Respond(LoginPath, 500, "", times: 3);
        using var log = new LogCapture();
        // The event is static, so the finally block takes the handler off again even when an
        // assertion throws.
        Application.LogMessageReceived += OnLine;
        try
        {
            var login = Login();

            Assert.Equal(500, login.Error!.HttpStatusCode);
            Assert.Equal(AuthErrorCode.ConnectionError, login.Error.AuthErrorCode);
        }
        finally
        {
            Application.LogMessageReceived -= OnLine;
        }

        Assert.Equal(3, Count(LoginPath));
        Assert.Equal(3, _loginErrorsAt.Count);
        // Pairs each time with the next one: three errors at t0, t1 and t2 give (t0, t1) and (t1,
        // t2), and each gap must be a second or more.
        Assert.All(_loginErrorsAt.Zip(_loginErrorsAt.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 1f));
    }

    /// <summary>
    /// Recognises a failed attempt by the start of its log line, so rewording that message leaves
    /// the list empty and the retry test fails. The time taken is the engine's fixed time, not the
    /// wall clock.
    /// </summary>
    private void OnLine(string condition, string stackTrace, LogType type)
    {
        if (condition.StartsWith("LoginGameServicesByPlatform() web request error", StringComparison.Ordinal))
        {
            _loginErrorsAt.Add(Time.FixedTime);
        }
    }

    /// <summary>
    /// All three answers carry HTTP status 200, so only the body can tell the failure. An
    /// envelope's own code is passed on (4003); a success code without data, and text that is not
    /// JSON, both end as a server error with code 0.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":4003,\"message\":\"banned\",\"data\":{}}", 4003)]
    [InlineData("{\"code\":0,\"message\":\"ok\"}", 0)]
    [InlineData("not json", 0)]
    public void A_login_answer_whose_body_fails_leaves_the_player_logged_out_with_the_server_code(string body, int code)
    {
        _device.SignInToGames();
        _device.Server.Faults.Respond(LoginPath, 200, body, times: 3);
        using var log = new LogCapture();

        var login = Login();

        Assert.Equal((AuthErrorCode.ServerError, code), (login.Error!.AuthErrorCode, login.Error.GameServerCode));
        Assert.False(GameAuth.IsLoggedIn);
        Assert.Empty(GameAuth.CurrentToken);
        // Whether such an answer is tried again is left open here; only the upper limit of three
        // requests is held.
        Assert.InRange(Count(LoginPath), 1, 3);
    }

    [Fact]
    public void Without_a_signed_in_platform_account_the_login_ends_after_three_attempts_without_a_request()
    {
        // No platform sign-in comes before the login here, so there is no proof to send. The error
        // is made on the device, with code 4000, and the server sees no request.
        using var log = new LogCapture();

        var login = Login();

        Assert.Equal((AuthErrorCode.NotSupportedPlatform, 4000), (login.Error!.AuthErrorCode, login.Error.GameServerCode));
        Assert.Equal(0, Count(LoginPath));
    }

    [Fact]
    public void A_server_that_keeps_refusing_the_platform_cannot_loop_the_login()
    {
        _device.SignInToGames();
        // Ten refusals are more than the login may use up, so no real answer can end it early; the
        // count of three below shows that its own limit did.
        _device.Server.Faults.Respond(LoginPath, 401, "{\"code\":4000,\"message\":\"no\"}", times: 10);
        using var log = new LogCapture();

        var login = Login();

        Assert.Equal(4000, login.Error!.GameServerCode);
        Assert.Equal(3, Count(LoginPath));
    }

    [Fact]
    public void An_http_401_logs_in_again_and_replays_the_request_once()
    {
        _device.SignInToGames();
        Assert.Null(Login().Error);
        // Only the next info request fails. The replay after the new login gets the server's real
        // answer, which is why the call ends without an error.
        _device.Server.Faults.Respond(InfoPath, 401, "{\"code\":401000,\"message\":\"expired\"}");
        var info = new Outcome<GameUser>();
        using var log = new LogCapture();

        GameAuth.GetUserInfo(info.Ok, info.Fail);
        _device.RunUntil(() => info.Done);

        Assert.Null(info.Error);
        Assert.False(info.Value.IsNull);
        // The full list fixes order and number: the first login, the refused request, one more
        // login, one replay.
        Assert.Equal(["POST " + LoginPath, "GET " + InfoPath, "POST " + LoginPath, "GET " + InfoPath], _device.Server.Requests);
        Assert.NotEmpty(GameAuth.CurrentToken);
    }

    [Fact]
    public void A_not_logged_in_envelope_drops_the_token_and_reports_without_logging_in()
    {
        _device.SignInToGames();
        Assert.Null(Login().Error);
        // The same code as in the 401 test, but inside a 200 answer. This path drops the token and
        // reports the error; it neither logs in again nor replays the request.
        _device.Server.Faults.Respond(InfoPath, 200, "{\"code\":401000,\"message\":\"expired\",\"data\":{}}");
        var info = new Outcome<GameUser>();

        GameAuth.GetUserInfo(info.Ok, info.Fail);
        _device.RunUntil(() => info.Done);

        Assert.Equal(401000, info.Error!.GameServerCode);
        Assert.Empty(GameAuth.CurrentToken);
        // The one request counted is the login at the top of the test.
        Assert.Equal(1, Count(LoginPath));
        Assert.False(GameAuth.IsLoggedIn);
    }

    [Fact]
    public void Update_bind_and_cancel_change_the_account_on_the_server()
    {
        _device.SignInToGames();
        Assert.Null(Login().Error);
        var modified = new List<string?>();
        GameAuth.AddOnUserModifyCallback(u => modified.Add(u.NickName));

        var target = GameAuth.CurrentUser;
        target.NickName = "Squid";
        var update = new Outcome<GameUser>();
        GameAuth.UpdateUserInfo(target, update.Ok, update.Fail);
        _device.RunUntil(() => update.Done);
        Assert.Equal("Squid", update.Value.NickName);
        Assert.Equal(["Squid"], modified);

        var same = new Outcome<GameUser>();
        // Nothing has changed in this user, so the call is refused with 4100. No frames are run
        // before the check: the failure callback fires before UpdateUserInfo returns.
        GameAuth.UpdateUserInfo(GameAuth.CurrentUser, same.Ok, same.Fail);
        Assert.Equal(4100, same.Error!.GameServerCode);

        // a second games profile, signed in on this device, is bound to the same account
        var second = DesktopGamesProfile.Load(Path.Combine(_device.Home.Folder, "SecondProfile"));
        // Makes the second profile the one that signs in next, so that the bind has a platform
        // account other than the first.
        PlayGamesPlatformImpl.Service = () => second;
        _device.SignInToGames();
        var bind = new Outcome<bool>();
        GameAuth.BindThirdPlatform(AuthType.GooglePlayGames, second.PlayerId, () => bind.Ok(true), bind.Fail);
        _device.RunUntil(() => bind.Done);
        Assert.Null(bind.Error);
        Assert.Contains(GameAuth.CurrentUser.OauthList!, o => o.OpenId == second.PlayerId);

        var again = new Outcome<bool>();
        // The account already holds this player id, so the bind is refused with 4200 on the
        // device, again before the call returns.
        GameAuth.BindThirdPlatform(AuthType.GooglePlayGames, second.PlayerId, () => again.Ok(true), again.Fail);
        Assert.Equal(4200, again.Error!.GameServerCode);

        var cancel = new Outcome<GameUser>();
        GameAuth.CancelAccount(cancel.Ok, cancel.Fail);
        _device.RunUntil(() => cancel.Done);
        // The server's answer marks the account as cancelled, and the client then forgets both
        // token and user, as after a logout.
        Assert.True(cancel.Value.IsCanceled);
        Assert.Empty(GameAuth.CurrentToken);
        Assert.True(GameAuth.CurrentUser.IsNull);
        Assert.False(GameAuth.IsLoggedIn);
        // The update gave the first entry. All the calls after it brought just one more, with the
        // nickname unchanged.
        Assert.Equal(["Squid", "Squid"], modified);
    }

    [Fact]
    public void The_server_trusts_a_verified_proof_and_never_a_bare_or_borrowed_player_id()
    {
        _device.SignInToGames();
        var victim = DesktopGamesProfile.Default;
        using var client = new HttpClient();
        // off the engine's thread, whose context runs only between frames
        int Post(string url, JsonObject body) => Task.Run(async () =>
        {
            using var response = await client.PostAsJsonAsync(url, body);
            return (int)response.StatusCode;
        }).GetAwaiter().GetResult();
        // Writes the login body by hand so that any id can be sent with any proof; a null proof
        // goes out as a JSON null.
        int LoginWith(string openId, string? proof) => Post(_device.Server.BaseUrl + LoginPath,
            new JsonObject { ["platform"] = "googleplay", ["platform_openid"] = openId, ["platform_token"] = proof });

        // another install signs a token for itself and claims the victim's id
        var attacker = DesktopGamesProfile.Load(Path.Combine(_device.Home.Folder, "Attacker"));
        attacker.Authenticate(_ => { });
        // The payload names the other player's id but keeps the signature made for the first
        // payload, so the two no longer fit together.
        var forged = Tamper(attacker.CreateIdentityToken(GameServices.ProofAudience)!, victim.PlayerId);

        // Three ways to claim an id without its key: no proof at all, a valid proof that belongs
        // to another id, and a proof whose payload was altered after signing.
        Assert.Equal(401, LoginWith(victim.PlayerId, null));
        Assert.Equal(401, LoginWith(victim.PlayerId, attacker.CreateIdentityToken(GameServices.ProofAudience)));
        Assert.Equal(401, LoginWith(victim.PlayerId, forged));
        // a proof made out to the cloud token service does not open the game API
        Assert.Equal(401, LoginWith(victim.PlayerId, victim.CreateIdentityToken("com.tentacleisles.game/cloud")));
        // The counter-check: the same id and request form pass with the player's own proof for the
        // right audience, so the refusals above are due to the proofs.
        Assert.Equal(200, LoginWith(victim.PlayerId, victim.CreateIdentityToken(GameServices.ProofAudience)));

        // The token service asks for a proof as well: a uid alone is refused.
        Assert.Equal(401, Post(_device.Server.TokenServiceUrl, new JsonObject { ["uid"] = victim.PlayerId }));
    }

    [Fact]
    public void A_proof_opens_one_request_within_a_ten_minute_life()
    {
        _device.SignInToGames();
        var player = DesktopGamesProfile.Default;
        using var client = new HttpClient();
        int Post(string url, JsonObject body) => Task.Run(async () =>
        {
            using var response = await client.PostAsJsonAsync(url, body);
            return (int)response.StatusCode;
        }).GetAwaiter().GetResult();
        int LoginWith(string openId, string? proof) => Post(_device.Server.BaseUrl + LoginPath,
            new JsonObject { ["platform"] = "googleplay", ["platform_openid"] = openId, ["platform_token"] = proof });
        // The token service has its own field names, uid and id_token, and expects a proof whose
        // audience is the application identifier plus "/cloud".
        int TokenWith(string uid, string? proof) => Post(_device.Server.TokenServiceUrl,
            new JsonObject { ["uid"] = uid, ["id_token"] = proof });

        // whoever saw a proof go by sends it again
        var seen = player.CreateIdentityToken(GameServices.ProofAudience);
        // The same string is sent twice. The first use spends the proof, so the second is refused
        // although its signature and expiry still hold; the token service below keeps the same
        // rule.
        Assert.Equal(200, LoginWith(player.PlayerId, seen));
        Assert.Equal(401, LoginWith(player.PlayerId, seen));
        var cloud = player.CreateIdentityToken(Application.Identifier + "/cloud");
        Assert.Equal(200, TokenWith(player.PlayerId, cloud));
        Assert.Equal(401, TokenWith(player.PlayerId, cloud));

        // a proof signed by the player's own kind of key, valid for ten years (or a day: still too long)
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var now = DateTimeOffset.UtcNow;
        // Both proofs are correctly signed, issued now and not yet expired, so the length of their
        // life is the only thing left to refuse them for.
        foreach (var lifetime in new[] { TimeSpan.FromDays(3650), TimeSpan.FromDays(1) })
        {
            var (subject, proof) = SelfSigned(key, GameServices.ProofAudience, now, now + lifetime);
            Assert.Equal(401, LoginWith(subject, proof));
        }

        // the same key's ten-minute proof is fine, and so is the player's next one
        var (sameKey, fresh) = SelfSigned(key, GameServices.ProofAudience, now, now + TimeSpan.FromMinutes(10));
        // The same key passes with a ten-minute proof, which shows that the refusals above were
        // not about the key or the hand-made form.
        Assert.Equal(200, LoginWith(sameKey, fresh));
        // Only the used proof is spent, not the player: a newly made one opens the next request.
        Assert.Equal(200, LoginWith(player.PlayerId, player.CreateIdentityToken(GameServices.ProofAudience)));
    }

    [Fact]
    public void The_desktop_profile_id_is_a_per_install_secret_not_the_machine_name()
    {
        var first = DesktopGamesProfile.Default;
        // Loads from the folder the default profile uses, so it finds the stored profile and gives
        // the same id. A folder without a profile, as on the next line, gets a new one with a
        // different id.
        var reloaded = DesktopGamesProfile.Load(Path.Combine(_device.Home.Folder, DesktopGamesProfile.FolderName));
        var otherInstall = DesktopGamesProfile.Load(Path.Combine(_device.Home.Folder, "OtherInstall"));

        Assert.Equal(first.PlayerId, reloaded.PlayerId);
        Assert.NotEqual(first.PlayerId, otherInstall.PlayerId);
        Assert.DoesNotContain(Environment.MachineName, first.PlayerId, StringComparison.OrdinalIgnoreCase);
        var file = File.ReadAllText(Path.Combine(_device.Home.Folder, DesktopGamesProfile.FolderName, DesktopGamesProfile.FileName));
        // A private key in PEM text would carry this word in its header; the file must show the
        // "enc1:" form instead.
        Assert.DoesNotContain("PRIVATE", file, StringComparison.Ordinal);
        Assert.Contains("enc1:", file, StringComparison.Ordinal);
    }

    // swaps the subject inside a signed payload: the signature no longer matches
    // a proof in the desktop profile's form: the key's hash is the subject
    private static (string Subject, string Proof) SelfSigned(ECDsa key, string audience, DateTimeOffset issued,
        DateTimeOffset expires)
    {
        var publicKey = key.ExportSubjectPublicKeyInfo();
        // The subject follows from the key: "dg" and the first 16 bytes of the public key's
        // SHA-256 in lowercase hex, 34 characters in all. Sending the public key along as "pk"
        // lets the receiver recompute it, so nobody can pick a subject freely.
        var subject = "dg" + Convert.ToHexStringLower(SHA256.HashData(publicKey)[..16]);
        var payload = new JsonObject
        {
            ["iss"] = "tentacle-isles-desktop-games", ["sub"] = subject, ["pk"] = Base64Url(publicKey),
            ["aud"] = audience, ["iat"] = issued.ToUnixTimeSeconds(), ["exp"] = expires.ToUnixTimeSeconds(),
            ["nonce"] = Base64Url(RandomNumberGenerator.GetBytes(12)),
        };
        // The signature covers the encoded text, not the JSON, so a verifier can check the bytes
        // as received without writing the JSON out again. The random nonce keeps two proofs made
        // in the same second apart.
        var body = Base64Url(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return (subject, body + "." + Base64Url(key.SignData(Encoding.ASCII.GetBytes(body), HashAlgorithmName.SHA256)));
    }

    /// <summary>
    /// The URL-safe form of Base64: no padding, with "-" and "_" in place of "+" and "/". It never
    /// contains a dot, which is what separates payload and signature.
    /// </summary>
    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Expects a token of two parts joined by a dot. It decodes the first, replaces its subject and
    /// encodes it again, and carries the second over untouched.
    /// </summary>
    private static string Tamper(string token, string subject)
    {
        var parts = token.Split('.');
        var padded = parts[0].Replace('-', '+').Replace('_', '/');
        // Restores the padding that the decoder needs. A length of 10 leaves 2 over 4, so two "="
        // are added to make 12; a length of 12 gives (4 - 0) % 4 = 0 and stays as it is.
        padded = padded.PadRight(padded.Length + (4 - padded.Length % 4) % 4, '=');
        var payload = JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(padded)))!.AsObject();
        payload["sub"] = subject;
        var body = Convert.ToBase64String(Encoding.UTF8.GetBytes(payload.ToJsonString())).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return body + "." + parts[1];
    }
}
