using System.Globalization;
using System.Numerics;
using Common.Business;
using Common.UI;
using Engine;
using Engine.Content;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.UI;
using MainBattle;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Entity.World;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.UI;
using TestSupport;
using ZamoUtils;

namespace HudProbe;

/// <summary>
/// Starts the game in a window and, once the battle is up, plays its HUD through a scripted fight: the battle UI
/// director shows the HUD and the joystick; a hero walks where a mouse drag on the joystick steers it; hits show in
/// the readouts and the damage and reward stacks; a weapon level-up shows its banner; the hero reaches island 2 and
/// its banner plays; the mini-map follows with its markers and is then expanded. Prints HERO start and end positions,
/// DRAG first and last move, READOUT index text, STACKS damage reward, BANNER island-active weapon-up-active,
/// MAP projected expanded, DOTS shop vip (their red dots shown), PIXEL name r g b at chosen points; saves the mid-fight picture to the screenshot path and
/// the expanded map next to it ("-map" before the extension).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var shot = GameWindowProbe.Screenshot(args, "hudprobe.png");
        return new GameWindowProbe("HudProbe", 392, 825, FrameLimit: 1500)
            .Run<Driver>(shot, (driver, renderer) => driver.Setup(renderer, shot));
    }

    private sealed class Driver : ScriptBehaviour
    {
        private const float HeroSpeed = 3f;

        private RaylibRenderer _renderer = null!;
        private string _shot = string.Empty;
        private int _frame;
        private MainBattleUIDirector? _director;
        private MainBattleHeroEntityController? _hero;
        private Vector2 _move;
        private Vector2 _firstMove = new(float.NaN);
        private Vector3 _heroStart;
        private Vector2 _dragStart;
        private Vector2 _dragMove;
        private Vector2 _keyMove;
        private Vector3 _heroAfterDrag;
        private bool _real;
        private bool _mouseDown;

        public void Setup(RaylibRenderer renderer, string shot)
        {
            _renderer = renderer;
            _shot = shot;
        }

        protected override void Update()
        {
            if (_frame == 0 && App.ScenarioRouter.Instance.CurrentScenario is not MainBattleScenario)
            {
                return;
            }

            _frame++;
            if (_hero.Exists() && _move.LengthSquared() > 0.0001f)
            {
                // the hero walks against the stick's axes, as the battle camera looks back at it
                _hero.Transform.Position += new Vector3(-_move.X, 0f, -_move.Y) * HeroSpeed * Time.DeltaTime;
                _hero.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(-_move.X, -_move.Y), 0f, 0f);
            }

            switch (_frame)
            {
                case 2:
                    // the battle's own HUD and world go, so this probe's views and units are the only ones on screen
                    (App.ScenarioRouter.Instance.CurrentScenario as MainBattleScenario)?.UIDirector?.Destroy();
                    foreach (var name in new[] { MainBattleContent.SceneName, MainBattleScenario.AdditiveSceneName })
                    {
                        foreach (var root in SceneManager.GetSceneByName(name).GetRootGameObjects())
                        {
                            root.SetActive(root.Name == "Sun");
                        }
                    }

                    _director = new MainBattleUIDirector(-1, App.ScenarioIds.MainBattleScenario);
                    _director.Create();
                    break;
                case 5:
                    BuildWorld();
                    break;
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
                case 95:
                    Print("INPUT {0}", _real ? "xtest" : "events");
                    Print("HERO {0:0.00} {1:0.00} {2:0.00} {3:0.00} {4:0.00} {5:0.00}", _heroStart.X, _heroStart.Z,
                        _heroAfterDrag.X, _heroAfterDrag.Z, _hero!.Transform.Position.X, _hero.Transform.Position.Z);
                    Print("DRAG {0:0.00} {1:0.00} {2:0.00} {3:0.00}", _firstMove.Length(), _dragMove.X, _dragMove.Y, _move.Length());
                    Print("KEYS {0:0.00} {1:0.00}", _keyMove.X, _keyMove.Y);
                    Fight();
                    break;
                case 105:
                    Arrive();
                    break;
                case 115:
                    Fight();
                    break;
                case 138:
                    Report();
                    Save(_shot);
                    break;
                case 150:
                    _director!.MainViewController!.View.MiniMapNode!.MapButton!.TriggerClick();
                    break;
                case 185:
                    var map = _director!.MainViewController!.View.MiniMapNode!;
                    Print("MAP {0} {1} {2:0} {3:0}", map.HasValidMapProjection, map.IsExpanded, map.MapBg!.SizeDelta.X,
                        map.MapBg.SizeDelta.Y);
                    PixelAt("map_centre", Centre(map.MapBg!));
                    Save(Path.ChangeExtension(_shot, null) + "-map.png");
                    Application.Quit();
                    break;
            }
        }

        private void BuildWorld()
        {
            var lit = new Material(Shader.Find(Shader.LitName)!) { Color = new Color(0.95f, 0.45f, 0.6f) };
            var heroObject = new GameObject("Hero");
            heroObject.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Capsule(0.35f, 1.2f);
            heroObject.AddComponent<MeshRenderer>().SharedMaterial = lit;
            heroObject.Transform.Position = new Vector3(0f, 1.5f, 0f);
            _hero = heroObject.AddComponent<MainBattleHeroEntityController>();

            var a = new GameObject("MiniMapRangePointA").Transform;
            a.Position = new Vector3(-8f, 0f, -8f);
            var b = new GameObject("MiniMapRangePointB").Transform;
            b.Position = new Vector3(8f, 0f, 8f);
            var nests = new List<MonsterNestEntityController>();
            foreach (var (x, z, monsterId) in new[] { (3f, -3f, 101), (-3f, 2f, 112), (2f, 4f, 103) })
            {
                var nest = new GameObject("Nest").AddComponent<MonsterNestEntityController>();
                nest.Transform.Position = new Vector3(x, 0f, z);
                nest.RegisterMonsterModel(MainBattleManager.Instance.GetMonsterModel(monsterId));
                var monster = new GameObject("Monster").AddComponent<MainBattleMonsterEntityController>();
                monster.Transform.Position = nest.Transform.Position;
                nest.RegisterAliveMonster(monster);
                nests.Add(nest);
            }

            var gate = new GameObject("Gate").AddComponent<IslandGateEntityController>();
            gate.Transform.Position = new Vector3(-5f, 0f, -1f);
            var spring = new GameObject("Spring").AddComponent<HeroRespawnPointEntityController>();
            spring.Transform.Position = new Vector3(0f, 0f, 3f);
            var scene = new GameObject("BattleScene").AddComponent<MainBattleSceneEntityController>();
            scene.Configure(spring, a, b, nests, [gate]);

            _director!.BindMainHero(_hero);
            _director.BindJoystickMove(v =>
            {
                if (float.IsNaN(_firstMove.X))
                {
                    _firstMove = v;
                }

                _move = v;
            }, () => _move = Vector2.Zero);
            _director.BindMiniMap(_hero, scene);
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
            Print("BANNER {0} {1}", view.IslandDataRoot!.GameObject.ActiveSelf, view.WeaponUpRoot!.GameObject.ActiveSelf);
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

        private void Keys(bool down)
        {
            if (_real)
            {
                XTest.Key('d', down);
                XTest.Key('w', down);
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
