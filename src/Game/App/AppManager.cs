using System.Globalization;
using Common.Preference;
using Engine;
using ZamoLog;
using ZamoUtils;

namespace App;

/// <summary>
/// The game clock and the player statistics. The UTC time is refreshed about once a second of unscaled time while
/// the game is not paused, and on every return to the foreground; rules that span days listen to its events. Foreground time is counted per
/// session and added to the store when the app goes to the background or quits, or when asked to.
/// Main thread only.
/// </summary>
public sealed class AppManager
{
    public const float UtcTickIntervalSeconds = 1.0f;

    private readonly Func<DateTime> _utcClock;
    private readonly Action _updateUtcClock;

    private bool _initialized;
    private bool _isForeground;
    private bool _hasUtcTime;
    private DateTime _utcNow;
    private float _nextUtcTickAt;
    private double _foregroundStartedAt;
    private double _pendingForegroundDurationSeconds;

    // each run of the engine is a launch of its own: the clock and the session start again with it
    static AppManager() => EngineRuntime.StateReset += static () => Instance.ResetRun();

    /// <param name="utcClock">The device clock; tests give one that follows the manual engine clock.</param>
    internal AppManager(Func<DateTime> utcClock)
    {
        _utcClock = utcClock;
        _updateUtcClock = UpdateUtcClock;
    }

    public event Action<DateTime>? UtcSecondTick;

    public event Action<DateTime>? UtcDayChanged;

    public event Action<DateTime>? UtcTimeSynchronized;

    public static AppManager Instance { get; } = new(static () => DeviceClock.UtcNow);

    public DateTime UtcNow => _utcNow;

    /// <summary>Whole seconds of foreground time, the running session included; saturates at int.MaxValue.</summary>
    public int PlayerTotalDuration
    {
        get
        {
            var sum = (_initialized ? AppPreference.TotalForegroundDurationSeconds : 0)
                      + _pendingForegroundDurationSeconds
                      + (_isForeground ? GetCurrentForegroundDuration() : 0);
            return sum >= int.MaxValue ? int.MaxValue : (int)Math.Floor(Math.Max(0, sum));
        }
    }

    public int PlayerTotalDays => _initialized ? AppPreference.PlayerTotalDays : 0;

    public int PlayerTotalDeath => _initialized ? AppPreference.PlayerTotalDeath : 0;

    public int AdWatchTimes => _initialized ? AppPreference.AdWatchTimes : 0;

    public decimal PaymentAmountUsd => _initialized ? AppPreference.PaymentAmountUsd : 0m;

    public bool DevConsoleEnabled
    {
        get => AppPreference.DevConsoleEnabled;
        set => AppPreference.DevConsoleEnabled = value;
    }

    public static int IncrementSaturated(int value) => value == int.MaxValue ? value : Math.Max(0, value) + 1;

