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
/// Needs a display (xvfb-run); TENTACLE_ISLES_GAME names another build of the game to measure, and
/// TENTACLE_ISLES_RAW_MSAA=1 keeps the raw program's window at 4× multisampling where the game's has none.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class WindowBattleFrameBenchmark
{
    public const string RawFlag = "--raw-empty-frames";

    // the landing and the battle's first steps, then the frames measured
    private const int Skipped = 300;
    private const int Measured = 1000;

    private readonly List<(Frames Raw, Frames Game)> _pairs = [];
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
    }

    /// <summary>
    /// The raw program: the game's window size and flags (multisampled where the game's window is, or always with
    /// <paramref name="multisampled"/>), cleared frames as fast as they go.
    /// </summary>
    public static int RunRaw(int frames, string path, bool multisampled = false)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var msaa = multisampled || !RaylibHost.WithoutGpu() ? Raylib_cs.ConfigFlags.Msaa4xHint : 0;
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | msaa);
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

    private static Frames Read(string path)
    {
        var lines = File.ReadAllLines(path).Skip(Skipped).Select(l => l.Split(' ')).ToArray();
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
