/*
 * Creates sign-in providers on demand, keeps one per type and forwards requests to them. Login and
 * GetUserId create a missing provider, while IsLoggedIn, GetUser, GetIdToken and Logout look only
 * at those already registered. A provider leaves the registry when its logout succeeds or on
 * Reset.
 */
using System.Globalization;
using Application = Engine.Application;
using RuntimePlatform = Engine.RuntimePlatform;
using ZamoAuth.Third.Platform;
using ZamoAuth.Third.Platform.Android;
using ZamoAuth.Third.Platform.Editor;
using ZamoAuth.Third.Platform.iOS;
using ZamoLog;

namespace ZamoAuth.Third;

/// <summary>The registry of sign-in providers, one per <see cref="AuthType"/>. Main thread only.</summary>
public static class ThirdAuth
{
    /// <summary>
    /// Filled by GetSDKByAuthType; an entry put here by other code is found first and used instead
    /// of a newly created one.
    /// </summary>
    public static Dictionary<AuthType, IPlatform> AllSDKs { get; } = [];

    public static Dictionary<string, object?> PlatformParameters { get; } = new(StringComparer.Ordinal);

    internal static bool IsEditor => Application.Platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor
        or RuntimePlatform.OSXEditor;

    public static IPlatform? GetSDKByAuthType(AuthType type)
    {
        if (AllSDKs.TryGetValue(type, out var sdk))
        {
            return sdk;
        }

        // Facebook and None have no case here, so they resolve only if an entry was registered
        // beforehand; otherwise the result is null and an error is logged.
        IPlatform? created = type switch
        {
            AuthType.GooglePlayGames => new PlayGamesPlatformImpl(),
            AuthType.AppleGameCenter => new GameCenterImpl(),
            AuthType.Editor => new EditorGameImpl(),
            _ => null,
        };
        if (created is null)
        {
            Log.E(string.Format(CultureInfo.InvariantCulture,
                "GetSDKByAuthType() error: authType {0} is not support,sdk == null", Name(type)));
            return null;
        }

        AllSDKs[type] = created;
        return created;
    }

    public static void SetPlatformParameter(string key, object? value) => PlatformParameters[key] = value;

    public static Dictionary<AuthType, string?> GetAllLoggedInAccountDic()
    {
        if (IsEditor)
        {
            // Called for the side effect of registering the providers, so that the loop below sees
            // them. Outside the editor, only providers registered earlier are listed.
            GetSDKByAuthType(AuthType.GooglePlayGames);
            GetSDKByAuthType(AuthType.AppleGameCenter);
            GetSDKByAuthType(AuthType.Editor);
        }

        var accounts = new Dictionary<AuthType, string?>();
        foreach (var (type, sdk) in AllSDKs)
        {
            if (sdk.IsLoggedIn)
            {
                accounts[type] = sdk.CurrentUser?.UserId;
            }
        }

        return accounts;
    }

    /// <summary>
    /// Does not create a provider. With an empty registry, IsLoggedIn(Editor) is false; after
    /// GetSDKByAuthType(Editor) it is true, since that provider reports itself logged in.
    /// </summary>
    public static bool IsLoggedIn(AuthType type) => AllSDKs.TryGetValue(type, out var sdk) && sdk.IsLoggedIn;

    public static ThirdAuthUser? GetUser(AuthType type) => AllSDKs.TryGetValue(type, out var sdk) ? sdk.CurrentUser : null;

    public static void Login(AuthType type, Action? onSuccess, Action<AuthErrorCode>? onError)
    {
        var sdk = GetSDKByAuthType(type);
        if (sdk is null)
        {
            onError?.Invoke(AuthErrorCode.NotSupportedPlatform);
            return;
        }

        // An existing session is reused, so onSuccess may run before this method returns.
        if (sdk.IsLoggedIn)
        {
            onSuccess?.Invoke();
            return;
        }

        sdk.Login(onSuccess, onError);
    }

    public static void GetUserId(AuthType type, Action<string>? onSuccess, Action<AuthErrorCode>? onError)
    {
        var sdk = GetSDKByAuthType(type);
        if (sdk is null)
        {
            onError?.Invoke(AuthErrorCode.NotSupportedPlatform);
            return;
        }

        sdk.GetUserId(onSuccess, onError);
    }

    /// <summary>The signed-in account's proof for the audience; an account that is not signed in proves nothing.</summary>
    public static void GetIdToken(AuthType type, string audience, Action<string>? onSuccess, Action<AuthErrorCode>? onError)
    {
        if (!AllSDKs.TryGetValue(type, out var sdk) || !sdk.IsLoggedIn)
        {
            // None is reported as unsupported; another type that is unregistered or signed out is
            // reported as not logged in.
            onError?.Invoke(type == AuthType.None ? AuthErrorCode.NotSupportedPlatform : AuthErrorCode.ThirdAuthNotLoggedIn);
            return;
        }

        sdk.GetIdToken(audience, onSuccess, onError);
    }

    public static void Logout(AuthType type)
    {
        if (!AllSDKs.TryGetValue(type, out var sdk))
        {
            return;
        }

        // The entry is removed only in the success callback, and the next request then creates a
        // fresh provider. One that refuses, such as PlayGamesPlatformImpl, stays registered with
        // its session.
        sdk.Logout(() => AllSDKs.Remove(type), code => Log.E(string.Format(CultureInfo.InvariantCulture,
            "Logout() Logout error: {0}", code)));
    }

    /// <summary>
    /// A value without a named member is written as its number: 10 gives "Editor", 7 gives "7".
    /// </summary>
    internal static string Name(AuthType type) =>
        Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(CultureInfo.InvariantCulture);

    /// <summary>Forgets every provider, as a new process would.</summary>
    internal static void Reset()
    {
        AllSDKs.Clear();
        PlatformParameters.Clear();
        PlayGamesPlatformImpl.ResetSignInFlag();
    }
}
