using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// The engine's debug log. Every line goes to the console sink (when enabled) and to the listeners of
/// <see cref="Application.LogMessageReceivedThreaded"/> at once, and to <see cref="Application.LogMessageReceived"/>
/// on the main thread.
/// </summary>
public static partial class Debug
{
    /// <summary>Writes engine lines to standard error; tests and the headless host may switch it off.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Lowest severity written to the console; listeners always get every line.</summary>
    public static LogType ConsoleMinimum { get; set; } = LogType.Log;

    public static void Log(object? message, object? context = null) =>
        Write(LogType.Log, LogOption.None, Text(message), context);

    public static void LogWarning(object? message, object? context = null) =>
        Write(LogType.Warning, LogOption.None, Text(message), context);

    public static void LogError(object? message, object? context = null) =>
        Write(LogType.Error, LogOption.None, Text(message), context);

    public static void LogAssertion(object? message, object? context = null) =>
        Write(LogType.Assert, LogOption.None, Text(message), context);

    public static void LogException(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, LogOption.NoStacktrace, exception.GetType().Name + ": " + exception.Message,
            context, exception.StackTrace ?? string.Empty);
    }

    public static void LogFormat(string format, params object?[] args) =>
        Write(LogType.Log, LogOption.None, Format(format, args), null);

    public static void LogWarningFormat(string format, params object?[] args) =>
        Write(LogType.Warning, LogOption.None, Format(format, args), null);

    public static void LogErrorFormat(string format, params object?[] args) =>
        Write(LogType.Error, LogOption.None, Format(format, args), null);

    /// <summary>
    /// Formats <paramref name="format"/> with <paramref name="args"/> (so doubled braces turn single even with no
    /// arguments) and writes it at <paramref name="type"/>; <see cref="LogOption.NoStacktrace"/> suppresses the trace.
    /// </summary>
    public static void LogFormat(LogType type, LogOption option, object? context, string format, params object?[] args) =>
        Write(type, option, Format(format, args), context);

    private static string Text(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? string.Empty,
    };

    private static string Format(string format, object?[]? args) =>
        string.Format(CultureInfo.InvariantCulture, format ?? string.Empty, args ?? []);

    private static void Write(LogType type, LogOption option, string message, object? context, string? stackTrace = null)
    {
        _ = context;
        if (stackTrace is null)
        {
            // skip Debug's own frames so the trace starts at the caller
            stackTrace = option == LogOption.NoStacktrace ? string.Empty : new StackTrace(2, true).ToString();
        }

        WriteConsoleIfEnabled(type, message);
        Application.RaiseLogMessage(message, stackTrace, type);
    }

    internal static void WriteConsoleIfEnabled(LogType type, string message)
    {
        if (ConsoleEnabled && Rank(type) >= Rank(ConsoleMinimum))
        {
            WriteConsole(type, message);
        }
    }

    // Log < Warning < Assert < Error < Exception
    private static int Rank(LogType type) => type switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        LogType.Assert => 2,
        LogType.Error => 3,
        _ => 4,
    };

    private static readonly Lock ConsoleLock = new();

    private static void WriteConsole(LogType type, string message)
    {
        var tag = type switch
        {
            LogType.Log => "[log] ",
            LogType.Warning => "[warn] ",
            LogType.Assert => "[assert] ",
            LogType.Error => "[error] ",
            _ => "[exception] ",
        };
        lock (ConsoleLock)
        {
            Console.Error.WriteLine(tag + message);
        }
    }
}
