/*
 * Walks the game's developer console through a scripted list of steps and reports what it finds as
 * text lines and screenshots. Main puts the password's digest and salt into the environment, then
 * starts the window; Setup fills the step list, and each Update polls the current step's ready
 * test and runs its action once that holds. Steps hand objects on through fields such as _shop,
 * _log and _menu, so their order matters. Top, Row, Settled and Still look at the console's canvas
 * afresh on each call, which is how a step learns that the previous action has taken effect.
 */
using System.Globalization;
using System.Numerics;
using Common.Business;
using Common.UI;
using Engine;
using Engine.Raylib.Rendering;
using Engine.UI;
using MainBattle.UI;
using Settings;
using Settings.UI;
using Shop.UI;
using TestSupport;
using ZamoDevConsole.Pages;
using ZamoUI;
using ZamoUI.LogView;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI.RecyclerView.Model;
using ZamoUI.RecyclerView.View;
using UIManagerComponent = ZamoUI.UIManager.UIManager;

namespace ConsoleProbe;

/// <summary>
/// Starts the game in a window and, once the battle is up, opens the developer console as a tester would: the
/// settings dialog's developer button, the password (a setting this probe gives), then the pages. Each step waits
/// for what it needs on screen, never for a number of frames. Prints PAGES n after each step, CLIPBOARD/ADID,
/// DICDATA table count..., GAME, HUD and SHOP lines before and after the grants,
/// LOG filtered counts, DETAIL level message, INDICATOR texts; saves &lt;shot&gt;-main.png, &lt;shot&gt;-game.png,
/// &lt;shot&gt;-log.png and the log viewer with its detail as &lt;shot&gt;.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Read at both ends: Main turns it into the digest and the settings step types it into the
    /// prompt, so the two cannot drift apart.
    /// </summary>
    public const string Password = "probe-door";
    public const string Salt = "24681357";

    private static int Main(string[] args)
    {
        var shot = GameWindowProbe.Screenshot(args, "consoleprobe.png");
        // Set before Run so the values are in place when the game starts; the change reaches this
        // process and its children, not the machine. The digest must be made with the same salt
        // that is published next to it, or the typed password would not match.
        Environment.SetEnvironmentVariable("TENTACLE_ISLES_" + DeveloperPassword.HashVariableSuffix,
            DeveloperPassword.Digest(Password, Salt));
        Environment.SetEnvironmentVariable("TENTACLE_ISLES_" + DeveloperPassword.SaltVariableSuffix, Salt);
        // the driver quits when done; this cap only ends a run whose driver never started
        return new GameWindowProbe("ConsoleProbe", 392, 760, FrameLimit: 200_000) { UIShaders = false }
            .Run<Driver>(shot, (driver, renderer) => driver.Setup(renderer, shot, args.Contains("--crash")));
    }

    private sealed class Driver : ScriptBehaviour
    {
        // a slow machine draws few frames a second, so the time is capped, not the frames: this only ends a stuck run
        private static readonly TimeSpan Cap = TimeSpan.FromSeconds(110);
        /// <summary>
        /// Starts when the driver is constructed, so the wait for the battle counts against the cap
        /// too, and the STEP lines show seconds since then.
        /// </summary>
        private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

        /// <summary>
        /// The script in running order. Ready is polled once a frame until it holds, so it must
        /// bear being repeated; Act runs once.
        /// </summary>
        private readonly List<(string Name, Func<bool> Ready, Action Act)> _steps = [];
        private RaylibRenderer _renderer = null!;
        private string _shot = string.Empty;
        /// <summary>
        /// Index of the step being waited for; it equals the list's count once the last action has
        /// been started.
        /// </summary>
        private int _step;
        private SettingsDialogController? _settings;
        private LogViewPageController? _log;
        /// <summary>
        /// The menu opened from the log page's title bar, kept so that the filter step can tell by
        /// reference when another dialog has replaced it.
        /// </summary>
        private AlertDialogController? _menu;
        private ShopViewController? _shop;

        /// <summary>
        /// Until this has run the step list is empty and Update has nothing to start. Call it once:
        /// Steps only appends, so a second call would queue the whole script again.
        /// </summary>
        public void Setup(RaylibRenderer renderer, string shot, bool crash)
        {
            _renderer = renderer;
            _shot = shot;
            Steps(crash);
        }

        private static Canvas ConsoleCanvas => UIManagerComponent.Instance.DevConsoleCanvas;

        protected override void Update()
        {
            if (_clock.Elapsed > Cap)
            {
                Console.Error.WriteLine("ERROR stuck before step " + _steps[_step].Name + ": " + State());
                Application.Quit();
                return;
            }

            // One step at most starts per frame, even if the next is ready already, so the UI gets
            // an update between two actions.
            if (_step < _steps.Count && _steps[_step].Ready())
            {
                // Printed before the action, so a run that dies inside it still names the step it
                // was in.
                Console.WriteLine("STEP " + _steps[_step].Name + " " + _clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture));
                // The index moves on while the delegate is being fetched, before Act runs. An
                // action that throws is therefore not tried again in the next frame.
                _steps[_step++].Act();
            }
        }

        private void Step(string name, Func<bool> ready, Action act) => _steps.Add((name, ready, act));

        /// <summary>
        /// Shared by the crash script and the full one. The row is looked up again for the tap
        /// rather than carried over from the test, as list views are recycled.
        /// </summary>
        private void DebugRow() =>
            Step("debug row", () => Settled<MainDevPageController>() && Row("Debug") is not null, () => Tap(Row("Debug")));

        /// <summary>
        /// Only registers the steps; the lambdas run later from Update and read the fields as they
        /// stand then. A new step must come after the one that sets the fields it uses.
        /// </summary>
        private void Steps(bool crash)
        {
            // The scenario alone is not enough: the action's report reads the HUD's slots, so the
            // HUD has to be active as well.
            Step("battle", () => App.ScenarioRouter.Instance.CurrentScenario is MainBattle.MainBattleScenario && Hud() is not null,
                () =>
                {
                    if (EventSystem.Current is null)
                    {
                        var events = new GameObject("EventSystem");
                        DontDestroyOnLoad(events);
                        events.AddComponent<EventSystem>();
                    }

                    Report("GAME_START");
                    // the shop stays open under the console, so its diamond readout must follow the grant live
                    _shop = ShopViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Common), null);
                });
            // An existing shop may not have filled in its readout yet; waiting for the text keeps
            // SHOP_BEFORE from printing a blank.
            Step("shop", () => _shop.Exists() && !string.IsNullOrEmpty(_shop.View.DiamondValue?.Text), () =>
            {
                Console.WriteLine("SHOP_BEFORE diamonds=" + _shop!.View.DiamondValue!.Text);
                _settings = SettingsDialogController.Show(UIRootManager.Instance.GetLayer(UILayer.Common));
            });
            Step("settings", () => _settings.Exists(), () =>
            {
                _settings!.OnLongClickGmBtn();
                // a home where the console was unlocked before opens it without asking
                if (_settings.PasswordPrompt is { } prompt)
                {
                    prompt.View.InputFieldText = Password;
                    prompt.View.PositiveButton!.OnClick.Invoke();
                }

                _settings.CloseView();
            });
            if (crash)
            {
                // the native crash row ends the whole program; nothing after it runs
                DebugRow();
                Step("crash row", () => Settled<DebugDevPageController>() && Row("Make a Crash - Native") is not null, () =>
                {
                    Console.WriteLine("CRASHING");
                    // The next tap may end the process at once, and output still in the buffer
                    // would be lost with it.
                    Console.Out.Flush();
                    Tap(Row("Make a Crash - Native"));
                    // Reached only if the tap returns, which tells a crash row that did nothing
                    // from one that worked.
                    Console.WriteLine("STILL RUNNING");
                    Application.Quit();
                });
                return;
            }

            Step("main page", () => Settled<MainDevPageController>() && Row("Basic Information") is not null, () =>
            {
                Pages("OPENED");
                Save("-main");
                // The one row opened by position through the event system, so the run also covers
                // the raycast; the other rows have their button's click invoked directly.
                Press(Row("Basic Information"));
            });
            // both rows in sight: on a tall page the token's row may still wait below the fold
            Step("info page", () => Settled<InfoDevPageController>() && Value("Advertising ID") is { Length: 36 }
                                    && Row("Cloud Message Token") is not null, () =>
            {
                Pages("INFO");
                Save("-info");
                Console.WriteLine("ADIDROW " + Value("Advertising ID"));
                Tap(Row("Advertising ID"));
                // Read straight after the tap, so it shows what the clipboard holds once the row's
                // click handler has returned.
                Console.WriteLine("CLIPBOARD " + EngineRuntime.Current!.Platform.Clipboard.Text);
                // said, not printed: the token stays out of the run's output
                var token = ZamoDevConsole.DevConsole.Instance.Callback!.CloudMessageToken;
                // An empty token gives "no token". Otherwise the row's text is compared with it,
                // and a row that is out of sight has a null value and so counts as "not the
                // token".
                Console.WriteLine("TOKENROW " + (string.IsNullOrEmpty(token) ? "no token"
                    : Value("Cloud Message Token") == token ? "the token" : "not the token"));
                UIManagerComponent.Instance.HandleBackKey();
            });
            Step("back", BackOnMain, () =>
            {
                Pages("BACK");
                Tap(Row("Dic Data"));
            });
            // The page can settle before its list is complete, so the step also waits until there
            // is one section for each main class.
            Step("dic data", () => Settled<DicDataDevPageController>() &&
                                   (Top<DicDataDevPageController>()!.View.RecyclerView?.Adapter as MaterialRecyclerViewAdapter)?.SectionsCount ==
                                   ZamoDevConsole.DevConsole.Instance.Callback!.DicDataMainClasses.Count, () =>
            {
                var shown = (Top<DicDataDevPageController>()!.View.RecyclerView?.Adapter as MaterialRecyclerViewAdapter)!;
                // Goes through the adapter's items, not the views on screen, so tables below the
                // fold are listed too. OfType drops items that are not operation rows.
                var tables = Enumerable.Range(0, shown.SectionsCount)
                    .SelectMany(s => Enumerable.Range(0, shown.GetItemsCountInSection(s))
                        .Select(i => shown.GetItem(SectionedItemIndex.ChildIndex(s, i))))
                    .OfType<RecyclerItemOperation>().Select(r => r.Title + "=" + r.Value);
                Console.WriteLine("DICDATA " + string.Join(' ', tables));
                Save("-dicdata");
                UIManagerComponent.Instance.HandleBackKey();
            });
            Step("back to game row", BackOnMain, () => Tap(Row("Game")));
            Step("game page", () => Settled<GameConsole.GameDevPageController>() && Row("钻石+100") is not null, () =>
            {
                Report("GAME_BEFORE");
                Tap(Row("钻石+100"));
            });
            // each grant builds the rows again
            Step("weapons row", () => Row("获取所有武器") is not null, () => Tap(Row("获取所有武器")));
            Step("slot row", () => Row("解锁装备栏2") is not null, () => Tap(Row("解锁装备栏2")));
            // The weapons value must split into two equal halves: "12/12" passes, "3/12" waits,
            // and text without a slash does not match. Value is null for a row out of sight, so
            // both rows have to be showing in the same frame.
            Step("granted", () => Value("获取所有武器") is { } v && v.Split('/') is [var a, var b] && a == b &&
                                  Value("解锁装备栏2") == "已解锁", () =>
            {
                Report("GAME_AFTER");
                Console.WriteLine("SHOP_AFTER diamonds=" + _shop?.View.DiamondValue?.Text);
                Save("-game");
                // Subscribed before the tap, so a toast the tap raises is caught. The handler
                // stays attached, so later requests print TOAST lines as well.
                Platform.Plugin.DeviceBridge.ToastRequested += (message, _) => Console.WriteLine("TOAST " + message);
                Tap(Row("id5高血量木桩"));
            });
            // the shore's training post, all but unkillable, then back to its own maximum
            Step("dummy on", () => Value("id5高血量木桩") == "已开启", () =>
            {
                Console.WriteLine("DUMMY on " + PostHp());
                // the toast of the switch is up
                ProbeUI.ReportTextOverflows("console-toast");
                Tap(Row("id5高血量木桩"));
            });
            Step("dummy off", () => Value("id5高血量木桩") == "已关闭", () =>
            {
                Console.WriteLine("DUMMY off " + PostHp());
                UIManagerComponent.Instance.HandleBackKey();
            });
            Step("console closed", () => BackOnMain(), () =>
            {
                UIManagerComponent.Instance.HandleBackKey();
                _shop?.CloseView();
            });
            // Counts every page controller, those being dismissed included, unlike Pages. The
            // console is thus quite gone before it is shown again.
            Step("console again", () => ConsoleCanvas.Transform.GetComponentsInChildren<DevPageControllerBase>().Length == 0 &&
                                         !_shop.Exists(), () =>
            {
                ZamoUtils.OS.Toast("probe");
                // A warning and an error give the Error filter two levels to work on. The error
                // comes second because the detail step opens the last line left after filtering.
                ZamoLog.Log.W("probe warning");
                ZamoLog.Log.E("probe error: the detail sheet shows this line");
                DevIndicatorController.Show(UIManagerComponent.Instance.DevIndicatorCanvas);
                ZamoDevConsole.DevConsole.Instance.Show();
            });
            DebugRow();
            Step("debug page", () => Settled<DebugDevPageController>() && Row("Show Log View") is not null,
                () => Tap(Row("Show Log View")));
            // Settled takes only DevPageControllerBase types, so the same test is spelled out here
            // for the log page.
            Step("log page", () => Top<LogViewPageController>() is { } log && Still(log.View.ContentView), () =>
            {
                _log = Top<LogViewPageController>();
                Console.WriteLine("LOG all " + _log!.Adapter!.ItemsCount);
                // the filter as a tester sets it: the title bar's menu, then the filter dialog
                Tap(_log.View.TitleBar?.Transform.Find("RightButton")?.GameObject.GetComponent<Button>());
                _menu = _log.LastDialog;
            });
            Step("menu", () => DialogRow(_menu, "Filter Log Level") is not null, () => Tap(DialogRow(_menu, "Filter Log Level")));
            // The reference test comes first so that the menu, which may still be up, is not
            // mistaken for the filter dialog.
            Step("filter", () => !ReferenceEquals(_log!.LastDialog, _menu) && DialogRow(_log.LastDialog, "Error") is not null,
                () => Tap(DialogRow(_log!.LastDialog, "Error")));
            // Both dialogs must be gone, or they would cover the list in the screenshot.
            Step("filtered", () => !_log!.LastDialog.Exists() && !_menu.Exists(), () =>
            {
                Console.WriteLine("LOG filter " + _log!.Adapter!.FilterLogType);
                Console.WriteLine("LOG error " + _log.Adapter.ItemsCount);
                Save("-log");
                // LastLogRow finds only rows that have a view on screen, so the last one has to be
                // scrolled in before the next step can see it.
                _log.View.RecyclerView!.ScrollToPosition(_log.Adapter.ItemsCount - 1);
            });
            Step("last line", () => LastLogRow() is not null, () => Tap(LastLogRow()));
            Step("detail", () => _log!.LastDetail is { } sheet && sheet.View.GetComponentInChildren<LogLineDetailView>() is not null &&
                                 Still(sheet.View.MainLayout), () =>
            {
                var detail = _log!.LastDetail!.View.GetComponentInChildren<LogLineDetailView>()!;
                Console.WriteLine("DETAIL " + detail.LogLevelTextComponent!.Text + " | " + detail.LogMessageText!.Text);
                var indicator = FindObjectsByType<DevIndicator>(FindObjectsInactive.Exclude).FirstOrDefault();
                // A missing indicator prints empty texts instead of stopping the run.
                Console.WriteLine("INDICATOR " + indicator?.LogCountText?.Text + " || " + indicator?.FpsText?.Text);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"RATIO {Zamo3D.DynamicResolution.Instance.QualityRatio:F1}"));
                // Goes to the given path as it is, without Save's suffix and text overflow report.
                if (!_renderer.TrySaveScreenshot(_shot))
                {
                    Console.Error.WriteLine("ERROR screenshot not saved");
                }

                Application.Quit();
            });
        }

        // what the waiting steps look at, for a run that got stuck
        private string State()
        {
            // Can be called at any step, so each part may still be missing; a null prints as empty
            // text in the line below.
            var sheet = _log?.LastDetail;
            return string.Format(CultureInfo.InvariantCulture, "top {0}, pages {1}, dialog {2}, sheet {3} content {4} at {5}",
                Top<Component>()?.GameObject.Name, ConsoleCanvas.Transform.ChildCount, _log?.LastDialog.Exists(),
                sheet.Exists(), sheet.Exists() ? sheet.View.GetComponentInChildren<LogLineDetailView>() is not null : (bool?)null,
                sheet.Exists() ? sheet.View.MainLayout?.AnchoredPosition : null);
        }

        /// <summary>
        /// Looks for the first active monster with the test dummy's id and prints its health as
        /// current/maximum, for example "80/100". If there is no such monster, or it has no unit
        /// model, the result is "none".
        /// </summary>
        private static string PostHp() =>
            FindObjectsByType<MainBattle._3d.Entity.Unit.MainBattleMonsterEntityController>(FindObjectsInactive.Exclude)
                .FirstOrDefault(m => m.Monster?.Id == GameConsole.GameDevPageController.TestDummyMonsterId)?.UnitModel is { } post
                ? string.Format(CultureInfo.InvariantCulture, "{0:0}/{1:0}", (double)post.CurrentHp, (double)post.MaxHp)
                : "none";

        /// <summary>
        /// Searches the scene on each call and keeps nothing, so a HUD built anew is found; null
        /// while none is active.
        /// </summary>
        private static MainBattleMainViewController? Hud() =>
            FindObjectsByType<MainBattleMainViewController>(FindObjectsInactive.Exclude).FirstOrDefault(h => h.IsActiveAndEnabled);

        private static void Report(string what)
        {
            var player = PlayerManager.Instance;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} diamonds={1} weapons={2}/{3}", what,
                player.Diamond, player.WeaponModels.Count, Manager.DicDataManager.Instance.AllWeaponData?.Count ?? 0));
            // the HUD's five slots: U unlocked, L locked, W with a weapon, * flagging a better weapon to equip
            var slots = Hud()?.View.MainEquipmentNodes.Select(n => n is null ? "?" :
                (n.IsUnlocked ? "U" : "L") + (n.HasWeapon ? "W" : string.Empty) + (n.IsWiggling ? "*" : string.Empty));
            // An unlocked slot with a weapon and a better one at hand prints "UW*", a locked empty
            // one "L", a missing node "?". Without a HUD nothing follows "slots=".
            Console.WriteLine("HUD " + what + " slots=" + string.Join(',', slots ?? []));
        }

        private void Save(string suffix)
        {
            ProbeUI.ReportTextOverflows("console" + suffix);
            // With a shot named run.png, the suffix "-log" gives run-log.png in the same folder.
            // GetFullPath comes first because a bare file name has no directory part of its own.
            var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_shot))!,
                Path.GetFileNameWithoutExtension(_shot) + suffix + ".png");
            // A failed screenshot is reported and the script goes on.
            if (!_renderer.TrySaveScreenshot(path))
            {
                Console.Error.WriteLine("ERROR screenshot not saved: " + path);
            }
        }

        private static int Pages() => ConsoleCanvas.Transform.GetComponentsInChildren<DevPageControllerBase>()
            .Count(p => !p.IsDismissing);

        private static void Pages(string what) =>
            Console.WriteLine(what + " PAGES " + Pages() + " TOP " + Top<DevPageControllerBase>()?.GetType().Name);

        // the main page alone, the page above it gone
        private static bool BackOnMain() => Pages() == 1 && Settled<MainDevPageController>() &&
                                            ConsoleCanvas.Transform.GetComponentsInChildren<DevPageControllerBase>().Length == 1;

        /// <summary>
        /// Goes from the last child to the first, since later siblings are drawn on top, and skips
        /// pages on their way out. With children Main, Game and a dismissing Info, asking for Game
        /// finds it, while asking for Main gives null because Game covers it.
        /// </summary>
        private static T? Top<T>() where T : Component
        {
            var t = ConsoleCanvas.Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i).GameObject;
                if (child.GetComponent<DevPageControllerBase>() is { IsDismissing: true } ||
                    child.GetComponent<LogViewPageController>() is { IsDismissing: true })
                {
                    continue;
                }

                if (child.GetComponent<T>() is { } found)
                {
                    return found;
                }

                // A live page of another type hides whatever lies below, so the search ends here.
                // Children that are no page at all are passed over.
                if (child.GetComponent<DevPageControllerBase>() is not null || child.GetComponent<LogViewPageController>() is not null)
                {
                    return null;
                }
            }

            return null;
        }

        // the page is the top one and its panel has slid in
        private static bool Settled<T>() where T : DevPageControllerBase =>
            Top<T>() is { } page && Still(page.View.ContentView);

        /// <summary>
        /// At rest means X within half a unit of zero and no tween running. Y is not compared, so a
        /// panel that moves vertically is held back by the tween test alone.
        /// </summary>
        private static bool Still(RectTransform? panel) =>
            panel is not null && MathF.Abs(panel.AnchoredPosition.X) < 0.5f && !Engine.Tweening.Tweens.IsTweening(panel);

        /// <summary>
        /// Covers just the views the list holds at the moment. Inactive ones are left out, so a
        /// pooled view not in use cannot match by its title.
        /// </summary>
        private static IEnumerable<OperationRecyclerItemView> ShownRows(ZamoUI.RecyclerView.RecyclerView? list) =>
            list is null
                ? []
                : list.ScrollRect.ItemViewsPool.ItemViews().Select(w => w.ItemView).OfType<OperationRecyclerItemView>()
                    .Where(r => r.IsActiveAndEnabled);

        /// <summary>
        /// Has a side effect: when the title is in the data but not on screen, it scrolls the top
        /// page's list there and still returns null. It therefore suits a ready test that is polled
        /// again, while an action should ask for a row its test has already seen.
        /// </summary>
        private static OperationRecyclerItemView? Row(string title)
        {
            var list = Top<DevPageControllerBase>()?.View.RecyclerView;
            if (ShownRows(list).FirstOrDefault(r => r.Title?.Text == title) is { } row)
            {
                return row;
            }

            // out of sight: scroll it in as a finger would, and look again next frame
            if (list?.Adapter is CommonRecyclerViewAdapter adapter)
            {
                for (var s = 0; s < adapter.SectionsCount; s++)
                {
                    for (var i = 0; i < adapter.GetItemsCountInSection(s); i++)
                    {
                        var index = SectionedItemIndex.ChildIndex(s, i);
                        if (adapter.GetItem(index).Title == title)
                        {
                            // The loops run on after a match, so if two items share a title the
                            // later one's scroll request comes last.
                            list.ScrollToPosition(adapter.SectionedItemIndexToItemPosition(index));
                        }
                    }
                }
            }

            return null;
        }

        /// <summary>
        /// Null means that the row is not in sight or has no value text; through Row the call may
        /// also scroll the list.
        /// </summary>
        private static string? Value(string title) => Row(title)?.Value?.Text;

        /// <summary>
        /// Unlike Row it does not scroll, so the option has to be visible when the dialog opens. It
        /// gives null until the dialog exists and has stopped moving.
        /// </summary>
        private static OperationRecyclerItemView? DialogRow(AlertDialogController? dialog, string title) =>
            dialog.Exists() && Still(dialog.View.Transform as RectTransform)
                ? ShownRows(dialog.View.RecyclerView).FirstOrDefault(r => r.Title?.Text == title)
                : null;

        /// <summary>
        /// Positions count from zero: with 7 lines left the row sought is at 6. Before the log page
        /// is known the row list is empty, so the comparison, and with it _log, is not evaluated.
        /// </summary>
        private OperationRecyclerItemView? LastLogRow() =>
            ShownRows(_log?.View.RecyclerView).FirstOrDefault(r => r.AdapterPosition == _log!.Adapter!.ItemsCount - 1);

        // a tap on the row's own button
        private static void Tap(Component? c)
        {
            switch (c)
            {
                case OperationRecyclerItemView { Button: { } button }:
                    button.OnClick.Invoke();
                    break;
                case Button button:
                    button.OnClick.Invoke();
                    break;
                // Null ends up here, and so does a row without a button. The run is not stopped;
                // the next step's test will then usually wait until the cap.
                default:
                    Console.WriteLine("MISS tap");
                    break;
            }
        }

        // a press and release where a finger would be, through the event system's raycast
        private static void Press(Component? c)
        {
            if (c is null)
            {
                Console.WriteLine("MISS row");
                return;
            }

            // Only corners 0 and 2, which lie opposite each other, are converted and used, as
            // their midpoint is the element's centre: (10, 20) and (110, 60) give a tap at (60,
            // 40).
            var corners = new Vector3[4];
            ((RectTransform)c.Transform).GetWorldCorners(corners);
            // the HUD's canvas is drawn by the UI camera, the console's straight onto the screen
            if (c.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera is { } camera)
            {
                corners[0] = camera.WorldToScreenPoint(corners[0]);
                corners[2] = camera.WorldToScreenPoint(corners[2]);
            }

            ProbeUI.Tap(new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f));
        }
    }
}
