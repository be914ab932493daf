/*
 * Runs the desktop sign-in from ThirdAuth down to the dialog drawn in the headless window. The
 * constructor resets the library statics, makes SignInDialog the presenter and only then starts
 * the engine. Tests begin a login, click a dialog button through simulated input, and read the
 * result that the callbacks recorded.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using Platform.Games;
using TestSupport;
using ZamoAuth;
using ZamoAuth.Third;

namespace ZamoLibOnline.Tests.Account;

public sealed class ThirdAuthTests : IDisposable
{
    private readonly TempHome _home = new();
    private readonly HeadlessHost _host;

    public ThirdAuthTests()
    {
        OnlineFixture.ResetProcessState();
        DesktopGamesProfile.Presenter = SignInDialog.Show;
        _host = new HeadlessHost();
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        _home.Dispose();
    }

    /// <summary>
    /// Clicks the middle of the button: opposite corners (100, 40) and (300, 80) give (200, 60).
    /// Canvases are updated first so the corners reflect the current layout, and press and release
    /// each get their own frame. A closed dialog passes null and fails at once.
    /// </summary>
    private void Click(Button? button)
    {
        Assert.NotNull(button);
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        _host.Input.Press(centre);
        _host.Step();
        _host.Input.Release();
        _host.Step();
    }

    [Theory]
    [InlineData(AuthType.None)]
    [InlineData(AuthType.Facebook)]
    public void Types_without_a_provider_are_not_supported(AuthType type)
    {
        using var log = new LogCapture();
        AuthErrorCode? error = null;

        ThirdAuth.Login(type, () => Assert.Fail("signed in"), e => error = e);

        Assert.Equal(AuthErrorCode.NotSupportedPlatform, error);
        Assert.Contains(log.Errors, e => e.StartsWith("GetSDKByAuthType() error: authType " + type, StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_sign_in_asks_in_a_dialog_in_the_window()
    {
        var outcomes = new List<string>();

        ThirdAuth.Login(AuthType.GooglePlayGames, () => outcomes.Add("ok"), e => outcomes.Add(e.ToString()));
        // The first login is still waiting on its dialog, so this one is refused immediately; the
        // first gets its own answer from the cancel click below.
        ThirdAuth.Login(AuthType.GooglePlayGames, () => outcomes.Add("ok"), e => outcomes.Add(e.ToString()));
        Assert.Equal(["IsLogging"], outcomes);

        Click(SignInDialog.Current?.CancelButton);
        Assert.Equal(["IsLogging", "UserCancelled"], outcomes);
        Assert.False(ThirdAuth.IsLoggedIn(AuthType.GooglePlayGames));

        ThirdAuth.Login(AuthType.GooglePlayGames, () => outcomes.Add("ok"), e => outcomes.Add(e.ToString()));
        Click(SignInDialog.Current?.SignInButton);
        Assert.Equal(["IsLogging", "UserCancelled", "ok"], outcomes);
        Assert.Null(SignInDialog.Current);
        Assert.Equal(DesktopGamesProfile.Default.PlayerId, ThirdAuth.GetAllLoggedInAccountDic()[AuthType.GooglePlayGames]);

        using var log = new LogCapture();
        ThirdAuth.Logout(AuthType.GooglePlayGames);
        Assert.Contains("Logout() Logout error: FunctionNotSupported", log.Errors.First(), StringComparison.Ordinal);
        // Logout only logs an error for this provider, so the account stays signed in.
        Assert.True(ThirdAuth.IsLoggedIn(AuthType.GooglePlayGames));
    }

    [Fact]
    public void A_remembered_sign_in_passes_silently_on_the_next_run()
    {
        DesktopGamesProfile.Default.Authenticate(_ => { });
        Click(SignInDialog.Current?.SignInButton);
        // Drops the profile held in memory, as a new process would, while the home folder stays.
        // The replaced presenter fails the test if the player is asked again.
        DesktopGamesProfile.ResetDefault();
        DesktopGamesProfile.Presenter = (_, _) => Assert.Fail("asked again");
        AuthErrorCode? error = null;
        var ok = false;

        ThirdAuth.Login(AuthType.GooglePlayGames, () => ok = true, e => error = e);

        Assert.True(ok);
        Assert.Null(error);
    }
}
