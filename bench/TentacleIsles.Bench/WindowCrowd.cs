using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using App;
using Engine;
using Engine.Raylib;
using Game;
using MainBattle;
using MainBattle._3d;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;

namespace TentacleIsles.Bench;

/// <summary>
/// The game in its window, hosted by this benchmark's executable as the game's program hosts it, with monsters
/// added to the nests nearest the hero once the battle is up (none for the base frame), and the hero standing
/// untouchable so the frames stay steady. Frame times are kept from a while after the crowd came, with the time
/// each frame spent before drawing, drawing the 3D passes and drawing the overlay.
/// </summary>
internal static class WindowCrowd
{
    public const string Flag = "--crowd-window";

    // frames after the crowd came before any is kept: its monsters plan, walk out and settle
    private const int Settle = 240;

    public static int Run(int monsters, int frames, string path, string? screenshot = null)
    {
        Application.Product = GameProduct.Info;
        Engine.Random.InitState(3);
        Engine.Debug.ConsoleEnabled = false;
        // outside the consent regions: a form nobody answers would hold the battle
        Platform.Plugin.DeviceBridge.SimCardRegion = "US";
        var content = Task.Run(static () => GameContent.Register(ContentRegistry.Current));
        RaylibDrawing? drawing = null;
        var log = new List<(double Wall, double Cpu, double Update, double Scene, double Overlay)>(frames);
        var clock = Stopwatch.StartNew();
        var (frameStart, preRender, overlay) = (0.0, 0.0, 0.0);
        var lastCpu = TimeSpan.Zero;
        var added = -1;
        var shown = 0;
        RaylibHost.Run(new RaylibHostOptions
        {
            Title = Application.ProductName,
            Sound = false,
            ScreenshotPath = screenshot,
            Uncapped = true,
            CreateRenderer = () =>
            {
                content.GetAwaiter().GetResult();
                drawing = new RaylibDrawing();
                drawing.Renderer.OverlayDrawing += () => overlay = clock.Elapsed.TotalMilliseconds;
                return drawing.Renderer;
            },
            Booted = () =>
            {
                foreach (var (shader, fragment) in GameShaders.UIPrograms)
                {
                    drawing?.UI.TryRegisterShader(shader, fragment);
                }

                PlayerLoop.Register(PlayerLoopPhase.PreRender, () => preRender = clock.Elapsed.TotalMilliseconds);
                GameStartup.Run();
            },
            FrameShown = () =>
            {
                var now = clock.Elapsed.TotalMilliseconds;
                var cpu = Environment.CpuUsage.TotalTime;
                if (added < 0 && ScenarioRouter.Instance.CurrentScenario is MainBattleScenario { TDDirector: { MainHero: { } hero } director })
                {
                    hero.SuppressTargetingUntilControlMove();
                    Fill(director, monsters);
                    added = shown;
                }

                if (added >= 0 && shown - added > Settle && log.Count < frames)
                {
                    log.Add((now - frameStart, (cpu - lastCpu).TotalMilliseconds, preRender - frameStart,
                        overlay - preRender, now - overlay));
                }

                if (log.Count >= frames)
                {
                    Application.Quit();
                }

                (frameStart, lastCpu) = (now, cpu);
                shown++;
            },
        });
        drawing?.Dispose();
        File.WriteAllLines(path, log.Select(f =>
            string.Create(CultureInfo.InvariantCulture, $"{f.Wall:0.###} {f.Cpu:0.###} {f.Update:0.###} {f.Scene:0.###} {f.Overlay:0.###}")));
        return 0;
    }

    // one monster per nest in turn, at the six nests nearest the hero, as a swarm piles up there
    private static void Fill(MainBattleTDDirector director, int total)
    {
        LaunchedBattle.AddMonsters(director, LaunchedBattle.NearestNests(director, walkersOnly: false), total);
        Console.WriteLine("crowd: " + director.CreatedUnits.Count(u => u is MainBattleMonsterEntityController) + " monsters");
    }
}
