using System.Globalization;
using System.Numerics;
using Common.Business;
using Common.UI;
using Engine;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.UI;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.UI;
using TestSupport;
using ZamoUtils;

namespace HudProbe;

/// <summary>
/// Starts the game in a window and, once the launched battle is up with its HUD and hero, plays its own HUD: a mouse
/// drag on the joystick walks the battle's hero up and right on the screen, the keys walk it back; hits show in the readouts and the damage and
/// reward stacks; a weapon level-up shows its banner; the hero reaches island 2 and its banner plays; the mini-map
/// follows the hero over the real islands with its markers and is then expanded. Prints INPUT xtest|events, HERO start,
/// after the drag and after the keys as world x z pairs, DRAG first and mid-drag stick direction and the direction after release, KEYS the direction while
/// the keys are held, READOUT index text opacity, STACKS damage reward, BANNER island-shown weapon-up-shown (seen in
/// any frame after its show), MARKERS nests others, MAP projected expanded width height, DOTS shop vip (their red dots shown), PIXEL name r g b at chosen points; saves the mid-fight
/// picture to the screenshot path and the expanded map next to it ("-map" before the extension).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var shot = GameWindowProbe.Screenshot(args, "hudprobe.png");
        // a cap far beyond the run: the launch comes first, however long it takes; the driver quits when done
        return new GameWindowProbe("HudProbe", 392, 825, FrameLimit: 60000).WithWindow(args)
            .Run<Driver>(shot, (driver, renderer) => driver.Setup(renderer, shot));
    }

    private sealed class Driver : ScriptBehaviour
    {
        private RaylibRenderer _renderer = null!;
        private string _shot = string.Empty;
        private int _frame;
        private MainBattleUIDirector? _director;
        private MainBattleHeroEntityController? _hero;
        private Vector2 _move;
        private Vector2 _firstMove = new(float.NaN);
        private Vector3 _heroStart;
        private Vector3 _heroAfterDrag;
        private Vector2 _dragStart;
        private Vector2 _dragMove;
        private Vector2 _keyMove;
        private bool _real;
        private bool _mouseDown;
        // real seconds the map may take, the gate presentation included, before the run reports what it has
        private const float MapTimeLimitSeconds = 60f;

        // game seconds, the clock the readouts and stacks play on, from the last round of hits to the report and picture
        private const double ReportAfterSeconds = 0.35;

        private double _fightAt;
        private bool _reported;
        private Vector2 _mapButton;
        private int _mapPhase;
        private int _mapFrames;
        private float _mapWait;
        private bool _islandBanner;
        private bool _weaponBanner;

        public void Setup(RaylibRenderer renderer, string shot)
        {
            _renderer = renderer;
            _shot = shot;
        }

        protected override void Update()
        {
            if (_frame == 0)
            {
                // the launched battle, once its HUD is up and its hero bound; the launch takes what it takes
                if (App.ScenarioRouter.Instance.CurrentScenario is not MainBattleScenario { UIDirector: { } director }
                    || director.MainViewController is not { } hud || !hud.GameObject.ActiveInHierarchy
                    || director.MainHero is not { } hero || director.JoystickViewController is not { } joystick)
                {
                    return;
                }

                (_director, _hero) = (director, hero);
                joystick.DirectionChanged += v =>
                {
                    if (float.IsNaN(_firstMove.X))
                    {
                        _firstMove = v;
                    }

                    _move = v;
                };
                joystick.Released += () => _move = Vector2.Zero;
                // the hero stands until the stick moves it, so where it started is where the player left it
                hero.SuppressTargetingUntilControlMove();
            }

            _frame++;
            if (_frame > 95 && _director!.MainViewController?.View is { } shown)
            {
                // a banner plays for its own time on the game clock: seen once is shown, however slow the frames
                _islandBanner |= shown.IslandDataRoot!.GameObject.ActiveSelf;
                _weaponBanner |= shown.WeaponUpRoot!.GameObject.ActiveSelf;
            }

            if (_reported)
            {
                ExpandMap();
                return;
            }

            if (_fightAt > 0 && Time.TimeAsDouble - _fightAt >= ReportAfterSeconds)
            {
                // the round's readouts and stacks have faded in and not yet out, however fast the frames came
                Report();
                Save(_shot);
                _reported = true;
                return;
            }

            switch (_frame)
            {
                case 10:
                    _heroStart = _hero!.Transform.Position;
                    _dragStart = Centre(_director!.JoystickViewController!.View.TouchArea!) + new Vector2(0f, 140f);
                    _real = XTest.Available;
                    Mouse(_dragStart, down: true);
                    break;
                case > 10 and <= 70:
                    // a mouse drag to the right and up, past the knob's radius
                    var t = (_frame - 10) / 60f;
                    Mouse(_dragStart + new Vector2(90f, 40f) * MathF.Min(1f, t * 2f), down: _frame < 70);
                    if (_frame == 40)
                    {
                        _dragMove = _move;
                    }

                    break;
                case 72:
                    _heroAfterDrag = _hero!.Transform.Position;
                    Keys(true);
                    break;
                case 90:
                    _keyMove = _move;
                    Keys(false);
                    break;
                case 92:
                    // the readouts below are this script's hits alone: no fight of the hero's own until it is steered
                    _hero!.SuppressTargetingUntilControlMove();
                    break;
                case 95:
                    var end = _hero!.Transform.Position;
                    Print("INPUT {0}", _real ? "xtest" : "events");
                    Print("HERO {0:0.00} {1:0.00} {2:0.00} {3:0.00} {4:0.00} {5:0.00}", _heroStart.X, _heroStart.Z,
                        _heroAfterDrag.X, _heroAfterDrag.Z, end.X, end.Z);
                    Print("DRAG {0:0.00} {1:0.00} {2:0.00} {3:0.00}", _firstMove.Length(), _dragMove.X, _dragMove.Y, _move.Length());
                    Print("KEYS {0:0.00} {1:0.00}", _keyMove.X, _keyMove.Y);
                    Fight();
                    break;
                case 105:
                    Arrive();
                    break;
                case 115:
                    Fight();
                    _fightAt = Time.TimeAsDouble;
                    break;
            }
        }

        private void Fight()
        {
            IReadOnlyList<MainBattleAttackType> weak = [MainBattleAttackType.Axe];
            IReadOnlyList<MainBattleAttackType> resist = [MainBattleAttackType.Hammer];
            _director!.ShowHeroCauseDamage(new HeroCauseDamageInfo(1, new HugeNumber(1520), MainBattleAttackType.Axe, true,
                weak, null, null, null));
            _director.ShowHeroCauseDamage(new HeroCauseDamageInfo(2, new HugeNumber(87), MainBattleAttackType.Knife, false,
                null, null, null, null));
            _director.ShowHeroCauseDamage(new HeroCauseDamageInfo(3, new HugeNumber(12), MainBattleAttackType.Hammer, false,
                null, null, resist, null));
            _director.ShowHeroTakeDamage(new HeroTakeDamageInfo(new HugeNumber(34), false));
            _director.ShowHeroTakeDamage(new HeroTakeDamageInfo(default, true));
            _director.ShowMonsterReward(new MainBattleReward(MainBattleRewardType.MaxHp, new HugeNumber(25), 0));
            _director.ShowMonsterReward(new MainBattleReward(MainBattleRewardType.AxeAttack, new HugeNumber(3), 0));
            if (PlayerManager.Instance.WeaponModels is { Count: > 0 } owned)
            {
                _director.ShowWeaponUp(new MainBattleWeaponLevelUpInfo(owned[0].Id, owned[0].Level, owned[0].Level + 1));
            }
        }

        // island 2 opens on its boss's first kill; the hero then walks onto it
        private static void Arrive()
        {
            var manager = MainBattleManager.Instance;
            manager.TryUnlockIslandsByMonsterKill(112);
            manager.TryChangeCurrentIsland(2, manager.CurrentIslandId);
        }

        private void Report()
        {
            var view = _director!.MainViewController!.View;
            for (var i = 1; i <= 5; i++)
            {
                var node = view.GetCauseDamageNode(i)!;
                Print("READOUT {0} {1} {2:0.00}", i, node.IsShowing ? node.DamageText!.Text : "-", node.Opacity);
            }

            Print("STACKS {0} {1}", view.TakeDamageNodeContainer!.ActiveCount, view.MonsterRewardNodeContainer!.ActiveCount);
            Print("BANNER {0} {1}", _islandBanner, _weaponBanner);
            var map = view.MiniMapNode!;
            Print("MAPSTATE {0} {1} {2}", map.IsExpanded, map.IsTransitioning, map.MapBg!.SizeDelta);
            Print("MARKERS {0} {1}", map.MonsterNestMarkers.Count(m => m.IsVisible), map.SceneEntityMarkers.Count(m => m.GameObject.ActiveSelf));
            PixelAt("readout1", Centre((RectTransform)view.FirstWeaponCauseDamageNode!.Transform) + new Vector2(-20f * Scale(view), 0f));
            PixelAt("slot1", Centre((RectTransform)view.MainEquipmentNodes[0]!.Transform) + new Vector2(0f, -24f * Scale(view)));
            PixelAt("minimap", Centre(map.MapBg!));
            PixelAt("banner", Centre(view.IslandDataRoot!) + new Vector2(0f, -40f * Scale(view)));
            // island 2 reached on the install day: the free goods wait in the shop
            var shopDot = view.ShopButton!.GetComponentInChildren<RedDot.RedDotNode>(true)!;
            var vipDot = view.VipButton!.GetComponentInChildren<RedDot.RedDotNode>(true)!;
            Print("DOTS {0} {1}", shopDot.VisualRoot!.ActiveInHierarchy, vipDot.VisualRoot!.ActiveInHierarchy);
            PixelAt("shop_dot", Centre((RectTransform)shopDot.VisualRoot.Transform));
        }

        private static float Scale(MainBattleMainView view)
        {
            var rect = (RectTransform)view.Transform;
            var corners = Corners(rect);
            return (corners[2].X - corners[0].X) / rect.Rect.Width;
        }

        // the real mouse through the display when it can, else the joystick's pointer events for the same steps
        private void Mouse(Vector2 screen, bool down)
        {
            var joystick = _director!.JoystickViewController!;
            if (_real)
            {
                var window = Raylib_cs.Raylib.GetWindowPosition();
                XTest.MoveTo((int)(window.X + screen.X), (int)(window.Y + Screen.Height - screen.Y));
                if (down != _mouseDown)
                {
                    XTest.Button(down);
                }
            }
            else if (down && !_mouseDown)
            {
                Pointer(joystick.OnPointerDown, screen);
            }
            else if (down)
            {
                Pointer(joystick.OnDrag, screen);
            }
            else
            {
                Pointer(joystick.OnPointerUp, screen);
            }

            _mouseDown = down;
        }

        // the island's arrival plays its gate presentation, which holds the HUD's input: the tap waits for it, as a
        // player's would have to
        private void ExpandMap()
        {
            var map = _director!.MainViewController!.View.MiniMapNode!;
            _mapWait += Time.UnscaledDeltaTime;
            switch (_mapPhase)
            {
                case 0 when _director.IsMainBattleInputEnabled &&
                            (App.ScenarioRouter.Instance.CurrentScenario as MainBattleScenario)?.GateUnlockPresentation is not { IsPresenting: true }:
                    _mapButton = Centre((RectTransform)map.MapButton!.Transform);
                    Click(_mapButton, down: true);
                    (_mapPhase, _mapFrames) = (1, 0);
                    break;
                case 1 when ++_mapFrames >= 4:
                    Click(_mapButton, down: false);
                    (_mapPhase, _mapFrames) = (2, 0);
                    break;
                case 2 when map.IsExpanded && !map.IsTransitioning && ++_mapFrames >= 5:
                    _mapPhase = 3;
                    break;
            }

            if (_mapPhase == 3 || _mapWait > MapTimeLimitSeconds)
            {
                Print("MAP {0} {1} {2:0} {3:0}", map.HasValidMapProjection, map.IsExpanded, map.MapBg!.SizeDelta.X,
                    map.MapBg.SizeDelta.Y);
                PixelAt("map_centre", Centre(map.MapBg!));
                Save(Path.ChangeExtension(_shot, null) + "-map.png");
                Application.Quit();
                _mapPhase = 4;
            }
        }

        private void Click(Vector2 screen, bool down)
        {
            if (_real)
            {
                var window = Raylib_cs.Raylib.GetWindowPosition();
                XTest.MoveTo((int)(window.X + screen.X), (int)(window.Y + Screen.Height - screen.Y));
                XTest.Button(down);
            }
            else if (!down)
            {
                ProbeUI.Tap(screen);
            }
        }

        private void Keys(bool down)
        {
            if (_real)
            {
                XTest.Key('a', down);
                XTest.Key('s', down);
            }
        }

        private static void Pointer(Action<PointerEventData> send, Vector2 screen)
        {
            var data = new PointerEventData(EventSystem.Current)
            {
                PointerId = 0,
                Position = screen,
                PressPosition = screen,
                Button = PointerEventData.InputButton.Left,
            };
            send(data);
        }

        private void Save(string path)
        {
            if (!_renderer.TrySaveScreenshot(path))
            {
                Console.Error.WriteLine("ERROR screenshot not saved " + path);
            }
        }

        private void PixelAt(string name, Vector2 at) => ProbeUI.Pixel(_renderer, name, at);

        private static Vector2 Centre(RectTransform rect)
        {
            var corners = Corners(rect);
            return (corners[0] + corners[2]) * 0.5f;
        }

        private static Vector2[] Corners(RectTransform rect)
        {
            var world = new Vector3[4];
            rect.GetWorldCorners(world);
            var camera = UIRootManager.Instance.UICamera;
            return [.. world.Select(w => RectTransformUtility.WorldToScreenPoint(camera, w))];
        }

        private static void Print(string format, params object?[] args) =>
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, format, args));
    }
}
