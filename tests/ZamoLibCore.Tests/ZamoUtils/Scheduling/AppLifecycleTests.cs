/*
 * Checks how the application lifecycle object reports background, foreground and quitting. The
 * tests drive a headless host by minimising it, changing its focus or disposing it, which runs the
 * quit sequence. Handlers and a component write to one shared log, so the order of events and the
 * flag values seen at that moment can be compared together.
 */
using Engine;
using Engine.Hosting;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Scheduling;

public sealed class AppLifecycleTests : IDisposable
{
    /// <summary>
    /// Static so that the nested component can reach it; the constructor clears it because it
    /// outlives a test.
    /// </summary>
    private static readonly List<string> Log = [];

    private HeadlessHost _host = new();

    public AppLifecycleTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    // made before the lifecycle object, so the engine reaches its hooks first
    private sealed class EarlyComponent : ScriptBehaviour
    {
        protected override void OnApplicationQuit() => Log.Add($"component quit {AppLifecycle.IsQuiting}");

        protected override void OnDisable() => Log.Add($"component disable {AppLifecycle.IsQuiting}");
    }

    [Fact]
    public void Pause_and_resume_raise_background_and_foreground()
    {
        var life = AppLifecycle.Instance;
        // The handlers log the flag as they run, so it must be updated before the event is raised.
        life.OnAppGoesBackground += () => Log.Add($"background {life.IsForeground}");
        life.OnAppGoesForeground += () => Log.Add($"foreground {life.IsForeground}");

        _host.Minimized = true;
        _host.Step();
        _host.Minimized = false;
        _host.Step();

        Assert.Equal(["background False", "foreground True"], Log);
    }

    [Fact]
    public void Initialize_takes_the_foreground_from_the_input_focus()
    {
        _host.Focused = false;
        _host.Step();
        // No frame follows this change, so Initialize must still see the focus of the last step,
        // which was false.
        _host.Focused = true;

        AppLifecycle.Instance.Initialize();
        Assert.False(AppLifecycle.Instance.IsForeground);
    }

    [Fact]
    public void Quit_is_raised_first_and_holds_until_a_new_runtime_boots()
    {
        new GameObject("early").AddComponent<EarlyComponent>();
        _host.Step();
        AppLifecycle.Instance.OnAppQuiting += () => Log.Add($"quit {AppLifecycle.IsQuiting}");
        AppLifecycle.Instance.OnAppQuiting += () => Log.Add("second subscriber");

        _host.Dispose();

        Assert.Equal(["quit True", "second subscriber", "component quit True", "component disable True"], Log);
        Assert.True(AppLifecycle.IsQuiting);
        // A new host must reset the static flag, or the next run would start as if it were
        // quitting.
        _host = new HeadlessHost();
        Assert.False(AppLifecycle.IsQuiting);
    }

    [Fact]
    public void IsQuiting_is_true_during_the_quit_sequence_even_without_an_instance()
    {
        // The lifecycle instance is not touched here, so the flag has to turn true without one.
        new GameObject("early").AddComponent<EarlyComponent>();
        _host.Step();

        _host.Dispose();

        Assert.Equal(["component quit True", "component disable True"], Log);
    }
}
