using System.Globalization;
using System.Numerics;
using App;
using Common.Business;
using Common.Preference;
using Common.UI;
using Engine;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.UI;
using MainBattle;
using MainBattle.Business;
using Platform.Ads;
using TestSupport;
using ZamoFramework;

namespace AdOfferProbe;

/// <summary>
/// Launches the game in a window and plays the battle's rewarded-ad offer: once the battle is up the install is
/// dated a day back (offers start the day after installation) and the offer clock is stepped to the first periodic
/// offer; the HUD's offer button is clicked with the mouse, the ad's overlay is shot during its countdown and its
/// creative clicked, the close button is clicked once it shows, and the probe waits for the next ad to load.
/// Prints INPUT xtest|events, OFFER reward-type value doubled, ISLAND latest-unlocked current shown-count, HELD
/// (the offer still there while its ad shows), POPUPS reward-popups-before-close after-close, BUTTON and OFFER_AFTER
/// (after the close), RELOADED seconds-after-close, LOADS rewarded loads asked for since the click, BONUS max-HP bonus
/// before, after the countdown, after the close, a second later, HERO_MAX_HP before after, SHOWN_COUNT, AD_WATCHES,
/// PIXEL moment name r g b; saves &lt;shot&gt;-offer.png, -ad.png, -close.png and -after.png.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var shot = GameWindowProbe.Screenshot(args, "adoffer.png");
        // a cap far beyond the run; the driver quits when done or when its own time limit passes
        var probe = new GameWindowProbe("AdOfferProbe", 392, 825, FrameLimit: 100_000) { DriverName = "AdOfferProbeDriver" };
        return probe.Run<Driver>((driver, renderer) => driver.Setup(renderer, shot), driver => GameWindowProbe.Verdict(driver?.Failures, driver?.Done == true));
    }
}

internal sealed class Driver : ScriptBehaviour
{
    // real seconds the whole run may take before the probe gives up
    private const double TimeLimitSeconds = 100;

    private readonly Queue<(int Frames, Action Act)> _input = new();
    private RaylibRenderer _renderer = null!;
    private string _shot = string.Empty;
    private Step _step = Step.WaitBattle;
    private double _stepStarted;
    private int _stepFrames;
    private int _inputWait;
    private bool _real;
    private string _before = string.Empty;
    private string _afterCountdown = string.Empty;
    private string _afterClose = string.Empty;
    private double _closedAt;
    private string _heroHpBefore = string.Empty;
    private int _loadsAtClick;
    private int _popupsAtClose;

    private enum Step
    {
        WaitBattle,
        WaitOffer,
        WaitAd,
        WaitCountdownShot,
        WaitCloseButton,
        WaitClosed,
        WaitReload,
        Linger,
        Done,
    }

    public List<string> Failures { get; } = [];

    public bool Done => _step == Step.Done;

    private static MainBattleScenario? Battle => ScenarioRouter.Instance.CurrentScenario as MainBattleScenario;

    private static SimMediationSdk Sdk => SimMediationSdk.Shared;

    public void Setup(RaylibRenderer renderer, string shot)
    {
        _renderer = renderer;
        _shot = shot;
    }

