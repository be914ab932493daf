using System.Diagnostics;
using App;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Hosting;
using Game;
using MainBattle;

namespace TentacleIsles.Bench;

/// <summary>
/// A fresh install launched headless on a clock that follows the wall clock, from the engine's boot to the battle
/// scenario being ready. The landing's own second is the floor; the simulated mediation starts within it.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class LaunchBenchmark
{
    private string? _home;

    [IterationSetup]
    public void Setup()
    {
        _home = LaunchedBattle.FreshInstall();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        if (_home is not null)
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [Benchmark]
    public int StartToBattleReady()
    {
        var wall = Stopwatch.StartNew();
        var content = GameContent.Register(new ContentRegistry());
        using var host = new HeadlessHost(content: content);
        GameStartup.Run();
        var last = 0.0;
        var frames = 0;
        while (ScenarioRouter.Instance.CurrentScenario is not MainBattleScenario)
        {
            if (wall.Elapsed.TotalSeconds > 30)
            {
                throw new TimeoutException("the battle was not ready within 30 s");
            }

            // frames of at least a millisecond, so the engine's clock never runs ahead of the wall's
            var now = wall.Elapsed.TotalSeconds;
            if (now - last < 1e-3)
            {
                Thread.Yield();
                continue;
            }

            host.Step(1, now - last);
            last = now;
            frames++;
        }

        return frames;
    }
}
