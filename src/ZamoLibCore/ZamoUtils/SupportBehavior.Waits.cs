namespace ZamoUtils;

public sealed partial class SupportBehavior
{
    private readonly WalkSafeList<WaitTask> _waitTasks = new();

    /// <summary>
    /// Waits until the conditions hold (any or all of them), checking once per check gap of game time, and calls
    /// back once: true when they hold, false after the time-out. A wait that holds at once is not kept.
    /// </summary>
    public void AddWaitTaskForComplete(WaitTask.WaitType type, List<Func<bool>>? conditions,
        Action<bool>? onComplete, float checkGap = 1.0f, float timeout = 10.0f)
    {
        var task = new WaitTask(type, conditions, onComplete, checkGap, timeout);
        task.Start();
        task.CheckAllTasksToInvokeCallback();
        if (task.IsFinished)
        {
            task.Dispose();
            return;
        }

        _waitTasks.Add(task);
    }

    /// <summary>Drops the first pending wait with this callback, without calling it.</summary>
    public void RemoveWaitForComplete(Action<bool>? onComplete)
    {
        for (var i = 0; i < _waitTasks.SlotCount; i++)
        {
            if (_waitTasks[i] is { } task && task.IsCallbackEquals(onComplete))
            {
                task.Dispose();
                _waitTasks.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Waits still pending.</summary>
    internal int PendingWaitCount => _waitTasks.Count;

    private void CheckWaitTasks()
    {
        var n = _waitTasks.SlotCount;
        _waitTasks.BeginWalk();
        try
        {
            for (var i = n - 1; i >= 0; i--)
            {
                if (i >= _waitTasks.SlotCount || _waitTasks[i] is not { } task)
                {
                    continue;
                }

                task.CheckAllTasksToInvokeCallback();
                if (task.IsFinished && ReferenceEquals(_waitTasks[i], task))
                {
                    _waitTasks.RemoveAt(i);
                    task.Dispose();
                }
            }
        }
        finally
        {
            _waitTasks.EndWalk();
        }
    }
}