    protected override void Update()
    {
        if (Time.UnscaledTimeAsDouble > TimeLimitSeconds && _step != Step.Done)
        {
            Failures.Add("stopped at " + _step + " after " + TimeLimitSeconds + " s");
            _step = Step.Done;
            Application.Quit();
            return;
        }

        _stepFrames++;
        if (RunInput())
        {
            return;
        }

        var battle = Battle;
        var view = battle?.UIDirector?.MainViewController?.View;
        switch (_step)
        {
            case Step.WaitBattle when battle?.TDDirector?.MainHero is { } hero && view is not null &&
                                      battle.AdRewardScheduler is not null && AdsManager.Instance.IsRewardReady():
                // no fight meanwhile: a death would bring an offer of its own
                hero.SuppressTargetingUntilControlMove();
                // offers start on the day after installation
                CommonPreferences.FreshInstallTime = DateTime.UtcNow.AddDays(-1);
                Next(Step.WaitOffer);
                break;
            case Step.WaitOffer when _stepFrames % 30 == 3 && battle?.AdRewardScheduler is { IsOfferVisible: false } scheduler:
                // the scenario makes the player eligible within a frame; the battle clock jumps to the first periodic
                // offer (again a little later should the first jump have come too early)
                scheduler.Tick((float)MainBattleAdRewardScheduler.PeriodicCooldownSeconds);
                break;
            case Step.WaitOffer when _stepFrames > 12 && battle is { IsAdRewardOfferShown: true } &&
                                     view!.AdRewardButton is { } button && button.GameObject.ActiveInHierarchy:
                var offer = battle.AdRewardScheduler!.CurrentOffer;
                Print("OFFER {0} {1} {2}", offer.Reward.Type, offer.Reward.Value.ToPureNumberString(), offer.IsDoubleReward);
                Print("VALUE_TEXT {0}", view.AdRewardValue?.Text);
                Print("ISLAND {0} {1} {2}", MainBattleManager.Instance.GetLatestUnlockedIslandModel()?.Id,
                    MainBattleManager.Instance.CurrentIslandId, PlayerPreference.MainBattleAdRewardOfferShownCount);
                Shoot("offer", ("button", Centre((RectTransform)button.Transform, UICamera)));
                _before = Bonus();
                _heroHpBefore = HeroMaxHp();
                _loadsAtClick = Sdk.LoadRequests(SimAdFormat.Rewarded);
                _real = XTest.Available;
                Print("INPUT {0}", _real ? "xtest" : "events");
                Click(Centre((RectTransform)button.Transform, UICamera), button.TriggerClick);
                Next(Step.WaitAd);
                break;
            case Step.WaitAd when Sdk.Showing is not null:
                Next(Step.WaitCountdownShot);
                break;
            case Step.WaitCountdownShot when _stepFrames > 8 && Sdk.Showing is { CanClose: false } ad:
                Shoot("ad", ("creative", Centre("SimAdOverlay/Creative")), ("progress", Centre("SimAdOverlay/ProgressTrack")));
                if (GameObject.Find("SimAdOverlay/Close") is not null)
                {
                    Failures.Add("close button during the countdown");
                }

                if (Bonus() != _before)
                {
                    Failures.Add("reward before the countdown ended");
                }

                Print("HELD {0}", battle?.AdRewardScheduler?.IsOfferVisible ?? false);
                // a tap on the creative counts as the ad's click
                Click(Centre("SimAdOverlay/Creative"), ad.Click);
                Next(Step.WaitCloseButton);
                break;
            case Step.WaitCloseButton when Sdk.Showing is { CanClose: true } && GameObject.Find("SimAdOverlay/Close") is not null &&
                                           _stepFrames > 8:
                _afterCountdown = Bonus();
                Shoot("close", ("close", Centre("SimAdOverlay/Close")));
                _popupsAtClose = view?.MonsterRewardNodeContainer?.ActiveCount ?? 0;
                Click(Centre("SimAdOverlay/Close"), () => Sdk.Showing?.Close());
                Next(Step.WaitClosed);
                break;
            case Step.WaitClosed when Sdk.Showing is null && GameObject.Find("SimAdOverlay") is null:
                _closedAt = Time.UnscaledTimeAsDouble;
                _afterClose = Bonus();
                Print("POPUPS {0} {1}", _popupsAtClose, view?.MonsterRewardNodeContainer?.ActiveCount ?? 0);
                Print("BUTTON {0}", view?.AdRewardButton?.GameObject.ActiveInHierarchy ?? false);
                Print("OFFER_AFTER {0}", battle?.AdRewardScheduler?.IsOfferVisible ?? false);
                Next(Step.WaitReload);
                break;
            case Step.WaitReload when AdsManager.Instance.IsRewardReady():
                Print("RELOADED {0:0.0}", Time.UnscaledTimeAsDouble - _closedAt);
                Print("LOADS {0}", Sdk.LoadRequests(SimAdFormat.Rewarded) - _loadsAtClick);
                Shoot("after");
                Next(Step.Linger);
                break;
            case Step.Linger when Time.UnscaledTimeAsDouble - _stepStarted > 1.0:
                Print("BONUS {0} {1} {2} {3}", _before, _afterCountdown, _afterClose, Bonus());
                Print("HERO_MAX_HP {0} {1}", _heroHpBefore, HeroMaxHp());
                Print("SHOWN_COUNT {0}", PlayerPreference.MainBattleAdRewardOfferShownCount);
                Print("AD_WATCHES {0}", AppManager.Instance.AdWatchTimes);
                Next(Step.Done);
                Application.Quit();
                break;
        }
    }

