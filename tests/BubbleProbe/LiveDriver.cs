using System.Globalization;
using System.Numerics;
using Bubble;
using Common.UI;
using Engine;
using Engine.Raylib.Rendering;
using Engine.UI;
using MainBattle;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.UI;
using MainBattle.UI.View;
using Manager;
using TestSupport;

namespace BubbleProbe;

/// <summary>
/// Plays the launched battle: kills the monsters of an island-1 nest that counts down before it refills, puts the
/// hero south of that nest, waits for the camera to settle over it, then prints the screen centres of the hero's,
/// the monsters' and the nest's bubbles, the map's arrow and a few pixels, saves the screenshot and quits. Every
/// step waits on the game's state, never on a frame count, and the run gives up with TIMEOUT after a generous cap.
/// </summary>
internal sealed class LiveDriver : ScriptBehaviour
{
    private const int FrameCap = 60 * 300;

    private RaylibRenderer _renderer = null!;
    private string _shot = string.Empty;
    private int _frames;
    private int _settled;
    private string _step = "launch";
    private MonsterNestEntityController? _nest;
    private bool _training;

    public void Setup(RaylibRenderer renderer, string shot, bool training)
    {
        _renderer = renderer;
        _shot = shot;
        _training = training;
    }

    protected override void Update()
    {
        if (++_frames > FrameCap)
        {
            Console.WriteLine("TIMEOUT " + _step);
            Application.Quit();
            Enabled = false;
            return;
        }

        if (App.ScenarioRouter.Instance.CurrentScenario is not MainBattleScenario
            {
                TDDirector: { MainHero: { } hero } director,
                UIDirector.MainViewController.View.MiniMapNode: { HasValidMapProjection: true } map,
            })
        {
            return;
        }

        switch (_step)
        {
            case "launch" when !BubbleManager.Instance.IsPrewarming && BubbleManager.Instance.GetHpBubble(hero) is not null:
                _nest = director.CreatedUnits.OfType<MainBattleMonsterEntityController>()
                    .Select(m => m.MonsterNest)
                    // not the training post unless asked for: it stands at the south shore, with no room south of it for
                    // the hero
                    .Where(n => n is { IslandId: 1, HasAliveMonsters: true } &&
                                n.RefreshMonsterModel is { PointType: not MainBattlePointType.SmallMonsterOrGroup } &&
                                (n.RefreshMonsterModel.Id == GameConsole.GameDevPageController.TestDummyMonsterId) == _training)
                    .OrderBy(n => Vector3.Distance(n!.Transform.Position, hero.Position))
                    .FirstOrDefault();
                if (_nest is null)
                {
                    Console.WriteLine("ERROR no nest to empty");
                    Application.Quit();
                    Enabled = false;
                    return;
                }

                foreach (var monster in _nest.AliveMonsters.ToList())
                {
                    director.AttackArrive(hero, new MainBattleAttackContext(MainBattleAttackType.Hammer, 1, 1e12, true),
                        monster);
                }

                _step = "emptying";
                break;
            case "emptying" when _nest.Exists() && BubbleManager.Instance.GetActiveMonsterRefreshBubble(_nest) is not null:
                // south of the nest, so the camera looking north sees both; at the training post, on its ground
                var spot = _nest.Transform.Position + (_training ? new Vector3(-1f, 0f, 0f) : new Vector3(0f, 0f, 5f));
                if (hero.Agent is { } agent && agent.IsAlive())
                {
                    agent.Warp(spot);
                }
                else
                {
                    hero.Transform.Position = spot;
                }

                _step = "moving";
                break;
            case "moving":
                var camera = CameraManager.Instance.MainCamera;
                var wanted = hero.Position + CameraManager.Instance.DefaultCameraPosition;
                _settled = Vector3.Distance(camera.Transform.Position, wanted) < 0.3f ? _settled + 1 : 0;
                if (_settled >= 20)
                {
                    Report(hero, map);
                    _step = "done";
                }

                break;
            case "done":
                Application.Quit();
                Enabled = false;
                break;
        }
    }

    private void Report(MainBattleHeroEntityController hero, MiniMapNode map)
    {
        var heroBubble = BubbleManager.Instance.GetHpBubble(hero)!;
        Line("HERO", Centre(heroBubble), heroBubble.View.HpText?.Text ?? "-");
        Bar("bar_hero", heroBubble);
        foreach (var monster in App.ScenarioRouter.Instance.CurrentScenario is MainBattleScenario { TDDirector: { } d }
                     ? d.CreatedUnits.OfType<MainBattleMonsterEntityController>()
                     : [])
        {
            if (BubbleManager.Instance.GetHpBubble(monster) is not MonsterHpBubbleController bubble ||
                bubble.View is not MonsterHpBubble view || !bubble.IsActiveAndEnabled)
            {
                continue;
            }

            var at = Centre(bubble);
            if (at.X <= 0 || at.Y <= 0 || at.X >= Screen.Width || at.Y >= Screen.Height)
            {
                continue;
            }

            var icons = view.WeaponResistanceTypeIcons.Count(i => i.Exists() && i.GameObject.ActiveSelf);
            Line("MONSTER", at, string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}",
                view.RewardNumber is { } r && r.GameObject.ActiveInHierarchy ? r.Text : "-",
                view.AttributeIcon is { Sprite: not null } a && a.GameObject.ActiveInHierarchy, icons));
            Bar("bar_monster", bubble);
        }

        var refresh = BubbleManager.Instance.GetActiveMonsterRefreshBubble(_nest)!;
        Line("REFRESH", Centre(refresh), (refresh.View.CdText?.Text ?? "-") + " " + refresh.GameObject.ActiveInHierarchy);
        var arrow = Centre(map.Player!);
        Line("ARROW", arrow, string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}",
            MainBattleManager.Instance.CurrentIslandId, map.IsExpanded, map.IsTransitioning, map.MapBg!.Rect.Size));
        // a ring just outside the arrow, whichever way it points, on the picture around it: the hero's island; a marker
        // may cover a point or two of it
        var arrowCorners = Corners(map.Player!);
        var reach = Vector2.Distance(new Vector2(arrowCorners[0].X, arrowCorners[0].Y),
            new Vector2(arrowCorners[2].X, arrowCorners[2].Y)) * 0.75f;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            Pixel("map_ring", arrow + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach));
        }

        if (!_renderer.TrySaveScreenshot(_shot))
        {
            Console.Error.WriteLine("ERROR screenshot not saved: " + _shot);
        }
    }

    // a few points along the bar's left part, where the coloured front is at any HP; another bubble may cover one
    private void Bar(string name, HpBubbleController bubble)
    {
        if (bubble.View.ProgressBar is not { } bar)
        {
            return;
        }

        var c = Corners(bar);
        foreach (var share in new[] { 0.1f, 0.25f, 0.4f })
        {
            Pixel(name, new Vector2(c[0].X + ((c[2].X - c[0].X) * share), (c[0].Y + c[2].Y) * 0.5f));
        }
    }

    private static void Line(string tag, Vector2 at, string rest) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} {1:0} {2:0} {3}", tag, at.X, at.Y, rest));

    private static Vector2 Centre(Component c) => ProbeUI.Centre(c, UIRootManager.Instance.UICamera!);

    private static Vector3[] Corners(Component c) => ProbeUI.Corners(c, UIRootManager.Instance.UICamera!);

    private void Pixel(string name, Vector2 at) => ProbeUI.Pixel(_renderer, name, at);
}
