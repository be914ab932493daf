/*
 * Implements the provider interface without an account behind it: login, user id and token
 * requests answer NotSupportedPlatform, while logout succeeds because there is nobody to sign out.
 */
namespace ZamoAuth.Third.Platform.Facebook;

/// <summary>The social-login stub: it signs nobody in.</summary>
public sealed class FacebookImpl : IPlatform
{
    public const string FacebookAppIdKey = "AppId";
    public const string FacebookClientTokenKey = "ClientToken";

    public FacebookImpl()
    {
    }

    public FacebookImpl(IReadOnlyDictionary<string, object?> parameters)
    {
        // The parameters are discarded, so both constructors build the same object.
        _ = parameters;
    }

    /// <summary>
    /// Null agrees with IsLoggedIn being false, so account listings in ThirdAuth pass over this
    /// provider.
    /// </summary>
    public ThirdAuthUser? CurrentUser => null;

    public bool IsLoggedIn => false;

    public void Login(Action? onSuccess, Action<AuthErrorCode>? onError) => onError?.Invoke(AuthErrorCode.NotSupportedPlatform);

    public void GetUserId(Action<string>? onSuccess, Action<AuthErrorCode>? onError) =>
        onError?.Invoke(AuthErrorCode.NotSupportedPlatform);

    public void Logout(Action? onSuccess, Action<AuthErrorCode>? onError) => onSuccess?.Invoke();

    public void GetIdToken(string audience, Action<string>? onSuccess, Action<AuthErrorCode>? onError) =>
        onError?.Invoke(AuthErrorCode.NotSupportedPlatform);
}
