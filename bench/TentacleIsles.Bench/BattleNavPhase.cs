using System.Diagnostics;
using System.Globalization;
using Engine;

namespace TentacleIsles.Bench;

/// <summary>
/// The navigation phase timed inside whole headless frames of the launched battle, with monsters added to the
/// walkers' nests nearest the hero as <see cref="CrowdBenchmark.Piled"/> does. The phase is stamped by a hook that
/// runs last in the animation phase and one that runs after the navigation step; prints the median, the mean and
/// the 90th percentile of the kept frames in milliseconds.
/// </summary>
internal static class BattleNavPhase
{
    public const string Flag = "--nav-phase";

    public static int Run(int monsters, int frames)
    {
        using var battle = new LaunchedBattle();
        battle.FillNests(LaunchedBattle.NearestNests(battle.Director, walkersOnly: true), monsters);

        long start = 0;
        var kept = new List<double>(frames);
        var keep = false;
        // registered after the battle is up, so both run after the engine's own hooks of their phase
        using var before = PlayerLoop.Register(PlayerLoopPhase.Animation, () => start = Stopwatch.GetTimestamp());
        using var after = PlayerLoop.Register(PlayerLoopPhase.Navigation, () =>
        {
            if (keep)
            {
                kept.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        });

        // planned, walked, paused and wandered again, as the crowd bench warms up
        for (var i = 0; i < 600; i++)
        {
            battle.Frame();
        }

        keep = true;
        while (kept.Count < frames)
        {
            battle.Frame();
        }

        kept.Sort();
        var number = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(number,
            $"nav phase at {monsters} monsters over {frames} frames: median {kept[frames / 2]:0.000} ms, mean {kept.Average():0.000} ms, p90 {kept[frames * 9 / 10]:0.000} ms"));
        return 0;
    }
}
