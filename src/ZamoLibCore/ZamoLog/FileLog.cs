using System.Text;
using Engine;
using NLog;
using NLog.Config;
using NLog.Targets.Wrappers;
using Debug = Engine.Debug;
using LogType = Engine.LogType;

namespace ZamoLog;

/// <summary>
/// Keeps the game's log on disk: every engine log line the current <see cref="Log.LogLevel"/> admits, plus
/// unhandled exceptions, goes to a daily file under the user data folder, archived into zip files by size.
/// Credential-like "key=value" pairs are masked before a line reaches the file (<see cref="Redaction"/>).
/// </summary>
public sealed partial class FileLog
{
    public const string TargetName = "fileLog";
    public const long DefaultArchiveAboveSize = 5_242_880;
    public const int DefaultMaxArchiveFiles = 7;
    public const string LineLayout = "|Async|${longdate}|${level:format=FirstCharacter}|${message} ${exception}";

    private static FileLog? _instance;

    private string _logDir = string.Empty;
    private LogFactory? _factory;
    private bool _callbacksRegistered;
    private volatile bool _initialized;

    public static FileLog Instance => _instance ??= new FileLog();

    /// <summary>The log folder; empty until <see cref="Initialize(string)"/>.</summary>
    public string LogDirectory => _logDir;

    public Logger? Logger { get; private set; }

    public bool IsInitialized => _initialized;

    /// <summary>Size in bytes above which the current file is archived; read when the file log starts.</summary>
    public long ArchiveAboveSize { get; set; } = DefaultArchiveAboveSize;

    /// <summary>Archives kept, the oldest removed first; read when the file log starts.</summary>
    public int MaxArchiveFiles { get; set; } = DefaultMaxArchiveFiles;

    /// <summary>Where the log archive may go; from the environment unless the game sets it.</summary>
    public LogUploadSettings UploadSettings { get; set; } = LogUploadSettings.FromEnvironment();

    /// <summary>Starts the file log in the user data folder.</summary>
    public void Initialize() => Initialize(Application.PersistentDataPath);

    public void Initialize(string externalDataPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(externalDataPath);
        _logDir = Path.Combine(externalDataPath, "Logs");
        InitializeLogManager();
        RegisterLogCallback();
    }

    /// <summary>Starts the logging framework; a folder that cannot be used leaves the file log off with an error line.</summary>
    public void InitializeLogManager()
    {
        _initialized = false;
        StopFactory();
        if (string.IsNullOrEmpty(_logDir))
        {
            Debug.LogError("File log: no log folder; call Initialize first.");
            return;
        }

        try
        {
            Directory.CreateDirectory(_logDir);
            StartFactory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _initialized = false;
            StopFactory();
            Debug.LogError("File log could not start in " + _logDir + ": " + e.Message);
        }
    }

    private void StartFactory()
    {
        var file = new ZipArchivingFileTarget
        {
            Name = TargetName,
            FileName = Path.Combine(_logDir, "game_${shortdate}.log"),
            Layout = LineLayout,
            Encoding = new UTF8Encoding(false),
            ArchiveOldFileOnStartup = true,
            MaxArchiveFiles = MaxArchiveFiles,
            ArchiveAboveSize = ArchiveAboveSize,
            ArchiveFileName = _logDir + "/game.{#}.zip",
        };
        var queued = new AsyncTargetWrapper(TargetName + "_async", file)
        {
            OverflowAction = AsyncTargetWrapperOverflowAction.Block,
        };
        var config = new LoggingConfiguration();
        config.AddRule(NLog.LogLevel.Debug, NLog.LogLevel.Fatal, queued);

        _factory = new LogFactory { Configuration = config };
        Logger = _factory.GetLogger(nameof(FileLog));
        Logger.Info("File log initialised: " + _logDir);
        _initialized = true;
    }

    public void RegisterLogCallback()
    {
        if (_callbacksRegistered)
        {
            return;
        }

        _callbacksRegistered = true;
        Application.LogMessageReceived += OnLogMessage;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    /// <summary>Flushes queued lines and closes the files.</summary>
    public void Shutdown()
    {
        if (!_initialized)
        {
            return;
        }

        Logger?.Info("File log shutting down.");
        _initialized = false;
        StopFactory();
    }

    /// <summary>Blocks until the queued lines are on disk; lets readers see the file without stopping the log.</summary>
    public void Flush() => _factory?.Flush(TimeSpan.FromSeconds(5));

    internal void OnLogMessage(string condition, string stackTrace, LogType type)
    {
        var logger = Logger;
        if (!_initialized || logger is null)
        {
            return;
        }

        switch (type)
        {
            case LogType.Assert or LogType.Warning:
                if (Log.LogLevel <= Log.Level.Warning)
                {
                    logger.Warn(Redaction.RedactText(condition ?? string.Empty));
                }

                break;
            case LogType.Log:
                if (Log.LogLevel == Log.Level.Debug)
                {
                    logger.Debug(Redaction.RedactText(condition ?? string.Empty));
                }

                break;
            case LogType.Error or LogType.Exception:
                if (Log.LogLevel != Log.Level.Disabled)
                {
                    logger.Error(Redaction.RedactText(condition + ", " + stackTrace));
                }

                break;
        }
    }

    internal void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e)
    {
        if (_initialized && e.ExceptionObject is Exception exception)
        {
            // written as text so the message goes through the same masking as every other line
            Logger?.Fatal("[AppDomain Exception] " + Redaction.RedactText(exception.ToString()));
            // the process may be about to die: get the line out now
            Flush();
        }
    }

    private void StopFactory()
    {
        var factory = _factory;
        _factory = null;
        Logger = null;
        factory?.Shutdown();
        factory?.Dispose();
    }
}
