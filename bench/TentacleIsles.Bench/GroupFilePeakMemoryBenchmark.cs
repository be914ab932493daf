using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace TentacleIsles.Bench;

/// <summary>
/// Peak resident memory of a headless start into the battle with a 1.5 GB sparse <c>Prefs/group.journal</c> against
/// the same start without one: the group file is read as a stream under a cap, so the two differ by little. Each op
/// starts both from a copy of one save and stops each once it reports a battle frame; the pairs are printed at the end. Goal: the start with the file within 10 %
/// of the one without. Needs Linux's /proc; TENTACLE_ISLES_GAME names another build of the game to measure.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class GroupFilePeakMemoryBenchmark
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    private readonly List<(long Without, long With)> _pairs = [];
    private string _game = string.Empty;
    private string _save = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameProgram.Locate();
        _save = Path.Combine(Path.GetTempPath(), "ti-group-peak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_save);
        _ = PeakInBattle(_save);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_pairs.Count > 0)
        {
            Console.WriteLine("// peak RSS, MiB (without group.journal | with 1.5 GB sparse | with over without)");
            foreach (var (without, with) in _pairs)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"//   {without / 1024.0:0.0} | {with / 1024.0:0.0} | {(double)with / without:0.000}x"));
            }
        }

        Directory.Delete(_save, recursive: true);
    }

    [Benchmark]
    public void WithoutThenWith() => _pairs.Add((PeakOf(withGroupFile: false), PeakOf(withGroupFile: true)));

    private long PeakOf(bool withGroupFile)
    {
        var home = _save + "-run";
        Copy(_save, home);
        try
        {
            var group = Path.Combine(home, "Prefs", "group.journal");
            if (withGroupFile)
            {
                File.Delete(group);
                using var stream = new FileStream(group, FileMode.Create, FileAccess.Write);
                stream.SetLength(1536L << 20);
            }

            return PeakInBattle(home);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Starts the game headless on the wall clock and stops it once it reports a frame of the battle; its peak
    /// resident set in KiB until then.
    /// </summary>
    private long PeakInBattle(string home)
    {
        using var process = GameProgram.Start(_game, home, "--headless", "--region", "US");
        _ = process.StandardError.ReadToEndAsync();
        var status = $"/proc/{process.Id}/status";
        long peak = 0;
        var inBattle = false;
        var reader = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (line.Contains("scene MainBattle", StringComparison.Ordinal))
                {
                    inBattle = true;
                    return;
                }
            }
        });
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!reader.IsCompleted && waited.Elapsed < Limit)
        {
            peak = System.Math.Max(peak, PeakMemoryBenchmark.HighWaterMark(status));
            Thread.Sleep(20);
        }

        peak = System.Math.Max(peak, PeakMemoryBenchmark.HighWaterMark(status));
        process.Kill();
        process.WaitForExit();
        return inBattle ? peak : throw new InvalidOperationException("the start did not reach the battle");
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }
}
