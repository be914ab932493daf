/*
 * Watches device heat through a per-frame callback that Start registers with SupportBehavior and
 * Stop removes. OnUpdate lets a frame through to Check only after the interval, and Check picks
 * one of two measures and clears the other's flag. Each flag remembers that its measure was
 * already over the threshold, so Send runs on the crossing and not on every hot check.
 */
using Engine;
using ZamoTracker;
using ZamoUtils;

namespace ZamoPerformance;

/// <summary>
/// Once a minute compares the device temperature, or where there is none its thermal state, with the remote
/// thresholds and sends one event each time the device becomes too hot. Idle until started. Main thread only.
/// </summary>
public sealed class TemperatureEventManager
{
    public const float CheckIntervalSeconds = 60f;
    public const string TemperatureMetric = "temperature_celsius";
    public const string ThermalStateMetric = "thermal_state";

    /// <summary>
    /// One delegate object serves both registration and removal.
    /// </summary>
    private readonly Action _onUpdate;
    private float _lastCheckTime = -CheckIntervalSeconds;
    private bool _temperatureAboveThreshold;
    private bool _thermalStateAboveThreshold;
    private bool _started;

    internal TemperatureEventManager()
    {
        _onUpdate = OnUpdate;
    }

    public static TemperatureEventManager Instance { get; } = new();

    public void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        SupportBehavior.Instance.AddUpdateAction(_onUpdate);
        // Checks at once, whatever the interval, so a device that is already hot is reported on
        // start.
        Check();
    }

    public void Stop()
    {
        if (!_started)
        {
            return;
        }

        _started = false;
        SupportBehavior.Instance.RemoveUpdateAction(_onUpdate);
        // With both flags cleared, a restart on a device that is still hot sends again.
        _temperatureAboveThreshold = false;
        _thermalStateAboveThreshold = false;
    }

    private void OnUpdate()
    {
        // With a last check at 100 s, a frame at 159.5 s returns here and one at 160 s checks.
        if (Time.UnscaledTime - _lastCheckTime < CheckIntervalSeconds)
        {
            return;
        }

        Check();
    }

    private void Check()
    {
        // Stored before the readings, so a check that throws is retried only after a full
        // interval.
        _lastCheckTime = Time.UnscaledTime;
        var temperature = OS.DeviceTemperatureCelsius;
        // Zero counts as a reading; a negative value selects the thermal state instead.
        if (temperature >= 0f)
        {
            CheckTemperature(temperature);
            _thermalStateAboveThreshold = false;
        }
        else
        {
            _temperatureAboveThreshold = false;
            CheckThermalState(OS.DeviceThermalState);
        }
    }

    private void CheckTemperature(float temperature)
    {
        var threshold = TemperatureRemoteConfig.DeviceTemperatureThresholdCelsius;
        // With a threshold of 45, readings of 44, 46, 47, 44 and 45 send at 46 and at the last 45.
        // A negative threshold also clears the flag, so switching the test on again can send for a
        // device that stayed hot.
        if (threshold >= 0 && temperature >= threshold)
        {
            if (!_temperatureAboveThreshold)
            {
                // Sent before the flag is set: if this throws, the next check tries again.
                Send(TemperatureMetric, temperature, threshold, OS.DeviceThermalState);
            }

            _temperatureAboveThreshold = true;
        }
        else
        {
            _temperatureAboveThreshold = false;
        }
    }

    private void CheckThermalState(int state)
    {
        var threshold = TemperatureRemoteConfig.DeviceThermalStateThreshold;
        if (state >= 0 && threshold >= 0 && state >= threshold)
        {
            if (!_thermalStateAboveThreshold)
            {
                // The −1 stands in the event where no temperature was read.
                Send(ThermalStateMetric, -1f, threshold, state);
            }

            _thermalStateAboveThreshold = true;
        }
        else
        {
            _thermalStateAboveThreshold = false;
        }
    }

    private static void Send(string metric, float temperature, double threshold, int thermalState) =>
        LibraryTracker.Current.SendEvent(TrackerEvents.Name.DeviceTemperatureHigh, new Dictionary<string, object>
        {
            ["metric"] = metric,
            ["platform"] = OS.PlatformCode,
            ["temperature"] = temperature,
            ["threshold"] = threshold,
            ["thermal_state"] = thermalState,
        });
}
