using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using App;
using Common.Business;
using Common.UI;
using Engine;
using Engine.Content;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using Platform.Ads;
using TestSupport;
using ZamoFramework;

namespace PauseProbe;

/// <summary>
/// Launches the game in a window, stands the hero among the beach soldiers and, once they fight, takes the game
/// away for ten seconds of real time: "--away focus" gives the X input focus to another window (and clicks the
/// HUD's bag button with the real mouse meanwhile), "--away ad" shows a rewarded ad over the battle. It prints the
/// battle's state when the pause began (S0), at its end (S1) and in the first frame back (S2), and 1.5 s later (S3):
/// STATE name hero-hp game-time monsters, SAME_WHILE_AWAY and SAME_ON_RETURN (S1 and S2 equal S0), UTC_HELD (the
/// game's UTC clock did not tick while away), MOVED_AFTER
/// (S3 differs: the battle runs again), PAUSED seconds-away, BAG_WHILE_AWAY (the click opened the bag) and
/// BAG_AFTER (the same click once back opens it). The window is saved at the end of the time away (the given path)
/// and once back (the path with "-back").
/// "--away ad-input" opens the bag with the real mouse, shows a rewarded ad over it and meets the ad with the real
/// key and mouse: INPUT xtest|none, SCREENS_BEFORE tags, COUNTDOWN_BACK ad bag (Escape while the ad counts down),
/// CLICK_UNDER ad bag (a click on the bag's close button under the ad), AD_BACK rewarded paused (Escape once the ad
/// may close), SCREENS_AFTER tags and BAG_AFTER_AD, then BACK_AFTER bag (Escape once back reaches the bag again).
/// "--away still" gives the focus away, moves the real pointer over the window and a marker in the scene every frame,
/// and compares the window's pixels as the X server shows them: SCENE_CHANGED pixels (the scene's own picture did
/// change), STILL_CHANGED pixels (a second apart), STILL_AFTER_COVER pixels (after a window covered the game and
/// went), RESIZED size like-live percent (once the window was made smaller: its size, and how much of the picture
/// differs from the scene drawn now), STILL_AFTER_RESIZE pixels (a second later; -1 when the picture has another size),
/// then gives the focus back: DRAWN_BACK pixels (the window three frames back against the still picture).
/// "--away focus" also prints CPU_FOCUSED and CPU_AWAY (the process's CPU seconds per wall second in the fight and
/// from the fourth second away to the tenth), FRAMES_AWAY per-second (frames the loop ran meanwhile) and BACK_AFTER seconds (from the focus given
/// back to the first frame back).
/// "--away close" closes the window through the X server two seconds into the time away: QUIT_AFTER seconds (from the
/// close to the quit sequence).
/// "--away ad-still" shows a rewarded ad over the battle and grabs the window as the X server shows it twice, a second
/// apart: COUNTDOWN_CHANGED pixels (within the ad's countdown text) and COUNTDOWN_TEXT first|second; the grabs are
/// saved beside the screenshot ("-first", "-second"), as are the still window's last grab and the one once back
/// ("-away", "-back").
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var away = args.SkipWhile(a => a != "--away").Skip(1).FirstOrDefault() ?? "focus";
        var shot = GameWindowProbe.Screenshot(args, "pause.png");
        var probe = new GameWindowProbe("PauseProbe", 392, 825, FrameLimit: 200_000) { DriverName = "PauseProbeDriver" };
        return probe.Run<Driver>((driver, renderer) => (driver.Away, driver.Renderer, driver.Shot) = (away, renderer, shot), driver => GameWindowProbe.Verdict(driver?.Failures, driver?.Done == true));
    }
}

internal sealed class Driver : ScriptBehaviour
{
    private const double AwaySeconds = 10;
    private const double AdInputCountdownSeconds = 8;
    private const uint EscapeKeysym = 0xff1b;
    // real seconds the whole run may take before the probe gives up
    private const double TimeLimitSeconds = 150;