    private static Camera? UICamera => UIRootManager.Instance.UICamera;

    private static string Bonus() => PlayerPreference.HeroMaxHpRewardBonus.ToPureNumberString();

    private static string HeroMaxHp() => Battle?.TDDirector?.MainHero?.UnitModel?.MaxHp.ToPureNumberString() ?? "-";

    private void Next(Step step)
    {
        _step = step;
        _stepFrames = 0;
        _stepStarted = Time.UnscaledTimeAsDouble;
    }

    // the real mouse through the display when it can: move, press, release a few frames apart
    private void Click(Vector2 screen, Action fallback)
    {
        if (!_real)
        {
            fallback();
            return;
        }

        var window = Raylib_cs.Raylib.GetWindowPosition();
        var x = (int)(window.X + screen.X);
        var y = (int)(window.Y + Screen.Height - screen.Y);
        _input.Enqueue((0, () => XTest.MoveTo(x, y)));
        _input.Enqueue((2, () => XTest.Button(true)));
        _input.Enqueue((2, () => XTest.Button(false)));
        _input.Enqueue((2, static () => { }));
    }

    // true while a click is being played, so the steps wait for it
    private bool RunInput()
    {
        if (_input.Count == 0)
        {
            return false;
        }

        if (_inputWait < _input.Peek().Frames)
        {
            _inputWait++;
            return true;
        }

        _inputWait = 0;
        _input.Dequeue().Act();
        return true;
    }

    private void Shoot(string moment, params (string Name, Vector2 At)[] points)
    {
        var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_shot))!,
            Path.GetFileNameWithoutExtension(_shot) + "-" + moment + ".png");
        if (!_renderer.TrySaveScreenshot(path))
        {
            Failures.Add("screenshot not saved: " + path);
        }

        Print("SHOT {0} {1}", moment, path);
        var frame = _renderer.Capture();
        if (frame is null)
        {
            Failures.Add("no capture at " + moment);
            return;
        }

        foreach (var (name, at) in points)
        {
            var c = frame.GetPixelAtScreenPoint(at.X, at.Y, Screen.Width, Screen.Height);
            Print("PIXEL {0} {1} {2} {3} {4}", moment, name, c.R, c.G, c.B);
        }
    }

    private Vector2 Centre(string path)
    {
        if (GameObject.Find(path)?.GetComponent<RectTransform>() is not { } rect)
        {
            Failures.Add("not found: " + path);
            return Vector2.Zero;
        }

        // the stand-in's screens sit on overlay canvases: their world corners are screen pixels
        return Centre(rect, null);
    }

    private static Vector2 Centre(RectTransform rect, Camera? camera)
    {
        var world = new Vector3[4];
        rect.GetWorldCorners(world);
        return (RectTransformUtility.WorldToScreenPoint(camera, world[0]) +
                RectTransformUtility.WorldToScreenPoint(camera, world[2])) * 0.5f;
    }

    private void Print(string format, params object?[] args) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, format, args));
}
