using System.Globalization;
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.UI;
using Settings;
using Settings.UI;
using TestSupport;

namespace SettingsProbe;

/// <summary>
/// Starts the game in a window and, once its launch is through (stored settings applied, UI root built), opens the
/// settings dialog on the common layer and prints what it shows: STORED music sound vibration quality shadow. With "change" it then
/// presses the music slider at a quarter, the sound slider left of its start and both switches through the event
/// system's raycasts, and prints CHANGED with the same fields and ICONS music-on sound-on. At the end: PIXEL name r g b of the
/// vibration switch's left end (its grey knob when off, the track when on) and of the panel; the screenshot shows
/// the dialog.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var shot = GameWindowProbe.Screenshot(args, "settingsprobe.png");
        var change = args.Contains("change");
        return new GameWindowProbe("SettingsProbe", 392, 760, FrameLimit: 900) { UIShaders = false }
            .Run<Driver>(shot, (driver, renderer) => driver.Setup(renderer, shot, change));
    }

    private sealed class Driver : ScriptBehaviour
    {
        private RaylibRenderer _renderer = null!;
        private string _shot = string.Empty;
        private bool _change;
        private int _frame;
        private SettingsDialogController? _dialog;

        public void Setup(RaylibRenderer renderer, string shot, bool change)
        {
            _renderer = renderer;
            _shot = shot;
            _change = change;
        }

        protected override void Update()
        {
            // the launch applies the stored settings and builds the UI root; the dialog opens once the battle is up
            if (_frame == 0 && App.ScenarioRouter.Instance.CurrentScenario is not MainBattle.MainBattleScenario)
            {
                return;
            }

            _frame++;
            switch (_frame)
            {
                case 3:
                    if (EventSystem.Current is null)
                    {
                        var events = new GameObject("EventSystem");
                        DontDestroyOnLoad(events);
                        events.AddComponent<EventSystem>();
                    }

                    Report("STORED");
                    _dialog = SettingsDialogController.Show(UIRootManager.Instance.GetLayer(UILayer.Common));
                    break;
                case 40 when _change:
                    var view = _dialog!.View;
                    ProbeUI.Tap(Along(view.MusicSlider!, 0.25f));
                    ProbeUI.Tap(Along(view.SoundSlider!, -0.05f));
                    ProbeUI.Tap(Centre(view.VibrationSwitchButton!));
                    ProbeUI.Tap(Centre(view.QualitySwitchButton!));
                    Report("CHANGED");
                    Console.WriteLine("ICONS " + view.MusicOnIcon!.ActiveSelf + " " + view.SoundOnIcon!.ActiveSelf);
                    break;
                case 70:
                    var shown = _dialog!.View;
                    var knobSide = Centre(shown.VibrationSwitchButton!) - new Vector2(18f * Scale(shown.VibrationSwitchButton!), 0f);
                    Pixel("vibration_left", knobSide);
                    Pixel("panel", Centre(shown.Version!) + new Vector2(0f, 16f * Scale(shown.Version!)));
                    if (!_renderer.TrySaveScreenshot(_shot))
                    {
                        Console.Error.WriteLine("ERROR screenshot not saved");
                    }

                    Application.Quit();
                    break;
            }
        }

        // screen pixels per canvas unit of the element
        private static float Scale(Component c)
        {
            var corners = Corners(c);
            return (corners[2].X - corners[0].X) / ((RectTransform)c.Transform).Rect.Width;
        }

        private static void Report(string what)
        {
            var s = SettingsManager.Instance;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} {1:0.00} {2:0.00} {3} {4} {5}", what,
                s.MusicVolume, s.SoundVolume, s.VibrationEnabled, s.QualityEnabled,
                RenderPipelineSettings.Current.MainLightShadowResolution));
        }

        private static Vector2 Along(Component slider, float share)
        {
            var corners = Corners(slider);
            var y = (corners[0].Y + corners[2].Y) * 0.5f;
            // the handle travels 14 units in from each end
            var inset = 14f * Scale(slider);
            return new Vector2(corners[0].X + inset + (corners[2].X - corners[0].X - 2 * inset) * share, y);
        }

        private static Vector2 Centre(Component c) => ProbeUI.Centre(c, UIRootManager.Instance.UICamera!);

        private static Vector3[] Corners(Component c) => ProbeUI.Corners(c, UIRootManager.Instance.UICamera!);

        private void Pixel(string name, Vector2 at) => ProbeUI.Pixel(_renderer, name, at);
    }
}
