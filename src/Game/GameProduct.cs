using Engine;

namespace Game;

/// <summary>The game's name, its user data folder and the prefix of its environment variables.</summary>
public static class GameProduct
{
    public static ProductInfo Info { get; } = new("Tentacle Isles", "tentacle-isles", "TENTACLE_ISLES")
    {
        Identifier = "com.tentacleisles.game",
    };
}
