using System.Globalization;
using ZamoLog;
using ZamoPreferences;
using ZamoTracker;
using ZamoUtils;

namespace ZamoAds;

/// <summary>
/// Collects the player's consent for advertising before the ads start: asks the consent SDK for the current
/// status, shows its form when one is needed, remembers the last status and reports the outcome. The answer is
/// whether the flow ended normally; a request unanswered after 10 s ends it with false. Main thread only.
/// </summary>
public static class AdsUmp
{
    public const double RequestTimeoutSeconds = 10;

    // ISO 3166 codes: the EU, the other EEA states (IS, LI, NO), and the UK and Switzerland, which ask the same
    private static readonly HashSet<string> EeaRegions = new(StringComparer.Ordinal)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    private static IImpl? s_impl;
    private static bool? s_isEeaUser;

    // the region and the consent SDK are asked afresh in each run of the engine
    static AdsUmp() => Engine.EngineRuntime.StateReset += static () => UseImpl(null);

    public enum ConsentStatus
    {
        Unknown = 0,
        NotRequired = 1,
        Required = 2,
        Obtained = 3,
    }

    /// <summary>The consent SDK.</summary>
    public interface IImpl
    {
        void Request(bool testMode, Action<int> onStatus, Action<int> onError);

        /// <summary>Answers (isUmpRequired, canRequestAds, isFirstTime, hasUmpUpdate, consent status).</summary>
        void LoadAndShowForm(Action<bool, bool, bool, bool, int> onComplete);

        bool IsUmpRequired { get; }

        void ShowUmp();

        void ResetUmp();

        string TCString { get; }

        /// <summary>The player's answer to the form; null when never answered.</summary>
        bool? PersonalisedAdsAllowed { get; }
    }

    public static bool IsUmpRequired => Impl.IsUmpRequired;

    public static string TCString => Impl.TCString;

    public static bool IsEeaUser =>
        s_isEeaUser ??= EeaRegions.Contains((OS.RegionCode ?? string.Empty).ToUpperInvariant());

    /// <summary>
    /// What the ads SDK may be told: consent where none is needed, the player's answer once given, and no consent
    /// while it is needed and not given (unanswered, timed out, failed).
    /// </summary>
    public static bool CanShowPersonalizedAds => (ConsentStatus)AdsUmpPreferences.LastConsentStatus switch
    {
        ConsentStatus.NotRequired => true,
        ConsentStatus.Obtained => Impl.PersonalisedAdsAllowed ?? false,
        ConsentStatus.Required => false,
        _ => !IsEeaUser && Impl.PersonalisedAdsAllowed != false,
    };

    internal static IImpl Impl => s_impl ??= new DesktopAdsUmpImpl();

    public static Task<bool> HandleAsync(bool debugUmp, bool useLastConsentStatus)
    {
        var source = new TaskCompletionSource<bool>();
        Handle(debugUmp, useLastConsentStatus, result => source.TrySetResult(result));
        return source.Task;
    }

    public static void Handle(bool debugUmp, bool useLastConsentStatus, Action<bool> onUmpCompleted)
    {
        ArgumentNullException.ThrowIfNull(onUmpCompleted);
        var last = AdsUmpPreferences.LastConsentStatus;
        if (useLastConsentStatus && last is (int)ConsentStatus.NotRequired or (int)ConsentStatus.Obtained)
        {
            Log.D(string.Format(CultureInfo.InvariantCulture,
                "useLastConsentStatus, lastConsentStatus: {0}, call onUmpCompleted", last)
                + " immediately and requestUmp in background to update latest consent status");
            onUmpCompleted(true);
            Impl.Request(debugUmp, status => MainLoop.Post(() =>
                {
                    StoreStatus(status);
                    // the SDK may have started on the old answer: it hears the new one before its next request
                    Ads.Instance.AdMediation?.GrantPrivacySettings();
                }),
                error => MainLoop.Post(() =>
                    Log.E(string.Format(CultureInfo.InvariantCulture, "Fail to request, errorCode: {0}", error)))
            );
            return;
        }

        RequestAndShowForm(debugUmp, onUmpCompleted);
    }

    public static void ShowUmp() => Impl.ShowUmp();

    public static void ResetUmp()
    {
        Impl.ResetUmp();
        AdsUmpPreferences.LastConsentStatus = (int)ConsentStatus.Unknown;
    }

    /// <summary>Another consent SDK and a fresh store (tests).</summary>
    internal static void UseImpl(IImpl? impl)
    {
        s_impl = impl;
        s_isEeaUser = null;
        AdsUmpPreferences.Reopen();
    }

    private static void RequestAndShowForm(bool debugUmp, Action<bool> onUmpCompleted)
    {
        var requestAnswered = false;
        Impl.Request(debugUmp,
            status => MainLoop.Post(() =>
            {
                StoreStatus(status);
                if (requestAnswered)
                {
                    Log.W("UMP request has timeout, avoid loadAndShowForm");
                    return;
                }

                requestAnswered = true;
                Impl.LoadAndShowForm((isUmpRequired, canRequestAds, isFirstTime, hasUmpUpdate, formStatus) =>
                    MainLoop.Post(() =>
                    {
                        if (isUmpRequired && (isFirstTime || hasUmpUpdate))
                        {
                            Tracker.Instance.SendEvent(isFirstTime ? "qz_ump_first_open" : "qz_ump_update",
                                new Tracker.EventParamBuilder().Add("CanRequestAds", canRequestAds)
                                    .Add("region", OS.RegionCode).Build());
                        }

                        StoreStatus(formStatus);
                        onUmpCompleted(true);
                    }));
            }),
            error => MainLoop.Post(() =>
            {
                Log.E(string.Format(CultureInfo.InvariantCulture, "Fail to request, errorCode: {0}", error));
                requestAnswered = true;
                onUmpCompleted(false);
                Tracker.Instance.SendEvent("qz_ump_error",
                    new Tracker.EventParamBuilder().Add("ErrorCode", error).Add("region", OS.RegionCode).Build());
            }));

        AdsTime.After(RequestTimeoutSeconds, () =>
        {
            if (requestAnswered)
            {
                return;
            }

            Log.W("Request UMP timeout, trigger callback directly");
            requestAnswered = true;
            onUmpCompleted(false);
        });
    }

    private static void StoreStatus(int status)
    {
        AdsUmpPreferences.LastConsentStatus = status;
        Log.D(string.Format(CultureInfo.InvariantCulture, "Set LastConsentStatus to {0}", status));
    }

    /// <summary>Store "ZamoAdsUmp".</summary>
    public static class AdsUmpPreferences
    {
        public const string StoreName = "ZamoAdsUmp";
        public const string KeyLastConsentStatus = "last_consent_status";

        private static Preferences? s_store;

        public static int LastConsentStatus
        {
            get => Store.GetInt(KeyLastConsentStatus, (int)ConsentStatus.Unknown);
            set => Store.SetInt(KeyLastConsentStatus, value);
        }

        private static Preferences Store => s_store ??= new Preferences(StoreName);

        internal static void Reopen() => s_store = null;
    }
}
