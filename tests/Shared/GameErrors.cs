namespace TestSupport;

/// <summary>
/// The error lines the game wrote during a scenario, read where the game writes them: its console ("[error] " and
/// "[exception] " on standard error), its file log ("|E|" and "|F|" lines under the user data folder's Logs) or the
/// engine's log events in process. A scenario that plays as a player would see it writes none.
/// </summary>
public static class GameErrors
{
    private static readonly string[] NoFaults =
    [
        // the tracker writes its user-property traces at error level on purpose
        "==> SetUserProperty",
        // a machine with no installed font for one of the scripts: those texts go without the fallback
        "FontFallbackManager.SetFontDefaultFallback: Do NOT support language: ",
    ];

    /// <summary>True for the error-level lines that report no fault of the game.</summary>
    public static bool IsNoFault(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        return NoFaults.Any(t => line.Contains(t, StringComparison.Ordinal));
    }

    /// <summary>The error lines of a console text (a child game's standard error).</summary>
    public static IEnumerable<string> InConsole(string? text) =>
        Lines(text).Where(l => l.StartsWith("[error] ", StringComparison.Ordinal) || l.StartsWith("[exception] ", StringComparison.Ordinal))
            .Where(l => !IsNoFault(l));

    /// <summary>The error lines of every file log in the user data folder (the first line of each entry).</summary>
    public static IEnumerable<string> InFileLog(string home)
    {
        ArgumentNullException.ThrowIfNull(home);
        var folder = Path.Combine(home, "Logs");
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.GetFiles(folder, "*.log").Order(StringComparer.Ordinal)
            .SelectMany(f => Lines(ReadShared(f)))
            .Where(l => l.Contains("|E|", StringComparison.Ordinal) || l.Contains("|F|", StringComparison.Ordinal))
            .Where(l => !IsNoFault(l));
    }

    /// <summary>Both of a child game's records: its standard error and the file log in its folder.</summary>
    public static IEnumerable<string> OfChild(string? stderr, string home) => InConsole(stderr).Concat(InFileLog(home));

    /// <summary>Fails with every line unless there are none.</summary>
    public static void AssertNone(IEnumerable<string> errors, string scenario)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var all = errors.ToList();
        Assert.True(all.Count == 0, $"{scenario}: the game wrote {all.Count} error line(s):\n{string.Join('\n', all)}");
    }

    private static IEnumerable<string> Lines(string? text) =>
        (text ?? string.Empty).Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0);

    // the log may still be open in a game that has not quite ended
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
