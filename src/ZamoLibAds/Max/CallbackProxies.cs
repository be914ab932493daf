/*
 * Keeps the SDK's long-lived event subscriptions apart from the short-lived handlers of one
 * request. A provider hooks the On methods to the SDK in its constructor; for each load or show it
 * then calls Reset and fills the handler properties. An On method reads its property when the
 * event arrives, so replacing a handler needs no new subscription, and an event whose property is
 * null is dropped.
 */
using Platform.Ads;

namespace ZamoAds.Max;

/// <summary>
/// Relays of the SDK's process-wide callback events: subscribed once, each request installs its own handlers, so
/// the events always reach the newest request of the format.
/// </summary>
public sealed class LoadCallbackProxy
{
    public Action<string, SimAdInfo>? AdLoadedEvent { get; set; }

    public Action<string, SimErrorInfo>? AdLoadFailedEvent { get; set; }

    /// <summary>
    /// Call this before installing new handlers, so that none of an earlier request stays behind.
    /// </summary>
    public void Reset()
    {
        AdLoadedEvent = null;
        AdLoadFailedEvent = null;
    }

    public void OnAdLoaded(string adUnitId, SimAdInfo adInfo) => AdLoadedEvent?.Invoke(adUnitId, adInfo);

    public void OnAdLoadFailed(string adUnitId, SimErrorInfo errorInfo) =>
        AdLoadFailedEvent?.Invoke(adUnitId, errorInfo);
}

public class ShowCallbackProxy
{
    public Action<string, SimAdInfo>? AdDisplayedEvent { get; set; }

    public Action<string, SimErrorInfo, SimAdInfo>? AdDisplayFailedEvent { get; set; }

    public Action<string, SimAdInfo>? AdClickedEvent { get; set; }

    public Action<string, SimAdInfo>? AdClosedEvent { get; set; }

    /// <summary>
    /// A handler slot for the SDK's revenue callback, not the AdIlrdEvent object that providers
    /// post on the bus.
    /// </summary>
    public Action<string, SimAdInfo>? AdIlrdEvent { get; set; }

    /// <summary>
    /// Virtual because the full-screen provider holds its proxy as this base type; a subclass with
    /// more handlers must clear them here too.
    /// </summary>
    public virtual void Reset()
    {
        AdDisplayedEvent = null;
        AdDisplayFailedEvent = null;
        AdClickedEvent = null;
        AdClosedEvent = null;
        AdIlrdEvent = null;
    }

    public void OnAdDisplayed(string adUnitId, SimAdInfo adInfo) => AdDisplayedEvent?.Invoke(adUnitId, adInfo);

    public void OnAdDisplayFailed(string adUnitId, SimErrorInfo errorInfo, SimAdInfo adInfo) =>
        AdDisplayFailedEvent?.Invoke(adUnitId, errorInfo, adInfo);

    public void OnAdClicked(string adUnitId, SimAdInfo adInfo) => AdClickedEvent?.Invoke(adUnitId, adInfo);

    public void OnAdClosed(string adUnitId, SimAdInfo adInfo) => AdClosedEvent?.Invoke(adUnitId, adInfo);

    public void OnAdIlrd(string adUnitId, SimAdInfo adInfo) => AdIlrdEvent?.Invoke(adUnitId, adInfo);
}

/// <summary>
/// The full-screen provider tests for this type to decide whether to hook up the SDK's reward
/// event.
/// </summary>
public sealed class ShowRewardedAdCallbackProxy : ShowCallbackProxy
{
    public Action<string, SimReward, SimAdInfo>? UserRewardedEvent { get; set; }

    public override void Reset()
    {
        base.Reset();
        // Left in place, this would pay a later show's reward to an earlier caller.
        UserRewardedEvent = null;
    }

    public void OnUserRewarded(string adUnitId, SimReward reward, SimAdInfo adInfo) =>
        UserRewardedEvent?.Invoke(adUnitId, reward, adInfo);
}

public sealed class ShowBannerAdCallbackProxy
{
    public Action<string, SimAdInfo>? AdClickedEvent { get; set; }

    public Action<string, SimAdInfo>? AdIlrdEvent { get; set; }

    public void Reset()
    {
        AdClickedEvent = null;
        AdIlrdEvent = null;
    }

    public void OnAdClicked(string adUnitId, SimAdInfo adInfo) => AdClickedEvent?.Invoke(adUnitId, adInfo);

    public void OnAdIlrd(string adUnitId, SimAdInfo adInfo) => AdIlrdEvent?.Invoke(adUnitId, adInfo);
}
