using System.Globalization;
using System.IO.Compression;
using System.Text;
using NLog;
using NLog.Common;
using NLog.Layouts;
using NLog.Targets;

namespace ZamoLog;

/// <summary>
/// Daily log file that rolls over into numbered zip archives ("game.{#}.zip"), each holding one compressed log file.
/// NLog's own file target only renames on archive, so the zipping lives here.
/// </summary>
internal sealed class ZipArchivingFileTarget : TargetWithLayout
{
    private const string SequenceToken = "{#}";

    private FileStream? _stream;
    private string? _openPath;
    // what stood in place of the log at the start and was moved aside, said once the log is open
    private string? _moved;

    public Layout FileName { get; set; } = Layout.Empty;

    /// <summary>Full archive path with "{#}" where the sequence number goes.</summary>
    public string ArchiveFileName { get; set; } = string.Empty;

    public long ArchiveAboveSize { get; set; } = long.MaxValue;

    public int MaxArchiveFiles { get; set; } = -1;

    public bool ArchiveOldFileOnStartup { get; set; }

    public Encoding Encoding { get; set; } = new UTF8Encoding(false);

    protected override void InitializeTarget()
    {
        base.InitializeTarget();
        if (!ArchiveOldFileOnStartup)
        {
            return;
        }

        var path = CurrentPath(new LogEventInfo(LogLevel.Off, string.Empty, string.Empty));
        _moved = Engine.PlainFile.MakeRoom(path);
        if (File.Exists(path) && new FileInfo(path).Length > 0)
        {
            TryArchive(path);
        }
    }

    protected override void Write(IList<AsyncLogEventInfo> logEvents)
    {
        base.Write(logEvents);
        _stream?.Flush();
    }

    protected override void Write(LogEventInfo logEvent)
    {
        var path = CurrentPath(logEvent);
        if (!string.Equals(path, _openPath, StringComparison.Ordinal))
        {
            CloseFile();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var moved = Engine.PlainFile.MakeRoom(path) ?? Interlocked.Exchange(ref _moved, null);
            _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _openPath = path;
            if (moved is not null)
            {
                // said in the log itself: a line logged from here would come back to this target
                _stream.Write(Encoding.GetBytes(RenderLogEvent(Layout,
                    new LogEventInfo(LogLevel.Warn, logEvent.LoggerName, moved)) + Environment.NewLine));
            }
        }

        var bytes = Encoding.GetBytes(RenderLogEvent(Layout, logEvent) + Environment.NewLine);
        _stream!.Write(bytes);
        if (_stream.Length > ArchiveAboveSize)
        {
            CloseFile();
            TryArchive(path);
        }
    }

    protected override void FlushAsync(AsyncContinuation asyncContinuation)
    {
        try
        {
            _stream?.Flush();
            asyncContinuation(null);
        }
        catch (IOException e)
        {
            asyncContinuation(e);
        }
    }

    protected override void CloseTarget()
    {
        CloseFile();
        base.CloseTarget();
    }

    private string CurrentPath(LogEventInfo logEvent) => Path.GetFullPath(RenderLogEvent(FileName, logEvent));

    private void CloseFile()
    {
        _stream?.Dispose();
        _stream = null;
        _openPath = null;
    }

    private void TryArchive(string path)
    {
        try
        {
            Archive(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // keep logging into the unarchived file rather than lose lines
            InternalLogger.Warn(e, "Archiving {0} failed", path);
        }
    }

    private void Archive(string path)
    {
        var cut = ArchiveFileName.IndexOf(SequenceToken, StringComparison.Ordinal);
        var prefix = ArchiveFileName[..cut];
        var suffix = ArchiveFileName[(cut + SequenceToken.Length)..];
        var dir = Path.GetDirectoryName(prefix)!;
        Directory.CreateDirectory(dir);

        var numbers = ExistingArchives(dir, Path.GetFileName(prefix), suffix);
        var next = numbers.Count == 0 ? 0 : numbers[^1] + 1;
        var target = prefix + next.ToString(CultureInfo.InvariantCulture) + suffix;
        var partial = target + ".part";
        RemoveLeftoverParts(dir, Path.GetFileName(prefix), suffix + ".part");

        // FileMode.Create: a part left by a process killed mid-zip is written over, never a reason to give up
        using (var file = new FileStream(partial, FileMode.Create, FileAccess.ReadWrite, FileShare.None))
        using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
        {
            zip.CreateEntryFromFile(path, Path.GetFileName(path), CompressionLevel.Optimal);
        }

        File.Move(partial, target, true);
        File.Delete(path);
        numbers.Add(next);

        if (MaxArchiveFiles < 0)
        {
            return;
        }

        for (var i = 0; i < numbers.Count - MaxArchiveFiles; i++)
        {
            File.Delete(prefix + numbers[i].ToString(CultureInfo.InvariantCulture) + suffix);
        }
    }

    /// <summary>Half-written archives of an earlier run (killed while zipping); their log file is still there.</summary>
    private static void RemoveLeftoverParts(string dir, string namePrefix, string partSuffix)
    {
        foreach (var file in Directory.EnumerateFiles(dir, namePrefix + "*" + partSuffix))
        {
            File.Delete(file);
        }
    }

    /// <summary>Sequence numbers of the archives present, ascending.</summary>
    private static List<int> ExistingArchives(string dir, string namePrefix, string suffix)
    {
        var numbers = new List<int>();
        foreach (var file in Directory.EnumerateFiles(dir, namePrefix + "*" + suffix))
        {
            var name = Path.GetFileName(file);
            if (name.Length < namePrefix.Length + suffix.Length)
            {
                continue;
            }

            var middle = name.AsSpan(namePrefix.Length, name.Length - namePrefix.Length - suffix.Length);
            if (int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                numbers.Add(n);
            }
        }

        numbers.Sort();
        return numbers;
    }
}
