using AccountServer;
using Engine.Hosting;
using Platform.CloudServices;
using Platform.Games;
using TestSupport;
using ZamoAuth.Game;
using ZamoAuth.Third;
using ZamoAuth.Third.Platform.Android;
using ZamoCloudSave;
using ZamoRemoteConfig;

namespace ZamoLibOnline.Tests.Account;

/// <summary>Remote configuration as plain texts, set by the test.</summary>
internal sealed class TextRemoteConfig : IRemoteConfigProvider
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public bool TestMode
    {
        set { }
    }

    public int VersionId => 1;

    public DateTime RefreshedTime => DateTime.MinValue;

    public void Initialize(bool firebaseInitSuccess, RemoteConfig.RemoteConfigReady onRemoteConfigReady,
        RemoteConfig.RemoteConfigRefreshed onRemoteConfigRefreshed, bool testNullErrorMode) => onRemoteConfigReady();

    public void Dispose()
    {
    }

    public Task<bool> Refresh() => Task.FromResult(false);

    public bool GetBoolean(string key, bool defaultValue) => defaultValue;

    public double GetDouble(string key, double defaultValue) => defaultValue;

    public long GetLong(string key, long defaultValue) => defaultValue;

    public string? GetString(string key, string? defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;
}

/// <summary>
/// One "device": a user data folder, a headless engine, the account server on 127.0.0.1 and a signed-in desktop
/// games profile. Statics of the libraries are reset, as a fresh process would have them.
/// </summary>
internal sealed class OnlineFixture : IDisposable
{
    private readonly bool _ownsServer;

    public OnlineFixture(AccountServerHost? server = null, TempHome? home = null)
    {
        Home = home ?? new TempHome();
        ResetProcessState();
        Host = new HeadlessHost();
        _ownsServer = server is null;
        // off the engine's thread: its synchronisation context only runs when frames are stepped
        Server = server ?? Task.Run(() => AccountServerHost.StartAsync(new AccountServerOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "ti-server-" + Guid.NewGuid().ToString("N")),
            PackageName = Engine.Application.Identifier,
        })).GetAwaiter().GetResult();
        Config.Values["auth_UrlConfig"] = "{\"server_root\":\"" + Server.BaseUrl + "\",\"test_server_root\":\"\"}";
        Config.Values["auth_FirebaseUrl"] = Server.TokenServiceUrl;
        RemoteConfig.Instance.Initialize(true, Config, () => { }, () => { });
        CloudAuth.Configure(Server.CloudSignInUrl);
        DesktopGamesProfile.Presenter = (_, answer) => answer(SignInStatus.Success);
    }

    public TempHome Home { get; }

    public HeadlessHost Host { get; }

    public AccountServerHost Server { get; }

    public TextRemoteConfig Config { get; } = new();

    public static void ResetProcessState()
    {
        GameAuth.Reset();
        GameServices.Reset();
        GameAuthConfig.ResetCachedConfig();
        GameAuthPreferences.Reset();
        ThirdAuthPreferences.Reset();
        ThirdAuth.Reset();
        CloudSave.Reset();
        CloudSavePreferences.Reset();
        CloudAuth.Reset();
        DesktopGamesProfile.ResetDefault();
        PlayGamesPlatformImpl.Service = static () => DesktopGamesProfile.Default;
        GoogleServiceAdapter.Client = new SavedGamesFolder();
    }

    /// <summary>Signs the desktop games profile in, as the player would in its dialog.</summary>
    public void SignInToGames()
    {
        AuthErrorOrNull? outcome = null;
        ThirdAuth.Login(AuthType.GooglePlayGames, () => outcome = new AuthErrorOrNull(null),
            code => outcome = new AuthErrorOrNull(code));
        RunUntil(() => outcome is not null);
        Assert.Null(outcome!.Code);
    }

    /// <summary>Steps frames until the condition holds; answers come over real sockets, so the thread yields between.</summary>
    public void RunUntil(Func<bool> done, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the awaited outcome never arrived");
            Host.Step();
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsServer)
        {
            Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }

        Home.Dispose();
    }

    internal sealed record AuthErrorOrNull(ZamoAuth.AuthErrorCode? Code);
}
