using System.Globalization;
using System.Numerics;
using Common.Business;
using Common.Model;
using Common.UI;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Text;
using Engine.UI;
using Game;
using MainBattle.Business;
using MainBattle.UI;
using MainBattle.UI.Bag;
using MainBattle.UI.Screens;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;

namespace BagProbe;

/// <summary>
/// Starts the game in a window and, once the battle is up, drives the bag from a stand-in HUD strip through the
/// event system's raycasts: opens the bag with its bottom bar, taps a weapon, equips it by tapping a bar slot, pins it
/// by a long press, opens its details and the evolve tip, lists the attribute dialog's groups, opens and closes the
/// shop, VIP, settings and rate screens with the back key and plays two chest reveals. It prints one line per step
/// and saves the bag (the given path) and the equipment dialog (the same path with "-dialog").
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var shot = args.Length >= 2 && args[0] == "--screenshot" ? args[1] : "bagprobe.png";
        Application.Product = GameProduct.Info;
        GameContent.Register(ContentRegistry.Current);
        ProbeScreen.Register(ContentRegistry.Current);
        RaylibDrawing? drawing = null;
        try
        {
            RaylibHost.Run(new RaylibHostOptions
            {
                Width = 392,
                Height = 760,
                Title = "BagProbe",
                Resizable = false,
                Msaa = false,
                Sound = false,
                FrameLimit = 2400,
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
        private readonly Queue<(int Wait, Action Step)> _steps = new();
        private RaylibRenderer _renderer = null!;
        private string _shot = string.Empty;
        private int _wait;
        private bool _planned;
        private ProbeHud _hud = null!;
        private MainBattleScreenHub _hub = null!;
        private PointerEventData? _held;

        public void Setup(RaylibRenderer renderer, string shot)
        {
            _renderer = renderer;
            _shot = shot;
        }

        protected override void Update()
        {
            if (!_planned)
            {
                if (App.ScenarioRouter.Instance.CurrentScenario is not MainBattle.MainBattleScenario)
                {
                    return;
                }

                _planned = true;
                Plan();
                _wait = 3;
            }

            if (_wait-- > 0)
            {
                return;
            }

            if (_steps.Count == 0)
            {
                Application.Quit();
                return;
            }

            var (wait, step) = _steps.Dequeue();
            step();
            _wait = wait;
        }

        private void Plan()
        {
            _steps.Enqueue((30, () =>
            {
                if (EventSystem.Current is null)
                {
                    var events = new GameObject("EventSystem");
                    DontDestroyOnLoad(events);
                    events.AddComponent<EventSystem>();
                }

                ProbeScreen.Printer = Console.WriteLine;
                // weapons beyond the one in the hand, so the bag has tiles; slot 1 stays the only open slot
                foreach (var reward in new[] { "7_2", "7_3", "7_6" })
                {
                    PlayerManager.Instance.TryApplyMonsterReward(reward, null);
                }

                BattleScreenStandIns.ShowTip = (parent, title, _) => ProbeScreen.Open(parent, "TIP " + title);
                BattleScreenStandIns.ShowChestReveal = (parent, entry) =>
                    ProbeScreen.Open(parent, "REVEAL " + entry.Reward.Type + " " + entry.Reward.Value);
                _hud = ProbeHud.Create(UIRootManager.Instance.GetLayer(UILayer.Common));
                _hub = new MainBattleScreenHub();
                _hud.Hub = _hub;
                _hub.Attach(_hud);
                Press(_hud.Bag);
                Console.WriteLine("OPEN bag=" + (_hub.BagView is not null) + " bar=" + (_hub.BottomEquippedBar is not null)
                    + " barLayer=" + _hub.BottomEquippedBar?.Transform.Parent?.GameObject.Name);
            }));
            _steps.Enqueue((30, () =>
            {
                var bag = _hub.BagView!;
                Console.WriteLine("TILES " + string.Join(",", bag.Tiles.Select(t => t.WeaponId)));
                Press(bag.Tiles[0]);
                Console.WriteLine("DIALOG " + _hub.EquipmentDialog?.EquipButtonText?.Text);
            }));
            _steps.Enqueue((30, () =>
            {
                Press(_hub.EquipmentDialog!.View.EquipButton!);
                Console.WriteLine("SELECTED " + _hub.BottomEquippedBar!.SelectedWeaponId + " " + _hub.BagView!.SelectedWeaponId);
                var selected = _hub.BottomEquippedBar!.SelectedWeaponId;
                Press(_hub.BottomEquippedBar!.Slots[0]);
                Console.WriteLine("EQUIPPED " + selected + " " + Slot1()?.Id + " dialog=" + (_hub.EquipmentDialog is not null));
            }));
            _steps.Enqueue((80, () => _held = Down(_hub.BottomEquippedBar!.Slots[0])));
            _steps.Enqueue((10, () =>
            {
                Up(_held!);
                Console.WriteLine("PINNED " + Slot1()?.IsPinned + " mark=" + _hub.BottomEquippedBar!.Slots[0].PinMark!.ActiveSelf);
            }));
            _steps.Enqueue((40, () =>
            {
                Press(_hub.BottomEquippedBar!.Slots[0]);
                Console.WriteLine("DETAILS " + _hub.EquipmentDialog?.EquipButtonText?.Text + " " + _hub.EquipmentDialog?.EvolveProgress?.Text);
            }));
            _steps.Enqueue((10, () => Save(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_shot))!,
                Path.GetFileNameWithoutExtension(_shot) + "-dialog.png"))));
            _steps.Enqueue((30, () => Press(_hub.EquipmentDialog!.View.EvolveButton!)));
            // a closing screen keeps the back key until it is gone, so one key per screen
            _steps.Enqueue((30, Back));
            _steps.Enqueue((30, Back));
            _steps.Enqueue((40, () => Press(_hub.BagView!.View.HeroAttributeButton!)));
            _steps.Enqueue((30, () =>
            {
                var dialog = _hub.HeroAttributeDialog!;
                var top = dialog.Rows.Where(r => r.Transform.Parent == dialog.View.TopAttributeRoot).Select(r => r.GameObject.Name).ToList();
                var bottom = dialog.Rows.Where(r => r.Transform.Parent == dialog.View.BottomAttributeRoot).Select(r => r.GameObject.Name).ToList();
                Console.WriteLine("ATTRIBUTES " + top.Count + " " + top[0] + ".." + top[^1] + " | " + bottom.Count + " " + bottom[0] + ".." + bottom[^1]);
                Back();
            }));
            _steps.Enqueue((30, () => Console.WriteLine("AFTER attribute=" + (_hub.HeroAttributeDialog is not null) + " bag=" + (_hub.BagView is not null))));
            _steps.Enqueue((10, () => Save(_shot)));
            _steps.Enqueue((40, () => Press(_hub.BagView!.View.CloseButton!)));
            _steps.Enqueue((40, () =>
            {
                Console.WriteLine("BAGCLOSED bag=" + (_hub.BagView is not null) + " bar=" + (_hub.BottomEquippedBar is not null));
            }));
            foreach (var (name, button, open) in new (string, Func<Component>, Func<bool>)[]
                     {
                         ("shop", () => _hud.Shop, () => _hub.ShopView is not null),
                         ("vip", () => _hud.Vip, () => _hub.VipView is not null),
                         ("settings", () => _hud.Settings, () => _hub.SettingsDialog is not null),
                         ("rate", () => _hud.Rate, () => _hub.RateDialog is not null),
                     })
            {
                _steps.Enqueue((30, () =>
                {
                    Press(button());
                    Console.WriteLine("SCREEN " + name + " open=" + open());
                }));
                _steps.Enqueue((40, () => Back()));
                _steps.Enqueue((5, () => Console.WriteLine("SCREEN " + name + " closed=" + !open())));
            }

            _steps.Enqueue((20, () =>
            {
                _hub.OnDailyChestRewardsGranted([new MainBattleReward(MainBattleRewardType.MaxHp, 40, 0),
                    new MainBattleReward(MainBattleRewardType.HpRecovery, 2, 0)]);
                Console.WriteLine("QUEUED " + _hub.QueuedChestRewards);
            }));
            _steps.Enqueue((30, () => Back()));
            _steps.Enqueue((30, () => Back()));
            _steps.Enqueue((10, () =>
            {
                Console.WriteLine("REVEALS done=" + (_hub.ChestRewardView is null));
                _hub.Teardown();
                Console.WriteLine("TEARDOWN open=" + _hub.HasOpenScreens);
            }));
        }

        private static WeaponModel? Slot1() => PlayerManager.Instance.MainHeroModel?.GetWeaponByIndex(1);

        private static void Back()
        {
            if (Environment.GetEnvironmentVariable("BAGPROBE_DEBUG") is not null)
            {
                Console.WriteLine("STACK " + string.Join(",", UIManager.Instance.GetViewControllersExceptUITag([]).Select(c => c.UITag ?? "-")));
            }

            if (!UIManager.Instance.HandleBackKey())
            {
                Console.WriteLine("BACK unhandled");
            }
        }

        private void Save(string path)
        {
            if (!_renderer.TrySaveScreenshot(path))
            {
                Console.Error.WriteLine("ERROR screenshot not saved " + path);
            }
        }

        private static void Press(Component c)
        {
            var data = Down(c);
            if (data is not null)
            {
                Up(data);
            }
        }

        private static PointerEventData? Down(Component c)
        {
            var screen = Centre(c);
            var system = EventSystem.Current!;
            var data = new PointerEventData(system) { Button = PointerEventData.InputButton.Left, Position = screen, PressPosition = screen };
            var hits = new List<RaycastResult>();
            system.RaycastAll(data, hits);
            if (hits.Count == 0)
            {
                Console.WriteLine("MISS " + c.GameObject.Name + " " + screen);
                return null;
            }

            data.PointerCurrentRaycast = hits[0];
            data.PointerPressRaycast = hits[0];
            var target = hits[0].GameObject;
            if (Environment.GetEnvironmentVariable("BAGPROBE_DEBUG") is not null)
            {
                Console.WriteLine("HIT " + c.GameObject.Name + " -> " + target?.Name);
            }

            data.PointerPress = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
            data.EligibleForClick = true;
            return data;
        }

        private static void Up(PointerEventData data)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            var clicked = ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.PointerPressRaycast.GameObject);
            if (clicked is not null && clicked == data.PointerPress)
            {
                ExecuteEvents.Execute(clicked, data, ExecuteEvents.PointerClickHandler);
            }
        }

        private static Vector2 Centre(Component c)
        {
            var corners = new Vector3[4];
            ((RectTransform)c.Transform).GetWorldCorners(corners);
            var camera = UIRootManager.Instance.UICamera!;
            var a = camera.WorldToScreenPoint(corners[0]);
            var b = camera.WorldToScreenPoint(corners[2]);
            return new Vector2((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);
        }
    }
}

