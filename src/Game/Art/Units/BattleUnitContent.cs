/*
 * Connects template paths to the code that builds them, for the battle's monsters and its particle
 * effects. Register walks the recipe list first, then adds the effects by fixed path. It hands
 * back the registry it was given, so calls can be chained.
 */
using Engine;

namespace Art.Units;

/// <summary>The battle's monster templates ("Scene/Monster/…") and effect templates ("Scene/Particle/…").</summary>
public static class BattleUnitContent
{
    public const string MonsterRoot = "Scene/Monster/";

    public static ContentRegistry Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var recipe in MonsterRecipe.All)
        {
            // ModelName completes the path, so it must be unique among recipes. The lambda
            // captures this pass's recipe for when the registry calls Build.
            registry.Template(MonsterRoot + recipe.ModelName, root => MonsterTemplate.Build(root, recipe));
        }

        registry.Template("Scene/Particle/Axe_Hit", BattleParticleRecipes.AxeHit);
        registry.Template("Scene/Particle/Knife_Hit", BattleParticleRecipes.KnifeHit);
        registry.Template("Scene/Particle/Hammer_Hit", BattleParticleRecipes.HammerHit);
        registry.Template("Scene/Particle/Axe_Release", BattleParticleRecipes.AxeRelease);
        registry.Template("Scene/Particle/Knife_Release", BattleParticleRecipes.KnifeRelease);
        registry.Template("Scene/Particle/Hammer_Release", BattleParticleRecipes.HammerRelease);
        registry.Template("Scene/Particle/HeroRespawnRecovery", BattleParticleRecipes.RespawnGlow);
        return registry;
    }
}
