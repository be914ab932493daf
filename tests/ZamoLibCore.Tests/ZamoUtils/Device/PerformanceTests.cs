/*
 * Checks trace logging and the event that reports a hot device. The temperature tests put a
 * threshold in the fake remote config and readings in the Device queues, then start the manager
 * and move time with StepSeconds. One check runs inside Start and later ones follow at 60-second
 * intervals. An event is due when a reading reaches the threshold after one that did not, so the
 * order of the queued readings decides the result.
 */
using ZamoLibCore.Tests.ZamoPreferences;
using ZamoLibCore.Tests.ZamoRemoteConfig;
using ZamoPerformance;
using ZamoRemoteConfig;

namespace ZamoLibCore.Tests.ZamoUtils.Device;

public sealed class PerformanceTests : DeviceHost
{
    private readonly FakeRemoteConfigProvider _remote = new();
    private readonly TemperatureEventManager _manager = new();

    public PerformanceTests()
    {
        // The tests fill _remote.Values only after this Initialize, so they rely on thresholds
        // being looked up later, when the manager runs.
        RemoteConfigPreferences.Store = MemoryStore(RemoteConfigPreferences.StoreName, new RecordingImpl());
        var config = new RemoteConfig();
        config.Initialize(true, _remote, () => { }, () => { });
        TemperatureRemoteConfig.Config = config;
    }

    /// <summary>
    /// In the first row 46 rises past 45 at check 1, 47 is still the same rise, 44 ends it and 46
    /// starts another at check 4. The second row shows that a reading equal to the threshold
    /// counts.
    /// </summary>
    public static TheoryData<string, float[], int[]> TemperatureRuns => new()
    {
        { "45", [44, 46, 47, 44, 46], [1, 4] },
        { "45", [45, 45], [0] },
        { "-1", [80, 90], [] },
    };

    [Fact]
    public void A_trace_logs_its_time_at_every_stop_and_an_unknown_id_is_an_error()
    {
        var tracer = Performance.StartTrace("FrameworkInit");
        Assert.NotNull(tracer);
        // Stopping does not use up the trace: the second stop logs a time again.
        tracer.Stop();
        tracer.Stop();
        new PerformanceImpl().StopTrace("no-such-trace");

        Assert.Equal(2, LinesStartingWith("Trace: FrameworkInit, TimeUsed: ").Count());
        var error = Assert.Single(Logs.Errors);
        Assert.StartsWith("Fail to find internal tracer, traceId: no-such-trace", error, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(TemperatureRuns))]
    public void The_temperature_event_fires_once_per_rise_above_the_threshold(string threshold, float[] readings,
        int[] firingChecks)
    {
        _remote.Values["device_temperature_threshold_celsius"] = threshold;
        foreach (var reading in readings)
        {
            Device.Temperatures.Enqueue(reading);
        }

        Device.ThermalStates.Enqueue(3);
        var fired = new List<int>();
        _manager.Start();
        for (var check = 0; check < readings.Length; check++)
        {
            // Start has already made check 0, so time moves only before the later ones.
            if (check > 0)
            {
                StepSeconds(60);
            }

            // This assumes at most one event per check; a second one would be booked on the next
            // check.
            if (Analytics.Events.Count > fired.Count)
            {
                fired.Add(check);
            }
        }

        _manager.Stop();
        Assert.Equal(firingChecks, fired);
        // Every event is compared with the first firing reading, so a row that fires twice needs
        // equal readings at those checks, as 46 and 46 here. With no events the lambda never runs,
        // so the empty firingChecks is not indexed.
        Assert.All(Analytics.Events, e => Assert.Equal(
            [new("metric", "temperature_celsius"), new("platform", "fake"), new("temperature", readings[firingChecks[0]]),
                new("threshold", 45d), new("thermal_state", 3)],
            e.Parameters));
    }

    [Fact]
    public void Without_a_temperature_the_thermal_state_is_compared()
    {
        _remote.Values["device_thermal_state_threshold"] = "2";
        Device.Temperatures.Enqueue(-1f);
        Device.ThermalStates.Enqueue(1);
        Device.ThermalStates.Enqueue(2);
        Device.ThermalStates.Enqueue(3);

        _manager.Start();
        // Start read state 1, below 2, and at 59 seconds no second check is due. The next step
        // passes the check that reads 2; a later 3 belongs to the same rise and adds no event.
        StepSeconds(59);
        Assert.Empty(Analytics.Events);
        StepSeconds(61);

        var sent = Assert.Single(Analytics.Events);
        Assert.Equal("qz_device_temperature_high", sent.Name);
        Assert.Equal(
            [new("metric", "thermal_state"), new("platform", "fake"), new("temperature", -1f), new("threshold", 2d),
                new("thermal_state", 2)],
            sent.Parameters);
        _manager.Stop();
    }

    [Fact]
    public void A_stop_forgets_the_rise_so_a_device_still_hot_after_a_restart_reports_again()
    {
        _remote.Values["device_temperature_threshold_celsius"] = "40";
        Device.Temperatures.Enqueue(50f);

        _manager.Start();
        // A repeated Start must not send a second event for the same rise.
        _manager.Start();
        StepSeconds(60);
        Assert.Single(Analytics.Events);

        _manager.Stop();
        StepSeconds(120);
        _manager.Start();
        // The first start and this restart account for both events, so the 120 stopped seconds
        // sent none.
        Assert.Equal(2, Analytics.Events.Count);
        _manager.Stop();
    }
}