/// <summary>The HUD's menu buttons as a strip along the top, standing in for the battle HUD.</summary>
internal sealed class ProbeHud : ScriptBehaviour, IMainBattleHud
{
    public event Action? BagButtonClicked;

    public event Action? ShopButtonClicked;

    public event Action? VipButtonClicked;

    public event Action? SettingsButtonClicked;

    public event Action<WeaponModel, EquipmentDialogActionMode, int>? EquipmentDialogRequested;

    public event Action? HeroAttributeDialogRequested;

    public MainBattleEquipmentWorkflow Equipment { get; } = new();

    public Button Bag { get; private set; } = null!;

    public Button Shop { get; private set; } = null!;

    public Button Vip { get; private set; } = null!;

    public Button Settings { get; private set; } = null!;

    public Button Rate { get; private set; } = null!;

    public MainBattleScreenHub? Hub { get; set; }

    public static ProbeHud Create(Transform layer)
    {
        var strip = new GameObject("ProbeHud").AddComponent<RectTransform>();
        strip.SetParent(layer, false);
        strip.AnchorMin = new Vector2(0f, 1f);
        strip.AnchorMax = new Vector2(1f, 1f);
        strip.Pivot = new Vector2(0.5f, 1f);
        strip.SizeDelta = new Vector2(0f, 44f);
        strip.AnchoredPosition = new Vector2(0f, -4f);
        var hud = strip.GameObject.AddComponent<ProbeHud>();
        hud.Equipment.EquipmentDialogRequested += (w, m, i) => hud.EquipmentDialogRequested?.Invoke(w, m, i);
        hud.Equipment.HeroAttributeDialogRequested += () => hud.HeroAttributeDialogRequested?.Invoke();
        string[] names = ["BAG", "SHOP", "VIP", "SET", "RATE"];
        var buttons = new Button[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var rect = new GameObject(names[i]).AddComponent<RectTransform>();
            rect.SetParent(strip, false);
            rect.AnchorMin = new Vector2(i / (float)names.Length, 0f);
            rect.AnchorMax = new Vector2((i + 1) / (float)names.Length, 1f);
            rect.OffsetMin = new Vector2(3f, 0f);
            rect.OffsetMax = new Vector2(-3f, 0f);
            rect.GameObject.AddComponent<Image>().Color = new Color(0.16f, 0.3f, 0.45f, 0.9f);
            buttons[i] = rect.GameObject.AddComponent<Button>();
            var label = new GameObject("Label").AddComponent<RectTransform>();
            label.SetParent(rect, false);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.One;
            var text = label.GameObject.AddComponent<Text>();
            text.Text = names[i];
            text.FontSize = 15;
            text.Color = Color.White;
            text.Font = FontEngine.CreateFontAsset("DejaVu Sans", "Bold", 15);
            text.HorizontalAlignment = HorizontalAlignmentOptions.Center;
            text.VerticalAlignment = VerticalAlignmentOptions.Middle;
        }

        (hud.Bag, hud.Shop, hud.Vip, hud.Settings, hud.Rate) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        hud.Bag.OnClick.AddListener(() => hud.BagButtonClicked?.Invoke());
        hud.Shop.OnClick.AddListener(() => hud.ShopButtonClicked?.Invoke());
        hud.Vip.OnClick.AddListener(() => hud.VipButtonClicked?.Invoke());
        hud.Settings.OnClick.AddListener(() => hud.SettingsButtonClicked?.Invoke());
        hud.Rate.OnClick.AddListener(() => Console.WriteLine("RATE shown=" + hud.Hub?.TryShowRateDialog()));
        return hud;
    }
}

