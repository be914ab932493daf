namespace Common.Model;

/// <summary>
/// The scenario rows until the data tables are loaded by the game: the one place that says which scene a
/// scenario loads.
/// </summary>
internal static class ScenarioRows
{
    internal static IReadOnlyList<(int Id, string SceneName)> All { get; } = [(1001, "MainBattleScene")];

    internal static string? SceneNameOf(int id)
    {
        foreach (var row in All)
        {
            if (row.Id == id)
            {
                return row.SceneName;
            }
        }

        return null;
    }
}