    private Step _step = Step.WaitBattle;
    private double _stepStarted;
    private nuint _gameWindow;
    private string _s0 = string.Empty;
    private DateTime _utc0;
    private double _pausedAt;
    private bool _clickedAway;
    private bool _bagWhileAway;
    private string _s2 = string.Empty;
    private string _screensBefore = string.Empty;
    private bool _rewarded;
    private const int SmallerWidth = 360;
    private const int SmallerHeight = 760;
    private readonly List<uint[]> _still = [];
    private nuint _shown;
    private FrameCapture? _live;
    private GameObject? _marker;
    private (double Wall, double Cpu, int Frames)? _measured;
    private double _focusGivenAt;
    private (uint[] Pixels, string Text)? _countdownFirst;
    private int _framesBack;

    private enum Step
    {
        WaitBattle,
        WaitFight,
        WaitFocus,
        WaitPause,
        Away,
        WaitBack,
        Running,
        StillBack,
        WaitBag,
        AdInputBag,
        AdInputShow,
        AdInputCovered,
        AdInputCountdownBack,
        AdInputClickUnder,
        AdInputCanClose,
        AdInputGone,
        AdInputBackAfter,
        Done,
    }

    public string Away { get; set; } = "focus";

    public RaylibRenderer? Renderer { get; set; }

    /// <summary>Saved at the end of the time away, with "-back" once the battle runs again.</summary>
    public string Shot { get; set; } = "pause.png";

    public List<string> Failures { get; } = [];

    public bool Done => _step == Step.Done;

    private static MainBattleScenario? Battle => ScenarioRouter.Instance.CurrentScenario as MainBattleScenario;

    private static double Now => Time.UnscaledTimeAsDouble;

    protected override void Awake() => Application.RunInBackground = false;

