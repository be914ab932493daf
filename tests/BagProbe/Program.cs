using System.Numerics;
using Common.Business;
using Common.Model;
using Common.UI;
using Common.UI.View;
using Engine;
using Engine.Raylib.Rendering;
using Engine.UI;
using MainBattle;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.UI;
using MainBattle.UI.Screens;
using TestSupport;
using ZamoUI.UIManager;

namespace BagProbe;

/// <summary>
/// Starts the game in a window and, once the battle is up, drives its own HUD through the event system's raycasts:
/// the HUD's bag button opens the bag with its bottom bar, a weapon is tapped, equipped by tapping a bar slot and
/// pinned by a long press, its details show the evolve tip, the attribute dialog lists its groups; the HUD's shop,
/// VIP and settings buttons and the rate prompt open their screens, each closed with the back key; two chest reveals
/// play one after the other; then the battle's UI is left with screens open. Each step waits for what it needs, not
/// for a number of frames. It prints one line per step and saves the bag (the given path) and the equipment dialog
/// (the same path with "-dialog"). With "--taps" it runs only a player's quick taps instead: the real mouse clicks
/// the bag button with a press and release sent back to back, then the real Escape key is tapped the same way; then
/// the button is pressed, held and released (after each click it prints CLICKS tap|hold with the presses and releases
/// the engine saw and the clicks the HUD took); last the bag and its attribute dialog are opened with the real mouse
/// and Escape is tapped twice, 0.1 s apart; then the bag is clicked open and Escape tapped as soon as it is there,
/// while it still animates in. With
/// "--wheel" the real mouse wheel turns five notches down and two up over the shop's page, then over the attribute
/// list (WHEEL lines: how far each moved and how far it could). With "--texts" it walks the HUD, the bag, a weapon's
/// details and its evolve tip, the attributes, the shop with the locked chest's tip, the chances, VIP, settings, the
/// rate prompt, a reveal and every weapon's details, measuring the texts of each (TEXTS, OVERFLOW and COVERED lines)
/// and saving a picture of each screen. With "--lists" it owns every weapon and walks the bag, a weapon's details, the
/// attributes, the shop, the chances, VIP and settings with their lists scrolled to the end, reporting each part drawn
/// over, cut by its list or out of the window (ROWS, UNDER, CUT and OUTSIDE lines) and saving a picture of each.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var shot = GameWindowProbe.Screenshot(args, "bagprobe.png");
        var taps = args.Contains("--taps");
        var wheel = args.Contains("--wheel");
        var texts = args.Contains("--texts");
        var lists = args.Contains("--lists");
        // a cap far above what the script needs: the script ends the run itself
        return new GameWindowProbe("BagProbe", 392, 825, FrameLimit: 60000).WithWindow(args)
            .Run<Driver>(shot, (driver, renderer) => driver.Setup(renderer, shot, taps, wheel, texts, lists));
    }

    /// <summary>One step of the script: it runs once <see cref="Ready"/> holds and at least <see cref="Settle"/>
    /// seconds of game time passed since the step before.</summary>
    private sealed record Step(string Name, Func<bool> Ready, Action Act, float Settle = 0.1f);

    private sealed class Driver : ScriptBehaviour
    {
        // game seconds a step may wait for its condition before the run gives up
        private const float StepTimeout = 30f;
        // the show and dismiss animations take 0.2 s; screenshots wait well past them
        private const float Settled = 0.6f;
        private const uint EscapeKeysym = 0xff1b;

        private readonly Queue<Step> _steps = new();
        private RaylibRenderer _renderer = null!;
        private string _shot = string.Empty;
        private bool _taps;
        private bool _wheel;
        private bool _texts;
        private bool _lists;
        private float _elapsed;
        private bool _planned;
        private bool _done;
        private MainBattleUIDirector _director = null!;
        private MainBattleMainViewController _hud = null!;
        private MainBattleScreenHub _hub = null!;
        private PointerEventData? _held;
        private Component? _lastReveal;
        private Task? _leaving;
        private bool _counting;
        private int _presses;
        private int _releases;
        private int _clicks;
        private bool _pressedWhileOpening;

        public void Setup(RaylibRenderer renderer, string shot, bool taps, bool wheel, bool texts, bool lists)
        {
            _texts = texts;
            _lists = lists;
            _renderer = renderer;
            _shot = shot;
            _taps = taps;
            _wheel = wheel;
        }

        protected override void Update()
        {
            if (_done)
            {
                return;
            }

            if (!_planned)
            {
                // the launched battle, once its HUD is up and its hero bound
                if (App.ScenarioRouter.Instance.CurrentScenario is not MainBattleScenario { UIDirector: { } director }
                    || director.MainViewController is not { } hud || !hud.GameObject.ActiveInHierarchy
                    || director.MainHero is null)
                {
                    return;
                }

                (_director, _hud, _hub) = (director, hud, director.ScreenHub);
                _planned = true;
                if (_taps)
                {
                    PlanTaps();
                }
                else if (_wheel)
                {
                    PlanWheel();
                }
                else if (_texts)
                {
                    PlanTexts();
                }
                else if (_lists)
                {
                    PlanLists();
                }
                else
                {
                    Plan();
                }
            }

            CountEdges();
            // game time drives the screens' animations; while the game is paused, real time stands in
            _elapsed += Time.TimeScale > 0f ? Time.DeltaTime : Time.UnscaledDeltaTime;
            WatchReveals();
            if (_steps.Count == 0)
            {
                Finish();
                return;
            }

            var step = _steps.Peek();
            if (_elapsed < step.Settle || !step.Ready())
            {
                if (_elapsed > StepTimeout)
                {
                    Console.WriteLine("TIMEOUT " + step.Name);
                    Finish();
                }

                return;
            }

            _steps.Dequeue();
            step.Act();
            _elapsed = 0f;
        }

        private void Finish()
        {
            _done = true;
            Application.Quit();
        }

        private void Then(string name, Func<bool> ready, Action act, float settle = 0.1f) =>
            _steps.Enqueue(new Step(name, ready, act, settle));

        private void Then(string name, Action act, float settle = 0.1f) => Then(name, () => true, act, settle);

        private void Plan()
        {
            Then("open", () =>
            {
                // weapons beyond the one in the hand, so the bag has tiles; slot 1 stays the only open slot
                foreach (var reward in new[] { "7_2", "7_3", "7_6" })
                {
                    PlayerManager.Instance.TryApplyMonsterReward(reward, null);
                }

                Press(_hud.View.BagButton!);
                Console.WriteLine("OPEN bag=" + (_hub.BagView is not null) + " bar=" + (_hub.BottomEquippedBar is not null)
                    + " barLayer=" + _hub.BottomEquippedBar?.Transform.Parent?.GameObject.Name
                    + " bound=" + _hud.IsBagViewBound);
            });
            Then("tap tile", () => _hub.BagView is { Tiles.Count: > 0 }, () =>
            {
                var bag = _hub.BagView!;
                Console.WriteLine("TILES " + string.Join(",", bag.Tiles.Select(t => t.WeaponId)));
                Press(bag.Tiles[0]);
                Console.WriteLine("DIALOG " + _hub.EquipmentDialog?.EquipButtonText?.Text);
            }, Settled);
            Then("equip", () => _hub.EquipmentDialog is not null, () =>
            {
                Press(_hub.EquipmentDialog!.View.EquipButton!);
                Console.WriteLine("SELECTED " + _hub.BottomEquippedBar!.SelectedWeaponId + " " + _hub.BagView!.SelectedWeaponId);
                var selected = _hub.BottomEquippedBar!.SelectedWeaponId;
                Press(_hub.BottomEquippedBar!.Slots[0]);
                Console.WriteLine("EQUIPPED " + selected + " " + Slot1()?.Id + " hud=" + HudSlot1Level());
            }, Settled);
            Then("press", () => _hub.EquipmentDialog is null, () => _held = Down(_hub.BottomEquippedBar!.Slots[0]), Settled);
            // held past the long-press time of game seconds
            Then("release", () =>
            {
                ProbeUI.Up(_held!);
                // the release after a long press is no tap: no details open
                Console.WriteLine("PINNED " + Slot1()?.IsPinned + " mark=" + _hub.BottomEquippedBar!.Slots[0].Pin!.ActiveSelf
                    + " dialog=" + (_hub.EquipmentDialog is not null));
            }, ZamoUI.UIConfig.Config.LongPressDurationInSeconds + 0.4f);
            Then("details", () =>
            {
                Press(_hub.BottomEquippedBar!.Slots[0]);
                Console.WriteLine("DETAILS " + _hub.EquipmentDialog?.EquipButtonText?.Text + " " + _hub.EquipmentDialog?.EvolveProgress?.Text);
            }, Settled);
            Then("dialog shot", () => _hub.EquipmentDialog is not null, () => Save(Path.Combine(
                Path.GetDirectoryName(Path.GetFullPath(_shot))!, Path.GetFileNameWithoutExtension(_shot) + "-dialog.png")), Settled);
            Then("evolve", () =>
            {
                Press(_hub.EquipmentDialog!.View.EvolveButton!);
                Console.WriteLine("TIP " + (_hub.PopupTipBubble as PopupTipBubbleViewController)?.View.TitleText?.Text);
            });
            // the tip toast takes no back key; the first goes to the dialog
            Then("close dialog", Back);
            Then("attributes", () => _hub.EquipmentDialog is null, () => Press(_hub.BagView!.View.HeroAttributeButton!), Settled);
            Then("list attributes", () => _hub.HeroAttributeDialog is not null, () =>
            {
                var dialog = _hub.HeroAttributeDialog!;
                var top = dialog.Rows.Where(r => r.Transform.Parent == dialog.View.TopAttributeRoot).Select(r => r.GameObject.Name).ToList();
                var bottom = dialog.Rows.Where(r => r.Transform.Parent == dialog.View.BottomAttributeRoot).Select(r => r.GameObject.Name).ToList();
                Console.WriteLine("ATTRIBUTES " + top.Count + " " + top[0] + ".." + top[^1] + " | " + bottom.Count + " " + bottom[0] + ".." + bottom[^1]);
                Back();
            }, Settled);
            Then("bag shot", () => _hub.HeroAttributeDialog is null && _hub.PopupTipBubble is null, () =>
            {
                Console.WriteLine("AFTER attribute=" + (_hub.HeroAttributeDialog is not null) + " bag=" + (_hub.BagView is not null));
                Save(_shot);
            }, Settled);
            Then("close bag", () => Press(_hub.BagView!.View.CloseButton!));
            Then("bag closed", () => _hub.BagView is null && !Exists<MainBattle.UI.Bag.BottomEquippedBarController>(), () =>
                Console.WriteLine("BAGCLOSED bag=" + (_hub.BagView is not null) + " bar=" + (_hub.BottomEquippedBar is not null)
                    + " bound=" + _hud.IsBagViewBound + " ready=" + _director.IsGateUnlockPresentationReady()));
            foreach (var (name, open, isOpen) in new (string, Action, Func<bool>)[]
                     {
                         ("shop", () => Press(_hud.View.ShopButton!), () => _hub.ShopView is not null),
                         ("vip", () => Press(_hud.View.VipButton!), () => _hub.VipView is not null),
                         ("settings", () => Press(_hud.View.SettingsButton!), () => _hub.SettingsDialog is not null),
                         ("rate", () => Console.WriteLine("RATE shown=" + _director.TryShowRateDialog()), () => _hub.RateDialog is not null),
                     })
            {
                Then(name, () =>
                {
                    open();
                    Console.WriteLine("SCREEN " + name + " open=" + isOpen() + " ready=" + _director.IsGateUnlockPresentationReady());
                });
                Then(name + " back", isOpen, Back, Settled);
                Then(name + " closed", () => !isOpen(), () => Console.WriteLine("SCREEN " + name + " closed=True"));
            }

            Then("grant", () => _director.IsGateUnlockPresentationReady(), () =>
            {
                _hub.OnDailyChestRewardsGranted([new MainBattleReward(MainBattleRewardType.MaxHp, 40, 0),
                    new MainBattleReward(MainBattleRewardType.HpRecovery, 2, 0)]);
                Console.WriteLine("QUEUED " + _hub.QueuedChestRewards);
            }, Settled);
            foreach (var n in new[] { 1, 2 })
            {
                Then("reveal " + n, () => _hub.ChestRewardView is ChestRewardViewController { CanClose: true }, Back);
            }

            Then("revealed", () => _hub.ChestRewardView is null, () =>
                Console.WriteLine("REVEALS done=" + (_hub.QueuedChestRewards == 0)));
            // leave the battle's UI with screens still open
            Then("leave", () =>
            {
                Press(_hud.View.BagButton!);
                Press(_hud.View.ShopButton!);
                Console.WriteLine("LEAVING open=" + _hub.HasOpenScreens);
                _leaving = _director.Destroy();
            }, Settled);
            Then("left", () => _leaving is { IsCompleted: true }, () =>
                Console.WriteLine("TEARDOWN open=" + _hub.HasOpenScreens + " hud=" + (_director.MainViewController is not null)
                    + " bag=" + Exists<MainBattle.UI.Bag.BagViewController>() + " hudAlive=" + _hud.Exists()), Settled);
        }

        // presses and releases sent back to back from inside a frame reach the window within one event poll
        private void PlanTaps()
        {
            Then("aim", () =>
            {
                Console.WriteLine("INPUT " + (XTest.Available ? "xtest" : "none"));
                if (!XTest.Available)
                {
                    _steps.Clear();
                    return;
                }

                var at = Centre(_hud.View.BagButton!);
                var window = Raylib_cs.Raylib.GetWindowPosition();
                XTest.MoveTo((int)(window.X + at.X), (int)(window.Y + Screen.Height - at.Y));
            }, Settled);
            Then("click", () =>
            {
                _hud.BagButtonClicked += CountClick;
                StartCounting();
                XTest.Button(true);
                XTest.Button(false);
            }, Settled);
            Then("clicked", () => _hub.BagView is not null, () =>
                Console.WriteLine("CLICKED bag=True bar=" + (_hub.BottomEquippedBar is not null)), Settled);
            // long after the click, so a press reported twice would have come by now
            Then("counted", () => true, () => PrintCount("tap"), Settled);
            Escape();
            // the same button held for a good part of a second before its release
            Then("hold", () =>
            {
                StartCounting();
                XTest.Button(true);
            }, Settled);
            Then("release", () =>
            {
                XTest.Button(false);
            }, Settled);
            Then("held", () => _hub.BagView is not null, () => { }, Settled);
            Then("counted held", () => true, () => PrintCount("hold"), Settled);
            Escape();
            // the bag again with its attribute dialog on top, then two Escapes 0.1 s apart: the second comes while the
            // dialog still animates out, and closes the bag
            Then("reopen", () => ClickReal(_hud.View.BagButton!), Settled);
            Then("attributes", () => _hub.BagView is not null, () => ClickReal(_hub.BagView!.View.HeroAttributeButton!), Settled);
            Then("first escape", () => _hub.HeroAttributeDialog is not null, () =>
            {
                XTest.Key(EscapeKeysym, true);
                XTest.Key(EscapeKeysym, false);
            }, Settled);
            Then("second escape", () =>
            {
                // the dialog still animates out
                Console.WriteLine("BETWEEN attribute=" + Exists<MainBattle.UI.Bag.HeroAttributeDialogController>() + " bag=" + (_hub.BagView is not null));
                XTest.Key(EscapeKeysym, true);
                XTest.Key(EscapeKeysym, false);
            }, 0.1f);
            Then("both closed", () => !Exists<MainBattle.UI.Bag.HeroAttributeDialogController>() && _hub.BagView is null
                                       && !Exists<MainBattle.UI.Bag.BottomEquippedBarController>(),
                () => Console.WriteLine("DOUBLE attribute=False bag=False"));
            // the bag clicked with the real mouse and Escape tapped the moment it is there: the press comes while it opens
            Then("opening click", () => ClickReal(_hud.View.BagButton!), Settled);
            Then("opening escape", () => _hub.BagView is not null, () =>
            {
                var bag = _hub.BagView!;
                // still fading in when the hub lets go of it: the press came during the show animation
                bag.Closed += () => _pressedWhileOpening =
                    bag.GetComponentsInChildren<CanvasGroup>(true).Any(g => g.Alpha < 0.99f);
                XTest.Key(EscapeKeysym, true);
                XTest.Key(EscapeKeysym, false);
            }, 0f);
            Then("opening escaped", () => _hub.BagView is null && !Exists<MainBattle.UI.Bag.BagViewController>()
                                          && !Exists<MainBattle.UI.Bag.BottomEquippedBarController>()
                                          && _director.IsGateUnlockPresentationReady(),
                () => Console.WriteLine("OPENING whileOpening=" + _pressedWhileOpening + " bag=False bar=False ready=True"));
            Then("shot", () => Save(_shot), Settled);
        }

        private void Escape()
        {
            Then("escape", () =>
            {
                XTest.Key(EscapeKeysym, true);
                XTest.Key(EscapeKeysym, false);
            }, Settled);
            Then("escaped", () => _hub.BagView is null && !Exists<MainBattle.UI.Bag.BottomEquippedBarController>(), () =>
                Console.WriteLine("ESCAPED bag=False bar=False"));
        }

        private static void ClickReal(Component c)
        {
            var at = Centre(c);
            var window = Raylib_cs.Raylib.GetWindowPosition();
            XTest.MoveTo((int)(window.X + at.X), (int)(window.Y + Screen.Height - at.Y));
            XTest.Button(true);
            XTest.Button(false);
        }

        private void StartCounting() => (_presses, _releases, _clicks, _counting) = (0, 0, 0, true);

        private void CountClick() => _clicks++;

        // what the engine saw of the left button and what the HUD did with it
        private void CountEdges()
        {
            if (_counting)
            {
                _presses += Engine.InputSystem.Input.GetMouseButtonDown(0) ? 1 : 0;
                _releases += Engine.InputSystem.Input.GetMouseButtonUp(0) ? 1 : 0;
            }
        }

        private void PrintCount(string how) =>
            Console.WriteLine("CLICKS " + how + " presses=" + _presses + " releases=" + _releases + " clicks=" + _clicks);

        // every battle screen in turn, its texts measured against their boxes and a picture taken of each
        private void PlanTexts()
        {
            // every text inside the window but a label over a monster or a drop, which walks off the edge with it
            static void Measure(string screen) =>
                ProbeUI.ReportTextOverflows(screen, t => t.GetComponentInParent<WorldToUIFollower>(true) is null);

            void Look(string screen)
            {
                Measure(screen);
                Save(Path.ChangeExtension(_shot, null) + "-" + screen + ".png");
            }

            // one weapon beside the one in the hand: the quick-equip buttons of the other types show their locks
            Then("hud", () =>
            {
                PlayerManager.Instance.TryApplyMonsterReward("7_2", null);
                Look("hud");
                ProbeUI.ReportOverlaps("hud", HudPieces());
                Press(_hud.View.BagButton!);
            }, Settled);
            Then("bag", () => _hub.BagView is { Tiles.Count: > 0 }, () =>
            {
                Look("bag");
                Press(_hub.BagView!.Tiles[0]);
            }, Settled);
            Then("equipment", () => _hub.EquipmentDialog is not null, () =>
            {
                Look("equipment");
                Press(_hub.EquipmentDialog!.View.EvolveButton!);
            }, Settled);
            Then("evolve tip", () => _hub.PopupTipBubble is not null, () =>
            {
                Console.WriteLine("TIP " + (_hub.PopupTipBubble as PopupTipBubbleViewController)?.View.TitleText?.Text);
                Look("evolvetip");
                Back();
            }, 0.4f);
            Then("attributes", () => _hub.EquipmentDialog is null, () => Press(_hub.BagView!.View.HeroAttributeButton!), Settled);
            Then("attribute list", () => _hub.HeroAttributeDialog is not null, () =>
            {
                Look("attributes");
                Back();
            }, Settled);
            Then("bag closing", () => _hub.HeroAttributeDialog is null && _hub.PopupTipBubble is null, Back, Settled);
            Then("shop", () => _hub.BagView is null && !Exists<MainBattle.UI.Bag.BottomEquippedBarController>(),
                () => Press(_hud.View.ShopButton!), Settled);
            Then("shop list", () => _hub.ShopView is not null, () =>
            {
                Look("shop");
                // the Storm Chest waits for the third island: its tile tips
                var shop = (Shop.UI.ShopViewController)_hub.ShopView!;
                var storm = shop.GoodsNodes.First(n => n.ShopGoodsId == 103);
                ScrollIntoView(shop.View.ChestRoot!);
                Press(storm.BuyButton!);
            }, Settled);
            Then("locked tip", () => _hub.PopupTipBubble is not null, () =>
            {
                Console.WriteLine("TIP " + (_hub.PopupTipBubble as PopupTipBubbleViewController)?.View.TitleText?.Text);
                Look("chesttip");
                Press(((Shop.UI.ShopViewController)_hub.ShopView!).View.ChestChancesButton!);
            }, 0.4f);
            Then("chances", () => _hub.ChestChancesDialog is not null, () =>
            {
                Look("chances");
                Back();
            }, Settled);
            Then("chances closed", () => _hub.ChestChancesDialog is null, Back, Settled);
            foreach (var (name, open, isOpen) in new (string, Action, Func<bool>)[]
                     {
                         ("vip", () => Press(_hud.View.VipButton!), () => _hub.VipView is not null),
                         ("settings", () => Press(_hud.View.SettingsButton!), () => _hub.SettingsDialog is not null),
                         ("rate", () => _director.TryShowRateDialog(), () => _hub.RateDialog is not null),
                     })
            {
                Then(name, () => _hub.ShopView is null && !_hub.HasOpenScreens, open, Settled);
                Then(name + " look", isOpen, () =>
                {
                    Look(name);
                    Back();
                }, Settled);
                Then(name + " closed", () => !isOpen(), () => { }, Settled);
            }

            Then("reveal", () => _director.IsGateUnlockPresentationReady(), () =>
                _hub.OnDailyChestRewardsGranted([new MainBattleReward(MainBattleRewardType.MaxHp, 40, 0)]), Settled);
            Then("reveal look", () => _hub.ChestRewardView is ChestRewardViewController { CanClose: true }, () =>
            {
                Look("reveal");
                Back();
            }, Settled);
            // every weapon's details, the longest names included
            Then("all weapons", () => _hub.ChestRewardView is null, () =>
            {
                for (var id = 1; id <= 15; id++)
                {
                    PlayerManager.Instance.TryApplyMainBattleReward(
                        new MainBattleReward(MainBattleRewardType.WeaponLevelUp, new ZamoUtils.HugeNumber(id), id), _director.MainHero);
                }

                Press(_hud.View.BagButton!);
            }, Settled);
            for (var i = 0; i < 15; i++)
            {
                var index = i;
                Then("weapon " + index, () => _hub.BagView is not null && _hub.EquipmentDialog is null, () =>
                {
                    var weapons = PlayerManager.Instance.WeaponModels;
                    if (index < weapons.Count)
                    {
                        _hud.Equipment.OpenEquipmentView(weapons[index], EquipmentDialogActionMode.Equip, 0);
                    }
                }, Settled);
                Then("weapon " + index + " look", () => _hub.EquipmentDialog is not null || index >= PlayerManager.Instance.WeaponModels.Count, () =>
                {
                    if (_hub.EquipmentDialog is not null)
                    {
                        Measure("weapon" + PlayerManager.Instance.WeaponModels[index].Id);
                        Back();
                    }
                }, Settled);
            }

            Then("done", () => _hub.EquipmentDialog is null, () => Save(_shot), Settled);
        }

        // every screen with its lists moved to their end: each row and the screen's edges show whole, with nothing drawn
        // over them (the bag's bar stays under its dialogs), and a picture of each
        private void PlanLists()
        {
            void Look(string screen, Func<Component?> shown, Action? next)
            {
                Then(screen + " end", () => shown() is not null, () => ProbeUI.ScrollListsToEnd(shown()!.GameObject), Settled);
                Then(screen + " look", () => shown() is not null, () =>
                {
                    ProbeUI.ReportHiddenRows(screen, shown()!.GameObject);
                    Save(Path.ChangeExtension(_shot, null) + "-end-" + screen + ".png");
                    (next ?? Back)();
                }, Settled);
            }

            // every weapon owned with only the hand's slot open: the bag holds the most tiles it ever can
            Then("weapons", () =>
            {
                for (var id = 1; id <= 15; id++)
                {
                    PlayerManager.Instance.TryApplyMainBattleReward(
                        new MainBattleReward(MainBattleRewardType.WeaponLevelUp, new ZamoUtils.HugeNumber(id), id), _director.MainHero);
                }

                Press(_hud.View.BagButton!);
            }, Settled);
            // the last tile selected, as while the bar waits for a slot to put it on: it grows past its cell
            Then("select", () => _hub.BagView is { Tiles.Count: > 0 }, () => _hub.BagView!.SelectWeapon(_hub.BagView.Tiles[^1].WeaponId));
            Look("bag", () => _hub.BagView, () =>
            {
                _hub.BagView!.ClearSelectedWeapon();
                Press(_hub.BagView.Tiles[^1]);
            });
            Look("equipment", () => _hub.EquipmentDialog, null);
            Then("attributes", () => _hub.EquipmentDialog is null, () => Press(_hub.BagView!.View.HeroAttributeButton!), Settled);
            Look("attributes", () => _hub.HeroAttributeDialog, null);
            Then("bag closing", () => _hub.HeroAttributeDialog is null, Back, Settled);
            Then("shop", () => _hub.BagView is null && !Exists<MainBattle.UI.Bag.BottomEquippedBarController>(),
                () => Press(_hud.View.ShopButton!), Settled);
            Look("shop", () => _hub.ShopView, () =>
            {
                var shop = (Shop.UI.ShopViewController)_hub.ShopView!;
                ScrollIntoView(shop.View.ChestRoot!);
                Press(shop.View.ChestChancesButton!);
            });
            Look("chances", () => _hub.ChestChancesDialog, null);
            Then("shop closing", () => _hub.ChestChancesDialog is null, Back, Settled);
            Then("vip", () => _hub.ShopView is null && !_hub.HasOpenScreens, () => Press(_hud.View.VipButton!), Settled);
            Look("vip", () => _hub.VipView, null);
            Then("settings", () => _hub.VipView is null && !_hub.HasOpenScreens, () => Press(_hud.View.SettingsButton!), Settled);
            Look("settings", () => _hub.SettingsDialog, null);
            Then("done", () => _hub.SettingsDialog is null, () => Save(_shot), Settled);
        }

        // the HUD's pieces that must stand apart: the joystick at rest, the weapon slots with their readouts, the
        // buttons and the map
        private List<(string Name, RectTransform Rect)> HudPieces()
        {
            var view = _hud.View;
            var pieces = new List<(string, RectTransform)>();
            void Add(string name, Component? piece)
            {
                if (piece is not null && piece.GameObject.ActiveInHierarchy)
                {
                    pieces.Add((name, (RectTransform)piece.Transform));
                }
            }

            Add("joystick", _director.JoystickViewController?.View.TouchArea);
            for (var i = 0; i < view.MainEquipmentNodes.Count; i++)
            {
                Add("slot" + (i + 1), view.MainEquipmentNodes[i]);
            }

            // each slot's damage readout above it, shown while its weapon hits
            HeroCauseDamageNode?[] readouts =
            [
                view.FirstWeaponCauseDamageNode, view.SecondWeaponCauseDamageNode, view.ThirdWeaponCauseDamageNode,
                view.FourthWeaponCauseDamageNode, view.FifthWeaponCauseDamageNode,
            ];
            for (var i = 0; i < readouts.Length; i++)
            {
                Add("readout" + (i + 1), readouts[i]);
            }

            Add("bag", view.BagButton);
            Add("shop", view.ShopButton);
            Add("vip", view.VipButton);
            Add("settings", view.SettingsButton);
            Add("adreward", view.AdRewardButton);
            Add("map", view.MiniMapNode?.MapBg);
            return pieces;
        }

        private static void ScrollIntoView(GameObject section)
        {
            var content = (RectTransform)section.Transform.Parent!;
            var rect = (RectTransform)section.Transform;
            var top = -rect.AnchoredPosition.Y - rect.Rect.Height * (1f - rect.Pivot.Y);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, top - 4f);
        }

        // the real wheel over the shop's page and over the attribute list, five notches down then two up each
        private void PlanWheel()
        {
            Then("input", () =>
            {
                Console.WriteLine("INPUT " + (XTest.Available ? "xtest" : "none"));
                if (!XTest.Available)
                {
                    _steps.Clear();
                }
            });
            Then("shop", () => Press(_hud.View.ShopButton!));
            Wheel("shop", () => _hub.ShopView?.GetComponentInChildren<ScrollRect>());
            Then("shop back", () => _hub.ShopView is not null, Back, Settled);
            Then("bag", () => _hub.ShopView is null, () => Press(_hud.View.BagButton!), Settled);
            Then("attributes", () => _hub.BagView is not null, () => Press(_hub.BagView!.View.HeroAttributeButton!), Settled);
            Wheel("attributes", () => _hub.HeroAttributeDialog?.GetComponentInChildren<ScrollRect>());
            Then("shot", () => Save(_shot), Settled);
        }

        private void Wheel(string what, Func<ScrollRect?> list)
        {
            var start = 0f;
            Then(what + " aim", () => list() is { Content: not null }, () =>
            {
                var scroll = list()!;
                var at = Centre(scroll.Viewport ?? (RectTransform)scroll.Transform);
                var window = Raylib_cs.Raylib.GetWindowPosition();
                XTest.MoveTo((int)(window.X + at.X), (int)(window.Y + Screen.Height - at.Y));
                start = scroll.Content!.AnchoredPosition.Y;
            }, Settled);
            Then(what + " down", () => XTest.Wheel(5), Settled);
            Then(what + " moved", () => list() is not null, () =>
            {
                var scroll = list()!;
                var down = scroll.Content!.AnchoredPosition.Y - start;
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"WHEEL {what} down {down:0} of {scroll.Content.Rect.Height - (scroll.Viewport ?? (RectTransform)scroll.Transform).Rect.Height:0}"));
                start = scroll.Content.AnchoredPosition.Y;
                XTest.Wheel(-2);
            }, Settled);
            Then(what + " up", () => list() is not null, () =>
            {
                var scroll = list()!;
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"WHEEL {what} up {start - scroll.Content!.AnchoredPosition.Y:0}"));
                Save(Path.ChangeExtension(_shot, null) + "-" + what + ".png");
            }, Settled);
        }

        private void WatchReveals()
        {
            var reveal = _hub.ChestRewardView;
            if (reveal is ChestRewardViewController shown && !ReferenceEquals(reveal, _lastReveal))
            {
                Console.WriteLine("SHOWN REVEAL " + shown.View.RewardName?.Text + " " + shown.View.AttributeValue?.Text);
            }

            _lastReveal = reveal;
        }

        private static bool Exists<T>() where T : Component =>
            EngineObject.FindObjectsByType<T>(FindObjectsInactive.Include).Length > 0;

        private static WeaponModel? Slot1() => PlayerManager.Instance.MainHeroModel?.GetWeaponByIndex(1);

        private string? HudSlot1Level() => _hud.View.MainEquipmentNodes[0]?.LevelText?.Text;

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
                ProbeUI.Up(data);
            }
        }

        private static PointerEventData? Down(Component c)
        {
            if (ProbeUI.Aim(Centre(c), c.GameObject.Name) is not { } data)
            {
                return null;
            }

            if (Environment.GetEnvironmentVariable("BAGPROBE_DEBUG") is not null)
            {
                Console.WriteLine("HIT " + c.GameObject.Name + " -> " + data.PointerPressRaycast.GameObject?.Name);
            }

            return ProbeUI.Down(data);
        }

        private static Vector2 Centre(Component c) => ProbeUI.Centre(c, UIRootManager.Instance.UICamera!);
    }
}
