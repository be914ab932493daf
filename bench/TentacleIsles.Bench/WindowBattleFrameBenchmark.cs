using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Raylib;

namespace TentacleIsles.Bench;

/// <summary>
/// The battle's frame in the window against a raw raylib program's empty frame in the same window (same size and
/// flags), both uncapped. Each op runs the raw program and then the game, so the two share the machine's load as it
/// is; their frame times (the game's from its own --frame-times output, the battle frames after the landing) are
/// printed at the end as median and 99th percentile, with the game's over the raw's, for the frames' time and for
/// the processor time spent in them (which waits for a core on a busy machine do not inflate). Goal: 6× at most.
/// In the same op the battle runs again hosted by this executable (<see cref="WindowCrowd"/>) without and then with
/// monsters added at the nests nearest the hero, and each crowd's frame is printed over that round's base frame.
/// Needs a display (xvfb-run); TENTACLE_ISLES_GAME names another build of the game to measure,
/// TENTACLE_ISLES_RAW_MSAA=1 keeps the raw program's window at 4× multisampling where the game's has none, and
/// TENTACLE_ISLES_CROWDS lists the crowds added (default "100,500"; empty for none).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class WindowBattleFrameBenchmark
{
    public const string RawFlag = "--raw-empty-frames";

    // the landing and the battle's first steps, then the frames measured
    private const int Skipped = 300;
    private const int Measured = 1000;

    // frames kept of each crowd run, after it settled
    private const int CrowdMeasured = 400;

    private readonly List<(Frames Raw, Frames Game)> _pairs = [];
    private readonly List<(int Monsters, Frames Base, Frames Crowd)> _crowds = [];
    private string _game = string.Empty;
    private string _home = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameProgram.Locate();
        _home = Path.Combine(Path.GetTempPath(), "ti-battle-frame-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_home);
        // a first run fills the caches a player's earlier session would have
        GameProgram.RunToEnd(_game, _home, "--mute", "--frames", "30");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_pairs.Count > 0)
        {
            Console.WriteLine("// window battle frame, ms: median, p99 (raw empty frame | battle | battle over raw)");
            foreach (var (r, g) in _pairs)
            {
                Console.WriteLine("//   time " + Line(r.Wall, g.Wall) + "; processor time " + Line(r.Cpu, g.Cpu));
            }
        }

        if (_crowds.Count > 0)
        {
            Console.WriteLine("// window battle frame with monsters added, ms: median, p99 (base battle | with the crowd | crowd over base)");
            foreach (var (monsters, b, c) in _crowds)
            {
                Console.WriteLine($"//   +{monsters}: time " + Line(b.Wall, c.Wall) + "; processor time " + Line(b.Cpu, c.Cpu));
            }
        }

        Directory.Delete(_home, recursive: true);
    }

    [Benchmark]
    public void RawThenBattle()
    {
        var rawTimes = Path.Combine(_home, "raw.txt");
        var gameTimes = Path.Combine(_home, "game.txt");
        string[] raw = [RawFlag, (Skipped + Measured).ToString(CultureInfo.InvariantCulture), rawTimes];
        if (Environment.GetEnvironmentVariable("TENTACLE_ISLES_RAW_MSAA") == "1")
        {
            raw = [.. raw, "--msaa"];
        }

        GameProgram.RunToEnd(typeof(WindowBattleFrameBenchmark).Assembly.Location, _home, raw);
        GameProgram.RunToEnd(_game, _home, "--mute", "--frames", (Skipped + Measured).ToString(CultureInfo.InvariantCulture),
            "--frame-times", gameTimes);
        _pairs.Add((Read(rawTimes), Read(gameTimes)));

        var crowds = (Environment.GetEnvironmentVariable("TENTACLE_ISLES_CROWDS") ?? "100,500")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(n => int.Parse(n, CultureInfo.InvariantCulture))
            .ToArray();
        if (crowds.Length == 0)
        {
            return;
        }

        var self = typeof(WindowBattleFrameBenchmark).Assembly.Location;
        var measured = CrowdMeasured.ToString(CultureInfo.InvariantCulture);
        var baseTimes = Path.Combine(_home, "crowd-0.txt");
        GameProgram.RunToEnd(self, _home, WindowCrowd.Flag, "0", measured, baseTimes);
        var baseFrames = Read(baseTimes, 0);
        foreach (var monsters in crowds)
        {
            var crowdTimes = Path.Combine(_home, $"crowd-{monsters}.txt");
            GameProgram.RunToEnd(self, _home, WindowCrowd.Flag, monsters.ToString(CultureInfo.InvariantCulture), measured, crowdTimes);
            _crowds.Add((monsters, baseFrames, Read(crowdTimes, 0)));
        }
    }

    /// <summary>
    /// The raw program: the game's window size and flags (multisampled where the game's window is, or always with
    /// <paramref name="multisampled"/>), cleared frames as fast as they go.
    /// </summary>
    public static int RunRaw(int frames, string path, bool multisampled = false)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var flags = RaylibHost.WindowFlags(new RaylibHostOptions());
        Raylib_cs.Raylib.SetConfigFlags(multisampled ? flags | Raylib_cs.ConfigFlags.Msaa4xHint : flags);
        Raylib_cs.Raylib.InitWindow(450, 950, "Tentacle Isles");
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var (width, height) = WindowSize.FitPortrait(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        Raylib_cs.Raylib.SetWindowSize(width, height);
        Raylib_cs.Raylib.SetTargetFPS(0);
        var log = new FrameTimeLog();
        for (var i = 0; i < frames; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib_cs.Raylib.EndDrawing();
            log.FrameShown();
        }

        log.Write(path);
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    private static Frames Read(string path, int skipped = Skipped)
    {
        var lines = File.ReadAllLines(path).Skip(skipped).Select(l => l.Split(' ')).ToArray();
        return new Frames(
            [.. lines.Select(f => double.Parse(f[0], CultureInfo.InvariantCulture))],
            [.. lines.Select(f => double.Parse(f[1], CultureInfo.InvariantCulture))]);
    }

    /// <summary>Each frame's time and the processor time the process spent in it, in milliseconds.</summary>
    private sealed record Frames(double[] Wall, double[] Cpu);

    private static string Line(double[] raw, double[] game)
    {
        var (rm, r99) = (Percentile(raw, 0.5), Percentile(raw, 0.99));
        var (gm, g99) = (Percentile(game, 0.5), Percentile(game, 0.99));
        return string.Create(CultureInfo.InvariantCulture,
            $"{rm:0.00} {r99:0.00} | {gm:0.00} {g99:0.00} | {gm / rm:0.0}x {g99 / r99:0.0}x");
    }

    private static double Percentile(double[] values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted[System.Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }
}
