namespace ZamoUtils;

public sealed partial class SupportBehavior
{
    private readonly List<WaitTask?> _waitTasks = [];
    private int _waitTasksWalking;
    private bool _waitTasksHaveHoles;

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
        for (var i = 0; i < _waitTasks.Count; i++)
        {
            if (_waitTasks[i] is { } task && task.IsCallbackEquals(onComplete))
            {
                task.Dispose();
                RemoveWaitTaskAt(i);
                return;
            }
        }
    }

    /// <summary>Waits still pending.</summary>
    internal int PendingWaitCount
    {
        get
        {
            var n = 0;
            foreach (var task in _waitTasks)
            {
                if (task is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    private void CheckWaitTasks()
    {
        var n = _waitTasks.Count;
        _waitTasksWalking++;
        try
        {
            for (var i = n - 1; i >= 0; i--)
            {
                if (i >= _waitTasks.Count || _waitTasks[i] is not { } task)
                {
                    continue;
                }

                task.CheckAllTasksToInvokeCallback();
                if (task.IsFinished && ReferenceEquals(_waitTasks[i], task))
                {
                    RemoveWaitTaskAt(i);
                    task.Dispose();
                }
            }
        }
        finally
        {
            _waitTasksWalking--;
            if (_waitTasksWalking == 0 && _waitTasksHaveHoles)
            {
                _waitTasks.RemoveAll(static t => t is null);
                _waitTasksHaveHoles = false;
            }
        }
    }

    private void RemoveWaitTaskAt(int i)
    {
        if (_waitTasksWalking > 0)
        {
            _waitTasks[i] = null;
            _waitTasksHaveHoles = true;
        }
        else
        {
            _waitTasks.RemoveAt(i);
        }
    }
}
