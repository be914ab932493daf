using Engine;

namespace Game.Desktop;

/// <summary>The scene shown at start: an island in the sea under a battle-style camera, and the game's name.</summary>
public static class StartScene
{
    public const string Name = "LandingScene";

    public static ContentRegistry Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry.Scene(Name, Build);
    }

    private static void Build(SceneBuilder scene)
    {
        scene.Create("Title").AddComponent<TitleOverlay>();
    }
}
