using BenchmarkDotNet.Attributes;

namespace TentacleIsles.Bench;

/// <summary>
/// One headless frame of the launched battle: the director's per-frame work, the units, the hero, the camera and the
/// scenario's ad clock. The island-1 population as the game starts, and 500 monsters spread over every nest (the
/// grid keeps those of the far islands asleep). The hero stands untouchable, as after a respawn, so the frame stays
/// steady. Goals: 2 ms and 8 ms, no allocation once warm.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private LaunchedBattle? _battle;

    /// <summary>0: the battle as launched; otherwise monsters are added over every nest up to this many.</summary>
    [Params(0, 500)]
    public int Monsters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _battle = new LaunchedBattle();
        _battle.FillNests(_battle.Director.SceneEntityController!.MonsterNests, Monsters);

        // long enough for every agent to have planned, walked, paused and wandered again
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _battle?.Dispose();

    [Benchmark]
    public int Frame() => _battle!.Frame();
}
