/*
 * Adapts the simulated consent SDK to the interface AdsUmp works through. Calls go straight to the
 * one SDK object held here, so status storage, timeouts and the hop to the main loop stay with
 * AdsUmp.
 */
using Platform.Consent;
using ZamoUtils;

namespace ZamoAds;

/// <summary>The consent SDK of the desktop: the simulated one, told where the player is.</summary>
internal sealed class DesktopAdsUmpImpl : AdsUmp.IImpl
{
    public DesktopAdsUmpImpl()
        : this(SimConsentSdk.Shared)
    {
    }

    public DesktopAdsUmpImpl(SimConsentSdk sdk)
    {
        Sdk = sdk;
        // A delegate, not a value, so the region code is read when the SDK asks.
        sdk.Region = static () => OS.RegionCode;
    }

    public bool IsUmpRequired => Sdk.IsPrivacyOptionsRequired;

    public string TCString => Sdk.TcString;

    public bool? PersonalisedAdsAllowed => Sdk.PersonalisedAdsAllowed;

    private SimConsentSdk Sdk { get; }

    public void Request(bool testMode, Action<int> onStatus, Action<int> onError) =>
        Sdk.Request(testMode, onStatus, onError);

    public void LoadAndShowForm(Action<bool, bool, bool, bool, int> onComplete) => Sdk.LoadAndShowForm(onComplete);

    public void ShowUmp() => Sdk.ShowPrivacyOptions();

    public void ResetUmp() => Sdk.Reset();
}
