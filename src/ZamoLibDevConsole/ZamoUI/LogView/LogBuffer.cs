using Engine;
using ZamoLog;
using ZamoUtils;

namespace ZamoUI.LogView;

/// <summary>
/// The most recent log lines, oldest first, with warning and error counters since the last clear. Lines and
/// observers are touched on the main thread only; a line appended on another thread waits in a bounded queue that
/// the main thread drains, so a worker flooding the log can neither corrupt the list nor grow memory past the limit.
/// </summary>
public sealed class LogBuffer
{
    public const int LinesToKeepDebug = 20000;
    public const int LinesToKeepDefault = 5000;

    private readonly List<LogLine> _logs = [];
    private readonly List<IObserver> _observers = [];
    private readonly Queue<LogLine> _pending = new();
    private readonly object _pendingGate = new();
    private bool _drainPosted;
    private long _warningLogCount;
    private long _errorLogCount;

    /// <summary>Hears every line kept, dropped and the clear; called on the main thread.</summary>
    public interface IObserver
    {
        void OnLogEnqueued(List<LogLine> allLogs, LogLine enqueuedLogLine);

        void OnLogDequeued(List<LogLine> allLogs, LogLine dequeuedLogLine);

        void OnLogCleared();
    }

    /// <summary>More lines while debugging; read at every append.</summary>
    public static int LinesToKeep => Log.LogLevel == Log.Level.Debug ? LinesToKeepDebug : LinesToKeepDefault;

    /// <summary>Oldest first; main thread only.</summary>
    public List<LogLine> Logs => _logs;

    public long WarningLogCount => Interlocked.Read(ref _warningLogCount);

    public long ErrorLogCount => Interlocked.Read(ref _errorLogCount);

    /// <summary>Lines from other threads not yet moved into <see cref="Logs"/>.</summary>
    internal int PendingCount
    {
        get
        {
            lock (_pendingGate)
            {
                return _pending.Count;
            }
        }
    }

    public void AddObserver(IObserver observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        if (!_observers.Contains(observer))
        {
            _observers.Add(observer);
        }
    }

    public void RemoveObserver(IObserver observer) => _observers.Remove(observer);

    /// <summary>Safe from any thread; observers hear of the line on the main thread.</summary>
    public void AppendLog(string? condition, string? stackTrace, LogType type)
    {
        Count(type);
        var line = new LogLine(DateTime.Now, condition ?? string.Empty, stackTrace ?? string.Empty, type);
        if (!Application.IsMainThread && MainLoop.HasMainThread)
        {
            Defer(line);
            return;
        }

        DrainPending();
        Keep(line);
    }

    /// <summary>Moves lines appended on other threads into the buffer; main thread.</summary>
    public void DrainPending()
    {
        while (true)
        {
            LogLine line;
            lock (_pendingGate)
            {
                if (!_pending.TryDequeue(out line!))
                {
                    _drainPosted = false;
                    return;
                }
            }

            Keep(line);
        }
    }

    public void Clear()
    {
        lock (_pendingGate)
        {
            _pending.Clear();
        }

        _logs.Clear();
        Interlocked.Exchange(ref _warningLogCount, 0);
        Interlocked.Exchange(ref _errorLogCount, 0);
        foreach (var observer in _observers.ToArray())
        {
            observer.OnLogCleared();
        }
    }

    private void Count(LogType type)
    {
        switch (type)
        {
            case LogType.Error or LogType.Assert or LogType.Exception:
                Interlocked.Increment(ref _errorLogCount);
                break;
            case LogType.Warning:
                Interlocked.Increment(ref _warningLogCount);
                break;
        }
    }

    private void Defer(LogLine line)
    {
        bool post;
        lock (_pendingGate)
        {
            _pending.Enqueue(line);
            // the queue is held to the same limit: the oldest waiting line would be trimmed on arrival anyway
            if (_pending.Count > LinesToKeep)
            {
                _pending.Dequeue();
            }

            post = !_drainPosted;
            _drainPosted = true;
        }

        if (post)
        {
            MainLoop.Post(DrainPending);
        }
    }

    private void Keep(LogLine line)
    {
        // one line out per line in: a lowered limit keeps the size rather than dropping a block at once
        if (_logs.Count >= LinesToKeep && _logs.Count > 0)
        {
            var oldest = _logs[0];
            _logs.RemoveAt(0);
            foreach (var observer in _observers.ToArray())
            {
                observer.OnLogDequeued(_logs, oldest);
            }
        }

        _logs.Add(line);
        foreach (var observer in _observers.ToArray())
        {
            observer.OnLogEnqueued(_logs, line);
        }
    }
}
