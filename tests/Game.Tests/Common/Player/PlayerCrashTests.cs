using System.Diagnostics;
using System.Globalization;

namespace Game.Tests.Common.Player;

public sealed class PlayerCrashTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    [Fact]
    public void A_process_killed_while_recording_kills_keeps_every_reported_one_and_splits_none()
    {
        var home = new DirectoryInfo(Path.Combine(Path.GetTempPath(), "ti-player-crash-" + Guid.NewGuid().ToString("N")));
        home.Create();
        try
        {
            Run(home.FullName);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    private void Run(string home)
    {
        // where the kills land comes from this seed: TENTACLE_ISLES_SEED runs a failed round again
        var seed = TestSupport.HeadlessGame.EnvironmentSeed ?? Environment.TickCount;
        output.WriteLine("random seed " + seed);
        var random = new System.Random(seed);
        var monsters = (int)Check(home)["monsters"];
        var reported = 0;
        for (var round = 0; round < 6; round++)
        {
            reported += ApplyUntilKilled(home, random.Next(5, 120), random.Next(0, 8));

            // a fresh process opens the stores and finds at least every kill that returned, and nothing half-saved
            var values = Check(home);
            var summary = string.Join(' ', values.Select(p => p.Key + "=" + p.Value)) + " after " + reported +
                          " reported, random seed " + seed;
            Assert.Equal(3, values["version"]);
            // output the parent has not read yet may report more
            Assert.True(values["maxhp"] >= reported, summary);
            // each kill saves the last monster's respawn, the new one's death, an HP bonus, an attack and a weapon
            // level as one step: the monster waiting to respawn is the one of the last reward
            Assert.True(values["axe"] == values["maxhp"] && values["weapon2"] == values["maxhp"]
                && values["pending"] == (values["maxhp"] - 1) % monsters, summary);
            reported = (int)values["maxhp"];
        }

        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(home, "Prefs"), "*corrupt*"));
    }

    private static Dictionary<string, double> Check(string home) =>
        Run(home, "check").Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => Math.Round(double.Parse(p[1],
            CultureInfo.InvariantCulture)));

    /// <summary>
    /// Starts the probe, kills it <paramref name="delayMs"/> after it reported <paramref name="after"/> kills (so the
    /// kill lands anywhere in a step, not only just after a report), and returns how many it reported.
    /// </summary>
    private static int ApplyUntilKilled(string home, int after, int delayMs)
    {
        using var child = Process.Start(Start(home, "apply"))!;
        var stderr = child.StandardError.ReadToEndAsync();
        var count = 0;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("applied ", StringComparison.Ordinal))
            {
                count = int.Parse(line["applied ".Length..], CultureInfo.InvariantCulture);
                if (count >= after)
                {
                    Thread.Sleep(delayMs);
                    child.Kill();
                    break;
                }
            }
        }

        Assert.True(child.WaitForExit(Limit), "the probe did not end");
        Assert.True(count >= after, "the probe stopped early: " + stderr.Result);
        return count;
    }

    private static string Run(string home, string mode)
    {
        using var child = Process.Start(Start(home, mode))!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(Limit), "the probe did not finish");
        Assert.True(child.ExitCode == 0, "the probe failed: " + stderr.Result);
        return stdout.Result.Trim();
    }

    private static ProcessStartInfo Start(string home, string mode)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbePath());
        start.ArgumentList.Add(mode);
        start.Environment[global::Game.GameProduct.Info.HomeVariable] = home;
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        return start;
    }

    private static string ProbePath()
    {
        // .../tests/Game.Tests/bin/<configuration>/<tfm>/ → .../tests/PlayerProbe/bin/<configuration>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tests = here.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "PlayerProbe", "bin", here.Parent.Name, here.Name, "PlayerProbe.dll");
        Assert.True(File.Exists(path), "player probe not built at " + path);
        return path;
    }
}
