namespace Platform.Ads;

public enum SimAdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    AppOpen = 2,
    Banner = 3,
}

/// <summary>What the simulated network answers to a load.</summary>
public enum SimLoadOutcome
{
    Fill,
    NoFill,
    Error,
}

public enum SimErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    NetworkError = -1000,
    DisplayFailed = -23,
}

public enum SimBannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What the SDK tells about one ad.</summary>
public sealed record SimAdInfo(string AdUnitId, string NetworkName, string NetworkPlacement, double Revenue,
    string RevenuePrecision);

public sealed record SimErrorInfo(SimErrorCode Code, string Message);

public sealed record SimReward(string Label, int Amount);

/// <summary>
/// The callback events of one ad format. Raised on the main thread, from the frame in which the simulated network
/// answers.
/// </summary>
public sealed class SimFormatEvents
{
    public event Action<string, SimAdInfo>? Loaded;

    public event Action<string, SimErrorInfo>? LoadFailed;

    public event Action<string, SimAdInfo>? Displayed;

    public event Action<string, SimErrorInfo, SimAdInfo>? DisplayFailed;

    public event Action<string, SimAdInfo>? Clicked;

    public event Action<string, SimAdInfo>? Hidden;

    public event Action<string, SimAdInfo>? RevenuePaid;

    /// <summary>Rewarded format only.</summary>
    public event Action<string, SimReward, SimAdInfo>? UserRewarded;

    /// <summary>Handlers subscribed over all events, for checking that a client subscribes once.</summary>
    public int SubscriberCount =>
        Count(Loaded) + Count(LoadFailed) + Count(Displayed) + Count(DisplayFailed) + Count(Clicked) + Count(Hidden)
        + Count(RevenuePaid) + Count(UserRewarded);

    internal void RaiseLoaded(string unitId, SimAdInfo info) => Loaded?.Invoke(unitId, info);

    internal void RaiseLoadFailed(string unitId, SimErrorInfo error) => LoadFailed?.Invoke(unitId, error);

    internal void RaiseDisplayed(string unitId, SimAdInfo info) => Displayed?.Invoke(unitId, info);

    internal void RaiseDisplayFailed(string unitId, SimErrorInfo error, SimAdInfo info) =>
        DisplayFailed?.Invoke(unitId, error, info);

    internal void RaiseClicked(string unitId, SimAdInfo info) => Clicked?.Invoke(unitId, info);

    internal void RaiseHidden(string unitId, SimAdInfo info) => Hidden?.Invoke(unitId, info);

    internal void RaiseRevenuePaid(string unitId, SimAdInfo info) => RevenuePaid?.Invoke(unitId, info);

    internal void RaiseUserRewarded(string unitId, SimReward reward, SimAdInfo info) =>
        UserRewarded?.Invoke(unitId, reward, info);

    private static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;
}
