using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// One virtual X display per test process, started on first use and stopped at exit. Window tests run their child
/// programs on it instead of each starting xvfb-run: several test assemblies run at once, and concurrent
/// `xvfb-run -a` starts race for display numbers and trip over each other's clean-up.
/// </summary>
public static class VirtualDisplay
{
    public const string Screen = "1280x1024x24";

    private static readonly Lazy<string?> Started = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Set (to anything) to run as a machine without Xvfb would: the window tests then show as skipped.</summary>
    public const string OffVariable = "TENTACLE_TESTS_NO_XVFB";

    /// <summary>True when the Xvfb server is installed and not switched off through <see cref="OffVariable"/>.</summary>
    public static bool IsInstalled =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(OffVariable)) && FindOnPath("Xvfb") is not null;

    /// <summary>Ends the running test as skipped when there is no virtual display to run on, so the totals say it did
    /// not run; the test needs <c>[SkippableFact]</c> or <c>[SkippableTheory]</c>.</summary>
    public static void Require() =>
        Skip.IfNot(IsInstalled, "Xvfb is not installed (apt-get install xvfb); window tests need a virtual display");

    /// <summary>The display name (":N"), or null when no virtual display could be started.</summary>
    public static string? Name => IsInstalled ? Started.Value : null;

    /// <summary>Points the child at the virtual display (and away from any Wayland session).</summary>
    public static ProcessStartInfo Use(ProcessStartInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var name = Name ?? throw new InvalidOperationException("no virtual display: is Xvfb installed (apt-get install xvfb)?");
        info.Environment["DISPLAY"] = name;
        info.Environment.Remove("WAYLAND_DISPLAY");
        return info;
    }

    private static string? Start()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            return null;
        }

        var first = 200 + (Environment.ProcessId % 500);
        for (var n = first; n < first + 40; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            var info = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var arg in new[] { ":" + n, "-screen", "0", Screen, "-nolisten", "tcp", "-noreset" })
            {
                info.ArgumentList.Add(arg);
            }

            var server = Process.Start(info);
            if (server is null)
            {
                continue;
            }

            // the server's chatter is not ours to show, but its pipes must be drained
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();

            for (var wait = 0; wait < 100 && !server.HasExited; wait++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(server);
                    return ":" + n;
                }

                Thread.Sleep(50);
            }

            // lost the race for this number, or the server would not come up: try the next one
            Stop(server);
        }

        return null;
    }

    private static void Stop(Process server)
    {
        try
        {
            if (server.HasExited)
            {
                return;
            }

            // a polite stop lets the server remove its lock file and socket; a hard kill leaves them behind
            _ = SendSignal(server.Id, SigTerm);
            if (!server.WaitForExit(2000))
            {
                server.Kill();
                server.WaitForExit(2000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
}
