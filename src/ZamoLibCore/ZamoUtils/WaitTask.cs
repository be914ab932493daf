using Engine;

namespace ZamoUtils;

/// <summary>
/// Waits for a set of conditions, checked at most once per check gap of game time, and calls back once: true when
/// they hold, false when the time-out passed first.
/// </summary>
public sealed class WaitTask : IDisposable
{
    public enum WaitType
    {
        /// <summary>Done when at least one condition holds.</summary>
        Any = 0,

        /// <summary>Done when every condition holds.</summary>
        All = 1,
    }

    private readonly Action<bool>? _onCompleteCb;
    private readonly float _checkGap;
    private readonly float _timeout;
    private readonly WaitType _taskType;
    private readonly List<Func<bool>>? _isCompleteTasks;
    private float _startTime;
    private float _lastCheckTime;
    private bool _isFinished;

    public WaitTask(WaitType type, List<Func<bool>>? isCompleteTasks, Action<bool>? onCompleteCb, float checkGap,
        float timeout)
    {
        _taskType = type;
        _isCompleteTasks = isCompleteTasks;
        _onCompleteCb = onCompleteCb;
        _checkGap = checkGap;
        _timeout = timeout;
    }

    public bool IsFinished => _isFinished;

    public void Start() => _startTime = Time.GameTime;

    public bool IsCallbackEquals(Action<bool>? callback) =>
        _onCompleteCb is not null && callback is not null && _onCompleteCb.Equals(callback);

    public void CheckAllTasksToInvokeCallback()
    {
        if (_isFinished)
        {
            return;
        }

        var now = Time.GameTime;
        if (now - _lastCheckTime < _checkGap)
        {
            return;
        }

        _lastCheckTime = now;
        if (now - _startTime > _timeout)
        {
            // one failure report is enough: repeating it would rerun the caller's failure handling every check
            _isFinished = true;
            _onCompleteCb?.Invoke(false);
            return;
        }

        if (!ConditionsMet())
        {
            return;
        }

        _isFinished = true;
        _onCompleteCb?.Invoke(true);
    }

    /// <summary>Empties the caller's condition list and finishes the wait without a callback.</summary>
    public void Dispose()
    {
        _isCompleteTasks?.Clear();
        _isFinished = true;
    }

    // by index, reading the count afresh: a condition may change the caller's list
    private bool ConditionsMet()
    {
        var conditions = _isCompleteTasks;
        var all = _taskType == WaitType.All;
        if (conditions is null)
        {
            return all;
        }

        for (var i = 0; i < conditions.Count; i++)
        {
            var holds = conditions[i] is { } condition && condition();
            if (holds != all)
            {
                return holds;
            }
        }

        return all;
    }
}
