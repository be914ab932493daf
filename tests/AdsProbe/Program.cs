/*
 * Runs the simulated consent, ad and sign-in flow as a small state machine and checks it from the
 * rendered frames. Main hands Boot to the window host; Boot installs the simulators, starts the
 * ads and registers Tick for the player loop's update. Each Tick runs at most one case, the one
 * whose step is current and whose guard holds, and Next moves to the following step. Callbacks
 * only write static fields, which later ticks read. Problems gather in Failures, and Main turns
 * them into the exit code once the loop has ended.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Platform.Ads;
using Platform.Consent;
using ZamoAds;
using ZamoFramework;
using ZamoTracker;
using ZamoTracker.Local;
using ZamoUtils;

namespace AdsProbe;

/// <summary>
/// A first start in an EEA region, in a window: the consent form, answered; the ads start; a rewarded ad shown as
/// an overlay with its countdown, then its close button, closed; then the games sign-in dialog, cancelled. Saves a
/// screenshot at each of the four moments (&lt;name&gt;-consent.png, -countdown.png, -close.png, -signin.png next to
/// the given path) and prints what it saw: PIXEL moment name r g b (colour inside a named element), FIT moment n in
/// WxH (see <see cref="Fit"/>), REWARDS n, CLOSED, RELOADED, CONSENT tc, SIGNIN status.
/// Usage: AdsProbe --screenshot FILE [--window WxH].
/// </summary>
internal static class Program
{
    /// <summary>
    /// Collected instead of thrown, so one bad check doesn't hide the later ones; a single entry
    /// makes the exit code 1.
    /// </summary>
    private static readonly List<string> Failures = [];
    private static RaylibDrawing? s_drawing;
    private static string s_shot = "adsprobe.png";
    private static Step s_step = Step.WaitForm;
    /// <summary>
    /// Has two uses, both relying on Next setting it back to 0: Settled counts frames in it, and
    /// WaitStarted uses it to call LoadAds a single time.
    /// </summary>
    private static int s_wait;
    private static int s_rewards;
    private static bool s_closed;
    private static Task? s_startup;
    private static IDisposable? s_tick;
    /// <summary>
    /// Stays null until the Authenticate callback delivers a status, which is what WaitSignInAnswer
    /// waits for.
    /// </summary>
    private static Platform.Games.SignInStatus? s_signIn;

    private enum Step
    {
        WaitForm,
        WaitStarted,
        WaitShowing,
        WaitCloseButton,
        WaitClosed,
        WaitReload,
        WaitSignIn,
        WaitSignInAnswer,
        Done,
    }

    /// <summary>
    /// Returns 0 when the list of failures is empty, 1 when it is not, and 2 when an
    /// InvalidOperationException ends the run.
    /// </summary>
    private static int Main(string[] args)
    {
        // The screenshot option is recognised only as the first argument, while --window may stand
        // anywhere.
        s_shot = args.Length >= 2 && args[0] == "--screenshot" ? args[1] : s_shot;
        // "--window 392x825" gives [392, 825]. Without the option, or with nothing after it, the
        // array is null and so are the host's Width and Height.
        var window = Array.IndexOf(args, "--window") is var at and >= 0 && at + 1 < args.Length
            ? args[at + 1].Split('x').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray()
            : null;
        try
        {
            var result = RaylibHost.Run(new RaylibHostOptions
            {
                Title = "AdsProbe",
                Resizable = false,
                Width = window?[0],
                Height = window?[1],
                Sound = false,
                FrameLimit = 60 * 60,
                ScreenshotPath = s_shot,
                CreateRenderer = () => (s_drawing = new RaylibDrawing(new Color(0.2f, 0.35f, 0.3f))).Renderer,
                Booted = Boot,
            });
            s_tick?.Dispose();
            // A guard that never holds leaves its step current until the 3600-frame limit, so the
            // step named here is the one that got stuck.
            if (s_step != Step.Done)
            {
                Failures.Add("stopped at " + s_step + " after " + result.Frames + " frames");
            }
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("ERROR " + e.Message);
            return 2;
        }
        finally
        {
            s_drawing?.Dispose();
        }

        foreach (var failure in Failures)
        {
            Console.Error.WriteLine("ERROR " + failure);
        }

        return Failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Order matters: the region and both simulators are in place before the ads startup begins,
    /// and Tick is registered last because it reads them.
    /// </summary>
    private static void Boot()
    {
        Application.RunInBackground = true;
        MainLoop.Initialize();
        Platform.Plugin.DeviceBridge.SimCardRegion = "DE";
        Tracker.Instance.Initialize(new Tracker.InitConfig.Builder(UniqueIds.KVID)
            .AddHandler(new JsonLinesTrackHandler()).Build());
        SimConsentSdk.Shared = new SimConsentSdk();
        // The countdown must outlast the nine frames Settled needs, or WaitShowing never gets its
        // picture with CanClose still false.
        SimMediationSdk.Shared = new SimMediationSdk
        {
            InitializeDelaySeconds = 0.3,
            LoadDelaySeconds = 0.5,
            RewardedCountdownSeconds = 2,
        };
        s_startup = AdsStartup.RunAsync(new AdsControllerConfig
        {
            SdkKey = "sim-probe-key",
            DefaultRewardedAdUnitId = "probe-rewarded",
            DefaultInterstitialAdUnitId = "probe-interstitial",
            DefaultAppOpenAdUnitId = "probe-appopen",
        }, hasAdIdPermission: false);
        s_tick = PlayerLoop.Register(PlayerLoopPhase.Update, Tick);
    }

    /// <summary>
    /// Settled stands last in each guard, so it counts only frames in which the awaited form, ad or
    /// dialog is there.
    /// </summary>
    private static void Tick()
    {
        var sdk = SimMediationSdk.Shared;
        switch (s_step)
        {
            case Step.WaitForm when SimConsentSdk.Shared.Form is { } form && Settled():
                Shoot("consent", ("consent_button", "ConsentForm/Panel/Consent"), ("panel", "ConsentForm/Panel"));
                Fit.Report("consent", "ConsentForm");
                form.Accept();
                Next(Step.WaitStarted);
                break;
            // True on the first tick after startup completes; the increment then makes it false,
            // so later ticks fall through to the readiness case below.
            case Step.WaitStarted when s_startup is { IsCompleted: true } && s_wait++ == 0:
                // as the game does once its sounds are loaded
                ZamoAds.Ads.Instance.LoadAds();
                break;
            case Step.WaitStarted when s_startup is { IsCompleted: true } && ZamoAds.Ads.Instance.IsRewardedAdReady():
                Console.WriteLine("CONSENT " + AdsUmp.TCString);
                ZamoAds.Ads.Instance.ShowRewardedAd("R_Probe", new ZamoAds.Ads.ShowRewardedAdCallback(
                    userRewarded: () => s_rewards++, adClosed: () => s_closed = true,
                    adFailedToShow: reason => Failures.Add("show failed: " + reason)));
                Next(Step.WaitShowing);
                break;
            case Step.WaitShowing when sdk.Showing is { CanClose: false } && Settled():
                Shoot("countdown", ("creative", "SimAdOverlay/Creative"), ("progress_track", "SimAdOverlay/ProgressTrack"));
                Fit.Report("countdown", "SimAdOverlay");
                if (GameObject.Find("SimAdOverlay/Close") is not null)
                {
                    Failures.Add("close button shown during the countdown");
                }

                Next(Step.WaitCloseButton);
                break;
            case Step.WaitCloseButton when sdk.Showing is { CanClose: true } && Settled():
                Shoot("close", ("close_button", "SimAdOverlay/Close"), ("creative", "SimAdOverlay/Creative"));
                Fit.Report("close", "SimAdOverlay");
                // The reward is due when the countdown ends, so exactly one must have arrived
                // before the ad is closed.
                if (s_rewards != 1)
                {
                    Failures.Add("reward before close: " + s_rewards);
                }

                sdk.Showing.Close();
                Next(Step.WaitClosed);
                break;
            case Step.WaitClosed when s_closed:
                Console.WriteLine("CLOSED");
                Next(Step.WaitReload);
                break;
            // The probe doesn't call LoadAds again after the close; it waits for the next ad to
            // become ready by itself.
            case Step.WaitReload when ZamoAds.Ads.Instance.IsRewardedAdReady():
                Console.WriteLine("REWARDS " + s_rewards.ToString(CultureInfo.InvariantCulture));
                Console.WriteLine("RELOADED");
                Platform.Games.DesktopGamesProfile.Default.Authenticate(status => s_signIn = status);
                Next(Step.WaitSignIn);
                break;
            case Step.WaitSignIn when Platform.Games.SignInDialog.Current is { CancelButton: { } cancel } && Settled():
                Shoot("signin", ("cancel_button", Platform.Games.SignInDialog.ObjectName + "/Panel/Cancel"));
                Fit.Report("signin", Platform.Games.SignInDialog.ObjectName);
                cancel.OnClick.Invoke();
                Next(Step.WaitSignInAnswer);
                break;
            case Step.WaitSignInAnswer when s_signIn is { } answer:
                Console.WriteLine("SIGNIN " + answer);
                // Set before quitting, since Main reports any other final step as a failure.
                Next(Step.Done);
                Application.Quit();
                break;
        }
    }

    // a few frames so layout and text have settled before a screenshot
    private static bool Settled() => ++s_wait > 8;

    /// <summary>
    /// Without the reset, a count left at 9 would let the next step's Settled pass on its first
    /// frame.
    /// </summary>
    private static void Next(Step step)
    {
        s_step = step;
        s_wait = 0;
    }

    /// <summary>
    /// With "out/a.png" and the moment "close" the picture goes to a-close.png in the same folder.
    /// GetFullPath gives a bare file name a directory too.
    /// </summary>
    private static void Shoot(string moment, params (string Name, string Path)[] elements)
    {
        var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(s_shot))!,
            Path.GetFileNameWithoutExtension(s_shot) + "-" + moment + ".png");
        var renderer = s_drawing!.Renderer;
        if (!renderer.TrySaveScreenshot(path))
        {
            Failures.Add("screenshot not saved: " + path);
        }

        Console.WriteLine("SHOT " + moment + " " + path);
        // The colours come from this capture, not from the saved file, so a failed save still lets
        // the PIXEL lines print.
        var frame = renderer.Capture();
        if (frame is null)
        {
            Failures.Add("no capture at " + moment);
            return;
        }

        var corners = new Vector3[4];
        foreach (var (name, objectPath) in elements)
        {
            if (GameObject.Find(objectPath)?.GetComponent<Engine.UI.RectTransform>() is not { } rect)
            {
                Failures.Add("not found: " + objectPath);
                continue;
            }

            // The sample lies 12% along the width and halfway up: corners (100, 40) and (300, 80)
            // give (124, 60).
            rect.GetWorldCorners(corners);
            // off the centre, where a label's glyphs would be
            var at = corners[0] + (corners[2] - corners[0]) * new Vector3(0.12f, 0.5f, 0f);
            var c = frame.GetPixelAtScreenPoint(at.X, at.Y, Screen.Width, Screen.Height);
            Console.WriteLine($"PIXEL {moment} {name} {c.R} {c.G} {c.B}");
        }
    }
}
