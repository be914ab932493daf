/*
 * Holds the strings that identify analytics events and their parameters, so that senders and the
 * tracker agree on the spelling. Name supplies the event name given to Tracker.SendEvent, and
 * ParameterKey supplies the keys of the dictionary sent with it, for example through
 * EventParamBuilder. The values are compile-time constants copied into the assemblies that use
 * them, so after changing one, rebuild its users too.
 */
namespace ZamoTracker;

/// <summary>The library's shared analytics event names and parameter keys.</summary>
public static class TrackerEvents
{
    public static class Name
    {
        public const string QzRevenue = "qz_revenue";
        public const string QzAdImpression = "qz_ad_impression";
        public const string QzAdEnterScene = "qz_ad_enter_scene";
        public const string QzAdNoImpression = "qz_ad_no_impression";
        public const string QzAdClick = "qz_ad_click";
        public const string QzAdClose = "qz_ad_close";
        public const string QzUmpFirstOpen = "qz_ump_first_open";
        public const string QzUmpUpdate = "qz_ump_update";
        public const string QzUmpError = "qz_ump_error";
        public const string QzInstallReferrer = "qz_install_referrer";
        public const string QzPushTokenNew = "qz_push_token_new";
        public const string QzPushTokenUpdate = "qz_push_token_update";
        public const string QzPermissionRequestNotification = "qz_perm_req_notification";
        public const string QzPermissionRequestResultNotification = "qz_perm_req_result_notification";
        public const string QzEnterMainUi = "qz_enter_main_ui";
        public const string QzOOBEDone = "qz_oobe_done";
        /// <summary>
        /// The identifier lacks the Qz of its neighbours, yet the string still starts with "qz_";
        /// handlers receive the string, so judge the prefix by the value and not by the constant's
        /// name.
        /// </summary>
        public const string DeviceTemperatureHigh = "qz_device_temperature_high";
        public const string QzLandingStart = "qz_landing_start";
        public const string QzLandingEnd = "qz_landing_end";
        public const string QzPageViewLandingColdStart = "qz_pv_landing_coldstart";
        public const string QzPageViewLandingAppResume = "qz_pv_landing_appresume";
        /// <summary>
        /// The four cloud save names carry no "qz_" prefix, so a filter on that prefix would pass
        /// them over.
        /// </summary>
        public const string CloudSaveLoadSuccess = "cloudsave_load_success";
        public const string CloudSaveLoadFailure = "cloudsave_load_failure";
        public const string CloudSaveSaveSuccess = "cloudsave_save_success";
        public const string CloudSaveSaveFailure = "cloudsave_save_failure";
        public const string ChapterStart = "qz_chapter_start";
        public const string ChapterPass = "qz_chapter_pass";
        public const string MachineUnlock = "qz_machine_unlock";
        public const string MachineUpgrade = "qz_machine_upgrade";
        public const string OpenAppStoreRating = "qz_open_app_store_rating";
        public const string UserProperties = "qz_user_properties";
        /// <summary>
        /// Tracker.SetUserPropertiesExt hands this name straight to Deliver, so it does not wait in
        /// the queue that SendEvent uses before initialization.
        /// </summary>
        public const string UserPropertiesExt = "qz_user_properties_ext";
        public const string NetworkResponse = "qz_network_response";
    }

    public static class ParameterKey
    {
        public const string Id = "id";
        /// <summary>
        /// The coefficient hook's factor is meant for a double under this key. EventParamBuilder
        /// keeps the type of the overload chosen: Add(Value, 5) stores an int, Add(Value, 5d) a
        /// double.
        /// </summary>
        public const string Value = "value";
        public const string Currency = "currency";
        public const string Country = "country";
        public const string Region = "region";
        public const string Scene = "scene";
        public const string Data = "data";
        public const string Product = "product";
        public const string Mediation = "mediation";
        public const string Reason = "reason";
        public const string AdType = "ad_type";
        public const string ImpressionId = "impression_id";
        public const string Times = "times";
        public const string Result = "result";
        public const string FirstOpen = "first_open";
        public const string Temperature = "temperature";
        public const string Threshold = "threshold";
        public const string ThermalState = "thermal_state";
        public const string Platform = "platform";
        public const string Metric = "metric";
        public const string Chapter = "chapter";
        public const string ProductionLine = "production_line";
        /// <summary>
        /// SetUserPropertiesExt adds this key itself, so parameters that already contain "ext_id"
        /// make it throw an ArgumentException.
        /// </summary>
        public const string ExtId = "ext_id";
    }
}
