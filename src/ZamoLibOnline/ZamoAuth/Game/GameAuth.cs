/*
 * Keeps the player's session and drives each account request from call to outcome. Token and user
 * are cached in static fields and written through to GameAuthPreferences, so they are read back
 * lazily after a restart. Login takes the platform's signed-in account to GameServices, stores the
 * result, then notifies callbacks and the event bus; its failures go through a retry budget. The
 * other requests share Recover, which can log in again and replay the request. Initialize must run
 * first to hand GameServices its getters and server choice.
 */
using System.Globalization;
using ZamoAuth.Game.Event;
using ZamoAuth.Third;
using ZamoEventBus;
using ZamoLog;
using ZamoUtils;
using Application = Engine.Application;
using RuntimePlatform = Engine.RuntimePlatform;

namespace ZamoAuth.Game;

/// <summary>
/// The game account: keeps the login token (sealed, see <see cref="GameAuthPreferences"/>) and the current user,
/// logs in with the platform account signed in on the device, and refreshes, updates, binds and cancels the
/// account. Main thread only. Every operation ends in exactly one of its continuations.
/// </summary>
public static class GameAuth
{
    /// <summary>
    /// Counts retries, not attempts: budgets 2, 1 and 0 make three attempts.
    /// </summary>
    public const int LoginRetryTime = 2;
    public const float LoginRetryDelay = 1.0f;

    /// <summary>
    /// The Add methods remove a callback before adding it, so each list holds it at most once, and
    /// adding it again moves it to the end. Callers loop over a copy because a callback may add or
    /// remove entries while it runs.
    /// </summary>
    private static readonly List<Action<GameUser>> UserModifyCallbacks = [];
    private static readonly List<Action<GameUser>> LoginCallbacks = [];
    private static readonly List<Action> InitializedCallbacks = [];
    private static string? s_token;
    private static GameUser s_user;

    public static bool IsTestMode => GameAuthPreferences.IsTestMode;

    /// <summary>
    /// Needs the platform sign-in as well as Initialize, so it can still be false after Initialize
    /// and change later with the platform account.
    /// </summary>
    public static bool IsInitialized => GameServices.IsInitialized && ThirdAuth.IsLoggedIn(GetCurrentPlatformAuthType());

    public static string CurrentToken
    {
        get
        {
            // An empty cache means not loaded yet, so after the token is cleared each read asks
            // the preferences again.
            if (string.IsNullOrEmpty(s_token))
            {
                s_token = GameAuthPreferences.CurrentToken;
            }

            return s_token;
        }
        set
        {
            // Null is stored as empty, which keeps the getter's result non-null for later reads.
            s_token = value ?? string.Empty;
            GameAuthPreferences.CurrentToken = s_token;
        }
    }

    public static GameUser CurrentUser
    {
        get
        {
            if (s_user.IsNull)
            {
                s_user = GameAuthPreferences.CurrentUser;
            }

            return s_user;
        }
        set
        {
            s_user = value;
            GameAuthPreferences.CurrentUser = value;
            // Stamps every write, even of an unchanged user, because IsCurrentUserOutDate measures
            // age from here. Storing a freshly fetched user thus renews the login for another 24
            // hours.
            GameAuthPreferences.LastUpdateUserTime = DateTime.UtcNow;
        }
    }

    /// <summary>
    /// No recorded time counts as outdated. A user stored 25 hours ago is outdated; one stored 23
    /// hours ago is not.
    /// </summary>
    public static bool IsCurrentUserOutDate =>
        GameAuthPreferences.LastUpdateUserTime is not { } time || DateTime.UtcNow - time.ToUniversalTime() > TimeSpan.FromHours(24);

    /// <summary>
    /// All four conditions must hold, so an old user record alone makes the next Login contact the
    /// server even though the token is still present.
    /// </summary>
    public static bool IsLoggedIn =>
        !string.IsNullOrEmpty(CurrentToken) && IsDefaultThirdPlatformLoggedIn && !CurrentUser.IsNull && !IsCurrentUserOutDate;

