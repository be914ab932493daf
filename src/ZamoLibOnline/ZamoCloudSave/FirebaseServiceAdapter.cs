/*
 * Stores, reads and dates one save object in cloud storage, answering the caller through
 * callbacks. Login, save, load and the time query pass through CheckIfLoggedIn, which runs the
 * work at once when both the platform account and the cloud session are signed in, and otherwise
 * walks the sign-in chain of LoginFirebaseWith first. Storage work then takes its reference from
 * GetStorageReference and waits under WithTimeout, with failures turned into a CloudSaveErrorCode.
 * The sign-in state lives in ThirdAuth and CloudAuth; the instance itself holds only settings
 * fixed at construction.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Platform.CloudServices;
using ZamoAuth;
using ZamoAuth.Third;
using ZamoLog;
using ZamoRemoteConfig;
using ZamoUtils;

namespace ZamoCloudSave;

/// <summary>
/// The document as an object in cloud storage under "platform-user-id/name". Signing in goes: platform sign-in,
/// then the token service, which issues a custom token only for a platform proof it has verified (never for a
/// bare id), then the back-end sign-in with that token. Tokens never reach a log line.
/// </summary>
public sealed class FirebaseServiceAdapter : ICloudServiceAdapter
{
    public const int TokenRequestTimeoutSeconds = 10;

    /// <summary>The largest token-service answer taken: a token is a few hundred bytes.</summary>
    public const int TokenReplyMaxBytes = 64 * 1024;

    private readonly string? _firebaseAppUrl;
    private readonly long _maxAllowedSize;
    /// <summary>
    /// Applies to each storage call separately, so Download, which makes two in turn, can wait
    /// about 20 seconds in all.
    /// </summary>
    private readonly TimeSpan _timeout = TimeSpan.FromSeconds(10);
    private readonly AuthType _authType;

    public FirebaseServiceAdapter(AuthType authType, string? firebaseAppUrl, long maxAllowedSize)
    {
        _authType = authType;
        _firebaseAppUrl = firebaseAppUrl;
        // Zero, negative or oversized limits fall back to the document cap: 0 and 6,000,000 both
        // give 5,242,880, while 1,000,000 is kept.
        _maxAllowedSize = maxAllowedSize is > 0 and <= CloudSaveDocument.MaxBytes ? maxAllowedSize : CloudSaveDocument.MaxBytes;
    }

    /// <summary>The token service: "auth_FirebaseUrl", else the configured default (none is built in).</summary>
    public static string GetFirebaseTokenUrl
    {
        get
        {
            // An empty remote value counts as absent, like null. The lookup is repeated on each
            // access rather than cached here.
            var url = RemoteConfig.Instance.GetString(ThirdAuthConfig.FirebaseAuthUrlKey, null);
            return string.IsNullOrEmpty(url) ? ThirdAuthConfig.DefaultFirebaseAuthUrl : url;
        }
    }

    /// <summary>The audience of the platform proofs sent to the token service.</summary>
    public static string ProofAudience => Application.Identifier + "/cloud";

    /// <summary>
    /// True only when the platform account and the cloud session are both present; one without the
    /// other sends CheckIfLoggedIn through the whole sign-in chain. An exception while getting the
    /// instance counts as not signed in.
    /// </summary>
    public bool IsLogin()
    {
        CloudAuth? auth;
        try
        {
            auth = CloudAuth.DefaultInstance;
        }
        catch (Exception e)
        {
            Log.E("IsLogin() no authentication instance", e);
            return false;
        }

        return auth is not null && ThirdAuth.IsLoggedIn(_authType) && auth.CurrentUser is not null;
    }

    /// <summary>
    /// An existing session succeeds immediately, without a new sign-in.
    /// </summary>
    public void Login(Action? successCallback, Action<CloudSaveErrorCode>? errorCallback) =>
        CheckIfLoggedIn(successCallback, errorCallback);

    public void SaveToCloud(string dataName, CloudSaveData saveData, Action<CloudSaveData>? onSuccessCb,
        Action<CloudSaveErrorCode>? errorCb) =>
        CheckIfLoggedIn(async () =>
        {
            try
            {
                // A missing reference becomes an exception so that it ends in the general catch
                // below and the caller gets Unknown.
                var reference = GetStorageReference(dataName) ?? throw new InvalidOperationException("no storage reference");
                var bytes = saveData.Data ?? [];
                var metadata = await WithTimeout(reference.PutBytesAsync(bytes));
                Log.D("SaveToCloud() File uploaded successfully: Path: " + metadata.Path + " Md5:" + metadata.Md5Hash);
                // The copy handed back carries the update time the service reported, not the
                // LastModifyTime passed in. Null data was uploaded as an empty array and is
                // returned as one.
                onSuccessCb?.Invoke(new CloudSaveData(bytes, CloudSave.ToUtc(metadata.UpdatedTime)));
            }
            catch (TimeoutException e)
            {
                Log.E(string.Format(CultureInfo.InvariantCulture, "SaveToCloud() Timeout: {0}", e.Message));
                errorCb?.Invoke(CloudSaveErrorCode.Timeout);
            }
            catch (Exception e)
            {
                Log.E("SaveToCloud() Error: " + e.Message);
                errorCb?.Invoke(CloudSaveErrorCode.Unknown);
            }
        }, errorCb);

    public void LoadFromCloud(string dataName, Action<CloudSaveData>? onSuccessLoadCb, Action<CloudSaveErrorCode>? onError) =>
        CheckIfLoggedIn(async () =>
        {
            // Download has already turned its own failures into a code, so an exception thrown by
            // the success callback is not reported as a load error; it reaches Run, which logs it.
            var outcome = await Download(dataName);
            if (outcome.Error is { } error)
            {
                onError?.Invoke(error);
                return;
            }

            onSuccessLoadCb?.Invoke(outcome.Data);
        }, onError);

    public void GetLastSavedTime(string dataName, Action<DateTime>? onReadDataTimeCb, Action<CloudSaveErrorCode>? errorCb) =>
        CheckIfLoggedIn(async () =>
        {
            // the metadata alone tells whether a copy exists and when it was written
            try
            {
                var reference = GetStorageReference(dataName) ?? throw new InvalidOperationException("no storage reference");
                var metadata = await WithTimeout(reference.GetMetadataAsync());
                onReadDataTimeCb?.Invoke(CloudSave.ToUtc(metadata.UpdatedTime));
            }
            catch (StorageException e) when (e.ErrorCode == StorageException.ObjectNotFound)
            {
                // A missing object is a successful answer, not an error: ticks 0 tells the caller
                // that no copy exists.
                onReadDataTimeCb?.Invoke(default);
            }
            catch (StorageException e)
            {
                Log.E(string.Format(CultureInfo.InvariantCulture, "LoadFromCloud() StorageException: {0}", e.Message));
                errorCb?.Invoke(CloudSaveErrorCode.ThirdAuthInternalError);
            }
            catch (TimeoutException e)
            {
                Log.E(string.Format(CultureInfo.InvariantCulture, "LoadFromCloud() Timeout: {0}", e.Message));
                errorCb?.Invoke(CloudSaveErrorCode.Timeout);
            }
            catch (Exception e)
            {
                Log.E(string.Format(CultureInfo.InvariantCulture, "LoadFromCloud() Error: {0}", e.Message));
                errorCb?.Invoke(CloudSaveErrorCode.Unknown);
            }
        }, errorCb);

    /// <summary>
    /// Builds the object path from the platform user id, not the cloud session's: user "u1" and
    /// "main_game_progress" give "u1/main_game_progress". With no user the result is empty, which
    /// GetStorageReference turns into null so that nothing is read or written at the storage root.
    /// </summary>
    internal string GetCloudSavePath(string dataName)
    {
        var user = ThirdAuth.GetUser(_authType);
        if (user is null)
        {
            Log.E("GetCloudSavePath() Auth.IsLoggedIn is false");
            return string.Empty;
        }

        return user.UserId + "/" + dataName;
    }

    /// <summary>Maps a failed token request: no answer, a time-out or a server fault is the network; the rest unknown.</summary>
    internal static CloudSaveErrorCode TokenRequestError(int status) =>
        status is 0 or 408 or >= 500 and < 600 ? CloudSaveErrorCode.NetworkError : CloudSaveErrorCode.Unknown;

    /// <summary>
    /// Returns null when the storage instance, the bucket root or the user is missing. Callers must
    /// check for it before starting a transfer.
    /// </summary>
    private StorageReference? GetStorageReference(string dataName)
    {
        var storage = CloudStorage.DefaultInstance;
        if (storage is null)
        {
            Log.E("GetStorageReference() no storage instance");
            return null;
        }

        Log.D("GetStorageReference() bucket: " + _firebaseAppUrl);
        var root = storage.GetReferenceFromUrl(_firebaseAppUrl);
        if (root is null)
        {
            Log.E("GetStorageReference() storageRef is null, url: " + _firebaseAppUrl);
            return null;
        }

        var path = GetCloudSavePath(dataName);
        Log.D("GetStorageReference() dataName: " + dataName + ", path: " + path);
        return string.IsNullOrEmpty(path) ? null : root.Child(path);
    }

    /// <summary>
    /// Data is meaningful only when Error is null. A missing object is reported as empty data
    /// without an error, so callers tell "no copy" from "failed" by Error alone.
    /// </summary>
    private async Task<(CloudSaveData Data, CloudSaveErrorCode? Error)> Download(string dataName)
    {
        try
        {
            var reference = GetStorageReference(dataName) ?? throw new InvalidOperationException("no storage reference");
            var bytes = await WithTimeout(reference.GetBytesAsync(_maxAllowedSize));
            // A zero-length object gives the same result as a missing one, empty data with ticks
            // 0, so its metadata is not requested.
            if (bytes.Length == 0)
            {
                return (new CloudSaveData(bytes, default), null);
            }

            // The bytes come without a time, hence this second request; if it fails or times out,
            // the whole load fails and the downloaded bytes are dropped.
            var metadata = await WithTimeout(reference.GetMetadataAsync());
            Log.D("LoadFromCloud() Finished downloading!");
            return (new CloudSaveData(bytes, CloudSave.ToUtc(metadata.UpdatedTime)), null);
        }
        catch (StorageException e) when (e.ErrorCode == StorageException.ObjectNotFound)
        {
            return (new CloudSaveData([], default), null);
        }
        catch (StorageException e)
        {
            Log.E("LoadFromCloud() StorageException: " + e.Message);
            return (default, CloudSaveErrorCode.ThirdAuthInternalError);
        }
        catch (TimeoutException e)
        {
            Log.E("LoadFromCloud() Timeout: " + e.Message);
            return (default, CloudSaveErrorCode.Timeout);
        }
        catch (Exception e)
        {
            Log.E("LoadFromCloud() Error: " + e.Message);
            return (default, CloudSaveErrorCode.Unknown);
        }
    }

    /// <summary>
    /// Races the storage call against a delay. On a time-out only the waiting ends: the call itself
    /// is not cancelled, so an upload reported as Timeout may still complete later.
    /// </summary>
    private async Task<T> WithTimeout<T>(Task<T> task)
    {
        using var cancel = new CancellationTokenSource();
        var delay = Task.Delay(_timeout, cancel.Token);
        if (await Task.WhenAny(task, delay) == delay)
        {
            // the late result of the storage call is ignored; observe its failure so it is not reported unobserved
            _ = task.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
            throw new TimeoutException("Operation timed out.");
        }

        // Stops the delay's timer, which would otherwise run on to its full 10 seconds. Awaiting
        // the finished task then yields its result or rethrows its own exception, which lets
        // callers catch StorageException by type.
        await cancel.CancelAsync();
        return await task;
    }

    /// <summary>
    /// Async lambdas bind to this overload rather than the Action one, so their work is a task that
    /// Run can await and guard. Passed as an Action, they would be async void and their exceptions
    /// would escape.
    /// </summary>
    private void CheckIfLoggedIn(Func<Task>? then, Action<CloudSaveErrorCode>? errorCb) =>
        CheckIfLoggedIn(then is null ? null : () => Run(then), errorCb);

    private static async void Run(Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception e)
        {
            // every step answers its own failures; this is only the last guard of the async boundary
            Log.E("FirebaseServiceAdapter step failed", e);
        }
    }

    /// <summary>
    /// The callback runs synchronously, before this method returns, when already signed in;
    /// otherwise it runs only after the last sign-in step.
    /// </summary>
    private void CheckIfLoggedIn(Action? successCallback, Action<CloudSaveErrorCode>? errorCallback)
    {
        if (IsLogin())
        {
            successCallback?.Invoke();
            return;
        }

        LoginFirebaseWith(successCallback, errorCallback);
    }

    private void LoginFirebaseWith(Action? successCallback, Action<CloudSaveErrorCode>? errorCallback)
    {
        var typeName = _authType.ToString();
        // Each step starts in the success callback of the one before: platform login, user id,
        // identity proof, custom token, cloud sign-in. A failing step ends the chain through
        // errorCallback. Platform error codes are mapped by GetCloudSaveErrorCode, whereas the
        // token request already supplies a CloudSaveErrorCode.
        ThirdAuth.Login(_authType, () => ThirdAuth.GetUserId(_authType, userId =>
        {
            Log.D(string.Format(CultureInfo.InvariantCulture,
                "LoginFirebaseWith() ThirdAuth.GetUserId success: (authType: {0}, userId: {1})", typeName, userId));
            ThirdAuth.GetIdToken(_authType, ProofAudience, proof =>
            {
                Log.D("LoginToVarnholtWithUserId() userId: " + userId);
                GetFirebaseIdFromVarnholt(userId, proof, token => SignInWithCustomToken(token, successCallback, errorCallback),
                    code =>
                    {
                        Log.E(string.Format(CultureInfo.InvariantCulture,
                            "LoginFirebaseWith() LoginToVarnholtWithUserId() {0} error: {1}", typeName, code));
                        errorCallback?.Invoke(code);
                    });
            }, code => errorCallback?.Invoke(CloudSave.GetCloudSaveErrorCode(code)));
        }, code =>
        {
            Log.E(string.Format(CultureInfo.InvariantCulture, "LoginFirebaseWith() ThirdAuth.GetUserId {0} error: {1}",
                typeName, code));
            errorCallback?.Invoke(CloudSave.GetCloudSaveErrorCode(code));
        }), code =>
        {
            Log.E(string.Format(CultureInfo.InvariantCulture, "LoginFirebaseWith() ThirdAuth.Login() {0} Login Failed, error: {1}",
                typeName, code));
            errorCallback?.Invoke(CloudSave.GetCloudSaveErrorCode(code));
        });
    }

    private static void GetFirebaseIdFromVarnholt(string userId, string proof, Action<string> onToken,
        Action<CloudSaveErrorCode> onError)
    {
        // Kept in a local so that the error log names the same address the request went to.
        var url = GetFirebaseTokenUrl;
        // Building the body as a JsonObject escapes quotes and control characters in either value.
        var body = new JsonObject { ["uid"] = userId, ["id_token"] = proof }.ToJsonString();
        var headers = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Accept"] = "application/json",
            ["Content-Type"] = "application/json",
        };
        WebHelper.PostJson(url, body, headers, reply =>
        {
            string? token = null;
            try
            {
                // A reply that is not an object, or has no "token", gives null here; malformed
                // JSON or a token that is not a string throws and is caught below. Each case ends
                // as GetTokenJsonParseException.
                token = (JsonNode.Parse(reply) as JsonObject)?["token"]?.GetValue<string>();
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
            {
                token = null;
            }

            if (string.IsNullOrEmpty(token))
            {
                // Only the length is logged, since a reply in an unexpected shape could still
                // contain a token.
                Log.E("GetFirebaseIdFromVarnholt() wrong json format: (" + reply.Length + " chars)");
                onError(CloudSaveErrorCode.GetTokenJsonParseException);
                return;
            }

            onToken(token);
        }, (status, error) =>
        {
            Log.E(string.Format(CultureInfo.InvariantCulture,
                "GetFirebaseIdFromVarnholt() web request error, url:{0} error: {1}, code: {2}", RedactedUrl(url),
                Redaction.RedactText(error), status));
            // Status 0, 408 or 503 becomes NetworkError; 401 or 404 becomes Unknown.
            onError(TokenRequestError(status));
        }, TokenRequestTimeoutSeconds, TokenReplyMaxBytes);
    }

    /// <summary>
    /// Last link of the sign-in chain. Being async void, it cannot be awaited, so its outcome
    /// reaches the caller only through the two callbacks.
    /// </summary>
    private static async void SignInWithCustomToken(string token, Action? successCallback,
        Action<CloudSaveErrorCode>? errorCallback)
    {
        var auth = CloudAuth.DefaultInstance;
        if (auth is null)
        {
            Log.E("SignInWithCustomToken() no authentication instance");
            errorCallback?.Invoke(CloudSaveErrorCode.FirebaseLoginException);
            return;
        }

        try
        {
            var user = await auth.SignInWithCustomTokenAsync(token);
            Log.D("SignInWithCustomToken User signed in successfully, name: " + user.DisplayName + ", userId: (" + user.UserId + ")");
            successCallback?.Invoke();
        }
        catch (OperationCanceledException)
        {
            // Cancellation gets its own code, so this catch has to stand before the general one.
            Log.E("SignInWithCustomToken was canceled");
            errorCallback?.Invoke(CloudSaveErrorCode.TaskCanceled);
        }
        catch (Exception e)
        {
            Log.E("SignInWithCustomToken encountered an error", e);
            errorCallback?.Invoke(CloudSaveErrorCode.SignInWithCustomTokenException);
        }
    }

    /// <summary>
    /// Keeps the address up to its path and cuts the query and fragment, where a key might be
    /// carried, before it is logged. Text that is not an absolute address is replaced entirely.
    /// </summary>
    private static string RedactedUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Path) : "(no address)";
}
