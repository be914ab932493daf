using Engine;
using Engine.Hosting;
using Game;

namespace TestSupport;

/// <summary>
/// The game started as the program starts it, without a window: the game's identity, every registration and the
/// start-up chain, on a manual clock and in a fresh user data folder. One at a time per process (engine state is
/// static); disposing runs the quit sequence and puts the identity back.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly ProductInfo _previousProduct = Application.Product;
    private readonly string _previousRegion = Platform.Plugin.DeviceBridge.SimCardRegion;
    private readonly TempHome _home;
    private readonly List<string> _errors = [];
    private readonly List<Func<string, bool>> _expected = [];
    private bool _disposed;

    /// <param name="homeFolder">A user data folder to launch in again (another fixture's <see cref="HomeFolder"/>);
    /// none gives a fresh one, removed on disposal.</param>
    /// <param name="region">The device's region; a fixed one outside the consent regions unless a test asks, so
    /// the machine's own culture decides nothing.</param>
    /// <param name="utcClock">The device's UTC clock for this launch (the system clock when none is given), so a
    /// test can set the date as a player sets it.</param>
    /// <param name="seed">The seed of the game's random rolls; none: TENTACLE_ISLES_SEED, else
    /// <see cref="DefaultSeed"/>, so every launch rolls the same unless asked otherwise.</param>
    public HeadlessGame(int width = 450, int height = 950, string? homeFolder = null, string region = "US",
        Func<DateTime>? utcClock = null, int? seed = null)
    {
        Application.Product = GameProduct.Info;
        Seed = seed ?? EnvironmentSeed ?? DefaultSeed;
        App.DeviceClock.Source = utcClock;
        Platform.Plugin.DeviceBridge.SimCardRegion = region;
        Application.LogMessageReceivedThreaded += OnLog;
        // under the game's own home variable, so nothing reaches the real user data folder
        _home = homeFolder is null ? new TempHome() : new TempHome(homeFolder);
        try
        {
            Content = GameContent.Register(new ContentRegistry());
            Host = new HeadlessHost(width, height, Content);
            Engine.Random.InitState(Seed);
            GameStartup.Run();
        }
        catch
        {
            // the launch's own exception says more than its error lines
            _expected.Add(_ => true);
            Dispose();
            throw;
        }
    }

    /// <summary>The seed a launch rolls from when neither the test nor the environment names one.</summary>
    public const int DefaultSeed = 20261228;

    /// <summary>TENTACLE_ISLES_SEED, when it holds a whole number.</summary>
    public static int? EnvironmentSeed =>
        int.TryParse(Environment.GetEnvironmentVariable(GameProduct.Info.EnvironmentVariable("SEED")),
            System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture,
            out var seed) ? seed : null;

    /// <summary>The seed of this launch's random rolls; a failure names it so the same rolls can be run again.</summary>
    public int Seed { get; }

    public HeadlessHost Host { get; } = null!;

    public ContentRegistry Content { get; } = null!;

    public string HomeFolder => _home.Folder;

    /// <summary>The error lines the game wrote since it was started, those reporting no fault left out.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_errors)
            {
                return [.. _errors];
            }
        }
    }

    /// <summary>The last error line, or null; what a failed launch says about itself.</summary>
    public string? LastError => Errors.LastOrDefault();

    /// <summary>Error lines the scenario provokes on purpose; any other fails the test when the game is disposed.</summary>
    public void ExpectErrors(Func<string, bool> expected)
    {
        ArgumentNullException.ThrowIfNull(expected);
        _expected.Add(expected);
    }

    /// <summary>The error lines no <see cref="ExpectErrors"/> accepts.</summary>
    public IEnumerable<string> UnexpectedErrors => Errors.Where(e => !_expected.Any(x => x(e)));

    /// <summary>Steps frames on the manual clock.</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Steps until the condition holds (checked before each frame); false when it has not after
    /// <paramref name="limit"/> of real time (three minutes unless given). Work the launch does on worker threads
    /// takes real time however many frames run meanwhile, so a frame count would give up early on a busy machine.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan? limit = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var giveUp = limit ?? TimeSpan.FromMinutes(3);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > giveUp)
            {
                return false;
            }

            Host.Step();
        }

        return true;
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, within <paramref name="limit"/> of real time (three minutes
    /// unless given); otherwise fails saying why: the launch's own failure when it stopped, else its last error line.
    /// </summary>
    public void WaitFor(string what, Func<bool> condition, TimeSpan? limit = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var met = false;
        StepUntil(() => (met = condition()) || ZamoFramework.MainApplication.Instance.Failure is not null, limit);
        if (met)
        {
            return;
        }

        // this failure says why; the error check on disposal would only hide it
        _expected.Add(static _ => true);
        var failure = ZamoFramework.MainApplication.Instance.Failure;
        Assert.Fail((failure is not null
            ? $"{what}: the launch failed in {failure.Stage}: {failure.Exception.Message}"
            : $"{what}: not within {(limit ?? TimeSpan.FromMinutes(3)).TotalSeconds:0} s; last error line: {LastError ?? "none"}")
            + $" (random seed {Seed})");
    }

    /// <summary>Steps until the launch has brought up the battle (see <see cref="WaitFor"/>).</summary>
    public void RunToBattle(TimeSpan? limit = null) =>
        WaitFor("the launch did not reach the battle", () => App.ScenarioRouter.Instance.CurrentScenario is MainBattle.MainBattleScenario, limit);

    /// <summary>Runs the quit sequence and removes a fresh folder; then fails the test when the game wrote an error
    /// line the scenario did not expect before it.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // the scenario's lines; the quit sequence's own end is not the scenario's
        var unexpected = UnexpectedErrors.ToList();
        try
        {
            Host?.Dispose();
        }
        finally
        {
            Application.LogMessageReceivedThreaded -= OnLog;
            _home.Dispose();
            Application.Product = _previousProduct;
            Platform.Plugin.DeviceBridge.SimCardRegion = _previousRegion;
            App.DeviceClock.Source = null;
        }

        GameErrors.AssertNone(unexpected, $"the launched game (random seed {Seed})");
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception && !GameErrors.IsNoFault(condition))
        {
            lock (_errors)
            {
                _errors.Add(condition);
            }
        }
    }
}
