/*
 * Drives the shop and VIP screens by a timetable of frame numbers. Main hands a Driver to the
 * window runner, whose Setup stores the renderer and screenshot path. Update then waits for the
 * battle and advances a counter, and Step looks the count up in one switch: a step taps or opens
 * something, and a later one prints or photographs the outcome. Purchases answer through events
 * that queue reward data, which ShowNextReveal takes out again. The steps share the view fields,
 * so their order matters: a view has to be opened by an earlier step before a later one reads it.
 */
using System.Globalization;
using System.Numerics;
using Common.Business;
using Common.UI;
using Common.UI.View;
using Engine;
using Engine.Raylib.Rendering;
using Engine.UI;
using MainBattle.Model;
using Shop;
using Shop.UI;
using TestSupport;
using Vip;
using Vip.UI;
using ZamoUI;

namespace ShopProbe;

/// <summary>
/// Starts the game in a window and, once the battle is up, plays the shop's and the VIP screen's main roads through
/// the event system's raycasts, standing in for the battle HUD that opens them: the shop with its groups (GROUPS,
/// TILE lines), a Tide Chest bought with diamonds and its reveal (REVEAL), the locked Storm Chest's tip (TIP), a free
/// attribute good claimed and its tile taken over by the paid tier (SWAP), the chances dialog (CHANCES), a Storm Chest
/// bought once the crown is open and its reveal (STORM, STORM_REVEAL), then the VIP screen paged (PAGE) and its daily
/// chest claimed (CLAIM) and its reveal (VIP_REVEAL). Screenshots: shop, reveal, tip, swap, chances, chests, storm, vip,
/// claimed, vipreveal (the given path with those suffixes).
/// </summary>
internal static class Program
{
    /// <summary>
    /// The exit code is whatever the runner returns; the findings themselves go out as tagged
    /// console lines and screenshots. The same path is given to the runner and to Setup, so the
    /// driver's pictures share its base name.
    /// </summary>
    private static int Main(string[] args)
    {
        var shot = GameWindowProbe.Screenshot(args, "shopprobe.png");
        return new GameWindowProbe("ShopProbe", 392, 800, FrameLimit: 900) { UIShaders = false }
            .Run<Driver>(shot, (driver, renderer) => driver.Setup(renderer, shot));
    }

    /// <summary>
    /// Holds the script and its state between frames. The gaps between case numbers are waiting
    /// time for layout, animation and event handling, so moving a step means checking that the one
    /// before it still has time to take effect.
    /// </summary>
    private sealed class Driver : ScriptBehaviour
    {
        /// <summary>
        /// Rewards waiting to be shown, oldest first. The shop's and the VIP chest's handlers fill
        /// it; ShowNextReveal empties it one entry per call.
        /// </summary>
        private readonly Queue<ChestRewardDisplayData> _reveals = new();
        private RaylibRenderer _renderer = null!;
        private string _shot = string.Empty;
        /// <summary>
        /// The script's clock, not the engine's frame count: it stays 0 until the battle is up, and
        /// a step that must wait sets it back by one.
        /// </summary>
        private int _frame;
        private ShopViewController? _shop;
        private ChestChancesDialogController? _chances;
        private VipViewController? _vip;
        private ChestRewardViewController? _reveal;
        private PopupTipBubbleViewController? _tip;

