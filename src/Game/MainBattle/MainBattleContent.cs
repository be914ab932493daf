using Engine;

namespace MainBattle;

/// <summary>The battle's scenes; until the battle is built the start scene's island stands in for them.</summary>
public static class MainBattleContent
{
    public const string SceneName = "MainBattleScene";

    public static ContentRegistry Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry
            .Scene(SceneName, Game.Start.StartScene.Build)
            .Scene(MainBattleScenario.AdditiveSceneName, static _ => { });
    }
}
