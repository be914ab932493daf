/*
 * Tests the real desktop device implementation in place of the fake one that DeviceHost installs:
 * the fixed facts it reports, and the delivery of asynchronous plug-in answers on the main thread.
 */
using Platform.Plugin;
using TestSupport;
using ZamoUtils;
using ZamoUtils.Desktop;

namespace ZamoLibCore.Tests.ZamoUtils.Device;

public sealed class DesktopDeviceTests : DeviceHost
{
    [Fact]
    public void The_desktop_reports_its_own_facts_and_no_sensors()
    {
        using var home = new TempHome();
        // Replaces the fake device set by the base constructor; without this the answers would be
        // the fake's.
        OS.UseImpl(new DesktopOSImpl());

        Assert.Equal(
            ("Desktop", "desktop", "0", "desktop", home.Folder),
            (OS.Manufacturer, OS.AppInstaller, OS.SystemVersion, OS.PlatformCode, OS.ExternalPersistentDataPath));
        // -1 is the answer for a reading the desktop does not have.
        Assert.Equal((-1f, -1), (OS.DeviceTemperatureCelsius, OS.DeviceThermalState));
        Assert.Equal(Engine.Screen.Dpi / DeviceBridge.DesktopBaseDpi, OS.ScreenDensity);
        // no SIM: the system's region, never the culture start-up puts on the main thread
        Assert.Equal(OS.SystemRegion(), OS.RegionCode);
    }

    [Fact]
    public void Plug_in_answers_from_its_own_threads_reach_the_caller_on_the_main_thread()
    {
        using var home = new TempHome();
        OS.UseImpl(new DesktopOSImpl());
        var main = Environment.CurrentManagedThreadId;
        // Answered is kept apart from Value because null is a valid answer here, and "unset" tells
        // it from no answer at all.
        var referrer = (Thread: 0, Answered: false, Value: "unset");
        global::ZamoUtils.InstallReferrer.RequestInstallReferrer(
            r => referrer = (Environment.CurrentManagedThreadId, true, r!));

        // Waiting steps frames, up to 200, since answers from plug-in threads are handed over
        // while the main loop runs.
        Assert.Equal(DeviceBridge.DesktopAdvertisingId, Host.Await(OS.GetAdvertisingID(), 200));
        Host.RunUntil(() => referrer.Answered, 200);
        // no store installed the desktop game: the request fails and says so with null
        Assert.Equal((main, true, (string?)null), (referrer.Thread, referrer.Answered, (string?)referrer.Value));
    }
}
