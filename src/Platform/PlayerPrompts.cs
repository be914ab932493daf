using System.Diagnostics;
using Engine;

namespace Platform;

/// <summary>
/// Questions put to the player that hold the game until they are answered (the consent form, the sign-in dialog),
/// and the real time such a question has been open in all. A limit on how long the game may take leaves that time
/// out: the player's thinking is not the game being slow. Safe from any thread.
/// </summary>
public static class PlayerPrompts
{
    private static readonly Lock Gate = new();
    private static int s_open;
    private static long s_openedAt;
    private static long s_closedTicks;
    private static int s_run;

    // a run's prompts go with it; one left open must not hold the next run's limits
    static PlayerPrompts() => EngineRuntime.StateReset += static () =>
    {
        lock (Gate)
        {
            CloseAll(Stopwatch.GetTimestamp());
            s_run++;
        }
    };

    /// <summary>Whether a question waits for the player now.</summary>
    public static bool IsOpen
    {
        get
        {
            lock (Gate)
            {
                return s_open > 0;
            }
        }
    }

    /// <summary>Real time during which at least one question was open, since the process started.</summary>
    public static TimeSpan Waited
    {
        get
        {
            lock (Gate)
            {
                var ticks = s_closedTicks + (s_open > 0 ? Stopwatch.GetTimestamp() - s_openedAt : 0);
                return TimeSpan.FromSeconds(ticks / (double)Stopwatch.Frequency);
            }
        }
    }

    /// <summary>Marks a question as open until the handle is disposed (once; later disposals do nothing).</summary>
    public static IDisposable Open()
    {
        lock (Gate)
        {
            if (s_open++ == 0)
            {
                s_openedAt = Stopwatch.GetTimestamp();
            }

            return new Handle(s_run);
        }
    }

    private static void CloseAll(long now)
    {
        if (s_open > 0)
        {
            s_closedTicks += now - s_openedAt;
        }

        s_open = 0;
    }

    private sealed class Handle(int run) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 1)
            {
                return;
            }

            lock (Gate)
            {
                if (run != s_run || s_open == 0)
                {
                    return;
                }

                if (--s_open == 0)
                {
                    s_closedTicks += Stopwatch.GetTimestamp() - s_openedAt;
                }
            }
        }
    }
}
