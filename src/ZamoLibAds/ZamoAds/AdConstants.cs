/*
 * Holds the fixed strings that revenue records use for mediation, revenue source, precision and ad
 * network. MaxHelper maps reported network names onto some of the network values; an unmatched
 * name is only lowercased and stripped of its suffix, so "VUNGLE_NETWORK" becomes "vungle".
 */
namespace ZamoAds;

/// <summary>Texts that revenue records carry.</summary>
public static class AdConstants
{
    public static class Mediation
    {
        public const string Max = "max";
        /// <summary>
        /// Names the mediation, and differs from Network.Admob, which is "admob_native".
        /// </summary>
        public const string Admob = "admob";
        public const string Self = "self";
    }

    public static class RevenueFrom
    {
        public const string Max = "applovin_max_ilrd";
        public const string AdmobPingback = "admob_pingback";
        public const string Self = "self";
    }

    public static class RevenuePrecision
    {
        public const string Estimated = "estimated";
        public const string PublisherDefined = "publisher_defined";
        public const string Exact = "exact";
        public const string Undefined = "undefined";
    }

    /// <summary>Unified ad-network names.</summary>
    public static class Network
    {
        /// <summary>
        /// MaxHelper returns this for a name that merely contains "admob", so "ADMOB_BIDDING" also
        /// ends up as "admob_native".
        /// </summary>
        public const string Admob = "admob_native";
        public const string Adcolony = "adcolony";
        public const string Facebook = "facebook";
        public const string Tapjoy = "tapjoy";
        public const string Applovin = "applovin_sdk";
        public const string Pangle = "pangle";
        public const string IronSource = "ironsource";
        public const string Vungle = "vungle";
        public const string Inmobi = "inmobi";
        public const string Smaato = "smaato";
        public const string Fyber = "fyber";
        public const string GoogleAdManager = "google_ad_manager";

        // the network run by the engine's maker
        public const string Unity = "unity";
    }
}
