using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace TentacleIsles.Bench;

/// <summary>
/// Peak resident memory of a battle in the window against the raw raylib program's empty frames in the same window
/// (<see cref="WindowBattleFrameBenchmark"/>'s raw program). Each op runs the raw program and then the game with its
/// sound on, both for <see cref="Frames"/> frames, and reads each one's high-water mark (VmHWM) while it runs; the
/// pairs are printed at the end, with the game's over the raw's. Goal: 200 MiB at most for the game.
/// Needs a display (xvfb-run) and Linux's /proc; TENTACLE_ISLES_GAME names another build of the game to measure.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class PeakMemoryBenchmark
{
    // the landing, then a battle long enough for its caches and the collector to settle
    private const int Frames = 2000;

    private readonly List<(long Raw, long Game)> _pairs = [];
    private string _game = string.Empty;
    private string _home = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameProgram.Locate();
        _home = Path.Combine(Path.GetTempPath(), "ti-peak-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_home);
        // a first run fills the caches a player's earlier session would have
        GameProgram.RunToEnd(_game, _home, "--frames", "30");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_pairs.Count > 0)
        {
            Console.WriteLine("// peak RSS, MiB (raw empty frames | battle | battle over raw)");
            foreach (var (raw, game) in _pairs)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"//   {raw / 1024.0:0.0} | {game / 1024.0:0.0} | {(double)game / raw:0.00}x"));
            }
        }

        Directory.Delete(_home, recursive: true);
    }

    [Benchmark]
    public void RawThenBattle()
    {
        var frames = Frames.ToString(CultureInfo.InvariantCulture);
        var raw = PeakOf(typeof(PeakMemoryBenchmark).Assembly.Location, WindowBattleFrameBenchmark.RawFlag, frames,
            Path.Combine(_home, "raw.txt"));
        var game = PeakOf(_game, "--frames", frames);
        _pairs.Add((raw, game));
    }

    /// <summary>Runs the program to its end; answers its peak resident set in KiB, as last read before it ended.</summary>
    private long PeakOf(string dll, params string[] arguments)
    {
        using var process = GameProgram.Start(dll, _home, arguments);
        _ = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        var status = $"/proc/{process.Id}/status";
        long peak = 0;
        while (!process.WaitForExit(50))
        {
            peak = System.Math.Max(peak, HighWaterMark(status));
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', arguments)} ended with {process.ExitCode}");
        }

        return peak > 0 ? peak : throw new InvalidOperationException("no VmHWM read from " + status);
    }

    /// <summary>The peak resident size in kB a /proc status file gives, or 0 once the process is gone.</summary>
    internal static long HighWaterMark(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
            // it ended between two reads
        }

        return 0;
    }
}