        /// <summary>
        /// Has to run before the first step, since Save relies on both the renderer and the path.
        /// It also subscribes to the tip event early, so the tip raised by the tap on the locked
        /// chest is caught.
        /// </summary>
        public void Setup(RaylibRenderer renderer, string shot)
        {
            _renderer = renderer;
            _shot = shot;
            // the battle HUD shows the tips the bubble manager asks for; here the probe stands in for it
            // (its text is printed at once: on a slow machine the toast may have faded before a later frame)
            Bubble.BubbleManager.Instance.TipPopupRequested += (title, warning) =>
            {
                _tip = PopupTipBubbleViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Common), title, warning);
                Console.WriteLine("TIP " + (_tip.Exists() ? _tip!.View.TitleText?.Text : null));
            };
        }

        protected override void Update()
        {
            // The scenario is checked only while the count is 0. Once the script has begun it
            // carries on whatever the current scenario is.
            if (_frame == 0 && App.ScenarioRouter.Instance.CurrentScenario is not MainBattle.MainBattleScenario)
            {
                return;
            }

            _frame++;
            try
            {
                Step();
            }
            catch (Exception e)
            {
                // A missing tile or an unopened view ends up here, because First and the
                // null-forgiven fields throw. Quitting at once keeps later steps from running on a
                // broken state.
                Console.WriteLine("ERROR " + e);
                Application.Quit();
            }
        }

        private void Step()
        {
            var common = UIRootManager.Instance.GetLayer(UILayer.Common);
            switch (_frame)
            {
                case 3:
                    // the battle's own HUD and its screens step aside: this probe shows the shop, its reveals and tips itself
                    (App.ScenarioRouter.Instance.CurrentScenario as MainBattle.MainBattleScenario)?.UIDirector?.Destroy();
                    // The taps need an event system to carry them, so one is made if none is left
                    // after the HUD is gone. It is kept across scene loads.
                    if (EventSystem.Current is null)
                    {
                        var events = new GameObject("EventSystem");
                        DontDestroyOnLoad(events);
                        events.AddComponent<EventSystem>();
                    }

                    // a player who installed two days ago: the free goods are on offer
                    ZamoFramework.CommonPreferences.FreshInstallTime = DateTime.Now.AddDays(-2);
                    PlayerManager.Instance.AddDiamond(1000);
                    // Subscribed once on the manager, not on the view, so it also serves the
                    // purchase made in the second shop view opened at 180.
                    ShopManager.Instance.ChestRewardsGranted += OnChestRewards;
                    _shop = ShopViewController.Show(common, null);
                    // The dialog is opened on the first request only; the field stays set
                    // afterwards, which lets the step at 175 check that it has closed.
                    _shop!.ChestChancesRequested += () => _chances ??= ChestChancesDialogController.Show(common);
                    break;
                case 40:
                    ReportShop();
                    Save("shop");
                    break;
                case 42:
                    ProbeUI.Tap(Centre(Tile(101).BuyButton!));
                    break;
                case 44:
                    _reveal = ShowNextReveal();
                    break;
                case 70:
                    // the reveal takes a tap only once its chest has opened
                    if (_reveal.Exists() && !_reveal!.CanClose)
                    {
                        // Holds the script here: the count drops to 69 and the next Update raises
                        // it to 70, so this case runs again until the reveal can close. The check
                        // comes before the screenshot and tap, so neither happens on a held frame.
                        // With no reveal on screen the script moves on.
                        _frame--;
                        break;
                    }

                    Save("reveal");
                    ProbeUI.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.2f));
                    break;
                case 74:
                    Console.WriteLine("REVEAL_CLOSED " + !_reveal.Exists());
                    ScrollTo(_shop!.View.ChestRoot!);
                    break;
                case 76:
                    // the Storm Chest waits for the third island
                    ProbeUI.Tap(Centre(Tile(103).BuyButton!));
                    break;
                case 84:
                    Save("tip");
                    break;
                case 90:
                    ScrollTo(_shop!.View.DamageRoot!);
                    break;
                case 96:
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "FREE {0} {1} {2}", Tile(201).ShopGoodsId,
                        Tile(201).PriceValue!.Text, Tile(201).RedDotNode!.VisualRoot!.ActiveSelf));
                    ProbeUI.Tap(Centre(Tile(201).BuyButton!));
                    break;
                case 100:
                    // Found by its place, the first active tile in the damage grid, and not by id
                    // 201, because the claimed tile is expected to carry another goods id by now.
                    var axe = _shop!.GoodsNodes.First(n => n.GameObject.ActiveSelf
                                                           && n.Transform.Parent == _shop.View.DamageGridRoot);
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "SWAP {0} {1} {2}", axe.ShopGoodsId,
                        axe.PriceValue!.Text, axe.IsBuyAnimationPlaying));
                    Save("swap");
                    break;
                case 110:
                    ScrollTo(_shop!.View.ChestRoot!);
                    break;
                case 116:
                    ProbeUI.Tap(Centre(_shop!.View.ChestChancesButton!));
                    break;
                case 150:
                    foreach (var block in _chances!.View.ChestChanceNodes)
                    {
                        Console.WriteLine("CHANCES " + block!.ChestName!.Text + " " + string.Join(" ",
                            block.ChanceNodes.Where(n => n!.GameObject.ActiveSelf).Select(n => n!.ChanceValue!.Text)));
                    }

                    Save("chances");
                    ProbeUI.Tap(Centre(_chances.View.CloseButton!));
                    break;
                case 175:
                    Console.WriteLine("CHANCES_CLOSED " + !_chances.Exists());
                    _shop!.CloseView();
                    break;
                case 180:
                    // the shore's and the hollow's bosses fall: the crown opens the Storm Chest
                    MainBattle.Business.MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(112);
                    MainBattle.Business.MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(129);
                    // The earlier view was closed at 175, so the field must point to the new one
                    // before Tile and ScrollTo are used again.
                    _shop = ShopViewController.Show(common, null);
                    break;
                case 215:
                    ScrollTo(_shop!.View.ChestRoot!);
                    break;
                case 220:
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "STORM {0} {1} {2}", Tile(103).PriceValue!.Text,
                        Tile(104).PriceValue!.Text, Tile(103).BuyButton!.Interactable));
                    Save("chests");
                    ProbeUI.Tap(Centre(Tile(103).BuyButton!));
                    break;
                case 222:
                    _reveal = ShowNextReveal("STORM_REVEAL");
                    break;
                case 250:
                    if (_reveal.Exists() && !_reveal!.CanClose)
                    {
                        _frame--;
                        break;
                    }

                    Console.WriteLine("STORM_SHOWN " + _reveal?.View.RewardName?.Text);
                    Save("storm");
                    ProbeUI.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.2f));
                    break;
                case 254:
                    _shop!.CloseView();
                    break;
                case 280:
                    // Lifts the experience to the next multiple of 10 and then 60 further. From 23
                    // it adds 10 - 3 + 60 = 67 and reaches 90; from 20 it adds 70 and also reaches
                    // 90.
                    PlayerManager.Instance.AddVipExp(10m - PlayerManager.Instance.VipExp % 10m + 60m);
                    // the daily chest opens as the battle's screens open it
                    VipManager.Instance.DailyChestRewardsGranted += rewards =>
                    {
                        // A null list counts as empty, in which case the later step prints
                        // "VIP_REVEAL none".
                        foreach (var reward in rewards ?? [])
                        {
                            _reveals.Enqueue(ChestRewardDisplayData.Attribute(ChestLooks.VipDailyChest, reward));
                        }
                    };
                    _vip = VipViewController.Show(common, null);
                    break;
                case 320:
                    ReportVip("VIP");
                    Save("vip");
                    ProbeUI.Tap(Centre(_vip!.View.LeftButton!));
                    break;
                case 324:
                    ReportVip("PAGE");
                    ProbeUI.Tap(Centre(_vip!.View.VipDailyChest!));
                    break;
                case 330:
                    ReportVip("CLAIM");
                    Save("claimed");
                    _reveal = ShowNextReveal("VIP_REVEAL");
                    break;
                case 360:
                    if (_reveal.Exists() && !_reveal!.CanClose)
                    {
                        // The same hold as at 70, here keeping the program from quitting before
                        // the last reveal is ready to be photographed.
                        _frame--;
                        break;
                    }

                    Save("vipreveal");
                    Application.Quit();
                    break;
            }
        }

        private void OnChestRewards(ShopGoodsType type, IReadOnlyList<MainBattleWeaponLevelUpInfo> infos)
        {
            foreach (var info in infos)
            {
                // The lookup's result is not checked; the line printed for the reveal allows for a
                // missing weapon and leaves its rarity blank.
                PlayerManager.Instance.TryGetOwnedWeapon(info.WeaponId, out var weapon);
                _reveals.Enqueue(ChestRewardDisplayData.Equipment(type, weapon, info));
            }
        }

        /// <summary>
        /// Prints the tagged line and opens the reveal for the oldest queued reward. On an empty
        /// queue it prints "none" and returns null. Equipment is reported with its weapon id, old
        /// and new level and rarity, other kinds with the chest type alone.
        /// </summary>
        private ChestRewardViewController? ShowNextReveal(string tag = "REVEAL")
        {
            if (_reveals.Count == 0)
            {
                Console.WriteLine(tag + " none");
                return null;
            }

            var data = _reveals.Dequeue();
            Console.WriteLine(data.Kind != ChestRewardDisplayKind.Equipment
                ? tag + " " + data.ChestType
                : string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3} rarity {4}", tag,
                    data.WeaponLevelUpInfo.WeaponId, data.WeaponLevelUpInfo.PreviousLevel, data.WeaponLevelUpInfo.CurrentLevel,
                    data.Weapon?.Rarity));
            return ChestRewardViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Cover), data);
        }

        private void ReportShop()
        {
            var view = _shop!.View;
            // Prints one entry per group in the fixed order diamond, chest, damage, health,
            // defense: the number of goods nodes under it, or "-" when the group is hidden.
            Console.WriteLine("GROUPS " + string.Join(" ", new[]
            {
                view.DiamondRoot, view.ChestRoot, view.DamageRoot, view.HealthRoot, view.DefenseRoot,
            }.Select(r => r!.ActiveSelf ? r.Transform.GetComponentsInChildren<ShopGoodsNode>().Length.ToString(CultureInfo.InvariantCulture) : "-")));
            foreach (var node in _shop.GoodsNodes)
            {
                // Spaces in the price become underscores so that the line still splits into fields
                // at its spaces.
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "TILE {0} {1} {2}", node.ShopGoodsId,
                    node.PriceValue!.Text.Replace(' ', '_'), node.BuyButton!.Interactable));
            }

            Console.WriteLine("DIAMONDS " + view.DiamondValue!.Text);
        }

        /// <summary>
        /// Prints the same five fields under a different tag, so the lines before paging, after
        /// paging and after the claim can be compared. Bars part the fields, as the level labels
        /// are free text.
        /// </summary>
        private void ReportVip(string what)
        {
            var view = _vip!.View;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} {1}|{2}|{3}|{4}|{5}", what, view.VipLv!.Text,
                view.CurrentPageVipLv!.Text, _vip.BuffNodes.Count, view.VipDailyChestNode!.ActiveSelf,
                view.VipDailyChest!.Interactable));
        }

        /// <summary>
        /// Searches anew on each call because a tile's goods id can change during the run; throws
        /// when no tile carries the id.
        /// </summary>
        private ShopGoodsNode Tile(int id) => _shop!.GoodsNodes.First(n => n.ShopGoodsId == id);

        /// <summary>
        /// Moves the section's parent so that the section's top edge sits 4 units below the top.
        /// With an anchored Y of -300, a height of 200 and a pivot Y of 0.5, the top is 300 - 100 =
        /// 200 and the content goes to 196. The section must be a direct child of the scrolled
        /// content.
        /// </summary>
        private void ScrollTo(GameObject section)
        {
            var content = (RectTransform)section.Transform.Parent!;
            var rect = (RectTransform)section.Transform;
            var top = -rect.AnchoredPosition.Y - rect.Rect.Height * (1f - rect.Pivot.Y);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, top - 4f);
        }

        private void Save(string name)
        {
            // The "shop" picture takes the given path unchanged; others put their name before the
            // extension, so "out/a.png" gives "out/a-tip.png". A failed save is reported on the
            // error stream and the script goes on.
            var path = name == "shop" ? _shot : Path.ChangeExtension(_shot, null) + "-" + name + ".png";
            if (!_renderer.TrySaveScreenshot(path))
            {
                Console.Error.WriteLine("ERROR screenshot not saved " + name);
            }
        }

        private static Vector2 Centre(Component c) => ProbeUI.Centre(c, UIRootManager.Instance.UICamera!);
    }
}
