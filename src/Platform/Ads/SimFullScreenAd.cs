namespace Platform.Ads;

/// <summary>
/// One full-screen ad on screen: a countdown, then a close button. A rewarded ad grants its reward once, when the
/// countdown ends, before it can be closed. The window draws it; headless code drives it through the same calls.
/// </summary>
public sealed class SimFullScreenAd
{
    private readonly SimMediationSdk _sdk;
    private readonly double _startedAt;

    internal SimFullScreenAd(SimMediationSdk sdk, SimAdFormat format, SimAdInfo info, string? placement,
        double countdownSeconds, double now)
    {
        _sdk = sdk;
        Format = format;
        Info = info;
        Placement = placement;
        CountdownSeconds = Math.Max(0, countdownSeconds);
        _startedAt = now;
    }

    public SimAdFormat Format { get; }

    public SimAdInfo Info { get; }

    public string? Placement { get; }

    public double CountdownSeconds { get; }

    /// <summary>Seconds until the close button appears.</summary>
    public double Remaining { get; private set; }

    public bool CanClose => Remaining <= 0;

    public bool RewardGranted { get; private set; }

    public bool IsClosed { get; private set; }

    public int Clicks { get; private set; }

    public bool TestMode { get; internal set; }

    public bool Personalised { get; internal set; }

    /// <summary>A tap on the creative.</summary>
    public void Click()
    {
        if (IsClosed)
        {
            return;
        }

        Clicks++;
        _sdk.EventsOf(Format).RaiseClicked(Info.AdUnitId, Info);
    }

    /// <summary>The close button; refused while the countdown runs.</summary>
    public bool Close()
    {
        if (IsClosed || !CanClose)
        {
            return false;
        }

        IsClosed = true;
        _sdk.OnFullScreenClosed(this);
        return true;
    }

    /// <summary>The back key, as on a phone: nothing while the countdown runs, then the same as the close button.
    /// A rewarded ad has granted its reward by then, so back never ends one early.</summary>
    public bool Back() => Close();

    internal void Tick(double now)
    {
        if (IsClosed)
        {
            return;
        }

        Remaining = Math.Max(0, CountdownSeconds - (now - _startedAt));
        if (CanClose && Format == SimAdFormat.Rewarded && !RewardGranted)
        {
            RewardGranted = true;
            for (var i = 0; i < Math.Max(1, _sdk.RewardReportsPerAd); i++)
            {
                _sdk.EventsOf(Format).RaiseUserRewarded(Info.AdUnitId, _sdk.Reward, Info);
            }
        }
    }
}
