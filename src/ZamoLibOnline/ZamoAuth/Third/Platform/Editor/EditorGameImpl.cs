using ZamoUtils;

namespace ZamoAuth.Third.Platform.Editor;

/// <summary>
/// The development-editor account. Its id is made from the install id, never the machine's name (which anyone
/// can read or share). It has no proof to give, so it can never log in to a server.
/// </summary>
public sealed class EditorGameImpl : IPlatform
{
    private static string? s_testUserId;

    public static string TestUserId => s_testUserId ??= "editor-" + UniqueIds.KVID;

    public ThirdAuthUser? CurrentUser => new(TestUserId, string.Empty, string.Empty, TestUserId, null);

    public bool IsLoggedIn => true;

    public void Login(Action? onSuccess, Action<AuthErrorCode>? onError) => onSuccess?.Invoke();

    public void GetUserId(Action<string>? onSuccess, Action<AuthErrorCode>? onError) => onSuccess?.Invoke(TestUserId);

    public void Logout(Action? onSuccess, Action<AuthErrorCode>? onError) => onSuccess?.Invoke();

    public void GetIdToken(string audience, Action<string>? onSuccess, Action<AuthErrorCode>? onError) =>
        onError?.Invoke(AuthErrorCode.FunctionNotSupported);
}
