using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using TestSupport;
using ZamoAuth;
using ZamoAuth.Game;
using ZamoAuth.Game.Request;
using ZamoAuth.Third;
using ZamoFramework;
using ZamoL10n;
using ZamoUtils;

namespace ZamoLibFramework.Tests.ZamoFramework.Startup;

/// <summary>The language the login tells the game server, with the account service started the way the start-up does.</summary>
public sealed class LoginLanguageTests : IDisposable
{
    private readonly TempHome _home = new();
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;
    private readonly ContentRegistry _content = ContentRegistry.Current;
    private readonly SystemLanguage _device = Application.SystemLanguage;
    private readonly Func<string> _languageCode = GameServices.LanguageCode;

    public LoginLanguageTests()
    {
        // the game pins its UI culture so that numbers read alike everywhere
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
        ContentRegistry.Current = new ContentRegistry();
        foreach (var code in new[] { "en", "de", "zh-tr" })
        {
            ContentRegistry.Current.Asset("Strings/" + code + "/game",
                () => new TextAsset("<resources><string name=\"GameTitle\">" + code + "</string></resources>"));
        }

        L10n.Reset();
    }

    public void Dispose()
    {
        L10n.Reset();
        GameServices.LanguageCode = _languageCode;
        Application.SystemLanguage = _device;
        ContentRegistry.Current = _content;
        CultureInfo.CurrentUICulture = _uiCulture;
        _home.Dispose();
    }

    [Theory]
    // a player who never chose sees the device's language, and that is what the login says
    [InlineData(SystemLanguage.German, Language.SystemLanguage, "de")]
    [InlineData(SystemLanguage.ChineseTraditional, Language.SystemLanguage, "zh-tr")]
    // one who switched in the settings after the start-up
    [InlineData(SystemLanguage.English, Language.ZhTr, "zh-tr")]
    [InlineData(SystemLanguage.ChineseTraditional, Language.De, "de")]
    public void The_login_body_says_the_language_the_game_shows_not_the_ui_culture(SystemLanguage device,
        Language chosen, string expected)
    {
        // a new run reads the device afresh: pose as the device after it started
        using var host = new HeadlessHost();
        Application.SystemLanguage = device;
        var config = new MainApplicationConfig(60, "abcdefghij12", null, "key", new NoVersionHandler(),
            new DefaultAdUnitIds("inter", "reward", null, null), new GameAuthConfig(() => "Kraken", null),
            [Language.En, Language.De, Language.ZhTr], false, static _ => true, static (_, _) => (true, default),
            new NoGamePages(), false);
        Action? complete = null;
        // the game starts the framework from a frame, and completes it from one
        MainLoop.Post(() => MainApplication.Instance.Initialize(config, done => complete = done));
        StepUntil(host, () => complete is not null || MainApplication.Instance.Failure is not null);
        Assert.True(complete is not null, MainApplication.Instance.Failure?.ToString() ?? "the start-up never finished");
        MainLoop.Post(complete);
        StepUntil(host, () => GameServices.IsInitialized);
        Task<string>? login = null;
        MainLoop.Post(() =>
        {
            if (chosen != Language.SystemLanguage)
            {
                L10n.SwitchLang(chosen);
            }

            login = new LoginAuthRequest(AuthType.GooglePlayGames, "player-1", "proof", () => "Kraken", null)
                .GetLoginReqJson();
        });
        StepUntil(host, () => login is { IsCompleted: true });
        var body = Finished(login!);

        Assert.Equal(expected, LanguageOf(body));
        Assert.Equal("en", CultureInfo.CurrentUICulture.TwoLetterISOLanguageName);
    }

    private static string LanguageOf(string body) => JsonNode.Parse(body)!["device"]!["language"]!.GetValue<string>();

    private sealed class NoVersionHandler : IAppVersionHandler
    {
        public void OnFreshInstall(int currentVersionCode)
        {
        }

        public void OnUpgraded(int fromVersionCode, int toVersionCode)
        {
        }
    }

    private sealed class NoGamePages : BaseDevConsoleCallback
    {
        public override List<Type> DicDataMainClasses => [];

        public override void ShowGameDevPage(Engine.UI.Canvas canvas)
        {
        }
    }

    private static T Finished<T>(Task<T> task) => task.GetAwaiter().GetResult();

    // the start-up and the device ids answer from workers: wait in real time
    private static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.True(done(), "waited a minute in vain");
    }
}
