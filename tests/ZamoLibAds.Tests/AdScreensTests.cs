/*
 * Checks the simulated ad overlay and the consent form as a player meets them: what they show, how
 * they take taps, and that they keep typed text from the game beneath. Headless tests build an
 * AdsWorld with views, find interface objects by their hierarchy path, tap their centres and
 * advance simulated time. The window tests run the AdsProbe program in a temporary home folder and
 * judge its printed lines, and one also checks the files it leaves there. Both kinds depend on
 * exact object names and output formats, so renaming either breaks them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Platform.Consent;
using Xunit.Abstractions;
using ZamoAds;
using ZamoLibAds.Tests.Support;

namespace ZamoLibAds.Tests;

public sealed partial class AdScreensTests(ITestOutputHelper output)
{
    private static Vector2 CentreOf(string path)
    {
        var rect = GameObject.Find(path)!.GetComponent<Engine.UI.RectTransform>()!;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre. Callers use it as
        // a screen position, which relies on these canvases laying out world units as pixels.
        var c = (corners[0] + corners[2]) / 2;
        return new Vector2(c.X, c.Y);
    }

    private static void Tap(AdsWorld world, Vector2 at)
    {
        // Press and release are handled in separate frames, so the interface sees the pointer go
        // down before it comes up.
        world.Host.Input.Press(at);
        world.Host.Step();
        world.Host.Input.Release();
        world.Host.Step();
    }

    [Fact]
    public void The_overlay_takes_taps_as_clicks_and_shows_its_close_button_only_after_the_countdown()
    {
        using var world = new AdsWorld(views: true).Loaded();
        var rewards = 0;
        var closed = false;
        world.Ads.ShowRewardedAd("R_Battle", new Ads.ShowRewardedAdCallback(() => rewards++, adClosed: () => closed = true));
        // Long enough for the overlay to appear, but still within the countdown, so the close
        // button must not exist yet.
        world.Seconds(0.2);
        Assert.Null(GameObject.Find("SimAdOverlay/Close"));
        Assert.StartsWith("Reward in ", GameObject.Find("SimAdOverlay/Countdown")!.GetComponent<Engine.UI.Text>()!.Text,
            StringComparison.Ordinal);

        Tap(world, CentreOf("SimAdOverlay/Creative"));
        Assert.Single(world.Recorder.Named("qz_ad_click"));

        // The full countdown is added to the time already passed, so it is certainly over. The
        // reward is due at this point, before the ad is closed.
        world.Seconds(world.Sdk.RewardedCountdownSeconds);
        Assert.Equal(1, rewards);
        Tap(world, CentreOf("SimAdOverlay/Close"));
        world.Seconds(0.1);
        Assert.True(closed);
        Assert.Null(GameObject.Find("SimAdOverlay"));
        // Closing must not grant the reward a second time.
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void The_consent_form_takes_the_answer_and_keeps_it_with_a_consent_string()
    {
        using var world = new AdsWorld(views: true);
        // With this region the request reports that consent is required, which the form needs in
        // order to have something to ask.
        using var sdk = new SimConsentSdk { Region = () => "FR" };
        int? status = null;
        sdk.Request(false, s => status = s, _ => { });
        // The status comes through a callback after a delay, so time must pass before it can be
        // read.
        world.Seconds(0.5);
        Assert.Equal(SimConsentSdk.StatusRequired, status);
        bool[]? answer = null;
        sdk.LoadAndShowForm((required, canRequest, first, update, _) => answer = [required, canRequest, first, update]);
        world.Seconds(0.1);

        Tap(world, CentreOf("ConsentForm/Panel/Consent"));
        Assert.Equal([true, true, true, false], answer!);
        Assert.Null(GameObject.Find("ConsentForm"));
        Assert.True(sdk.PersonalisedAdsAllowed);
        Assert.Matches("^[A-Za-z0-9_-]{16}$", sdk.TcString);

        // Asking again shows that the answer was kept: the status is now Obtained with no form
        // shown in between.
        sdk.Request(false, s => status = s, _ => { });
        world.Seconds(0.5);
        Assert.Equal(SimConsentSdk.StatusObtained, status);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Typed_text_under_a_full_screen_ad_or_the_consent_form_reaches_no_game_code_and_no_focused_field(
        bool consentForm)
    {
        using var world = new AdsWorld(views: true).Loaded();
        using var consent = new SimConsentSdk { Region = () => "FR" };
        var game = new GameObject("GameCanvas").AddComponent<Engine.UI.Canvas>();
        game.GameObject.AddComponent<Engine.UI.EventSystem>();
        var box = new GameObject("Name").AddComponent<Engine.UI.RectTransform>();
        box.SetParent(game.Transform, false);
        box.SizeDelta = new Vector2(200, 40);
        var field = box.GameObject.AddComponent<Engine.UI.InputField>();
        field.TextComponent = box.GameObject.AddComponent<Engine.UI.Text>();
        var typed = new GameObject("GameCode").AddComponent<TypedTextWatch>();
        world.Host.Step();
        field.ActivateInputField();
        // Typing a letter first proves that the field and the watching script both receive text.
        // Without that, silence under the overlay would prove nothing.
        world.Host.Input.Type("a");
        world.Host.Step();

        if (consentForm)
        {
            consent.Request(false, _ => { }, _ => { });
            world.Seconds(0.5);
            consent.LoadAndShowForm((_, _, _, _, _) => { });
        }
        else
        {
            world.Ads.ShowRewardedAd("R_Battle", new Ads.ShowRewardedAdCallback(() => { }));
        }

        world.Seconds(0.2);
        Assert.NotNull(GameObject.Find(consentForm ? "ConsentForm" : "SimAdOverlay"));
        // The backspace would delete the "a" and the newline could end the field's focus, so
        // unchanged text and focus rule out control characters leaking through as well as letters.
        world.Host.Input.Type("xy\b\n");
        world.Seconds(0.1);
        Assert.Equal(("a", true), (field.Text, field.IsFocused));
        Assert.Equal(["a"], typed.Seen);

        if (consentForm)
        {
            Tap(world, CentreOf("ConsentForm/Panel/Consent"));
        }
        else
        {
            world.Seconds(world.Sdk.RewardedCountdownSeconds);
            Tap(world, CentreOf("SimAdOverlay/Close"));
        }

        world.Seconds(0.1);
        Assert.Null(GameObject.Find(consentForm ? "ConsentForm" : "SimAdOverlay"));
        // Gives the field the focus again, whatever the closing tap did to it.
        field.ActivateInputField();
        world.Host.Input.Type("b");
        world.Host.Step();
        Assert.Equal("ab", field.Text);
        // The text typed under the screen is dropped and not held back: it does not turn up once
        // the screen has gone.
        Assert.Equal(["a", "b"], typed.Seen);
    }

    /// <summary>
    /// Polls the input string in Update, as game code would, and adds one entry for each frame with
    /// text. Letters typed in one frame would share an entry, which is why the test steps between
    /// "a" and "b".
    /// </summary>
    private sealed class TypedTextWatch : ScriptBehaviour
    {
        public List<string> Seen { get; } = [];

        protected override void Update()
        {
            if (Engine.InputSystem.Input.InputString.Length > 0)
            {
                Seen.Add(Engine.InputSystem.Input.InputString);
            }
        }
    }

    [SkippableFact]
    public void In_a_window_the_consent_form_then_a_rewarded_ad_with_countdown_and_close_button_are_drawn()
    {
        TestSupport.VirtualDisplay.Require();

        using var home = new TestSupport.TempHome();
        // The probe puts the moment's name before the extension, so this path leads to
        // ads-consent.png, ads-countdown.png and ads-close.png.
        var shot = Path.Combine(home.Folder, "ads.png");
        var stdout = TestSupport.ProbeProgram.Run("AdsProbe", home.Folder, shot);
        output.WriteLine(stdout);
        // A line "PIXEL consent consent_button 41 107 217" becomes the key
        // "consent/consent_button" with those three channels. A name printed twice makes
        // ToDictionary throw, and one that is missing fails at its lookup.
        var pixels = PixelLine().Matches(stdout).ToDictionary(m => m.Groups["name"].Value.Replace(" ", "/", StringComparison.Ordinal),
            m => (R: Num(m, "r"), G: Num(m, "g"), B: Num(m, "b")));

        AssertColour((41, 107, 217), pixels["consent/consent_button"], "the consent button");
        AssertColour((26, 140, 140), pixels["countdown/creative"], "the rewarded creative during the countdown");
        AssertColour((242, 242, 242), pixels["close/close_button"], "the close button after the countdown");
        Assert.Contains("REWARDS 1", stdout, StringComparison.Ordinal);
        Assert.Contains("RELOADED", stdout, StringComparison.Ordinal);
        foreach (var moment in new[] { "consent", "countdown", "close" })
        {
            Assert.True(File.Exists(Path.Combine(home.Folder, "ads-" + moment + ".png")), moment);
        }

        var analytics = File.ReadAllText(Path.Combine(home.Folder, "Analytics", "events.jsonl"));
        foreach (var name in new[] { "qz_ump_first_open", "qz_ad_impression", "qz_ad_close", "Total_Ads_Revenue_001", "qz_revenue" })
        {
            // A plain text search, so it relies on the events being written without spaces around
            // the colon.
            Assert.Contains("\"name\":\"" + name + "\"", analytics, StringComparison.Ordinal);
        }

        Assert.Contains("\"accepted\":true", File.ReadAllText(Path.Combine(home.Folder, "Consent", "consent.json")),
            StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("294x619")]   // the least a window may be made
    [InlineData("308x648")]   // what a 1280 x 720 screen opens
    [InlineData("328x691")]   // what a 1366 x 768 laptop opens
    [InlineData("700x700")]   // resized wide: the reference's height binds
    [InlineData("864x1000")]  // large
    public void At_every_window_size_the_consent_form_the_ad_and_the_sign_in_dialog_stand_whole(string window)
    {
        TestSupport.VirtualDisplay.Require();

        using var home = new TestSupport.TempHome();
        var stdout = TestSupport.ProbeProgram.Run("AdsProbe", home.Folder, Path.Combine(home.Folder, "fit.png"),
            "--window", window);
        output.WriteLine(stdout);

        // each screen's texts inside their boxes and in view (or in a scroll area's reach), the title clear of the
        // text, the buttons whole and apart, drawn in a window of the size asked for
        foreach (var moment in new[] { "consent", "countdown", "close", "signin" })
        {
            // The expected line includes the window size, so a probe that drew at another size
            // fails here too.
            Assert.Contains($"FIT {moment} 0 in {window}", stdout, StringComparison.Ordinal);
        }

        Assert.Contains("SIGNIN Canceled", stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each channel may be off by up to 10, so an expected 41 accepts 31 to 51. This leaves room
    /// for small rendering differences.
    /// </summary>
    private static void AssertColour((int R, int G, int B) expected, (int R, int G, int B) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 10 && Math.Abs(expected.G - actual.G) <= 10
            && Math.Abs(expected.B - actual.B) <= 10, $"{what}: expected {expected}, drawn {actual}");

    private static int Num(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// In multiline mode $ matches only before a line feed, so the optional \r is needed for output
    /// with Windows line ends.
    /// </summary>
    [GeneratedRegex(@"^PIXEL (?<name>\w+ \w+) (?<r>\d+) (?<g>\d+) (?<b>\d+)\r?$", RegexOptions.Multiline)]
    private static partial Regex PixelLine();
}
