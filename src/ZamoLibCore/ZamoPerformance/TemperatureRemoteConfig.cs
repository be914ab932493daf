using ZamoRemoteConfig;

namespace ZamoPerformance;

/// <summary>The device-heat thresholds, read from remote configuration on every check; −1 switches a test off.</summary>
public static class TemperatureRemoteConfig
{
    public const double DefaultDeviceTemperatureThresholdCelsius = -1;
    public const int DefaultDeviceThermalStateThreshold = -1;

    private const string DeviceTemperatureThresholdCelsiusKey = "device_temperature_threshold_celsius";
    private const string DeviceThermalStateThresholdKey = "device_thermal_state_threshold";

    private static RemoteConfig? s_config;

    public static double DeviceTemperatureThresholdCelsius =>
        Config.GetDouble(DeviceTemperatureThresholdCelsiusKey, DefaultDeviceTemperatureThresholdCelsius);

    public static int DeviceThermalStateThreshold =>
        Config.GetInt(DeviceThermalStateThresholdKey, DefaultDeviceThermalStateThreshold);

    /// <summary>The process's remote configuration; tests put one of their own here.</summary>
    internal static RemoteConfig Config
    {
        get => s_config ?? RemoteConfig.Instance;
        set => s_config = value;
    }
}
