/*
 * Carries out login, user info, update, platform binding and account cancellation against the game
 * API. Each public method first checks what it can locally and reports a failed check through
 * onError without sending anything. Login and binding then fetch a platform proof from ThirdAuth,
 * while the calls other than login need the session token from the getter given to Initialize. All
 * of them end in Send, which picks GET or POST, and whose local functions Answer and Fail lead to
 * the caller's callbacks. The getters and the test switch are static, so they are shared by the
 * whole process.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using ZamoAuth.Game.Request;
using ZamoAuth.Game.Response;
using ZamoAuth.Third;
using ZamoLog;
using ZamoUtils;

namespace ZamoAuth.Game;

/// <summary>
/// The game API client: builds the requests, sends them and turns every answer into one success value or one
/// <see cref="BaseErrorResponse"/>. Each call ends in exactly one of its two continuations.
/// </summary>
public static class GameServices
{
    private static Func<string?>? s_getNickName;
    private static Func<string?>? s_getAvatar;
    private static Func<string?>? s_getToken;

    /// <summary>
    /// Read by BaseAuthRequest each time an address is built, so a change applies from the next
    /// request on.
    /// </summary>
    public static bool IsTestServer { get; set; }

    /// <summary>
    /// The request methods do not check this flag. Before Initialize the getters are null, so a
    /// login goes out without name and picture, and the calls that need a token end in
    /// ThirdAuthNotLoggedIn.
    /// </summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The device model sent with the login.</summary>
    public static string DeviceModel { get; set; } = "Desktop " + RuntimeInformation.OSArchitecture;

    /// <summary>
    /// The player's language code for the login. The start-up points it at the language the game shows
    /// (<see cref="AccountSettings.LanguageCode"/>); until then the UI culture's, which a game may pin to one language.
    /// </summary>
    public static Func<string> LanguageCode { get; set; } = UiCultureLanguage;

    /// <summary>The audience of the platform proofs sent to the game API server.</summary>
    public static string ProofAudience => Application.Identifier + "/account";

    /// <summary>
    /// Stores the getters, not their results: name, picture and token are asked for again at each
    /// request. A second call replaces all three, and a null getter counts as having no value.
    /// </summary>
    public static void Initialize(Func<string?>? getNickName, Func<string?>? getAvatar, Func<string?>? getToken)
    {
        s_getNickName = getNickName;
        s_getAvatar = getAvatar;
        s_getToken = getToken;
        IsInitialized = true;
    }

    /// <summary>
    /// Needs no session token, because the platform proof takes its place. The login body is built
    /// only once ThirdAuth has delivered the proof; if it delivers an error code instead, the
    /// caller gets that code together with ThirdAuthError (4000), and the game server is not
    /// contacted.
    /// </summary>
    public static void LoginGameServicesByPlatform(AuthType authType, string platformOpenId,
        Action<GameAccount>? onAccount, Action<BaseErrorResponse>? onError)
    {
        const string op = "LoginGameServicesByPlatform";
        ThirdAuth.GetIdToken(authType, ProofAudience, proof => SendLogin(authType, platformOpenId, proof, onAccount, onError),
            code => onError?.Invoke(new BaseErrorResponse
            {
                AuthErrorCode = code,
                GameServerCode = (int)GameAuthResponseCode.ThirdAuthError,
                Message = op + "() no platform proof: " + code,
            }));
    }

    /// <summary>
    /// Passes a null body to Send, which makes this a GET; the token header alone tells the server
    /// which user is meant.
    /// </summary>
    public static void GetUserInfo(Action<GameUser>? onSuccess, Action<BaseErrorResponse>? onError)
    {
        if (!TryToken(out var token))
        {
            onError?.Invoke(Client(AuthErrorCode.ThirdAuthNotLoggedIn, GameAuthResponseCode.AuthError, "Get user info failed"));
            return;
        }

        var request = new GetUserInfoRequest();
        Send("GetUserInfo", request.GetRequestUrl(), null, request.GetRequestHeaderWithToken(token),
            text => new GetUserInfoResponse(text), r => onSuccess?.Invoke(r.User), onError);
    }

    public static void UpdateUserInfo(GameUser current, GameUser target, Action<GameUser>? onSuccess,
        Action<BaseErrorResponse>? onError)
    {
        // The difference is checked before the token, so an update that changes nothing reports
        // Unknown even when nobody is logged in. The check also guarantees that GetUpdateReqJson
        // returns a body below; a null one would make Send issue a GET.
        var request = new UpdateUserRequest(current, target);
        if (!request.HasDiffToUpdate)
        {
            onError?.Invoke(Client(AuthErrorCode.Unknown, GameAuthResponseCode.Unknown,
                "UpdateUserInfo() update user info failed: no diff to update"));
            return;
        }

        if (!TryToken(out var token))
        {
            onError?.Invoke(Client(AuthErrorCode.ThirdAuthNotLoggedIn, GameAuthResponseCode.AuthError,
                "UpdateUserInfo() getToken is null"));
            return;
        }

        Send("UpdateUserInfo", request.GetRequestUrl(), request.GetUpdateReqJson(), request.GetRequestHeaderWithToken(token),
            text => new UpdateUserResponse(text), r => onSuccess?.Invoke(r.User), onError);
    }

    /// <summary>
    /// Four conditions must hold, in this order: the binding is not in the current user's list, a
    /// session token exists, the platform's signed-in user has the given id, and the platform
    /// delivers a proof. The first that fails decides the error, and only when all hold is a
    /// request sent.
    /// </summary>
    public static void BindThirdPlatform(GameUser current, AuthType authType, string platformOpenId,
        Action<AuthType, GameUser, string>? onSuccess, Action<BaseErrorResponse>? onError)
    {
        var request = new BindThirdPlatformRequest(current, authType, platformOpenId);
        if (request.HasBindBefore)
        {
            onError?.Invoke(Client(AuthErrorCode.Unknown, GameAuthResponseCode.AlreadyBind, string.Format(
                CultureInfo.InvariantCulture, "BindThirdPlatform() has already bind before, authType: {0}, userId: {1}",
                ThirdAuth.Name(authType), platformOpenId)));
            return;
        }

        // The token is read before the proof is requested and kept by the callback below, so the
        // request carries this token even if the getter would return another one by the time the
        // proof arrives.
        if (!TryToken(out var token))
        {
            onError?.Invoke(Client(AuthErrorCode.ThirdAuthNotLoggedIn, GameAuthResponseCode.AuthError,
                "BindThirdPlatform() getToken is null"));
            return;
        }

        // only the account that is signed in can be proven, so only that one can be bound
        if (!string.Equals(ThirdAuth.GetUser(authType)?.UserId, platformOpenId, StringComparison.Ordinal))
        {
            // The same AuthErrorCode as for a missing token, but with server code Unknown (0)
            // instead of AuthError (4001), which lets a caller tell the two cases apart.
            onError?.Invoke(Client(AuthErrorCode.ThirdAuthNotLoggedIn, GameAuthResponseCode.Unknown,
                "BindThirdPlatform() the account to bind is not signed in: " + ThirdAuth.Name(authType)));
            return;
        }

        // The type and id handed to onSuccess are taken from the response object, not from this
        // method's arguments.
        ThirdAuth.GetIdToken(authType, ProofAudience,
            proof => Send("BindThirdPlatform", request.GetRequestUrl(), request.GetBindReqJson(proof),
                request.GetRequestHeaderWithToken(token), text => new BindThirdPlatformResponse(text),
                r => onSuccess?.Invoke(r.GetSuccessAuthType(), r.User, r.GetSuccessUserId()), onError),
            code => onError?.Invoke(Client(code, GameAuthResponseCode.Unknown, "BindThirdPlatform() no platform proof: " + code)));
    }

    /// <summary>
    /// Only asks the server to cancel and passes on the user it returns; the stored getters stay in
    /// place, so the caller has to drop its own token and account data.
    /// </summary>
    public static void CancelAccount(Action<GameUser>? onSuccess, Action<BaseErrorResponse>? onError)
    {
        if (!TryToken(out var token))
        {
            onError?.Invoke(Client(AuthErrorCode.ThirdAuthNotLoggedIn, GameAuthResponseCode.AuthError, "Cancel account failed"));
            return;
        }

        var request = new CancelAccountRequest();
        Send("CancelAccount", request.GetRequestUrl(), CancelAccountRequest.GetCancelJson(),
            request.GetRequestHeaderWithToken(token), text => new CancelAccountResponse(text),
            r => onSuccess?.Invoke(r.User), onError);
    }

    /// <summary>The transport-failure mapping: a server's JSON error keeps its code, anything else is a connection error.</summary>
    public static void SendErrorResponse(string operation, int httpStatus, string? errorText, Action<BaseErrorResponse>? onError)
    {
        // The error text is redacted for the log only; the caller's error object is built from the
        // unredacted text.
        Log.E(string.Format(CultureInfo.InvariantCulture, "{0}() web request error, error: {1} code:{2}", operation,
            Redaction.RedactText(errorText), "Unknown"));
        var error = new BaseErrorResponse(errorText, httpStatus);
        if (error.IsServerError)
        {
            error.AuthErrorCode = AuthErrorCode.ServerError;
        }
        else
        {
            // Without a server error in the text there is no game code to report, so it is set to
            // 0 and callers cannot mistake it for an answer of the game server.
            error.AuthErrorCode = AuthErrorCode.ConnectionError;
            error.GameServerCode = 0;
        }

        onError?.Invoke(error);
    }

    /// <summary>Forgets the getters, as a new process would.</summary>
    internal static void Reset()
    {
        s_getNickName = s_getAvatar = s_getToken = null;
        IsInitialized = false;
        IsTestServer = false;
        LanguageCode = UiCultureLanguage;
    }

    /// <summary>
    /// Evaluated at each login, so a later culture change is picked up; "de-AT" gives "de".
    /// </summary>
    private static string UiCultureLanguage() => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>
    /// Returns to its caller at the first real wait and, being async void, cannot be awaited; the
    /// result arrives only through the two callbacks.
    /// </summary>
    private static async void SendLogin(AuthType authType, string openId, string proof, Action<GameAccount>? onAccount,
        Action<BaseErrorResponse>? onError)
    {
        const string op = "LoginGameServicesByPlatform";
        var request = new LoginAuthRequest(authType, openId, proof, s_getNickName, s_getAvatar);
        string body;
        try
        {
            // The name, picture and language getters run inside this call too, so an exception
            // from one of them also ends in the catch below. Send stays outside the try, so that
            // an exception thrown by a callback during it is not answered with a second callback.
            body = await request.GetLoginReqJson();
        }
        catch (Exception e)
        {
            // an identifier that could not be read must still end the login with an answer
            Log.E(op + "() login body failed", e);
            onError?.Invoke(Client(AuthErrorCode.Unknown, GameAuthResponseCode.Unknown, op + "() login body failed: " + e.Message));
            return;
        }

        Send(op, request.GetRequestUrl(), body, request.GetRequestHeader(), text => new LoginAuthResponse(text),
            r => onAccount?.Invoke(r.Account), onError);
    }

    /// <summary>
    /// The shared last step of every call. The read function turns the answer text into the
    /// response type, and onSuccess picks from it what the caller wants.
    /// </summary>
    private static void Send<T>(string operation, string url, string? body, Dictionary<string, string> headers,
        Func<string, T> read, Action<T> onSuccess, Action<BaseErrorResponse>? onError) where T : BaseAuthResponse
    {
        // Runs when the web request itself succeeded, which does not yet mean that the operation
        // did: the envelope in the text decides. A refusal with envelope code 4001 reaches the
        // caller as GameServerCode 4001, AuthErrorCode ServerError and HTTP status 200.
        void Answer(string text)
        {
            var response = read(text);
            Log.D(operation + "() post response: " + response.LogText);
            if (response.IsSuccess)
            {
                onSuccess(response);
                return;
            }

            onError?.Invoke(new BaseErrorResponse
            {
                GameServerCode = response.ServerCode,
                AuthErrorCode = AuthErrorCode.ServerError,
                Message = response.ErrorMessage,
                HttpStatusCode = 200,
                Data = response.Data,
            });
        }

        void Fail(int status, string text) => SendErrorResponse(operation, status, text, onError);

        if (string.IsNullOrEmpty(url))
        {
            // no game server configured: nothing is sent anywhere
            Fail(0, "Post()=> empty url");
            return;
        }

        // Only null selects GET. A body that is present but empty is still posted, which the
        // cancel request relies on.
        if (body is null)
        {
            WebHelper.Get(url, headers, Answer, Fail, BaseAuthRequest.TimeoutSeconds);
        }
        else
        {
            WebHelper.PostJson(url, body, headers, Answer, Fail, BaseAuthRequest.TimeoutSeconds);
        }
    }

    /// <summary>
    /// A missing getter, a null result and an empty token all count as not logged in, and the out
    /// value is then the empty string, never null.
    /// </summary>
    private static bool TryToken(out string token)
    {
        token = s_getToken?.Invoke() ?? string.Empty;
        return token.Length > 0;
    }

    /// <summary>
    /// Builds the errors raised on this side before any request to the game server goes out, so no
    /// HTTP status is set.
    /// </summary>
    private static BaseErrorResponse Client(AuthErrorCode code, GameAuthResponseCode serverCode, string message) => new()
    {
        AuthErrorCode = code,
        GameServerCode = (int)serverCode,
        Message = message,
    };
}
