using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace TentacleIsles.Bench;

/// <summary>
/// Process start to first frame shown: the game against a raw raylib program (this benchmark's own executable with
/// <see cref="RawFlag"/>) opening the same window. Each op starts the process and stops at the line it prints
/// after its first frame; the process is ended outside the measure, as a bigger process takes longer to tear down.
/// Needs a display (xvfb-run) and a Release build of the game; TENTACLE_ISLES_GAME names another build to measure.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class FirstFrameBenchmark
{
    public const string RawFlag = "--raw-first-frame";
    private string _game = string.Empty;
    private string _home = string.Empty;
    private string? _coldHome;
    private Process? _running;
    private ManualResetEventSlim? _seen;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameProgram.Locate();
        _home = Path.Combine(Path.GetTempPath(), "ti-first-frame-" + Guid.NewGuid().ToString("N"));

        // one whole run to its end fills the user-data cache, as a player's earlier session did; the measured runs
        // are killed at their first frame, before the game has kept what it records
        GameProgram.RunToEnd(_game, _home, "--frames", "30");
    }

    [IterationCleanup]
    public void EndRun()
    {
        if (_running is { } process)
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
            _running = null;
        }

        _seen?.Dispose();
        _seen = null;
        if (_coldHome is { } cold && Directory.Exists(cold))
        {
            Directory.Delete(cold, recursive: true);
        }

        _coldHome = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EndRun();
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    public void RawProgram() => RunUntil(typeof(FirstFrameBenchmark).Assembly.Location, RawFlag, "first frame");

    /// <summary>The game with a warm user-data folder (its cache filled by a whole run in the set-up), as on a second start.</summary>
    [Benchmark]
    public void Game() => RunUntil(_game, null, "Window: first frame");

    /// <summary>The game with a user-data folder of its own that does not exist yet, as on a first start after install.</summary>
    [Benchmark]
    public void ColdGame() => RunUntil(_game, null, "Window: first frame",
        _coldHome = Path.Combine(Path.GetTempPath(), "ti-first-frame-cold-" + Guid.NewGuid().ToString("N")));

    private void RunUntil(string dll, string? argument, string marker, string? home = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        if (argument is not null)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["TENTACLE_ISLES_HOME"] = home ?? _home;
        var seen = _seen = new ManualResetEventSlim();
        var process = _running = new Process { StartInfo = start };
        DataReceivedEventHandler watch = (_, e) =>
        {
            if (e.Data?.Contains(marker, StringComparison.Ordinal) == true)
            {
                seen.Set();
            }
        };
        process.OutputDataReceived += watch;
        process.ErrorDataReceived += watch;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!seen.Wait(TimeSpan.FromSeconds(30)))
        {
            throw new InvalidOperationException(Path.GetFileName(dll) + " showed no first frame");
        }
    }

    /// <summary>The raw program: the game's window size and hints, one cleared frame, then a line.</summary>
    public static int RunRaw()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // the hints the game's window asks for on this machine (no multisampling without a GPU)
        Raylib_cs.Raylib.SetConfigFlags(Engine.Raylib.RaylibHost.WindowFlags(new Engine.Raylib.RaylibHostOptions()));
        Raylib_cs.Raylib.InitWindow(450, 950, "Tentacle Isles");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
        Console.WriteLine("first frame");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
