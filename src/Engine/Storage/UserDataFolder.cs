namespace Engine;

/// <summary>
/// Where the game keeps stores, saves and logs: <c>TENTACLE_ISLES_HOME</c> when set, else
/// <c>$XDG_DATA_HOME/tentacle-isles</c>, else <c>~/.local/share/tentacle-isles</c>.
/// </summary>
public static class UserDataFolder
{
    public const string HomeVariable = "TENTACLE_ISLES_HOME";

    private const string AppFolderName = "tentacle-isles";

    /// <summary>The folder as the environment names it now; read afresh on every call, never created here.</summary>
    public static string Resolve() =>
        Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(Func<string, string?> environment, string userHome)
    {
        var home = environment(HomeVariable);
        if (!string.IsNullOrWhiteSpace(home))
        {
            return Path.GetFullPath(home);
        }

        // the XDG rules ignore a relative data home
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }

        return Path.Combine(userHome, ".local", "share", AppFolderName);
    }
}
