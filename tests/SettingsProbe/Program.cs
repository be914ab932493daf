using System.Globalization;
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.UI;
using Game;
using Settings;
using Settings.UI;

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
        var shot = args.Length >= 2 && args[0] == "--screenshot" ? args[1] : "settingsprobe.png";
        var change = args.Contains("change");
        Application.Product = GameProduct.Info;
        GameContent.Register(ContentRegistry.Current);
        RaylibDrawing? drawing = null;
        try
        {
            RaylibHost.Run(new RaylibHostOptions
            {
                Width = 392,
                Height = 760,
                Title = "SettingsProbe",
                Resizable = false,
                Msaa = false,
                Sound = false,
                FrameLimit = 900,
                CreateRenderer = () => (drawing = new RaylibDrawing()).Renderer,
                Booted = () =>
                {
                    Application.RunInBackground = true;
                    GameStartup.Run();
                    var driver = new GameObject("ProbeDriver");
                    EngineObject.DontDestroyOnLoad(driver);
                    driver.AddComponent<Driver>().Setup(drawing!.Renderer, shot, change);
                },
            });
            return File.Exists(shot) ? 0 : 3;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("ERROR " + e.Message);
            return 2;
        }
        finally
        {
            drawing?.Dispose();
        }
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
                    Press(Along(view.MusicSlider!, 0.25f));
                    Press(Along(view.SoundSlider!, -0.05f));
                    Press(Centre(view.VibrationSwitchButton!));
                    Press(Centre(view.QualitySwitchButton!));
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

        private void Pixel(string name, Vector2 at)
        {
            var frame = _renderer.Capture();
            if (frame is null)
            {
                Console.WriteLine("ERROR no capture");
                return;
            }

            var c = frame.GetPixelAtScreenPoint(at.X, at.Y, Screen.Width, Screen.Height);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "PIXEL {0} {1} {2} {3}", name, c.R, c.G, c.B));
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

        // a press and release where a finger would be, found by the event system's raycast through the UI camera
        private static void Press(Vector2 screen)
        {
            var system = EventSystem.Current!;
            var data = new PointerEventData(system) { Button = PointerEventData.InputButton.Left, Position = screen, PressPosition = screen };
            var hits = new List<RaycastResult>();
            system.RaycastAll(data, hits);
            if (hits.Count == 0)
            {
                Console.WriteLine("MISS " + screen);
                return;
            }

            data.PointerCurrentRaycast = hits[0];
            data.PointerPressRaycast = hits[0];
            var target = hits[0].GameObject;
            var pressed = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerDownHandler);
            var clicked = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
            data.PointerPress = pressed ?? clicked;
            data.EligibleForClick = true;
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            if (clicked is not null && (pressed is null || pressed == clicked))
            {
                ExecuteEvents.Execute(clicked, data, ExecuteEvents.PointerClickHandler);
            }
        }

        private static Vector2 Along(Component slider, float share)
        {
            var corners = Corners(slider);
            var y = (corners[0].Y + corners[2].Y) * 0.5f;
            // the handle travels 14 units in from each end
            var inset = 14f * Scale(slider);
            return new Vector2(corners[0].X + inset + (corners[2].X - corners[0].X - 2 * inset) * share, y);
        }

        private static Vector2 Centre(Component c)
        {
            var corners = Corners(c);
            return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        }

        // screen pixels of the rectangle's corners as the UI camera sees them
        private static Vector3[] Corners(Component c)
        {
            var corners = new Vector3[4];
            ((RectTransform)c.Transform).GetWorldCorners(corners);
            var camera = UIRootManager.Instance.UICamera!;
            for (var i = 0; i < 4; i++)
            {
                corners[i] = camera.WorldToScreenPoint(corners[i]);
            }

            return corners;
        }
    }
}
