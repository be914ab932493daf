using System.Diagnostics;

namespace TestSupport;

/// <summary>Runs the store probe in a child process that commits its writes and then dies without cleaning up.</summary>
public static class StoreProbeRunner
{
    public static void WriteAndCrash(string home, string kind, string store)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbePath());
        start.ArgumentList.Add(kind);
        start.ArgumentList.Add(store);
        start.Environment[Engine.UserDataFolder.HomeVariable] = home;
        // no core dump for the deliberate crash
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";

        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(60_000), "the probe did not finish");
        Assert.Contains("written", stdout.Result, StringComparison.Ordinal);
        // FailFast ends the process abnormally; a clean exit would prove nothing
        Assert.NotEqual(0, child.ExitCode);
        _ = stderr.Result;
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
