using Engine;
using ZamoAds;
using ZamoLog;
using ZamoUtils;

namespace ZamoFramework;

/// <summary>
/// The ad policy until the ads library is in: it keeps the deciders and, with no mediation to start, reports
/// ready once <see cref="StartupAdInitializeTimeout"/> seconds of real time have passed.
/// </summary>
public sealed class AdsController
{
    public const float StartupAdInitializeTimeout = 5f;

    private static AdsController? s_instance;
    private NoAdsAble _noAdsAble;

    static AdsController() => EngineRuntime.StateReset += static () => s_instance = null;

    private AdsController()
    {
    }

    public static AdsController Instance => s_instance ??= new AdsController();

    public bool HasAdIdPermission { get; private set; }

    public Func<AdType, bool>? ShouldLoadAd { get; private set; }

    public Func<AdType, string?, (bool Allowed, AdNotShowReason Reason)>? ShouldShowAd { get; private set; }

    public void Initialize(bool hasAdIDPermission, Func<AdType, bool>? shouldLoadAd,
        Func<AdType, string?, (bool Allowed, AdNotShowReason Reason)>? shouldShowAd, Action? onInitialized)
    {
        HasAdIdPermission = hasAdIDPermission;
        ShouldLoadAd = shouldLoadAd;
        ShouldShowAd = shouldShowAd;
        SupportBehavior.Instance.AddCallbackAfter(StartupAdInitializeTimeout, () =>
        {
            Log.W("Ad mediation initialize timeout, continue app startup", false);
            onInitialized?.Invoke();
        }, unscaleTime: true);
    }

    /// <summary>The developer's override of the game's ad decisions; kept in memory only.</summary>
    public NoAdsAble NoAdsAble
    {
        get => _noAdsAble;
        set
        {
            if (_noAdsAble != value)
            {
                Log.D("NoAdsAble changed: " + _noAdsAble + " -> " + value);
                _noAdsAble = value;
                if (value == NoAdsAble.Disabled)
                {
                    Ads.Instance.LoadAds();
                }
            }
        }
    }

    public void UpdateConfig()
    {
    }
}

public enum NoAdsAble
{
    None = 0,
    Enabled = 1,
    Disabled = 2,
}
