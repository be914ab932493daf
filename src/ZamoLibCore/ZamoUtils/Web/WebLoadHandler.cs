using ZamoLog;

namespace ZamoUtils;

/// <summary>
/// Writes a download into "<c>savePath</c>.temp" chunk by chunk and moves it into place when complete. A partial
/// temporary file survives a failed or stopped transfer, so the next download of the same target resumes from it;
/// one that received nothing is removed.
/// </summary>
/// <remarks>
/// The transfer calls <see cref="ReceiveContentLength"/>, <see cref="ReceiveData"/> and <see cref="CompleteContent"/>
/// off the main thread; the registered callbacks are handed to the main thread.
/// </remarks>
public sealed class WebLoadHandler
{
    public const int BufferSize = 204_800;

    private readonly Lock _gate = new();
    private readonly string _savePath;
    private FileStream? _fs;
    private Action<int>? EventTotalLengthCb;
    private Action<float>? EventProgressCb;
    private Action<string>? EventCompleteCb;

    public WebLoadHandler(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _savePath = filePath.Replace('\\', '/');
        var cut = _savePath.LastIndexOf('/');
        FileName = _savePath[(cut + 1)..];
        DirectoryPath = cut < 0 ? "." : _savePath[..cut];
        Buffer = new byte[BufferSize];

        if (DirectoryPath.Length > 0)
        {
            Directory.CreateDirectory(DirectoryPath);
        }

        // not FileMode.Append: a restart has to be able to truncate
        _fs = new FileStream(_savePath + ".temp", FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        _fs.Seek(0, SeekOrigin.End);
        if (_fs.Length > int.MaxValue)
        {
            // sizes are 32-bit: an oversized leftover cannot be resumed
            Log.W("Temporary download over 2 GiB discarded: " + FileNameTemp);
            _fs.SetLength(0);
        }

        DownedLength = (int)_fs.Length;
    }

    /// <summary>Expected total size: what the server announced for this transfer plus what was already on disk.</summary>
    public int ContentLength { get; private set; }

    /// <summary>Bytes in the temporary file.</summary>
    public int DownedLength { get; private set; }

    public string FileName { get; }

    public string FileNameTemp => FileName + ".temp";

    public string DirectoryPath { get; }

    public string CompleteFilePath => DirectoryPath + "/" + FileName;

    /// <summary>The one receive buffer of this download.</summary>
    internal byte[] Buffer { get; }

    /// <summary>Runs a callback on the main thread; inline until the download is queued.</summary>
    internal Action<Action> Post { get; set; } = static a => a();

    public void RegisterReceiveTotalLengthBack(Action<int>? callback)
    {
        if (callback is not null)
        {
            EventTotalLengthCb = callback;
        }
    }

    public void RegisterProgressBack(Action<float>? callback)
    {
        if (callback is not null)
        {
            EventProgressCb = callback;
        }
    }

    public void RegisterCompleteBack(Action<string>? callback)
    {
        if (callback is not null)
        {
            EventCompleteCb = callback;
        }
    }

    public void ReceiveContentLength(int contentLength)
    {
        ContentLength = contentLength + DownedLength;
        var total = ContentLength;
        // a listener not there yet is looked for again on the main thread: one registered right after the download
        // was asked for is never missed, however soon the first answer comes
        var cb = EventTotalLengthCb;
        Notify(() => (cb ?? EventTotalLengthCb)?.Invoke(total));
    }

    /// <summary>Appends a chunk; false stops the transfer.</summary>
    public bool ReceiveData(byte[]? data, int dataLength)
    {
        if (data is null || dataLength <= 0)
        {
            Log.E("没有获取到数据缓存！");
            return false;
        }

        lock (_gate)
        {
            if (_fs is null)
            {
                return false;
            }

            _fs.Write(data, 0, dataLength);
            DownedLength += dataLength;
        }

        var progress = ContentLength > 0 ? (float)DownedLength / ContentLength : 0f;
        var cb = EventProgressCb;
        Notify(() => (cb ?? EventProgressCb)?.Invoke(progress));

        return true;
    }

    /// <summary>Moves the finished temporary file over the target and reports its path.</summary>
    public void CompleteContent()
    {
        var target = CompleteFilePath;
        var temp = _savePath + ".temp";
        var cb = EventCompleteCb;
        // an empty download is still a finished file: the temporary file is moved, not dropped
        Close(dropEmptyTemp: false);
        if (!File.Exists(temp))
        {
            Log.D("生成文件失败=>下载的文件不存在！");
            return;
        }

        File.Move(temp, target, overwrite: true);
        if (cb is not null)
        {
            Notify(() => cb(target));
        }
    }

    /// <summary>
    /// Drops the callbacks and closes the temporary file; a partial download stays on disk for a resume, while a
    /// temporary file that received nothing is removed.
    /// </summary>
    public void OnDispose() => Close(dropEmptyTemp: true);

    private void Close(bool dropEmptyTemp)
    {
        EventTotalLengthCb = null;
        EventProgressCb = null;
        EventCompleteCb = null;
        lock (_gate)
        {
            if (_fs is null)
            {
                return;
            }

            var empty = _fs.Length == 0;
            _fs.Dispose();
            _fs = null;
            if (!dropEmptyTemp || !empty)
            {
                return;
            }

            try
            {
                File.Delete(_savePath + ".temp");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.W("Cannot remove the empty temporary download " + FileNameTemp + ": " + e.Message);
            }
        }
    }

    /// <summary>Empties the temporary file when the server sends the whole file instead of the missing part.</summary>
    internal void Restart()
    {
        lock (_gate)
        {
            if (_fs is not null)
            {
                _fs.SetLength(0);
                _fs.Position = 0;
            }

            DownedLength = 0;
            ContentLength = 0;
        }
    }

    private void Notify(Action callback)
    {
        try
        {
            Post(callback);
        }
        catch (InvalidOperationException)
        {
            // the engine is gone; nobody is left to tell
        }
    }

    /// <summary>Progress of the transfer, 0 to 1; 0 while the size is unknown.</summary>
    internal float Progress => ContentLength > 0 ? Math.Min(1f, (float)DownedLength / ContentLength) : 0f;
}