    public static bool IsDefaultThirdPlatformLoggedIn =>
        ThirdAuth.GetAllLoggedInAccountDic().ContainsKey(GetCurrentPlatformAuthType());

    public static void Initialize(GameAuthConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Copies the stored test flag into GameServices before it is initialised, so the server
        // choice survives a restart.
        TurnOnTestMode(GameAuthPreferences.IsTestMode);
        // The token is passed as a getter, not a value, so a token saved by a later login is
        // picked up without initialising again.
        GameServices.Initialize(config.GetNickName, config.GetAvatar, static () => CurrentToken);
        // Callbacks stay registered after they run, so another Initialize calls them again.
        foreach (var callback in InitializedCallbacks.ToArray())
        {
            callback();
        }
    }

    /// <summary>
    /// Sets the live server choice and the stored flag together; changing one alone would make the
    /// next Initialize switch servers.
    /// </summary>
    public static void TurnOnTestMode(bool on)
    {
        GameServices.IsTestServer = on;
        GameAuthPreferences.IsTestMode = on;
    }

    public static void AddOnInitializedCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // When already initialised the callback runs at once and is not stored, so a later
        // Initialize does not call it.
        if (IsInitialized)
        {
            callback();
            return;
        }

        InitializedCallbacks.Remove(callback);
        InitializedCallbacks.Add(callback);
    }

    public static void RemoveOnInitializedCallback(Action callback) => InitializedCallbacks.Remove(callback);

    public static void AddOnLoginCallback(Action<GameUser> callback)
    {
        LoginCallbacks.Remove(callback);
        LoginCallbacks.Add(callback);
    }

    public static void RemoveOnLoginCallback(Action<GameUser> callback) => LoginCallbacks.Remove(callback);

    public static void AddOnUserModifyCallback(Action<GameUser> callback)
    {
        UserModifyCallbacks.Remove(callback);
        UserModifyCallbacks.Add(callback);
    }

    public static void RemoveOnUserModifyCallback(Action<GameUser> callback) => UserModifyCallbacks.Remove(callback);

    /// <summary>
    /// Saves first, then runs the callbacks, then posts the event, so listeners that read
    /// CurrentUser see the new value. Each callback gets CurrentUser read afresh: if one of them
    /// sets another user, those after it receive that one.
    /// </summary>
    public static void SetCurrentUser(GameUser user)
    {
        CurrentUser = user;
        foreach (var callback in UserModifyCallbacks.ToArray())
        {
            callback(CurrentUser);
        }

        EventBus.Instance.Post(new GameAuthUserModifyEvent(CurrentUser));
    }

    /// <summary>
    /// The platform whose account logs in: on the desktop, as on Android, the games service (the local games
    /// profile) once it is signed in.
    /// </summary>
    public static AuthType GetCurrentPlatformAuthType() => Application.Platform switch
    {
        RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor => AuthType.Editor,
        RuntimePlatform.IPhonePlayer => ThirdAuth.IsLoggedIn(AuthType.AppleGameCenter) ? AuthType.AppleGameCenter : AuthType.None,
        RuntimePlatform.Android or RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer =>
            ThirdAuth.IsLoggedIn(AuthType.GooglePlayGames) ? AuthType.GooglePlayGames : AuthType.None,
        _ => AuthType.None,
    };

    /// <summary>
    /// Gives an empty string both when the platform is not signed in and when its id is null.
    /// </summary>
    public static string GetThirdPlatformUserId(AuthType type) =>
        ThirdAuth.GetAllLoggedInAccountDic().TryGetValue(type, out var id) ? id ?? string.Empty : string.Empty;

    public static void Login(Action? onSuccess, Action<BaseErrorResponse>? onError, bool force = false) =>
        Login(onSuccess, onError, force, LoginRetryTime);

    /// <summary>
    /// One login attempt and what follows it. Retries and the platform re-sign-in draw on the same budget, so a
    /// server that keeps refusing ends the login after three attempts whatever it answers.
    /// </summary>
    public static void Login(Action? onSuccess, Action<BaseErrorResponse>? onError, bool force, int retryTime)
    {
        // A session that is still valid succeeds without a request, and the login callbacks and
        // event are skipped. After a 401 the cached session can still look valid, which is why the
        // recovery path passes force.
        if (IsLoggedIn && !force)
        {
            onSuccess?.Invoke();
            return;
        }

        LoginFromDefaultPlatform(account =>
        {
            // An unusable answer goes straight to the caller: this branch neither retries nor
            // changes the stored session.
            if (account is null || string.IsNullOrEmpty(account.Token) || account.User.IsNull)
            {
                // The account prints as its type name, so a token in a half-filled answer does not
                // reach the message.
                onError?.Invoke(new BaseErrorResponse
                {
                    AuthErrorCode = AuthErrorCode.ThirdAuthNotLoggedIn,
                    GameServerCode = (int)GameAuthResponseCode.LoginNullUser,
                    Message = string.Format(CultureInfo.InvariantCulture, "GetUserInfo user is empty: {0}", account),
                });
                return;
            }

            // The token is stored before the user because SetCurrentUser runs callbacks, and these
            // may start requests that need the new token.
            CurrentToken = account.Token;
            SetCurrentUser(account.User);
            // The caller's continuation runs before the general login callbacks and the event, so
            // a replayed request starts ahead of them.
            onSuccess?.Invoke();
            foreach (var callback in LoginCallbacks.ToArray())
            {
                callback(CurrentUser);
            }

            EventBus.Instance.Post(new GameAuthLoginEvent(GameAuthLoginEvent.LoginStatus.Login));
        }, error => TryLoginAfterThirdAuthError(error, onSuccess, onError, retryTime));
    }

    /// <summary>
    /// Makes one request without touching the stored session or the retry budget; Login does both
    /// around it.
    /// </summary>
    public static void LoginFromDefaultPlatform(Action<GameAccount?>? onAccount, Action<BaseErrorResponse>? onError)
    {
        var type = GetCurrentPlatformAuthType();
        if (type == AuthType.None)
        {
            // The ThirdAuthError code matters here: TryLoginAfterThirdAuthError tests it to choose
            // the platform sign-in over a plain delayed retry.
            onError?.Invoke(new BaseErrorResponse
            {
                AuthErrorCode = AuthErrorCode.NotSupportedPlatform,
                GameServerCode = (int)GameAuthResponseCode.ThirdAuthError,
                Message = "Did not logged to default platform: " + ThirdAuth.Name(type),
            });
            return;
        }

        GameServices.LoginGameServicesByPlatform(type, GetThirdPlatformUserId(type), a => onAccount?.Invoke(a), onError);
    }

    public static void TryLoginAfterThirdAuthError(BaseErrorResponse error, Action? onSuccess,
        Action<BaseErrorResponse>? onError, int retryTime)
    {
        if (error.GameServerCode == (int)GameAuthResponseCode.ThirdAuthError && retryTime > 0)
        {
            // Each round costs one unit whichever way the sign-in ends. With a budget of 2,
            // success logs in at once with 1, while failure passes 2 to Retry, which lowers it to
            // 1 itself. Lowering it here as well would count the failure twice.
            ThirdAuth.Login(GetCurrentPlatformAuthType(),
                () => Login(onSuccess, onError, true, retryTime - 1),
                code => Retry(new BaseErrorResponse
                {
                    AuthErrorCode = code,
                    GameServerCode = (int)GameAuthResponseCode.ThirdAuthError,
                }, onSuccess, onError, retryTime));
            return;
        }

        Retry(error, onSuccess, onError, retryTime);
    }

    /// <summary>
    /// After an operation failed: a 401000 drops the token; an HTTP 401 logs in again and replays the operation
    /// once. A second refusal goes to the caller, so a server that keeps answering 401 cannot loop the client.
    /// </summary>
    public static void TryLoginAfterAuthError(BaseErrorResponse error, Action replay, Action<BaseErrorResponse>? onError,
        bool replayed)
    {
        // Only the HTTP status is tested, not the server code. The replay is the login's success
        // continuation, so it runs with the new token; if the login fails, onError gets the
        // login's error instead of this one.
        if (error.HttpStatusCode == 401 && !replayed)
        {
            Login(replay, onError, true);
            return;
        }

        onError?.Invoke(error);
    }

    /// <summary>
    /// The public forms start with replayed false; the private overload passes true when it repeats
    /// itself, which allows one recovery per call.
    /// </summary>
    public static void GetUserInfo(Action<GameUser>? onSuccess, Action<BaseErrorResponse>? onError) =>
        GetUserInfo(onSuccess, onError, false);

    public static void UpdateUserInfo(GameUser target, Action<GameUser>? onSuccess, Action<BaseErrorResponse>? onError) =>
        UpdateUserInfo(target, onSuccess, onError, false);

    public static void BindThirdPlatform(AuthType type, string platformOpenId, Action? onSuccess,
        Action<BaseErrorResponse>? onError) =>
        BindThirdPlatform(type, platformOpenId, onSuccess, onError, false);

    public static void CancelAccount(Action<GameUser>? onSuccess, Action<BaseErrorResponse>? onError) =>
        CancelAccount(onSuccess, onError, false);

    /// <summary>Forgets the caches, listeners and getters, as a new process would.</summary>
    internal static void Reset()
    {
        // Clears memory but not the preferences, so the next read of token or user loads the
        // stored values again.
        s_token = null;
        s_user = default;
        UserModifyCallbacks.Clear();
        LoginCallbacks.Clear();
        InitializedCallbacks.Clear();
    }

    private static void GetUserInfo(Action<GameUser>? onSuccess, Action<BaseErrorResponse>? onError, bool replayed)
    {
        GameServices.GetUserInfo(user =>
        {
            // An empty user in a successful answer is reported directly and does not pass through
            // Recover, so it triggers no login.
            if (user.IsNull)
            {
                onError?.Invoke(Failure(AuthErrorCode.ThirdAuthNotLoggedIn, GameAuthResponseCode.GetUserInfoNullUser,
                    "GetUserInfo user is empty: {0}", user));
                return;
            }

            SetCurrentUser(user);
            onSuccess?.Invoke(user);
        }, Recover(onError, () => GetUserInfo(onSuccess, onError, true), replayed));
    }

    private static void UpdateUserInfo(GameUser target, Action<GameUser>? onSuccess, Action<BaseErrorResponse>? onError,
        bool replayed)
    {
        // Rejects a completely blank target. One that is IsNull but has some other field set
        // differs from the default and goes on to the next check.
        if (target.IsNull && target.Equals(default(GameUser)))
        {
            onError?.Invoke(Failure(AuthErrorCode.Unknown, GameAuthResponseCode.UpdateUserNullUser,
                "UpdateUserInfo request user is empty: {0}", target));
            return;
        }

        // Also runs on a replay, after the new login has refreshed CurrentUser. If the server's
        // user already equals the target by then, the replay ends with UpdateUserNoDiff.
        if (target.Equals(CurrentUser))
        {
            onError?.Invoke(Failure(AuthErrorCode.Unknown, GameAuthResponseCode.UpdateUserNoDiff,
                "UpdateUserInfo user is same as current user: {0}", target));
            return;
        }

        GameServices.UpdateUserInfo(CurrentUser, target, user =>
        {
            if (user.IsNull)
            {
                onError?.Invoke(Failure(AuthErrorCode.Unknown, GameAuthResponseCode.UpdateUserNullUser,
                    "GetUserInfo response user is empty: {0}", user));
                return;
            }

            SetCurrentUser(user);
            // Passes CurrentUser rather than the answer, so the caller sees a change made by a
            // modify callback during SetCurrentUser.
            onSuccess?.Invoke(CurrentUser);
        }, Recover(onError, () => UpdateUserInfo(target, onSuccess, onError, true), replayed));
    }

    private static void BindThirdPlatform(AuthType type, string platformOpenId, Action? onSuccess,
        Action<BaseErrorResponse>? onError, bool replayed)
    {
        if (type == AuthType.None)
        {
            // Sets no code at all, so GetErrorCode falls through to the HTTP status, which is 0
            // here.
            onError?.Invoke(new BaseErrorResponse
            {
                Message = string.Format(CultureInfo.InvariantCulture, "BindThirdPlatform auth type is invalid: {0}",
                    ThirdAuth.Name(type)),
            });
            return;
        }

        // CurrentUser is read at each call, so a replay binds to the user the new login returned.
        GameServices.BindThirdPlatform(CurrentUser, type, platformOpenId, (boundType, user, boundId) =>
        {
            if (user.IsNull)
            {
                onError?.Invoke(Failure(AuthErrorCode.Unknown, GameAuthResponseCode.BindThirdPlatformNullUser,
                    "GetUserInfo response user is empty: {0}", user));
                return;
            }

            Log.D(string.Format(CultureInfo.InvariantCulture, "BindThirdPlatform success: {0} {1}", boundType, boundId));
            SetCurrentUser(user);
            onSuccess?.Invoke();
        }, Recover(onError, () => BindThirdPlatform(type, platformOpenId, onSuccess, onError, true), replayed));
    }

    private static void CancelAccount(Action<GameUser>? onSuccess, Action<BaseErrorResponse>? onError, bool replayed)
    {
        GameServices.CancelAccount(user =>
        {
            // Clears through the properties so the stored copies go too; clearing the fields alone
            // would let the getters load the old session back. SetCurrentUser is bypassed, so no
            // modify callback or event follows.
            CurrentToken = string.Empty;
            CurrentUser = default;
            onSuccess?.Invoke(user);
        }, Recover(onError, () => CancelAccount(onSuccess, onError, true), replayed));
    }

    /// <summary>
    /// Builds the error handler the requests share. The token is dropped before the status is
    /// looked at, so a NotLogin code with an HTTP status other than 401 still ends the stored
    /// session, but goes to onError without a new login. The same happens when a replay fails.
    /// </summary>
    private static Action<BaseErrorResponse> Recover(Action<BaseErrorResponse>? onError, Action replay, bool replayed) =>
        error =>
        {
            if (error.GameServerCode == (int)GameAuthResponseCode.NotLogin)
            {
                CurrentToken = string.Empty;
            }

            TryLoginAfterAuthError(error, replay, onError, replayed);
        };

    private static void Retry(BaseErrorResponse error, Action? onSuccess, Action<BaseErrorResponse>? onError, int retryTime)
    {
        if (retryTime > 0)
        {
            // Forces the login, since the cached session may still look valid, and lowers the
            // budget by one. At 0 the latest error goes to the caller, not the first.
            SupportBehavior.Instance.AddCallbackAfter(LoginRetryDelay, () => Login(onSuccess, onError, true, retryTime - 1));
            return;
        }

        onError?.Invoke(error);
    }

    /// <summary>
    /// Fills both codes; GetErrorCode reports the server one whenever it is not 0, so the client
    /// cause serves callers that read AuthErrorCode.
    /// </summary>
    private static BaseErrorResponse Failure(AuthErrorCode code, GameAuthResponseCode serverCode, string format, GameUser user) =>
        new()
        {
            AuthErrorCode = code,
            GameServerCode = (int)serverCode,
            Message = string.Format(CultureInfo.InvariantCulture, format, user),
        };
}
