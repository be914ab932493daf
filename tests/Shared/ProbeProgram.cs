using System.Diagnostics;

namespace TestSupport;

/// <summary>Runs one of the small window programs under tests/ on the virtual display and hands back its output.</summary>
public static class ProbeProgram
{
    // generous: a probe alone takes seconds, but on a loaded machine a window's frames come slowly
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(6);

    /// <summary>Starts tests/<paramref name="name"/> with a screenshot path (and any further arguments); fails the
    /// test unless it exits 0.</summary>
    public static string Run(string name, string home, string screenshot, params string[] extraArgs) =>
        Run(name, home, ["--screenshot", screenshot, .. extraArgs]);

    /// <summary>Starts tests/<paramref name="name"/> with these arguments; fails the test unless it exits 0 without
    /// an error line from the game on its console or in its file log (other than those <paramref name="expectedError"/>
    /// accepts).</summary>
    public static string Run(string name, string home, IReadOnlyList<string> args, Func<string, bool>? expectedError = null)
    {
        var (exitCode, stdout, stderr) = RunToExit(name, home, args);
        Assert.True(exitCode == 0, $"{name} failed ({exitCode}): {stderr}\n{stdout}");
        GameErrors.AssertNone(GameErrors.OfChild(stderr, home).Where(e => expectedError?.Invoke(e) != true), name);
        return stdout;
    }

    /// <summary>Starts tests/<paramref name="name"/> with these arguments and hands back how it ended, whatever that was.</summary>
    public static (int ExitCode, string StdOut, string StdErr) RunToExit(string name, string home, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args.Prepend(PathOf(name)))
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment[Engine.UserDataFolder.HomeVariable] = home;
        // no core dump for a probe that crashes on purpose
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        VirtualDisplay.Use(start);
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(Limit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"{name} did not finish in {Limit.TotalMinutes} minutes\n{stdout.Result}");
        }

        return (child.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>.../tests/&lt;test project&gt;/bin/&lt;configuration&gt;/&lt;tfm&gt;/ → .../tests/&lt;name&gt;/bin/&lt;configuration&gt;/&lt;tfm&gt;/&lt;name&gt;.dll</summary>
    private static string PathOf(string name)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tests = here.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, name, "bin", here.Parent.Name, here.Name, name + ".dll");
        Assert.True(File.Exists(path), name + " not built at " + path);
        return path;
    }
}
