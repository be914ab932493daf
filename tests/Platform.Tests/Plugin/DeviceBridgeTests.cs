/*
 * Checks the desktop answers of DeviceBridge, whose members are static: toasts go to the log and
 * to an event, the advertising id arrives through a callback, and phone-only queries return fixed
 * values.
 */
using Platform.Plugin;
using TestSupport;

namespace Platform.Tests.Plugin;

public sealed class DeviceBridgeTests
{
    [Fact]
    public void A_toast_is_logged_and_handed_to_the_window()
    {
        using var log = new LogCapture();
        var shown = new List<(string, bool)>();
        // A named local function gives the same handler to both += and -=, so the static event
        // doesn't keep it after the test.
        void OnToast(string message, bool longDuration) => shown.Add((message, longDuration));
        DeviceBridge.ToastRequested += OnToast;
        try
        {
            DeviceBridge.showToast("UMP handled", true);
        }
        finally
        {
            DeviceBridge.ToastRequested -= OnToast;
        }

        Assert.Equal([("UMP handled", true)], shown);
        Assert.Contains(log.Lines, l => l.Text == "[Toast] UMP handled");
    }

    [Theory]
    [InlineData(null, DeviceBridge.DesktopAdvertisingId)]
    [InlineData("""{"AdvertisingId": true}""", DeviceBridge.DesktopAdvertisingId)]
    [InlineData("""{"AdvertisingId": false}""", "")]
    public void The_advertising_id_is_empty_once_ad_tracking_is_refused(string? permissions, string expected)
    {
        // TempHome comes before the permissions file and the request, so that the id is decided
        // from this test's folder and not from the user's own.
        using var home = new TempHome();
        if (permissions is not null)
        {
            File.WriteAllText(Path.Combine(home.Folder, Permissions.FileName), permissions);
        }

        var callback = new IdCallback();
        DeviceBridge.getAdvertisingId(callback);

        // The answer may come after the call has returned, hence the wait; the limit turns a
        // callback that never fires into a failure instead of a hang.
        Assert.True(callback.Answered.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(expected, callback.Id);
    }

    [Fact]
    public void What_only_a_phone_has_answers_none()
    {
        Assert.Equal("", DeviceBridge.getSimCardRegion());
        Assert.Equal(-1f, DeviceBridge.getDeviceTemperatureCelsius());
        Assert.Equal(-1, DeviceBridge.getDeviceThermalState());
        Assert.Equal("0", DeviceBridge.getSDKInt());
        Assert.False(string.IsNullOrWhiteSpace(DeviceBridge.getOsVersion()));
    }

    private sealed class IdCallback : DeviceBridge.IGetAdvertisingIdCallback
    {
        public ManualResetEventSlim Answered { get; } = new();

        public string? Id { get; private set; }

        public void onResult(string advertisingId)
        {
            // Id is stored before the event is set, so a waiter that wakes up reads the finished
            // answer.
            Id = advertisingId;
            Answered.Set();
        }
    }
}
