/*
 * Adapts the local games profile to the provider interface, fetching the profile through Service
 * on each call. Login passes the profile's sign-in status on as a success call or an error code,
 * and GetUserId starts a login first when nobody is signed in. A static flag shared by the
 * instances turns away a second login while one is pending.
 */
using Platform.Games;
using ZamoLog;

namespace ZamoAuth.Third.Platform.Android;

/// <summary>
/// The games-service sign-in. On the desktop the games service is the local games profile
/// (<see cref="DesktopGamesProfile"/>), which asks the player in a dialog and signs the account's proofs.
/// </summary>
public sealed class PlayGamesPlatformImpl : IPlatform
{
    // one sign-in at a time across every instance, as the service allows
    private static bool s_isLogging;

    /// <summary>The games service behind the provider.</summary>
    internal static Func<DesktopGamesProfile> Service { get; set; } = static () => DesktopGamesProfile.Default;

    public ThirdAuthUser? CurrentUser
    {
        get
        {
            var service = Service();
            return service.IsPresent && service.IsAuthenticated
                ? new ThirdAuthUser(service.PlayerId, string.Empty, string.Empty, service.DisplayName, service.ImageUrl ?? string.Empty)
                : null;
        }
    }

    public bool IsLoggedIn
    {
        get
        {
            var service = Service();
            return service.IsPresent && service.IsAuthenticated;
        }
    }

    public void Login(Action? onSuccess, Action<AuthErrorCode>? onError)
    {
        if (s_isLogging)
        {
            onError?.Invoke(AuthErrorCode.IsLogging);
            return;
        }

        // Raised before Authenticate so that a callback arriving during that call can lower it
        // again.
        s_isLogging = true;
        var service = Service();
        service.Authenticate(status =>
        {
            // Lowered before any callback runs, so a caller may start another login from inside
            // its own handler.
            s_isLogging = false;
            switch (status)
            {
                case SignInStatus.Canceled:
                    onError?.Invoke(AuthErrorCode.UserCancelled);
                    break;
                case SignInStatus.Success:
                    // Runs before onSuccess, on the same profile object that authenticated, so the
                    // caller is told of success after activation.
                    service.Activate();
                    onSuccess?.Invoke();
                    break;
                default:
                    onError?.Invoke(AuthErrorCode.SDKInternalError);
                    break;
            }
        });
    }

    public void GetUserId(Action<string>? onSuccess, Action<AuthErrorCode>? onError)
    {
        if (s_isLogging)
        {
            Log.E("PlayGamesPlatformImpl GetGooglePlayGameId()==> Is logging");
            onError?.Invoke(AuthErrorCode.IsLogging);
            return;
        }

        // Signs in on demand and reads CurrentUser again afterwards; if no user is present even
        // then, the id passed on is an empty string.
        if (!IsLoggedIn)
        {
            Login(() =>
            {
                Log.D("PlayGamesPlatformImpl GetGooglePlayGameId() Login()==> success logged");
                onSuccess?.Invoke(CurrentUser?.UserId ?? string.Empty);
            }, onError);
            return;
        }

        Log.D("PlayGamesPlatformImpl GetGooglePlayGameId()==> Already logged");
        onSuccess?.Invoke(CurrentUser?.UserId ?? string.Empty);
    }

    /// <summary>
    /// Sign-out is refused, so ThirdAuth.Logout logs the error and keeps this provider registered.
    /// </summary>
    public void Logout(Action? onSuccess, Action<AuthErrorCode>? onError) =>
        onError?.Invoke(AuthErrorCode.FunctionNotSupported);

    public void GetIdToken(string audience, Action<string>? onSuccess, Action<AuthErrorCode>? onError)
    {
        // No login is started here: a null or empty token is reported as not logged in.
        var token = Service().CreateIdentityToken(audience);
        if (string.IsNullOrEmpty(token))
        {
            onError?.Invoke(AuthErrorCode.ThirdAuthNotLoggedIn);
            return;
        }

        onSuccess?.Invoke(token);
    }

    /// <summary>
    /// The flag is static and outlives the instances, so clearing the registry in ThirdAuth.Reset
    /// would not lower it.
    /// </summary>
    internal static void ResetSignInFlag() => s_isLogging = false;
}
