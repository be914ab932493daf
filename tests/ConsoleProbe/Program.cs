using System.Globalization;
using System.Numerics;
using Common.Business;
using Common.UI;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.UI;
using Game;
using Settings;
using Settings.UI;
using ZamoDevConsole.Lists;
using ZamoDevConsole.Pages;
using ZamoUI;
using ZamoUI.LogView;
using UIManagerComponent = ZamoUI.UIManager.UIManager;

namespace ConsoleProbe;

/// <summary>
/// Starts the game in a window and, once the battle is up, opens the developer console as a tester would: the
/// settings dialog's developer button, the password (a setting this probe gives), then the pages. Prints
/// PAGES n after each step, CLIPBOARD/ADID, DICDATA table count..., GAME diamonds and weapons before and after the
/// grants, LOG filtered counts, DETAIL level message, INDICATOR texts; saves &lt;shot&gt;-main.png, &lt;shot&gt;-game.png
/// and the log viewer with its detail as &lt;shot&gt;.
/// </summary>
internal static class Program
{
    public const string Password = "probe-door";
    public const string Salt = "24681357";

    private static int Main(string[] args)
    {
        var shot = args.Length >= 2 && args[0] == "--screenshot" ? args[1] : "consoleprobe.png";
        Environment.SetEnvironmentVariable("TENTACLE_ISLES_" + DeveloperPassword.HashVariableSuffix,
            DeveloperPassword.Digest(Password, Salt));
        Environment.SetEnvironmentVariable("TENTACLE_ISLES_" + DeveloperPassword.SaltVariableSuffix, Salt);
        Application.Product = GameProduct.Info;
        GameContent.Register(ContentRegistry.Current);
        RaylibDrawing? drawing = null;
        try
        {
            RaylibHost.Run(new RaylibHostOptions
            {
                Width = 392,
                Height = 760,
                Title = "ConsoleProbe",
                Resizable = false,
                Msaa = false,
                Sound = false,
                FrameLimit = 1500,
                CreateRenderer = () => (drawing = new RaylibDrawing()).Renderer,
                Booted = () =>
                {
                    Application.RunInBackground = true;
                    GameStartup.Run();
                    var driver = new GameObject("ProbeDriver");
                    EngineObject.DontDestroyOnLoad(driver);
                    driver.AddComponent<Driver>().Setup(drawing!.Renderer, shot);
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
        private int _frame;
        private SettingsDialogController? _settings;
        private LogViewPageController? _log;

        public void Setup(RaylibRenderer renderer, string shot)
        {
            _renderer = renderer;
            _shot = shot;
        }

        private static Canvas ConsoleCanvas => UIManagerComponent.Instance.DevConsoleCanvas;

        protected override void Update()
        {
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

                    _settings = SettingsDialogController.Show(UIRootManager.Instance.GetLayer(UILayer.Common));
                    break;
                case 20:
                    _settings!.OnLongClickGmBtn();
                    // a home where the console was unlocked before opens it without asking
                    if (_settings.PasswordPrompt is { } prompt)
                    {
                        prompt.View.InputField!.Text = Password;
                        prompt.Submit();
                    }

                    _settings.CloseView();
                    Pages("OPENED");
                    break;
                case 60:
                    Save("-main");
                    Press(Row("Basic Information"));
                    break;
                case 80:
                    Pages("INFO");
                    break;
                case 100:
                    Console.WriteLine("ADIDROW " + Row("Advertising ID")?.ValueText);
                    Row("Advertising ID")?.Click();
                    Console.WriteLine("CLIPBOARD " + EngineRuntime.Current!.Platform.Clipboard.Text);
                    Console.WriteLine("TOKENROW " + Row("Cloud Message Token")?.ValueText);
                    UIManagerComponent.Instance.HandleBackKey();
                    break;
                case 130:
                    Pages("BACK");
                    Row("Dic Data")?.Click();
                    break;
                case 160:
                    var shown = Top<DicDataDevPageController>()!.View.RecyclerView!.Adapter as MaterialRecyclerViewAdapter;
                    var tables = shown?.Sections.SelectMany(s => s.Items).OfType<RecyclerItemOperation>()
                        .Select(r => r.Title + "=" + r.Value) ?? [];
                    Console.WriteLine("DICDATA " + string.Join(' ', tables));
                    UIManagerComponent.Instance.HandleBackKey();
                    break;
                case 190:
                    Row("Game")?.Click();
                    break;
                case 210:
                    Report("GAME_BEFORE");
                    Row("钻石+100")?.Click();
                    Row("获取所有武器")?.Click();
                    Report("GAME_AFTER");
                    break;
                case 240:
                    Save("-game");
                    UIManagerComponent.Instance.HandleBackKey();
                    break;
                case 260:
                    Pages("MAIN");
                    ZamoUtils.OS.Toast("probe");
                    ZamoLog.Log.W("probe warning");
                    ZamoLog.Log.E("probe error: the detail sheet shows this line");
                    DevIndicatorController.Show(UIManagerComponent.Instance.DevIndicatorCanvas);
                    Row("Debug")?.Click();
                    break;
                case 290:
                    Row("Show Log View")?.Click();
                    break;
                case 320:
                    _log = Top<LogViewPageController>();
                    Console.WriteLine("LOG all " + _log!.Adapter!.ItemsCount);
                    _log.Adapter.FilterLogType = LogType.Warning;
                    Console.WriteLine("LOG warning " + _log.Adapter.ItemsCount);
                    _log.Adapter.FilterLogType = LogType.Error;
                    Console.WriteLine("LOG error " + _log.Adapter.ItemsCount);
                    break;
                case 340:
                    Save("-log");
                    _log!.OnOperationClick(_log.Adapter!.ItemsCount - 1);
                    break;
                case 400:
                    var detail = _log!.LastDetail!.Content!.GetComponent<LogLineDetailView>()!;
                    Console.WriteLine("DETAIL " + detail.LogLevelTextComponent!.Text + " | " + detail.LogMessageText!.Text);
                    var indicator = FindObjectsByType<DevIndicator>(FindObjectsInactive.Exclude).FirstOrDefault();
                    Console.WriteLine("INDICATOR " + indicator?.LogCountText?.Text + " || " + indicator?.FpsText?.Text);
                    if (!_renderer.TrySaveScreenshot(_shot))
                    {
                        Console.Error.WriteLine("ERROR screenshot not saved");
                    }

                    Application.Quit();
                    break;
            }
        }

        private static void Report(string what)
        {
            var player = PlayerManager.Instance;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} diamonds={1} weapons={2}/{3}", what,
                player.Diamond, player.WeaponModels.Count, Manager.DicDataManager.Instance.AllWeaponData?.Count ?? 0));
        }

        private void Save(string suffix)
        {
            var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_shot))!,
                Path.GetFileNameWithoutExtension(_shot) + suffix + ".png");
            if (!_renderer.TrySaveScreenshot(path))
            {
                Console.Error.WriteLine("ERROR screenshot not saved: " + path);
            }
        }

        private static void Pages(string what) =>
            Console.WriteLine(what + " PAGES " + ConsoleCanvas.Transform.GetComponentsInChildren<DevPageControllerBase>().Length +
                              " TOP " + Top<DevPageControllerBase>()?.GetType().Name);

        private static T? Top<T>() where T : Component
        {
            var t = ConsoleCanvas.Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                if (t.GetChild(i).GameObject.GetComponent<T>() is { } found && !(found is DevPageControllerBase { IsDismissing: true }))
                {
                    return found;
                }
            }

            return null;
        }

        private static OperationRecyclerItemView? Row(string title)
        {
            var t = ConsoleCanvas.Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                if (t.GetChild(i).GameObject.GetComponent<DevPage>() is { } page && page.RecyclerView is { } list)
                {
                    // scroll down a row at a time until the row is in sight, as a finger would
                    for (var p = 0; p < (list.Adapter?.ItemsCount ?? 0); p++)
                    {
                        list.Refresh();
                        if (list.ShownViews.Values.OfType<OperationRecyclerItemView>().FirstOrDefault(r => r.TitleText == title)
                            is { } row)
                        {
                            return row;
                        }

                        list.ScrollToPosition(p + 1);
                    }

                    return null;
                }
            }

            return null;
        }

        // a press and release where a finger would be, through the event system's raycast
        private static void Press(Component? c)
        {
            if (c is null)
            {
                Console.WriteLine("MISS row");
                return;
            }

            var corners = new Vector3[4];
            ((RectTransform)c.Transform).GetWorldCorners(corners);
            var screen = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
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
    }
}
