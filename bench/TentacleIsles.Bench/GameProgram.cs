using System.Diagnostics;

namespace TentacleIsles.Bench;

/// <summary>The built game program and the way the window benchmarks start it and this benchmark's raw programs.</summary>
internal static class GameProgram
{
    /// <summary>The game's Release build in this checkout, or the one TENTACLE_ISLES_GAME names (to set builds side by side).</summary>
    public static string Locate()
    {
        if (Environment.GetEnvironmentVariable("TENTACLE_ISLES_GAME") is { Length: > 0 } named)
        {
            return File.Exists(named) ? named : throw new FileNotFoundException("no game build there", named);
        }

        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TentacleIsles.slnx")))
        {
            dir = dir.Parent;
        }

        var game = Path.Combine(dir?.FullName ?? ".", "src", "Game.Desktop", "bin", "Release", "net10.0", "TentacleIsles.dll");
        return File.Exists(game) ? game : throw new FileNotFoundException("build the game in Release first", game);
    }

    /// <summary>Starts <paramref name="dll"/> with <paramref name="arguments"/> and a home folder, output read.</summary>
    public static Process Start(string dll, string home, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["TENTACLE_ISLES_HOME"] = home;
        return Process.Start(start)!;
    }

    /// <summary>Runs to its end, draining its output.</summary>
    public static void RunToEnd(string dll, string home, params string[] arguments)
    {
        using var process = Start(dll, home, arguments);
        _ = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', arguments)} ended with {process.ExitCode}");
        }
    }
}
