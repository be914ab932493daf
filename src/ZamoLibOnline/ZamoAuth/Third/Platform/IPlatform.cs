namespace ZamoAuth.Third.Platform;

/// <summary>One sign-in provider.</summary>
public interface IPlatform
{
    ThirdAuthUser? CurrentUser { get; }

    bool IsLoggedIn { get; }

    void Login(Action? onSuccess, Action<AuthErrorCode>? onError);

    void GetUserId(Action<string>? onSuccess, Action<AuthErrorCode>? onError);

    void Logout(Action? onSuccess, Action<AuthErrorCode>? onError);

    /// <summary>
    /// A short-lived proof of the signed-in account for a server to verify, made for one audience. Servers trust
    /// this, never a bare account id. Providers that cannot prove anything answer an error.
    /// </summary>
    void GetIdToken(string audience, Action<string>? onSuccess, Action<AuthErrorCode>? onError);
}
