using System.Diagnostics;
using System.Globalization;

namespace Game.Tests.Common.Player;

public sealed class PlayerCrashTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    [Fact]
    public void A_process_killed_while_applying_rewards_keeps_every_reported_reward()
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

    private static void Run(string home)
    {
        var random = new System.Random();
        var reported = 0;
        var (split, splitAxe) = (0d, 0d);
        for (var round = 0; round < 3; round++)
        {
            reported += ApplyUntilKilled(home, random.Next(5, 120));

            // a fresh process opens the store and finds at least every reward that returned, and nothing half-read
            var check = Run(home, "check");
            var values = check.Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => Math.Round(double.Parse(p[1],
                CultureInfo.InvariantCulture)));
            Assert.Equal(3, values["version"]);
            // output the parent has not read yet may report more; a kill costs at most the reward in flight
            Assert.True(values["maxhp"] >= reported, check + " after " + reported + " reported");
            // each step applies an HP bonus, an attack and a weapon level, in that order: a kill may split one step
            var (hpAhead, axeAhead) = (values["maxhp"] - values["weapon2"], values["axe"] - values["weapon2"]);
            Assert.InRange(hpAhead, split, split + 1);
            Assert.InRange(axeAhead, splitAxe, hpAhead);
            (split, splitAxe) = (hpAhead, axeAhead);
            reported = (int)values["maxhp"];
        }

        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(home, "Prefs"), "*corrupt*"));
    }

    /// <summary>Starts the probe, kills it once it reported <paramref name="after"/> rewards, and returns how many it reported.</summary>
    private static int ApplyUntilKilled(string home, int after)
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