    protected override void Update()
    {
        if (Now > TimeLimitSeconds && _step != Step.Done)
        {
            Fail("stopped at " + _step + " after " + TimeLimitSeconds + " s");
            return;
        }

        var battle = Battle;
        var hero = battle?.TDDirector?.MainHero;
        switch (_step)
        {
            case Step.WaitBattle when hero is not null && battle!.UIDirector?.MainViewController?.View is not null:
                if (Away == "ad-input")
                {
                    SimMediationSdk.Shared.RewardedCountdownSeconds = AdInputCountdownSeconds;
                    Print("INPUT " + (XTest.Available ? "xtest" : "none"));
                    if (!XTest.Available)
                    {
                        Finish();
                        break;
                    }

                    ClickAt(Battle!.UIDirector!.MainViewController!.View.BagButton!);
                    Next(Step.AdInputBag);
                    break;
                }

                // beside the beach soldiers, hurt, so the fight and the healing both run
                if (hero.Agent is { } agent)
                {
                    agent.Warp(new Vector3(-3.5f, 0f, 5.5f));
                }

                hero.UnitModel!.SetCurrentHp(hero.UnitModel.MaxHp * 0.6);
                if (Away is "ad" or "ad-still")
                {
                    SimMediationSdk.Shared.RewardedCountdownSeconds = AwaySeconds;
                }

                Next(Step.WaitFight);
                break;
            case Step.AdInputBag when BagOpen() && Now - _stepStarted > 2 && AdsManager.Instance.IsRewardReady():
                // the bag has played its way in: what is on show before the ad
                _screensBefore = Screens();
                Print("SCREENS_BEFORE " + _screensBefore);
                if (!AdsManager.Instance.ShowRewardedAd("R_PauseProbe", () => _rewarded = true, null,
                        r => Fail("ad not shown: " + r)))
                {
                    Fail("ad not shown");
                }

                Next(Step.AdInputShow);
                break;
            case Step.AdInputBag when Now - _stepStarted > 30:
                Fail("the bag never opened, or no rewarded ad was ready");
                break;
            case Step.AdInputShow when Application.IsPaused && SimMediationSdk.Shared.Showing is not null
                                       && Now - _stepStarted > 0.5:
                PressEscape();
                Next(Step.AdInputCovered);
                break;
            case Step.AdInputShow when Now - _stepStarted > 20:
                Fail("the ad never covered the game");
                break;
            case Step.AdInputCovered when Now - _stepStarted > 1:
                Print("COUNTDOWN_BACK ad=" + (SimMediationSdk.Shared.Showing is not null) + " bag=" + BagOpen());
                // the bag's close button lies under the ad, away from the ad's own buttons
                if (Battle!.UIDirector!.ScreenHub.BagView?.View.CloseButton is { } close)
                {
                    ClickAt(close);
                }

                Next(Step.AdInputClickUnder);
                break;
            case Step.AdInputClickUnder when Now - _stepStarted > 1:
                Print("CLICK_UNDER ad=" + (SimMediationSdk.Shared.Showing is not null) + " bag=" + BagOpen());
                Next(Step.AdInputCanClose);
                break;
            case Step.AdInputCanClose when SimMediationSdk.Shared.Showing is { CanClose: true }:
                PressEscape();
                Next(Step.AdInputGone);
                break;
            case Step.AdInputCanClose when SimMediationSdk.Shared.Showing is null:
                Fail("the ad closed before its countdown ended");
                break;
            case Step.AdInputCanClose when Now - _stepStarted > 30:
                Fail("the ad's countdown never ended");
                break;
            case Step.AdInputGone when SimMediationSdk.Shared.Showing is null && !Application.IsPaused
                                       && Now - _stepStarted > 1.5:
                Print("AD_BACK rewarded=" + _rewarded + " paused=" + Application.IsPaused);
                Print("SCREENS_AFTER " + Screens());
                Print("BAG_AFTER_AD " + BagOpen());
                Save(Shot);
                PressEscape();
                Next(Step.AdInputBackAfter);
                break;
            case Step.AdInputGone when Now - _stepStarted > 20:
                Fail("the back key never closed the ad");
                break;
            case Step.AdInputBackAfter when !BagOpen():
                Print("BACK_AFTER bag=False");
                Finish();
                break;
            case Step.AdInputBackAfter when Now - _stepStarted > 15:
                Print("BACK_AFTER bag=True");
                Finish();
                break;
            case Step.Away when Away == "still":
                StillWhileAway();
                break;
            case Step.Away when Away == "close" && Now - _pausedAt > 2:
                // the quit sequence's first line says how long the close took
                var closedAt = new System.Diagnostics.Stopwatch();
                Application.Quitting += () => Print(string.Format(CultureInfo.InvariantCulture, "QUIT_AFTER {0:0.000}", closedAt.Elapsed.TotalSeconds));
                Print("PAUSED_STILL " + Application.IsPaused);
                _ = XFocus.CloseLater(_gameWindow, TimeSpan.FromMilliseconds(30), closedAt);
                Next(Step.Done);
                break;
            case Step.StillBack:
                StillBack();
                break;
            case Step.Away when Away == "ad-still":
                CountdownWhileCovered();
                break;
            case Step.WaitFight when Away == "focus" && Now - _stepStarted > 1 && _measured is null:
                // the fight's own cost, for beside the cost away
                _measured = Measure();
                break;
            case Step.WaitFight when Now - _stepStarted > 3 && (!Away.StartsWith("ad", StringComparison.Ordinal) || AdsManager.Instance.IsRewardReady()):
                if (_measured is { } fight)
                {
                    Print(string.Format(CultureInfo.InvariantCulture, "CPU_FOCUSED {0:0.000}", CpuPerSecond(fight)));
                    _measured = null;
                }

                if (Away.StartsWith("ad", StringComparison.Ordinal))
                {
                    if (!AdsManager.Instance.ShowRewardedAd("R_PauseProbe", null, null, r => Fail("ad not shown: " + r)))
                    {
                        Fail("ad not shown");
                    }

                    Next(Step.WaitPause);
                }
                else
                {
                    Next(Step.WaitFocus);
                }

                break;
            case Step.WaitFocus:
                if (!XFocus.Open())
                {
                    Fail("no X display");
                    break;
                }

                _gameWindow = Application.IsFocused ? XFocus.Focused() : XFocus.Find("PauseProbe");
                if (!Application.IsFocused)
                {
                    XFocus.Give(_gameWindow);
                }
                else if (_gameWindow != 0)
                {
                    XFocus.Give(XFocus.CreateOther());
                    Next(Step.WaitPause);
                }

                if (Now - _stepStarted > 20)
                {
                    Fail("the game window never had the focus");
                }

                break;
            case Step.WaitPause when Application.IsPaused:
                _s0 = State();
                _utc0 = AppManager.Instance.UtcNow;
                _pausedAt = Now;
                Print("STATE S0 " + _s0);
                Next(Step.Away);
                break;
            case Step.WaitPause when Now - _stepStarted > 20:
                Fail("the game never paused");
                break;
            case Step.Away:
                if (Environment.GetEnvironmentVariable("PAUSEPROBE_DEBUG") is not null)
                {
                    Console.WriteLine($"AWAY {Now - _pausedAt:0.00} {Time.FrameCount}");
                }

                if (Away == "focus" && _measured is null && Now - _pausedAt > 4)
                {
                    _measured = Measure();
                }

                if (Away == "focus" && !_clickedAway && Now - _pausedAt > 3 && Environment.GetEnvironmentVariable("PAUSEPROBE_NOCLICK") is null)
                {
                    // a click that reaches the unfocused window is not the player's
                    _clickedAway = true;
                    ClickBagButton();
                }

                _bagWhileAway |= BagOpen();
                if (Now - _pausedAt < AwaySeconds || (Away == "ad" && SimMediationSdk.Shared.Showing is { CanClose: false }))
                {
                    break;
                }

                var s1 = State();
                Print("STATE S1 " + s1);
                Save(Shot);
                Print("SAME_WHILE_AWAY " + (s1 == _s0));
                // the game's UTC clock holds too; it is set again on return
                Print("UTC_HELD " + (AppManager.Instance.UtcNow == _utc0));
                Print("PAUSED_STILL " + Application.IsPaused);
                if (_measured is { } away)
                {
                    Print(string.Format(CultureInfo.InvariantCulture, "CPU_AWAY {0:0.000}", CpuPerSecond(away)));
                    Print(string.Format(CultureInfo.InvariantCulture, "FRAMES_AWAY {0:0.0}", (Time.FrameCount - away.Frames) / (Now - away.Wall)));
                }

                if (Away == "ad")
                {
                    SimMediationSdk.Shared.Showing?.Close();
                }
                else
                {
                    XFocus.Give(_gameWindow);
                    _focusGivenAt = Now;
                }

                Next(Step.WaitBack);
                break;
            case Step.WaitBack when !Application.IsPaused:
                if (Away == "focus")
                {
                    Print(string.Format(CultureInfo.InvariantCulture, "BACK_AFTER {0:0.000}", Now - _focusGivenAt));
                }

                _s2 = State();
                Print(string.Format(CultureInfo.InvariantCulture, "PAUSED {0:0.0}", Now - _pausedAt));
                Print("STATE S2 " + _s2);
                Print("SAME_ON_RETURN " + (_s2 == _s0));
                Print("BAG_WHILE_AWAY " + (_bagWhileAway || BagOpen()));
                Next(Step.Running);
                break;
            case Step.WaitBack when Now - _stepStarted > 20:
                Fail("the game never came back");
                break;
            case Step.Running when Now - _stepStarted > 1.5:
                var s3 = State();
                Print("STATE S3 " + s3);
                Save(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(Shot))!, Path.GetFileNameWithoutExtension(Shot) + "-back.png"));
                Print("MOVED_AFTER " + (s3 != _s2));
                if (Away == "focus")
                {
                    ClickBagButton();
                    Next(Step.WaitBag);
                }
                else
                {
                    Finish();
                }

