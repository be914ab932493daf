using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Raylib.Rendering;
using Engine.UI;
using Platform.Consent;
using TestSupport;
using ZamoEventBus;
using ZamoFramework;

namespace StartupProbe;

/// <summary>
/// A first start in a region where consent is asked, played as a slow player would: the landing is shot while the
/// start-up runs (&lt;shot&gt;-landing.png), the consent form is left on screen for a while of real time, then its
/// "Consent" button is tapped. Usage: StartupProbe --screenshot FILE [--limit S] [--think S].
/// Prints COVER_TEXTS n (texts on the cover layer during the start-up steps), FORM, WAITED s, then BATTLE, or
/// FAILED and the failure.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var shot = GameWindowProbe.Screenshot(args, "startupprobe.png");
        var limit = Seconds(args, "--limit", App.GameManager.StartupTimeLimitSeconds);
        var think = Seconds(args, "--think", 0);
        App.GameManager.StartupTimeLimitSeconds = limit;
        Platform.Plugin.DeviceBridge.SimCardRegion = "DE";
        // the driver quits when done; this cap only ends a run whose driver never started
        return new GameWindowProbe("StartupProbe", 392, 760, FrameLimit: 1_000_000) { UIShaders = false }
            .Run<Driver>((driver, renderer) => driver.Setup(renderer, shot, think),
                driver => driver is { Outcome: "BATTLE" } ? 0 : 1);
    }

    private static float Seconds(string[] args, string name, float fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length
            ? float.Parse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture)
            : fallback;
    }

    private sealed class Driver : ScriptBehaviour
    {
        // only ends a stuck run; the steps wait on what they need, never on frames
        private static readonly TimeSpan Cap = TimeSpan.FromMinutes(4);
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private RaylibRenderer _renderer = null!;
        private string _shot = string.Empty;
        private float _think;
        private int _coverTexts;
        private bool _landingStepSeen;
        private bool _landingShot;
        private Stopwatch? _formShown;

        public string Outcome { get; private set; } = "NONE";

        public void Setup(RaylibRenderer renderer, string shot, float think)
        {
            _renderer = renderer;
            _shot = shot;
            _think = think;
            EventBus.Instance.Register(this);
        }

        [SubscribeEvent]
        public void OnLandingStep(LandingStepEvent e)
        {
            _landingStepSeen = true;
            // what the cover layer holds while the steps run: the player sees progress, never a step's name
            var texts = UIRootManager.Instance.GetLayer(UILayer.Cover).GameObject
                .GetComponentsInChildren<Engine.UI.Text>().Count(t => t.Text.Length > 0);
            _coverTexts = Math.Max(_coverTexts, texts);
        }

        protected override void Update()
        {
            if (_clock.Elapsed > Cap)
            {
                Finish("STUCK after " + _clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
                return;
            }

            if (MainApplication.Instance.Failure is { } failure)
            {
                Finish("FAILED " + failure.Stage + ": " + failure.Exception.Message);
                return;
            }

            if (App.ScenarioRouter.Instance.CurrentScenario is MainBattle.MainBattleScenario)
            {
                Finish("BATTLE");
                return;
            }

            if (_landingStepSeen && !_landingShot && SimConsentSdk.Shared.Form is null)
            {
                _landingShot = true;
                Save("-landing");
            }

            if (SimConsentSdk.Shared.Form is null)
            {
                return;
            }

            if (_formShown is null)
            {
                _formShown = Stopwatch.StartNew();
                Console.WriteLine("FORM");
            }

            if (_formShown.Elapsed.TotalSeconds < _think)
            {
                return;
            }

            if (GameObject.Find("ConsentForm/Panel/Consent")?.GetComponent<RectTransform>() is not { } button)
            {
                return;
            }

            Console.WriteLine("WAITED " + _formShown.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture));
            ProbeUI.ReportTextOverflows("consent");
            Save("-consent");
            var corners = new Vector3[4];
            button.GetWorldCorners(corners);
            ProbeUI.Tap(new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f));
            _formShown = Stopwatch.StartNew();
            _think = float.MaxValue;
        }

        private void Finish(string outcome)
        {
            Outcome = outcome.Split(' ')[0];
            Console.WriteLine("COVER_TEXTS " + _coverTexts.ToString(CultureInfo.InvariantCulture));
            Console.WriteLine(outcome);
            Save(string.Empty);
            Enabled = false;
            Application.Quit();
        }

        private void Save(string suffix)
        {
            var path = suffix.Length == 0
                ? _shot
                : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_shot))!,
                    Path.GetFileNameWithoutExtension(_shot) + suffix + ".png");
            Console.WriteLine((_renderer.TrySaveScreenshot(path) ? "SHOT " : "NOSHOT ") + path);
        }
    }
}
