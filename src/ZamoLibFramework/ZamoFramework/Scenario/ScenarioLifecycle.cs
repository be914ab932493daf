using System.Globalization;
using Engine;
using ZamoLog;

namespace ZamoFramework;

/// <summary>
/// Drives scenarios through their calls in a fixed order: the launch's first scenario under a landing scenario,
/// then switches from one normal scenario to another. Main thread only; callers run one start or switch at a time.
/// A failing call stops the sequence there and fails its task; nothing is rolled back.
/// </summary>
public sealed class ScenarioLifecycle
{
    private ICallback? _callback;

    internal ScenarioLifecycle()
    {
    }

    /// <summary>What the game supplies: it creates the scenarios, routes switches and hears about changes.</summary>
    public interface ICallback
    {
        ILoadingScenario CreateLandingScenario();

        INormalScenario CreateFirstScenario();

        (INormalScenario NewScenario, ILoadingScenario? LoadingScenario) RouteScenarios(INormalScenario fromScenario,
            int toScenarioId);

        void OnScenarioChanged(int fromScenarioId, INormalScenario newScenario);
    }

    public static ScenarioLifecycle Instance { get; } = new();

    public INormalScenario? CurrentScenario { get; set; }

    /// <summary>Seconds of real time; the durations in the log are measured on it.</summary>
    internal Func<double> Clock { get; set; } = static () => Time.RealtimeSinceStartupAsDouble;

    public void Init(ICallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callback = callback;
    }

    /// <summary>Runs the launch; the task completes when the first scenario is ready.</summary>
    public async Task StartFirstScenario(Func<Task> whenLoadingScenarioReady)
    {
        ArgumentNullException.ThrowIfNull(whenLoadingScenarioReady);
        var callback = RequireCallback();
        var begin = Clock();
        var landing = callback.CreateLandingScenario();
        await landing.Create();
        await landing.Start();
        // the application initialises only once the landing is on screen
        await whenLoadingScenarioReady();
        var first = callback.CreateFirstScenario();
        await first.Create(progress => landing.UpdateLoadingProgress(first.ScenarioId, progress));
        await first.Start();
        await landing.Stop();
        await landing.Destroy();
        await first.Ready();
        CurrentScenario = first;
        Log.D(string.Format(CultureInfo.InvariantCulture, "First scenario ready, took {0}ms", ElapsedMs(begin)));
        callback.OnScenarioChanged(IScenario.NoScenarioId, first);
    }

    /// <summary>Runs a switch; the task completes when <paramref name="to"/> is ready.</summary>
    public async Task SwitchScenarios(INormalScenario from, INormalScenario to, ILoadingScenario? loading)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var callback = RequireCallback();
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> SwitchScenarios, {0} -> {1}, {2}", from.ScenarioId,
            to.ScenarioId, loading is null ? "withoutLoading" : "withLoading"));
        var begin = Clock();
        to.FromScenarioId = from.ScenarioId;
        from.ToScenarioId = to.ScenarioId;
        if (loading is not null)
        {
            loading.FromScenarioId = from.ScenarioId;
            loading.ToScenarioId = to.ScenarioId;
            await loading.Create();
            await loading.Start();
            await from.Stop();
            await from.Destroy();
            await to.Create(progress => loading.UpdateLoadingProgress(to.ScenarioId, progress));
            await to.Start();
            await loading.Stop();
            await loading.Destroy();
        }
        else
        {
            // the old scenario stays alive, stopped, until the new one has started
            await from.Stop();
            await to.Create(progress => Log.D(string.Format(CultureInfo.InvariantCulture,
                "Loading progress, scenarioId: {0}, progress: {1}", to.ScenarioId, progress)));
            await to.Start();
            await from.Destroy();
        }

        await to.Ready();
        CurrentScenario = to;
        Log.D(string.Format(CultureInfo.InvariantCulture, "SwitchScenarios completed, took {0}ms", ElapsedMs(begin)));
        callback.OnScenarioChanged(from.ScenarioId, to);
    }

    public (INormalScenario NewScenario, ILoadingScenario? LoadingScenario) RouteScenario(INormalScenario fromScenario,
        int toScenarioId) => RequireCallback().RouteScenarios(fromScenario, toScenarioId);

    private ICallback RequireCallback() =>
        _callback ?? throw new InvalidOperationException("ScenarioLifecycle.Init has not been called");

    // whole milliseconds; the small bias keeps 3.2 s of summed frame times from reading 3199
    private long ElapsedMs(double begin) => (long)Math.Floor(Math.Max(0, Clock() - begin) * 1000 + 1e-6);
}
