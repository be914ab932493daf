namespace ZamoAuth;

/// <summary>The game-account service's configuration until the online library is in; none leaves it unstarted.</summary>
public sealed class GameAuthConfig
{
}

/// <summary>The game-account service until the online library is in.</summary>
public static class GameAuth
{
    public static GameAuthConfig? Config { get; private set; }

    public static void Initialize(GameAuthConfig config) => Config = config;
}
