using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace TentacleIsles.Bench;

/// <summary>
/// Process start to first frame shown: the game against a raw raylib program (this benchmark's own executable with
/// <see cref="RawFlag"/>) opening the same window. Each op starts the process and stops at the line it prints
/// after its first frame. Needs a display (xvfb-run) and a Release build of the game.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class FirstFrameBenchmark
{
    public const string RawFlag = "--raw-first-frame";
    private string _game = string.Empty;
    private string _home = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TentacleIsles.slnx")))
        {
            dir = dir.Parent;
        }

        _game = Path.Combine(dir?.FullName ?? ".", "src", "Game.Desktop", "bin", "Release", "net10.0", "TentacleIsles.dll");
        if (!File.Exists(_game))
        {
            throw new FileNotFoundException("build the game in Release first", _game);
        }

        _home = Path.Combine(Path.GetTempPath(), "ti-first-frame-" + Guid.NewGuid().ToString("N"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    public void RawProgram() => RunUntil(typeof(FirstFrameBenchmark).Assembly.Location, RawFlag, "first frame");

    /// <summary>The game with a warm user-data folder (its cache filled by the warm-up runs), as on a second start.</summary>
    [Benchmark]
    public void Game() => RunUntil(_game, null, "Window: first frame");

    private void RunUntil(string dll, string? argument, string marker)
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

        start.Environment["TENTACLE_ISLES_HOME"] = _home;
        using var seen = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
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
        var shown = seen.Wait(TimeSpan.FromSeconds(30));
        process.Kill();
        process.WaitForExit();
        if (!shown)
        {
            throw new InvalidOperationException(Path.GetFileName(dll) + " showed no first frame");
        }
    }

    /// <summary>The raw program: the game's window size and flags, one cleared frame, then a line.</summary>
    public static int RunRaw()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.Msaa4xHint);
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