                break;
            case Step.WaitBag when BagOpen():
                Print("BAG_AFTER True");
                Finish();
                break;
            case Step.WaitBag when Now - _stepStarted > 15:
                Print("BAG_AFTER False");
                Finish();
                break;
        }
    }

    // From the first second away the pointer wanders over the window and a marker in the scene moves every frame, as
    // a pose that snaps at zero frame time would. The window's pixels, as the X server shows them, are taken at the
    // second and third second, after a window covered the game and went, and twice after the window was made smaller.
    private void StillWhileAway()
    {
        var away = Now - _pausedAt;
        if (away < 1)
        {
            return;
        }

        if (!XTest.Available)
        {
            Fail("no X test extension");
            return;
        }

        _shown = _shown != 0 ? _shown : XFocus.Find("PauseProbe");
        var window = Raylib_cs.Raylib.GetWindowPosition();
        var turn = away * 5;
        XTest.MoveTo((int)(window.X + (Screen.Width * (0.5 + (0.3 * Math.Cos(turn))))),
            (int)(window.Y + (Screen.Height * (0.5 + (0.3 * Math.Sin(turn))))));
        MoveMarker();
        switch (_still.Count)
        {
            case 0 when away >= 2:
                _still.Add(XFocus.Grab(_shown));
                _live = Renderer!.Capture();
                break;
            case 1 when away >= 3:
                _still.Add(XFocus.Grab(_shown));
                // the scene itself did change meanwhile, or the pictures' sameness proves nothing
                Print("SCENE_CHANGED " + Changed(_live!, Renderer!.Capture()!));
                XFocus.Cover(_shown);
                break;
            case 2 when away >= 4:
                _still.Add(XFocus.Grab(_shown));
                XFocus.Resize(_shown, SmallerWidth, SmallerHeight);
                break;
            case 3 when away >= 5:
                _still.Add(XFocus.Grab(_shown));
                // a picture of the scene at the new size, not a stretched or blank one
                var unlike = Changed(_still[3], Renderer!.Capture()!) * 100 / Math.Max(1, _still[3].Length);
                Print("RESIZED " + Screen.Width + "x" + Screen.Height + " like-live " + unlike + "%");
                break;
            case 4 when away >= 6:
                _still.Add(XFocus.Grab(_shown));
                Print("STILL_CHANGED " + Changed(_still[0], _still[1]));
                Print("STILL_AFTER_COVER " + Changed(_still[0], _still[2]));
                Print("STILL_AFTER_RESIZE " + (_still[3].Length == SmallerWidth * SmallerHeight ? Changed(_still[3], _still[4]) : -1));
                Print("PAUSED_STILL " + Application.IsPaused);
                XFocus.Give(_gameWindow);
                Next(Step.StillBack);
                break;
        }
    }

    // Given the focus back, the window shows the scene as it is now from the first frames back: a grab after three
    // frames differs from the still picture where the marker moves.
    private void StillBack()
    {
        if (Application.IsPaused)
        {
            if (Now - _stepStarted > 20)
            {
                Fail("the game never came back");
            }

            return;
        }

        MoveMarker();
        _framesBack++;
        if (_framesBack < 4)
        {
            return;
        }

        var back = XFocus.Grab(_shown);
        Print("DRAWN_BACK " + Changed(_still[4], back));
        SaveGrab(_still[4], SmallerWidth, "-away");
        SaveGrab(back, SmallerWidth, "-back");
        Finish();
    }

    // a grab of the window as the X server showed it, beside the screenshot, with the suffix in its name
    private unsafe void SaveGrab(uint[] pixels, int width, string suffix)
    {
        if (pixels.Length == 0 || pixels.Length % width != 0)
        {
            return;
        }

        var rgba = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) =
                ((byte)(pixels[i] >> 16), (byte)(pixels[i] >> 8), (byte)pixels[i], 255);
        }

        var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(Shot))!, Path.GetFileNameWithoutExtension(Shot) + suffix + ".png");
        fixed (byte* data = rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = width,
                Height = pixels.Length / width,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            if (!Raylib_cs.Raylib.ExportImage(image, path))
            {
                Fail("grab not saved: " + path);
            }
        }
    }

    // Under the ad the window is drawn every frame: its countdown moves in the window the player sees.
    private void CountdownWhileCovered()
    {
        var covered = Now - _pausedAt;
        if (covered < 1.5 || SimMediationSdk.Shared.Showing is null)
        {
            return;
        }

        _shown = _shown != 0 ? _shown : FindWindow();
        if (CountdownText() is not { } text || text.Transform is not Engine.UI.RectTransform rect)
        {
            Fail("no countdown on the ad");
            return;
        }

        var grab = XFocus.Grab(_shown);
        if (_countdownFirst is null)
        {
            _countdownFirst = (grab, text.Text);
            return;
        }

        if (covered < 2.7)
        {
            return;
        }

        // the countdown's box in window pixels, top row first (the ad's canvas draws in screen pixels)
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var (x0, x1) = ((int)corners.Min(c => c.X), (int)MathF.Ceiling(corners.Max(c => c.X)));
        var (y0, y1) = (Screen.Height - (int)MathF.Ceiling(corners.Max(c => c.Y)), Screen.Height - (int)corners.Min(c => c.Y));
        var first = _countdownFirst.Value.Pixels;
        var changed = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Screen.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Screen.Width, x1); x++)
            {
                var i = (y * Screen.Width) + x;
                if (i < first.Length && i < grab.Length && (first[i] & 0xFFFFFF) != (grab[i] & 0xFFFFFF))
                {
                    changed++;
                }
            }
        }

        Print("COUNTDOWN_TEXT " + _countdownFirst.Value.Text + "|" + text.Text);
        Print("COUNTDOWN_CHANGED " + (first.Length == grab.Length ? changed : -1));
        SaveGrab(first, Screen.Width, "-first");
        SaveGrab(grab, Screen.Width, "-second");
        Print("PAUSED_STILL " + Application.IsPaused);
        SimMediationSdk.Shared.Showing?.Close();
        Finish();
    }

    private static Engine.UI.Text? CountdownText() =>
        Engine.Text.TextWidget.ActiveTexts.OfType<Engine.UI.Text>()
            .FirstOrDefault(t => t.GameObject.ActiveInHierarchy && t.Text.StartsWith("Reward in", StringComparison.Ordinal));

    private static nuint FindWindow()
    {
        if (!XFocus.Open())
        {
            return 0;
        }

        return XFocus.Find("PauseProbe");
    }

    private static (double Wall, double Cpu, int Frames) Measure() =>
        (Now, System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds, Time.FrameCount);

    private static double CpuPerSecond((double Wall, double Cpu, int Frames) from) =>
        (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - from.Cpu) / Math.Max(1e-6, Now - from.Wall);

    private void MoveMarker()
    {
        if (_marker is null)
        {
            _marker = new GameObject("PauseProbeMarker");
            _marker.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box(0.8f);
            _marker.AddComponent<MeshRenderer>().SharedMaterial =
                new Material(Shader.Find(Shader.UnlitName)!) { Color = new Color(1f, 0f, 1f, 1f) };
        }

        var hero = Battle!.TDDirector!.MainHero!.Position;
        var angle = Time.FrameCount * 0.7f;
        _marker.Transform.Position = hero + new Vector3(2f * MathF.Cos(angle), 1f, 2f * MathF.Sin(angle));
    }

    private static int Changed(FrameCapture a, FrameCapture b) =>
        Changed(Pixels(a), Pixels(b));

    private static int Changed(uint[] grabbed, FrameCapture live) => Changed(grabbed, Pixels(live));

    private static uint[] Pixels(FrameCapture capture) =>
        capture.Pixels.Select(c => ((uint)c.R << 16) | ((uint)c.G << 8) | c.B).ToArray();

    private static int Changed(uint[] a, uint[] b) =>
        a.Length != b.Length ? -1 : a.Zip(b).Count(p => (p.First & 0xFFFFFF) != (p.Second & 0xFFFFFF));

    private static bool BagOpen() => Battle?.UIDirector?.ScreenHub.BagView is not null;

    private void ClickBagButton() => ClickAt(Battle!.UIDirector!.MainViewController!.View.BagButton!);

    private void ClickAt(Component button)
    {
        if (!XTest.Available)
        {
            Fail("no X test extension");
            return;
        }

        var at = ProbeUI.Centre(button, UIRootManager.Instance.UICamera!);
        var window = Raylib_cs.Raylib.GetWindowPosition();
        XTest.MoveTo((int)(window.X + at.X), (int)(window.Y + Screen.Height - at.Y));
        XTest.Button(true);
        XTest.Button(false);
    }

    private static void PressEscape()
    {
        XTest.Key(EscapeKeysym, true);
        XTest.Key(EscapeKeysym, false);
    }

    // the registered screens from the top down, and what the battle's screen hub holds open
    private static string Screens()
    {
        var tags = ZamoUI.UIManager.UIManager.Instance.GetViewControllersExceptUITag([]).Select(c => c.UITag ?? "-");
        var hub = Battle!.UIDirector!.ScreenHub;
        return string.Join(",", tags) + " bag=" + (hub.BagView is not null) + " bar=" + (hub.BottomEquippedBar is not null)
            + " open=" + hub.HasOpenScreens;
    }

    // the hero's HP, the game time and every monster's place and HP
    private static string State()
    {
        var director = Battle!.TDDirector!;
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"hp={director.MainHero!.UnitModel!.CurrentHp.ToPureNumberString()}");
        s.Append(CultureInfo.InvariantCulture, $" time={Time.TimeAsDouble:0.000000}");
        var monsters = director.CreatedUnits.OfType<MainBattleMonsterEntityController>().Where(m => m.GameObject.ActiveInHierarchy)
            .Select(m => (Id: RuntimeHelpers.GetHashCode(m), m.Position, Hp: m.UnitModel?.CurrentHp.ToPureNumberString()))
            .OrderBy(m => m.Id).ToList();
        s.Append(CultureInfo.InvariantCulture, $" monsters={monsters.Count}");
        foreach (var m in monsters)
        {
            s.Append(CultureInfo.InvariantCulture, $" {m.Id}@{m.Position.X:0.000},{m.Position.Z:0.000}/{m.Hp}");
        }

        return s.ToString();
    }

    private void Save(string path)
    {
        if (Renderer?.TrySaveScreenshot(path) != true)
        {
            Fail("screenshot not saved: " + path);
        }
    }

    private void Next(Step step)
    {
        _step = step;
        _stepStarted = Now;
    }

    private void Finish()
    {
        Next(Step.Done);
        Application.Quit();
    }

    private void Fail(string why)
    {
        Failures.Add(why);
        Next(Step.Done);
        Application.Quit();
    }

    private static void Print(string line) => Console.WriteLine(line);
}

