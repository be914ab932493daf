namespace ZamoUtils;

public sealed partial class SupportBehavior
{
    private readonly List<SupportTask> _timeInvokes = [];
    private int _timeInvokesWalking;
    private bool _timeInvokesHaveHoles;

    /// <summary>A pending delayed callback.</summary>
    public sealed class SupportTask
    {
        internal SupportTask(Action cb, float delay, bool unTimeScale)
        {
            Cb = cb;
            Delay = delay;
            UnTimeScale = unTimeScale;
        }

        /// <summary>The callback; cleared once it has fired or was removed.</summary>
        public Action? Cb { get; internal set; }

        /// <summary>Seconds still to wait.</summary>
        public float Delay { get; internal set; }

        /// <summary>Counted in unscaled frame time rather than in fixed steps.</summary>
        public bool UnTimeScale { get; }
    }

    /// <summary>
    /// Runs the callback after the delay: in game time, counted per fixed step (so not while time is stopped), or
    /// with <paramref name="unscaleTime"/> in real frame time. A callback scheduled more than once runs once, at
    /// the earliest time.
    /// </summary>
    public void AddCallbackAfter(float delay, Action? callback, bool unscaleTime = false)
    {
        if (callback is null)
        {
            return;
        }

        _timeInvokes.Add(new SupportTask(callback, delay, unscaleTime));
    }

    /// <summary>Cancels every pending delayed run of the callback, of both kinds.</summary>
    public void RemoveCallback(Action? callback)
    {
        if (callback is not null)
        {
            RemoveTimeInvokesOf(callback);
        }
    }

    /// <summary>Delayed callbacks still pending.</summary>
    internal int PendingDelayedCount
    {
        get
        {
            var n = 0;
            foreach (var task in _timeInvokes)
            {
                if (task.Cb is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    private void AdvanceTimeInvokes(bool unscaled, float elapsed)
    {
        // entries added by a callback during this walk start counting at the next tick
        var n = _timeInvokes.Count;
        _timeInvokesWalking++;
        try
        {
            for (var i = n - 1; i >= 0; i--)
            {
                if (i >= _timeInvokes.Count)
                {
                    continue;
                }

                var task = _timeInvokes[i];
                if (task.Cb is not { } callback || task.UnTimeScale != unscaled)
                {
                    continue;
                }

                task.Delay -= elapsed;
                if (task.Delay > 0f)
                {
                    continue;
                }

                // the first entry to fire cancels the callback's other entries
                RemoveTimeInvokesOf(callback);
                callback();
            }
        }
        finally
        {
            _timeInvokesWalking--;
            CompactTimeInvokes();
        }
    }

    private void RemoveTimeInvokesOf(Action callback)
    {
        for (var i = _timeInvokes.Count - 1; i >= 0; i--)
        {
            var task = _timeInvokes[i];
            if (task.Cb is null || !task.Cb.Equals(callback))
            {
                continue;
            }

            task.Cb = null;
            if (_timeInvokesWalking > 0)
            {
                // a hole keeps the walk's positions stable; it is closed after the walk
                _timeInvokesHaveHoles = true;
            }
            else
            {
                _timeInvokes.RemoveAt(i);
            }
        }
    }

    private void CompactTimeInvokes()
    {
        if (_timeInvokesWalking > 0 || !_timeInvokesHaveHoles)
        {
            return;
        }

        _timeInvokes.RemoveAll(static t => t.Cb is null);
        _timeInvokesHaveHoles = false;
    }
}
