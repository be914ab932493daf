namespace Game.Desktop.Tests.Harness;

/// <summary>How a child run of the program ended, with everything it printed.</summary>
public sealed record ProcessResult(int ExitCode, string StdOut, string StdErr, bool TimedOut)
{
    public string AllOutput => StdOut + StdErr;

    /// <summary>Exit code and output, for assertion messages.</summary>
    public string Describe() =>
        $"exit {ExitCode}{(TimedOut ? " (timed out)" : string.Empty)}\n--- stdout ---\n{StdOut}\n--- stderr ---\n{StdErr}";
}