/// <summary>A plain back-key-closable panel standing in for the shop, VIP, tip and chest reveal screens.</summary>
internal sealed class ProbeScreen : PopupUIViewController<PopupUIView, IUIPresenter>
{
    private const string Path = "Probe/StandInScreen";
    private bool _closing;

    public static Action<string>? Printer { get; set; }

    public event Action? Closed;

    public override bool IsInteractive => true;

    public static void Register(ContentRegistry registry) => registry.Template(Path, root =>
    {
        root.AddComponent<PopupUIView>();
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.1f, 0.4f);
        rect.AnchorMax = new Vector2(0.9f, 0.6f);
        root.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.25f, 0.95f);
        var label = new GameObject("Label").AddComponent<RectTransform>();
        label.SetParent(rect, false);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 16;
        text.Color = Color.White;
        text.Font = FontEngine.CreateFontAsset("DejaVu Sans", "Bold", 16);
        text.HorizontalAlignment = HorizontalAlignmentOptions.Center;
        text.VerticalAlignment = VerticalAlignmentOptions.Middle;
    });

    public static BattleScreenHandle? Open(Transform parent, string title)
    {
        var screen = UIHelper.Show<ProbeScreen>(parent, Path, "Probe://" + title);
        if (screen is null)
        {
            return null;
        }

        screen.GameObject.GetComponentInChildren<Text>()!.Text = title;
        Printer?.Invoke("SHOWN " + title);
        return new BattleScreenHandle(screen, h => screen.Closed += h, h => screen.Closed -= h);
    }

    public override bool OnBackPressed()
    {
        if (!_closing)
        {
            _closing = true;
            Closed?.Invoke();
            DismissView(null);
        }

        return true;
    }
}
