using System.Diagnostics;

namespace TestSupport;

/// <summary>Runs the store probe in a child process that commits its writes and then dies without cleaning up.</summary>
public static class StoreProbeRunner
{
    public static void WriteAndCrash(string home, string kind, string store)
    {
        using var child = Start(home, kind, store);
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(60_000), "the probe did not finish");
        Assert.Contains("written", stdout.Result, StringComparison.Ordinal);
        // FailFast ends the process abnormally; a clean exit would prove nothing
        Assert.NotEqual(0, child.ExitCode);
        _ = stderr.Result;
    }

    /// <summary>The probe started on the stores under <paramref name="home"/>, its output redirected.</summary>
    public static Process Start(string home, string kind, string argument)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbePath());
        start.ArgumentList.Add(kind);
        start.ArgumentList.Add(argument);
        start.Environment[Engine.UserDataFolder.HomeVariable] = home;
        // no core dump for the deliberate crash
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        return Process.Start(start)!;
    }

    private static string ProbePath()
    {
        // .../tests/<this project>/bin/<configuration>/<tfm>/ → .../tests/StoreProbe/bin/<configuration>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var configuration = here.Parent!.Name;
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "StoreProbe", "bin", configuration, tfm, "StoreProbe.dll");
        Assert.True(File.Exists(path), "store probe not built at " + path);
        return path;
    }
}