/// <summary>The X input focus on the virtual display, as a window manager or a player's alt-tab would move it.</summary>
internal static unsafe partial class XFocus
{
    private const int RevertToParent = 2;
    private static IntPtr s_display;

    public static bool Open()
    {
        if (s_display == IntPtr.Zero)
        {
            s_display = XOpenDisplay(IntPtr.Zero);
            // a focus request the server refuses must not end the program
            XSetErrorHandler(&IgnoreError);
        }

        return s_display != IntPtr.Zero;
    }

    public static nuint Focused()
    {
        XGetInputFocus(s_display, out var window, out _);
        return window;
    }

    /// <summary>The top-level window with this title, or 0.</summary>
    public static nuint Find(string title)
    {
        if (XQueryTree(s_display, XDefaultRootWindow(s_display), out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var w = ((nuint*)children)[i];
                if (XFetchName(s_display, w, out var name) != 0 && name != IntPtr.Zero)
                {
                    var text = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (text == title)
                    {
                        return w;
                    }
                }
            }
        }
        finally
        {
            XFree(children);
        }

        return 0;
    }

    /// <summary>A small window of its own in the screen's corner, mapped.</summary>
    public static nuint CreateOther()
    {
        var w = XCreateSimpleWindow(s_display, XDefaultRootWindow(s_display), 1200, 960, 40, 40, 0, 0, 0);
        XMapRaised(s_display, w);
        XSync(s_display, 0);
        return w;
    }

