/*
 * Filters messages by one process-wide level and hands those that pass to the engine's log. D, I,
 * W and E each compare the level with their own threshold, then go through Write, which adds the
 * call site with FormatMsg and picks the stack trace option. CatchExceptionsWithinTasks feeds
 * unobserved task failures into E. FileLog reads LogLevel again when it receives engine lines, so
 * a level change affects both stages.
 */
using System.Runtime.CompilerServices;
using Engine;
using Debug = Engine.Debug;

namespace ZamoLog;

/// <summary>Levelled log of the libraries and the game; every line ends with the caller's file name and line.</summary>
public static class Log
{
    /// <summary>
    /// The numeric order is the filter: a message passes when the current level is at or below its
    /// own, and Disabled lies above them all. The plug-in receives these numbers too.
    /// </summary>
    public enum Level
    {
        Debug = 1,
        Info = 2,
        Warning = 3,
        Error = 4,
        Disabled = 5,
    }

    private static volatile Level _level = Level.Info;
    private static UnobservedHandler? _unobservedHandler;

    public static Level LogLevel
    {
        get => _level;
        set
        {
            _level = value;
            // the plug-in hears every write, also an unchanged one
            Platform.Plugin.Logger.setLogLevel((int)value);
        }
    }

    /// <summary>
    /// The compiler fills in filePath and lineNumber at the call site, so a wrapper must forward
    /// its own caller's values or its own position is logged.
    /// </summary>
    public static void D(string? msg, bool withStackTrace = false,
        [CallerFilePath] string filePath = "", [CallerLineNumber] int lineNumber = 0)
    {
        if (_level <= Level.Debug)
        {
            Write(LogType.Log, msg, withStackTrace, filePath, lineNumber);
        }
    }

    public static void I(string? msg, bool withStackTrace = false,
        [CallerFilePath] string filePath = "", [CallerLineNumber] int lineNumber = 0)
    {
        if (_level <= Level.Info)
        {
            // Info goes out at warning severity: the file log only keeps plain lines at Debug
            Write(LogType.Warning, msg, withStackTrace, filePath, lineNumber);
        }
    }

    public static void W(string? msg, bool withStackTrace = true,
        [CallerFilePath] string filePath = "", [CallerLineNumber] int lineNumber = 0)
    {
        if (_level <= Level.Warning)
        {
            Write(LogType.Warning, msg, withStackTrace, filePath, lineNumber);
        }
    }

    public static void E(string? msg, Exception? exception = null, bool withStackTrace = true,
        [CallerFilePath] string filePath = "", [CallerLineNumber] int lineNumber = 0)
    {
        if (_level > Level.Error)
        {
            return;
        }

        if (exception is not null)
        {
            msg += ", " + exception.Message;
        }

        Write(LogType.Error, msg, withStackTrace, filePath, lineNumber);
    }

    public static string FormatMsg(string? msg, string? filePath, int lineNumber)
    {
        // Write passes the result to LogFormat as the format, so braces in the message are
        // doubled: "{0}" becomes "{{0}}". The string.Format below inserts arguments verbatim and
        // leaves them doubled.
        var escaped = (msg ?? string.Empty).Replace("{", "{{", StringComparison.Ordinal)
            .Replace("}", "}}", StringComparison.Ordinal);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1}:{2})",
            escaped, FileName(filePath), lineNumber);
    }

    /// <summary>Turns exceptions that failed tasks left unobserved into error lines. Idempotent.</summary>
    public static void CatchExceptionsWithinTasks()
    {
        // Only the call that finds null stores its handler and subscribes; a later call gets the
        // stored handler back and skips the subscription.
        if (Interlocked.CompareExchange(ref _unobservedHandler, new UnobservedHandler(), null) is null)
        {
            TaskScheduler.UnobservedTaskException += _unobservedHandler!.Handle;
        }
    }

    public static Exception? GetFirstRealException(Exception? exception)
    {
        if (exception is not AggregateException aggregate)
        {
            return exception;
        }

        var flat = aggregate.Flatten();
        // An aggregate without inner exceptions is itself the only thing to report.
        if (flat.InnerExceptions.Count == 0)
        {
            return aggregate;
        }

        var current = flat.InnerExceptions[0];
        // Follows the chain to the root cause: an aggregate holding A, whose inner exception is B,
        // yields B.
        while (current.InnerException is not null)
        {
            current = current.InnerException;
        }

        return current;
    }

    private static void Write(LogType type, string? msg, bool withStackTrace, string filePath, int lineNumber)
    {
        Debug.LogFormat(type, withStackTrace ? LogOption.None : LogOption.NoStacktrace, null,
            FormatMsg(msg, filePath, lineNumber));
    }

    private static string FileName(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return string.Empty;
        }

        // caller paths may come from another OS: treat both slashes as separators
        var normalized = path.Replace('\\', '/');
        var cut = normalized.LastIndexOf('/');
        // "C:\src\Game.cs" gives "Game.cs"; a path without separators is kept whole.
        return cut < 0 ? normalized : normalized[(cut + 1)..];
    }

    private sealed class UnobservedHandler
    {
        public void Handle(object? sender, UnobservedTaskExceptionEventArgs e)
        {
            var real = GetFirstRealException(e.Exception);
            // The task's own stack goes into the message, so the engine's trace is turned off.
            E("Exception in Task: " + real?.StackTrace, real, false);
            e.SetObserved();
        }
    }
}
