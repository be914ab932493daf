using System.Collections.Concurrent;

namespace Engine;

/// <summary>Receives one engine log line: its text, its stack trace (empty when none) and its severity.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);

public static partial class Application
{
    private static readonly ConcurrentQueue<(string Message, string Stack, LogType Type)> PendingLogLines = new();

    /// <summary>Every log line, on the thread that wrote it, at once.</summary>
    public static event LogCallback? LogMessageReceivedThreaded;

    /// <summary>
    /// Every log line on the main thread: lines written on the main thread arrive at once, lines of other threads
    /// at the next frame (<see cref="DeliverPendingLogLines"/>).
    /// </summary>
    public static event LogCallback? LogMessageReceived;

    /// <summary>The main thread's managed id; 0 until the runtime claims a thread.</summary>
    public static int MainThreadId { get; internal set; }

    /// <summary>True on the main thread, and on any thread before a main thread was claimed.</summary>
    public static bool IsMainThread => MainThreadId == 0 || Environment.CurrentManagedThreadId == MainThreadId;

    internal static void RaiseLogMessage(string message, string stackTrace, LogType type)
    {
        Notify(LogMessageReceivedThreaded, message, stackTrace, type);
        if (LogMessageReceived is null)
        {
            return;
        }

        if (IsMainThread)
        {
            Notify(LogMessageReceived, message, stackTrace, type);
        }
        else
        {
            PendingLogLines.Enqueue((message, stackTrace, type));
        }
    }

    /// <summary>Hands lines written off the main thread to <see cref="LogMessageReceived"/>; the frame loop calls it.</summary>
    internal static void DeliverPendingLogLines()
    {
        while (PendingLogLines.TryDequeue(out var line))
        {
            Notify(LogMessageReceived, line.Message, line.Stack, line.Type);
        }
    }

    // Logging must never throw at the caller, and one broken listener must not silence the rest. The failure goes
    // to the console only: logging it would reach the same listener again.
    private static void Notify(LogCallback? listeners, string message, string stackTrace, LogType type)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
        {
            try
            {
                listener(message, stackTrace, type);
            }
            catch (Exception e)
            {
                Debug.WriteConsoleIfEnabled(LogType.Exception, "log listener failed: " + e);
            }
        }
    }
}
