namespace ZamoUtils;

public static partial class MainLoop
{
    /// <summary>Handle of a repeating main-thread action; dispose it on the main thread to stop it.</summary>
    public sealed class MainLoopTimer : IDisposable
    {
        private readonly Action _action;
        private readonly Action _onMainThread;
        private int _run;

        internal MainLoopTimer(Action action)
        {
            _action = action;
            // one cached delegate, so a tick allocates nothing of ours
            _onMainThread = RunIfLive;
        }

        /// <summary>The thread timer behind the handle.</summary>
        public Timer? Timer { get; private set; }

        internal void Start(TimeSpan firstDelay, TimeSpan period)
        {
            _run = CurrentRun;
            Timer = new Timer(static state => ((MainLoopTimer)state!).Tick(), this, firstDelay, period);
        }

        /// <summary>Stops the timer; ticks already queued then do nothing.</summary>
        public void Dispose()
        {
            Timer?.Dispose();
            RunningTimers.Remove(this);
        }

        private void Tick() => PostFromWorker(_onMainThread, _run);

        private void RunIfLive()
        {
            if (RunningTimers.Contains(this))
            {
                _action();
            }
        }
    }
}
