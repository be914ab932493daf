using System.Globalization;
using System.Numerics;
using Bubble;
using Common.UI;
using Common.UI.View;
using Engine;
using Engine.Content;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.UI;
using MainBattle;
using MainBattle._3d.Entity.Nest;
using MainBattle.Business;
using MainBattle.Model;
using Shop;
using TestSupport;

namespace BubbleProbe;

/// <summary>
/// Starts the game in a window and, once its launch is through, puts three units (two monsters with rewards and
/// weaknesses, one hero) on moving plain transforms in front of the battle camera, an empty nest counting down and a
/// tip toast; prints BUBBLES with each bubble's screen centre, saves the first screenshot; then opens a chest reveal,
/// saves the second screenshot while the chest stands open, taps it and prints CLOSED with the number of Closed calls.
/// With --live it plays the launched battle instead: it empties a nest, takes the hero beside it and, once the camera
/// has caught up, prints where the hero's, the monsters' and the nest's bubbles and the map's arrow are, and saves
/// one screenshot; with --training as well the nest is the training post's, with its hundred refreshes a day, and
/// --window WxH sizes the window.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var shot = GameWindowProbe.Screenshot(args, "bubbleprobe.png");
        if (args.Contains("--live"))
        {
            return new GameWindowProbe("BubbleProbe", 392, 760, FrameLimit: 100_000)
                .WithWindow(args).Run<LiveDriver>(shot, (driver, renderer) => driver.Setup(renderer, shot, args.Contains("--training")));
        }

        return new GameWindowProbe("BubbleProbe", 392, 760, FrameLimit: 1200)
            .Run<Driver>((driver, renderer) => driver.Setup(renderer, shot),
                _ => File.Exists(shot) && File.Exists(ChestShot(shot)) ? 0 : 3);
    }

    public static string ChestShot(string shot) => Path.ChangeExtension(shot, null) + "-chest.png";

    private sealed class ProbeUnit : ScriptBehaviour, IHpBubbleUnit
    {
        public Transform? Eye;
        public Vector2 Offset;
        public float Phase;

        public MainBattleUnitModel? UnitModel { get; set; }

        public Vector3 HpBubbleOffset { get; set; } = new(0f, 0.8f, 0f);

        protected override void Update()
        {
            var t = Time.UnscaledTime + Phase;
            // held in front of the camera, which may still be settling on the hero: the swing stays inside the
            // window wherever the camera and the clock are when the picture is taken
            var eye = Eye!;
            var home = eye.Position + (eye.Forward * 9f) + (eye.Right * Offset.X) + (eye.Up * Offset.Y);
            Transform.Position = home + new Vector3(MathF.Sin(t * 1.3f) * 0.4f, 0f, MathF.Cos(t) * 0.4f);
            if (UnitModel is { } m && m.UnitGroup == MainBattleUnitGroup.Monster)
            {
                m.CurrentHp = 40 + (int)(50 * (0.5f + (0.5f * MathF.Sin(t * 2f))));
            }
        }
    }

    private sealed class ProbeNest : ScriptBehaviour, IRefreshBubbleNest
    {
        public bool ShouldShowRefreshBubble => true;

        public Vector3 RefreshBubbleOffset => new(0f, 0.6f, 0f);

        public MonsterNestRefreshState GetRefreshState() =>
            new(4, 1, true, MathF.Max(0.5f, 95f - Time.UnscaledTime), 120f);
    }

    private sealed class Driver : ScriptBehaviour
    {
        private readonly List<ProbeUnit> _units = [];
        private RaylibRenderer _renderer = null!;
        private string _shot = string.Empty;
        private int _frame;
        private int _closed;
        private ChestRewardViewController? _reveal;

        public void Setup(RaylibRenderer renderer, string shot)
        {
            _renderer = renderer;
            _shot = shot;
        }

        protected override void Update()
        {
            if (_frame == 0 && (App.ScenarioRouter.Instance.CurrentScenario is not MainBattleScenario ||
                                BubbleManager.Instance.IsPrewarming || Camera.Main is null))
            {
                return;
            }

            _frame++;
            switch (_frame)
            {
                case 2:
                    Build(Camera.Main!);
                    break;
                case 60:
                    foreach (var unit in _units)
                    {
                        var bubble = BubbleManager.Instance.GetHpBubble(unit)!;
                        var centre = Centre(bubble);
                        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "BUBBLE {0} {1:0} {2:0} {3}",
                            unit.GameObject.Name, centre.X, centre.Y, bubble.View.HpText!.Text));
                        // a tenth in from the bar's left end, where the coloured front is at any HP shown here
                        var bar = Corners(bubble.View.ProgressBar!);
                        Pixel("bar_" + unit.GameObject.Name, new Vector2(bar[0].X + ((bar[2].X - bar[0].X) * 0.1f),
                            (bar[0].Y + bar[2].Y) * 0.5f));
                    }

                    Save(_shot);
                    break;
                case 62:
                    EnsureEventSystem();
                    _reveal = ChestRewardViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Cover),
                        ChestRewardDisplayData.Attribute(ShopGoodsType.Chest2,
                            new MainBattleReward(MainBattleRewardType.HammerAttack, 120, 0)));
                    _reveal!.Closed += () => _closed++;
                    break;
                case > 62 when _reveal is { CanClose: true } && _frame < 1000:
                    var body = _reveal.View.Chest2!.Transform.Find("Body")!;
                    var corners = Corners(body.GameObject.GetComponent<Image>()!);
                    // between the lock and a band, on the Storm Chest's purple
                    Pixel("chest", new Vector2(corners[0].X + ((corners[2].X - corners[0].X) * 0.3f),
                        corners[0].Y + ((corners[2].Y - corners[0].Y) * 0.3f)));
                    Save(ChestShot(_shot));
                    ProbeUI.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.2f));
                    _frame = 1000;
                    break;
                case 1003:
                    Console.WriteLine("CLOSED " + _closed + " " + _reveal.Exists());
                    Application.Quit();
                    break;
            }
        }

        private void Build(Camera camera)
        {
            // the battle's HUD would cover the bubbles this probe reads
            if (App.ScenarioRouter.Instance.CurrentScenario is MainBattleScenario { UIDirector: { } hud })
            {
                hud.MainViewController?.GameObject.SetActive(false);
                hud.JoystickViewController?.GameObject.SetActive(false);
            }

            var eye = camera.Transform;
            var centre = eye.Position + (eye.Forward * 9f);
            var lit = new Material(Shader.Find(Shader.LitName)!) { Color = Color.White };
            var rows = new[]
            {
                ("Crab", MainBattleUnitGroup.Monster, "3_25", new[] { MainBattleAttackType.Axe, MainBattleAttackType.Knife }, new Color32(220, 90, 70, 255), new Vector3(-1.0f, 0.8f, 0f)),
                ("Squid", MainBattleUnitGroup.Monster, "7_4", new[] { MainBattleAttackType.Hammer }, new Color32(150, 90, 210, 255), new Vector3(1.1f, -0.6f, 0f)),
                ("Hero", MainBattleUnitGroup.Hero, string.Empty, Array.Empty<MainBattleAttackType>(), new Color32(80, 170, 90, 255), new Vector3(-0.9f, -1.4f, 0f)),
            };
            var id = 1;
            foreach (var (name, group, reward, weak, colour, offset) in rows)
            {
                var go = new GameObject(name);
                go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Sphere(0.45f, 20, 14, colour);
                go.AddComponent<MeshRenderer>().SharedMaterial = lit;
                var unit = go.AddComponent<ProbeUnit>();
                unit.Eye = eye;
                unit.Offset = new Vector2(offset.X, offset.Y);
                unit.Phase = id;
                var row = new MonsterModel(name, 100f, 1f, null)
                {
                    Reward = reward,
                    WeaknessTypes = weak,
                    ResistanceTypes = group == MainBattleUnitGroup.Monster ? [MainBattleAttackType.Hammer] : [],
                };
                var model = new MainBattleMonsterModel(id++, group, row) { MaxHp = 100 };
                model.CurrentHp = 85;
                unit.UnitModel = model;
                unit.Transform.Position = centre + (eye.Right * offset.X) + (eye.Up * offset.Y);
                _units.Add(unit);
                BubbleManager.Instance.ResumeHpBubble(unit);
            }

            var nest = new GameObject("Nest");
            nest.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box(0.6f);
            nest.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.LitName)!) { Color = new Color(0.55f, 0.4f, 0.25f) };
            nest.Transform.Position = centre + (eye.Right * 0.2f) + (eye.Up * 2.6f);
            BubbleManager.Instance.AddMonsterRefreshBubble(nest.AddComponent<ProbeNest>());
            PopupTipBubbleViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Common), "Unlock island 2 first", true);
        }

        private void Save(string path)
        {
            if (!_renderer.TrySaveScreenshot(path))
            {
                Console.Error.WriteLine("ERROR screenshot not saved: " + path);
            }
        }

        private static void EnsureEventSystem()
        {
            if (EventSystem.Current is null)
            {
                var events = new GameObject("EventSystem");
                DontDestroyOnLoad(events);
                events.AddComponent<EventSystem>();
            }
        }

        private static Vector2 Centre(Component c) => ProbeUI.Centre(c, UIRootManager.Instance.UICamera!);

        private static Vector3[] Corners(Component c) => ProbeUI.Corners(c, UIRootManager.Instance.UICamera!);

        private void Pixel(string name, Vector2 at) => ProbeUI.Pixel(_renderer, name, at);
    }
}
