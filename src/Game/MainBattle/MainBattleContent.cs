using Art.Battle;
using Engine;

namespace MainBattle;

/// <summary>The battle's two scenes: the islands, and what the battle plays on.</summary>
public static class MainBattleContent
{
    public const string SceneName = MainBattleSceneRecipe.SceneName;

    public static ContentRegistry Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry
            .Scene(SceneName, MainBattleSceneRecipe.Build)
            .Scene(MainBattleScenario.AdditiveSceneName, MainBattleAdditiveSceneRecipe.Build);
    }
}
