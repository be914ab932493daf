namespace App;

public static class ScenarioIds
{
    public const int NoId = -1;
    public const int Landing = 0;

    /// <summary>A loading scenario; the game has none of this id.</summary>
    public const int Loading = 1;

    public const int MainBattleScenario = 1001;

    public static bool IsLanding(int scenarioId) => scenarioId == Landing;

    public static bool IsMainBattleScenario(int scenarioId) => scenarioId == MainBattleScenario;
}
