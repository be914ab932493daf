using System.Text.Json;
using App;
using Landing;
using MainBattle;
using TestSupport;
using ZamoFramework;

namespace Game.Tests.Launch;

/// <summary>One run of the game, launched headless in a user data folder and stepped until the launch settles.</summary>
internal sealed class GameLaunch : IDisposable
{
    // a test about the limit shortens it for its own launch only
    private readonly float _limit = GameManager.StartupTimeLimitSeconds;

    public GameLaunch(string? homeFolder = null, Action<string>? prepareHome = null, string region = "US",
        Func<DateTime>? utcClock = null, int? seed = null)
    {
        ScenarioRouter.Instance.CurrentScenario = null;
        Log = new LogCapture();
        Game = new HeadlessGame(homeFolder: homeFolder, region: region, utcClock: utcClock, seed: seed);
        // nothing reads the folder's settings before the landing's first second is over
        prepareHome?.Invoke(Game.HomeFolder);
    }

    public HeadlessGame Game { get; }

    public LogCapture Log { get; }

    public string Home => Game.HomeFolder;

    public bool InBattle => ScenarioRouter.Instance.CurrentScenario is MainBattleScenario;

    public StartupFailure? Failure => MainApplication.Instance.Failure;

    /// <summary>Steps until the battle is ready or the start-up failed; false when neither came.</summary>
    public bool RunToEnd() => Game.StepUntil(() => InBattle || Failure is not null);

    public LandingCoverView? Cover => Engine.EngineObject.FindAnyObjectByType<LandingCoverView>();

    /// <summary>Errors, leaving out the lines that report no fault (<see cref="GameErrors.IsNoFault"/>).</summary>
    public IEnumerable<string> Errors => Log.Errors.Where(e => !GameErrors.IsNoFault(e));

    /// <summary>The analytics events recorded in the folder: name and parameters as JSON text.</summary>
    public static List<(string Name, string Params)> Events(string home)
    {
        var file = Path.Combine(home, "Analytics", "backend_analytics.jsonl");
        var events = new List<(string, string)>();
        foreach (var line in File.Exists(file) ? File.ReadAllLines(file) : [])
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("kind").GetString() == "event")
            {
                events.Add((doc.RootElement.GetProperty("name").GetString()!,
                    doc.RootElement.GetProperty("params").GetRawText()));
            }
        }

        return events;
    }

    /// <summary>Every log file of the folder as one text.</summary>
    public static string LogFiles(string home) =>
        string.Concat(Directory.GetFiles(Path.Combine(home, "Logs"), "*.log").Select(File.ReadAllText));

    public void Dispose()
    {
        // the game's disposal fails the test on an unexpected error line: what follows must run all the same
        try
        {
            Game.Dispose();
        }
        finally
        {
            Log.Dispose();
            GameManager.StartupTimeLimitSeconds = _limit;
        }
    }
}