    /// <summary>Once per process, after the data tables and before the business managers.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        RefreshUtcTime(_utcClock(), notifySecondTick: false, notifySynchronized: false);
        var lifecycle = AppLifecycle.Instance;
        lifecycle.OnAppGoesBackground += EndForegroundSession;
        lifecycle.OnAppGoesForeground += OnAppGoesForeground;
        lifecycle.OnAppQuiting += EndForegroundSession;
        SupportBehavior.Instance.AddUpdateAction(_updateUtcClock);
        BeginForegroundSession();
    }

    public void IncrementPlayerTotalDeath()
    {
        if (_initialized)
        {
            AppPreference.PlayerTotalDeath = IncrementSaturated(AppPreference.PlayerTotalDeath);
        }
    }

    public void IncrementAdWatchTimes()
    {
        if (_initialized)
        {
            AppPreference.AdWatchTimes = IncrementSaturated(AppPreference.AdWatchTimes);
        }
    }

    /// <summary>Adds a confirmed real-money payment to the player's total.</summary>
    public void AddPaymentAmountUsd(decimal amount)
    {
        if (_initialized && amount > 0)
        {
            var total = AppPreference.PaymentAmountUsd;
            AppPreference.PaymentAmountUsd = amount > decimal.MaxValue - total ? decimal.MaxValue : total + amount;
        }
    }

    /// <summary>Adds the running foreground time to the store; the session goes on.</summary>
    public void SavePlayerTotalDuration()
    {
        if (!_initialized)
        {
            return;
        }

        if (_isForeground)
        {
            var now = RealTime();
            _pendingForegroundDurationSeconds += Math.Max(0, now - _foregroundStartedAt);
            _foregroundStartedAt = now;
        }

        FlushPendingForegroundDuration();
    }

    /// <summary>
    /// A day counts when it is later than the last one counted: starting twice on one day counts once, and a
    /// device clock set back to an earlier day does not count that day again. A last day ahead of today (the
    /// clock stood ahead once) becomes today, counted.
    /// </summary>
    private static void RecordLoginDay(DateTime t)
    {
        var day = t.ToUniversalTime().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        var last = AppPreference.LastLoginUtcDate;
        var today = int.Parse(day, CultureInfo.InvariantCulture);
        if (IsDayText(last) && today <= StoredUtcDay.Effective(int.Parse(last, CultureInfo.InvariantCulture), today,
                "LastLoginUtcDate", d => AppPreference.LastLoginUtcDate = d.ToString(CultureInfo.InvariantCulture)))
        {
            return;
        }

        AppPreference.LastLoginUtcDate = day;
        AppPreference.PlayerTotalDays = IncrementSaturated(AppPreference.PlayerTotalDays);
    }

    private static bool IsDayText(string text)
    {
        if (text.Length != 8)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        return true;
    }

    private static double RealTime() => Time.RealtimeSinceStartupAsDouble;

    private void ResetRun()
    {
        _initialized = false;
        _isForeground = false;
        _hasUtcTime = false;
        _utcNow = default;
        _nextUtcTickAt = 0;
        _foregroundStartedAt = 0;
        _pendingForegroundDurationSeconds = 0;
    }

    private static void Raise(Action<DateTime>? handlers, DateTime t, string name)
    {
        if (handlers is null)
        {
            return;
        }

        // one failing listener must not keep the clock's other listeners, or the frame's other work, from running
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<DateTime>)handler)(t);
            }
            catch (Exception e)
            {
                Log.E(name + " listener failed", e);
            }
        }
    }

    private void RefreshUtcTime(DateTime utcNow, bool notifySecondTick, bool notifySynchronized)
    {
        var t = utcNow.Kind == DateTimeKind.Utc ? utcNow : utcNow.ToUniversalTime();
        var dayChanged = _hasUtcTime && _utcNow.Date != t.Date;
        var firstTime = !_hasUtcTime;
        _utcNow = t;
        _hasUtcTime = true;
        _nextUtcTickAt = Time.UnscaledTime + UtcTickIntervalSeconds;
        if (firstTime || dayChanged)
        {
            RecordLoginDay(t);
        }

        if (dayChanged)
        {
            Raise(UtcDayChanged, t, nameof(UtcDayChanged));
        }

        if (notifySecondTick)
        {
            Raise(UtcSecondTick, t, nameof(UtcSecondTick));
        }

        if (notifySynchronized)
        {
            Raise(UtcTimeSynchronized, t, nameof(UtcTimeSynchronized));
        }
    }

    private void UpdateUtcClock()
    {
        // the clock holds while the game is away (unfocused, or under a full-screen ad); it is set again on return
        if (Application.IsPaused)
        {
            return;
        }

        if (Time.UnscaledTime >= _nextUtcTickAt)
        {
            RefreshUtcTime(_utcClock(), notifySecondTick: true, notifySynchronized: false);
        }
    }

    private void OnAppGoesForeground()
    {
        RefreshUtcTime(_utcClock(), notifySecondTick: false, notifySynchronized: true);
        BeginForegroundSession();
    }

    private void BeginForegroundSession()
    {
        if (!_isForeground)
        {
            _foregroundStartedAt = RealTime();
            _isForeground = true;
        }
    }

    private double GetCurrentForegroundDuration() => Math.Max(0, RealTime() - _foregroundStartedAt);

    private void EndForegroundSession()
    {
        if (!_isForeground)
        {
            return;
        }

        _pendingForegroundDurationSeconds += GetCurrentForegroundDuration();
        _isForeground = false;
        FlushPendingForegroundDuration();
    }

    private void FlushPendingForegroundDuration()
    {
        if (_pendingForegroundDurationSeconds > 0)
        {
            AppPreference.TotalForegroundDurationSeconds += _pendingForegroundDurationSeconds;
            _pendingForegroundDurationSeconds = 0;
        }
    }
}
