using System.Diagnostics;
using System.Reflection;

namespace Game.Desktop.Tests.Harness;

/// <summary>Starts the built game as a child process, optionally inside a virtual display, and waits for it.</summary>
public static class GameProcess
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    /// <summary>True when a virtual display can be had (Xvfb installed).</summary>
    public static bool HasXvfb => TestSupport.VirtualDisplay.IsInstalled;

    /// <summary>The program's main assembly from the Game.Desktop build of this configuration.</summary>
    public static string GameDll
    {
        get
        {
            var fromBuild = typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "GameDesktopOutput")?.Value;
            var candidates = new List<string>();
            if (!string.IsNullOrEmpty(fromBuild))
            {
                candidates.Add(Path.Combine(fromBuild, "TentacleIsles.dll"));
            }

            // fallback: tests/Game.Desktop.Tests/bin/<Config>/<tfm>/ -> src/Game.Desktop/bin/<Config>/<tfm>/
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            if (here.Parent?.Parent?.Parent?.Parent?.Parent is { } root)
            {
                candidates.Add(Path.Combine(root.FullName, "src", "Game.Desktop", "bin", here.Parent.Name, here.Name,
                    "TentacleIsles.dll"));
            }

            return candidates.FirstOrDefault(File.Exists)
                ?? throw new FileNotFoundException("TentacleIsles.dll not built; looked in: " + string.Join(", ", candidates));
        }
    }

    /// <summary>Runs the game on the test process's virtual display (a 1280×1024 screen); <paramref name="gameDll"/>
    /// names a copy of the program to run instead of the build's.</summary>
    public static ProcessResult RunInVirtualDisplay(string home, IEnumerable<string> args, TimeSpan? timeout = null,
        string? gameDll = null)
    {
        var all = new List<string> { gameDll ?? GameDll };
        all.AddRange(args);
        return Start(DotnetHost, all, home, removeDisplay: false, timeout ?? DefaultTimeout, virtualDisplay: true);
    }

    /// <summary>
    /// Runs the game directly; with <paramref name="removeDisplay"/> the child sees no display. <paramref name="environment"/>
    /// sets variables of the child's, a null value taking one away (the home variable too). <paramref name="through"/>
    /// is a command the program is started by (another user's, another mount namespace's), which must exec it in place.
    /// </summary>
    public static ProcessResult Run(string home, IEnumerable<string> args, bool removeDisplay = false, TimeSpan? timeout = null,
        IReadOnlyDictionary<string, string?>? environment = null, IReadOnlyList<string>? through = null)
    {
        var (file, all) = Command(args, through);
        return Start(file, all, home, removeDisplay, timeout ?? DefaultTimeout, environment: environment);
    }

    private static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)
            ? host
            : FindOnPath("dotnet") ?? "dotnet";

    /// <summary>
    /// Starts the game directly and leaves it running, its output gathered, for a test that acts on it while it runs;
    /// disposing kills it if it is still running.
    /// </summary>
    public static RunningGame Launch(string home, IEnumerable<string> args, bool removeDisplay = false,
        IReadOnlyList<string>? through = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var (file, all) = Command(args, through);
        return new RunningGame(StartInfo(file, all, home, removeDisplay, virtualDisplay: false, environment));
    }

    private static (string File, List<string> Args) Command(IEnumerable<string> args, IReadOnlyList<string>? through)
    {
        var all = new List<string>();
        if (through is { Count: > 0 })
        {
            all.AddRange(through.Skip(1));
            all.Add(DotnetHost);
        }

        all.Add(GameDll);
        all.AddRange(args);
        return (through is { Count: > 0 } ? through[0] : DotnetHost, all);
    }

    private static ProcessResult Start(string file, IEnumerable<string> args, string home, bool removeDisplay, TimeSpan timeout,
        bool virtualDisplay = false, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var game = new RunningGame(StartInfo(file, args, home, removeDisplay, virtualDisplay, environment));
        return game.WaitForExit(timeout);
    }

    private static ProcessStartInfo StartInfo(string file, IEnumerable<string> args, string home, bool removeDisplay,
        bool virtualDisplay, IReadOnlyDictionary<string, string?>? environment)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment[Game.GameProduct.Info.HomeVariable] = home;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }
        if (virtualDisplay)
        {
            TestSupport.VirtualDisplay.Use(info);
        }

        if (removeDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }

        return info;
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
