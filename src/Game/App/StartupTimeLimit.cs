using System.Diagnostics;
using Platform;

namespace App;

/// <summary>
/// A limit on the wall clock, not on frame time: a run whose frames come fast (headless) or slow (a busy machine)
/// gives the workers the same time. While a question waits on the player the limit stands still.
/// </summary>
internal sealed class StartupTimeLimit(float seconds)
{
    private readonly long _start = Stopwatch.GetTimestamp();
    private readonly TimeSpan _waitedBefore = PlayerPrompts.Waited;

    public float Seconds { get; } = seconds;

    /// <summary>Real time since the start, less the time the player was asked something.</summary>
    public TimeSpan Counted => Stopwatch.GetElapsedTime(_start) - (PlayerPrompts.Waited - _waitedBefore);

    public bool IsOver => Counted.TotalSeconds > Seconds;
}