    /// <summary>The window's pixels as the server shows them (0x00RRGGBB, top row first); empty when it cannot.</summary>
    public static uint[] Grab(nuint window)
    {
        if (XGetWindowAttributes(s_display, window, out var attributes) == 0)
        {
            return [];
        }

        var image = XGetImage(s_display, window, 0, 0, (uint)attributes.Width, (uint)attributes.Height, ulong.MaxValue, ZPixmap);
        if (image == null)
        {
            return [];
        }

        try
        {
            var pixels = new uint[image->Width * image->Height];
            for (var y = 0; y < image->Height; y++)
            {
                var row = (uint*)(image->Data + (y * image->BytesPerLine));
                new ReadOnlySpan<uint>(row, image->Width).CopyTo(pixels.AsSpan(y * image->Width));
            }

            return pixels;
        }
        finally
        {
            XFree((IntPtr)image->Data);
            XFree((IntPtr)image);
        }
    }

    public static void Resize(nuint window, int width, int height)
    {
        XResizeWindow(s_display, window, (uint)width, (uint)height);
        XSync(s_display, 0);
    }

    /// <summary>Lays a window over all of <paramref name="window"/> and takes it off again, so the server asks the
    /// game to show its picture afresh.</summary>
    public static void Cover(nuint window)
    {
        XGetWindowAttributes(s_display, window, out var attributes);
        var cover = XCreateSimpleWindow(s_display, XDefaultRootWindow(s_display), attributes.X, attributes.Y,
            (uint)attributes.Width, (uint)attributes.Height, 0, 0, 0xFF00FF);
        XMapRaised(s_display, cover);
        XSync(s_display, 0);
        XDestroyWindow(s_display, cover);
        XSync(s_display, 0);
    }

