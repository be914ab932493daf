/*
 * Schedules a provider's next load after a failure. RetryAd stores the load action and starts a
 * timer through AdsTime, RunPending invokes the stored action, and Reset cancels the timer and
 * restarts the back-off.
 */
using System.Globalization;
using ZamoLog;

namespace ZamoAds;

/// <summary>Reloads a provider after a failed load, each time waiting twice as long, up to 30 s.</summary>
public sealed class AdRetryHelper
{
    public const double MaxDelayMilliseconds = 30_000;

    private readonly Func<AdsConfig?> _config;
    private readonly Action _runPending;
    private Action? _loadAction;

    public AdRetryHelper()
        : this(() => Ads.Instance.Config)
    {
    }

    internal AdRetryHelper(Func<AdsConfig?> config)
    {
        _config = config;
        _runPending = RunPending;
    }

    public int RetryTimes { get; set; }

    /// <summary>The wait before the pending reload, in milliseconds; jitter included.</summary>
    internal double LastDelayMilliseconds { get; private set; }

    internal bool HasPending => _loadAction is not null;

    public void Reset()
    {
        RetryTimes = 0;
        AdsTime.Cancel(_runPending);
        _loadAction = null;
    }

    public void RetryAd(Action loadAction)
    {
        ArgumentNullException.ThrowIfNull(loadAction);
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> RetryAd, retriedTimes: {0}", RetryTimes));
        // Counted before the delay is worked out, so the first retry already uses exponent 1.
        RetryTimes++;
        AdsTime.Cancel(_runPending);
        _loadAction = loadAction;
        var interval = _config()?.RetryInterval ?? AdsConfig.DefaultRetryInterval;
        // Jitter is added after the cap. With an interval of 1000, the first wait is 2000 to 2499
        // ms, the fifth 30000 to 30499 ms, since 32000 is capped.
        var delay = Math.Min(Math.Pow(2, RetryTimes) * interval, MaxDelayMilliseconds) + Random.Shared.Next(0, 500);
        LastDelayMilliseconds = delay;
        AdsTime.After(delay / 1000.0, _runPending);
    }

    private void RunPending()
    {
        var action = _loadAction;
        action?.Invoke();
    }
}
