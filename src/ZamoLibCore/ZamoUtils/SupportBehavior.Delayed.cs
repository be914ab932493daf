namespace ZamoUtils;

public sealed partial class SupportBehavior
{
    private readonly WalkSafeList<SupportTask> _timeInvokes = new();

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
    internal int PendingDelayedCount => _timeInvokes.Count;

    private void AdvanceTimeInvokes(bool unscaled, float elapsed)
    {
        // entries added by a callback during this walk start counting at the next tick
        var n = _timeInvokes.SlotCount;
        _timeInvokes.BeginWalk();
        try
        {
            for (var i = n - 1; i >= 0; i--)
            {
                if (i >= _timeInvokes.SlotCount || _timeInvokes[i] is not { Cb: { } callback } task
                    || task.UnTimeScale != unscaled)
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
            _timeInvokes.EndWalk();
        }
    }

    private void RemoveTimeInvokesOf(Action callback)
    {
        for (var i = _timeInvokes.SlotCount - 1; i >= 0; i--)
        {
            if (_timeInvokes[i] is not { Cb: { } cb } task || !cb.Equals(callback))
            {
                continue;
            }

            task.Cb = null;
            _timeInvokes.RemoveAt(i);
        }
    }
}