    /// <summary>
    /// Asks the window to close, as its title bar's close button would through a window manager, from a worker on a
    /// connection of its own after <paramref name="delay"/>, so the request comes while the game's loop waits between
    /// frames; the stopwatch starts as it is sent.
    /// </summary>
    public static Task CloseLater(nuint window, TimeSpan delay, System.Diagnostics.Stopwatch sent) => Task.Run(() =>
    {
        Thread.Sleep(delay);
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return;
        }

        Close(display, window);
        sent.Restart();
        XCloseDisplay(display);
    });

    private static void Close(IntPtr display, nuint window)
    {
        var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
        var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
        // an XClientMessageEvent in an XEvent's 192 bytes, as laid out on a 64-bit machine
        var e = stackalloc byte[192];
        new Span<byte>(e, 192).Clear();
        *(int*)e = ClientMessage;
        *(nuint*)(e + 32) = window;
        *(nuint*)(e + 40) = protocols;
        *(int*)(e + 48) = 32;
        *(nuint*)(e + 56) = delete;
        XSendEvent(display, window, 0, 0, e);
        XSync(display, 0);
    }

    public static void Give(nuint window)
    {
        XSetInputFocus(s_display, window, RevertToParent, 0);
        XSync(s_display, 0);
    }

    private const int ZPixmap = 2;
    private const int ClientMessage = 33;

    // the leading fields of Xlib's XImage and XWindowAttributes, as laid out on a 64-bit machine
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
        private fixed byte _rest[120];
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetInputFocus(IntPtr display, out nuint focus, out int revertTo);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr display, nuint focus, int revertTo, nuint time);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent,
        out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width,
        uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, out XWindowAttributes attributes);

    [LibraryImport("libX11.so.6")]
    private static partial XImage* XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height,
        ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XResizeWindow(IntPtr display, nuint window, uint width, uint height);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, long eventMask, byte* e);

}
