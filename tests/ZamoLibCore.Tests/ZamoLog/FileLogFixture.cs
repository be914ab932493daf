/*
 * Sets up the process-wide file log for one test. Construction silences the console and makes the
 * folder, and Start is a separate step so that a test can first place files or change limits.
 * Dispose undoes it all.
 */
using Engine;
using global::ZamoLog;

namespace ZamoLibCore.Tests.ZamoLog;

/// <summary>A temporary user data folder with the file log started in it; restores the process-wide state after.</summary>
internal sealed class FileLogFixture : IDisposable
{
    /// <summary>
    /// Both values are read before the constructor body turns the console off.
    /// </summary>
    private readonly Log.Level _level = Log.LogLevel;
    private readonly bool _console = Debug.ConsoleEnabled;
    private readonly TestSupport.TempHome _home = new();

    public FileLogFixture() => Debug.ConsoleEnabled = false;

    public string Home => _home.Folder;

    public string LogDir => Path.Combine(Home, "Logs");

    public static string TodayName => $"game_{DateTime.Now:yyyy-MM-dd}.log";

    public string TodayPath => Path.Combine(LogDir, TodayName);

    public void Start() => FileLog.Instance.Initialize(Home);

    /// <summary>Today's lines once everything queued is on disk.</summary>
    public string[] TodayLines()
    {
        FileLog.Instance.Flush();
        if (!File.Exists(TodayPath))
        {
            return [];
        }

        // The log may still have the file open for writing, so this reader has to allow that; a
        // stricter share mode could be refused.
        using var stream = new FileStream(TodayPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    public void Dispose()
    {
        // Shut down first, so that the log lets go of its files before the folder is deleted and
        // the resets meet no running log.
        FileLog.Instance.Shutdown();
        FileLog.Instance.ArchiveAboveSize = FileLog.DefaultArchiveAboveSize;
        FileLog.Instance.MaxArchiveFiles = FileLog.DefaultMaxArchiveFiles;
        FileLog.Instance.UploadSettings = new LogUploadSettings();
        Log.LogLevel = _level;
        Debug.ConsoleEnabled = _console;
        _home.Dispose();
    }
}
