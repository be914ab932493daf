namespace Engine;

/// <summary>
/// Where the program keeps stores, saves and logs: the product's home variable (<c>PREFIX_HOME</c>) when set, else
/// <c>$XDG_DATA_HOME/&lt;data folder&gt;</c>, else <c>~/.local/share/&lt;data folder&gt;</c>, names from
/// <see cref="Application.Product"/>.
/// </summary>
public static class UserDataFolder
{
    public static string HomeVariable => Application.Product.HomeVariable;

    private static string AppFolderName => Application.Product.DataFolderName;

    /// <summary>The folder as the environment names it now; read afresh on every call, never created here.</summary>
    public static string Resolve() =>
        // unverified: a home folder not made yet would otherwise come back empty, and the data would land under
        // whatever folder the program was started in
        Resolve(Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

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
