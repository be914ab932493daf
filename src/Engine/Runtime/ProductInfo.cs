namespace Engine;

/// <summary>
/// Who the running program is. The program sets <see cref="Application.Product"/> once, before the engine boots;
/// the engine and its libraries take the user data folder, cache folder and environment variable names from it.
/// </summary>
public sealed record ProductInfo
{
    /// <summary>What a program that never says otherwise runs as.</summary>
    public static ProductInfo Default { get; } = new("Game", "game", "GAME");

    /// <param name="name">Shown to the player, for example in the window title.</param>
    /// <param name="dataFolderName">One folder name (no path) under the platform's data folders.</param>
    /// <param name="environmentPrefix">Upper-case letters, digits and underscores; <c>PREFIX_HOME</c> moves the data folder.</param>
    public ProductInfo(string name, string dataFolderName, string environmentPrefix)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolderName);
        ArgumentException.ThrowIfNullOrWhiteSpace(environmentPrefix);
        if (dataFolderName is "." or ".." || dataFolderName.IndexOfAny(['/', '\\', ':']) >= 0
            || dataFolderName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException("the data folder must be a single folder name", nameof(dataFolderName));
        }

        if (!environmentPrefix.All(c => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_') || char.IsDigit(environmentPrefix[0]))
        {
            throw new ArgumentException("the environment prefix must be upper-case letters, digits and underscores",
                nameof(environmentPrefix));
        }

        Name = name;
        DataFolderName = dataFolderName;
        EnvironmentPrefix = environmentPrefix;
        Company = name;
        Identifier = "com." + dataFolderName.Replace("-", "", StringComparison.Ordinal).ToLowerInvariant() + ".game";
    }

    public string Name { get; }

    public string DataFolderName { get; }

    public string EnvironmentPrefix { get; }

    public string Company { get; init; }

    /// <summary>Package id.</summary>
    public string Identifier { get; init; }

    /// <summary>The variable that, when set, is the user data folder.</summary>
    public string HomeVariable => EnvironmentVariable("HOME");

    /// <summary><c>PREFIX_SUFFIX</c>: the product's own name for a setting read from the environment.</summary>
    public string EnvironmentVariable(string suffix)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(suffix);
        return EnvironmentPrefix + "_" + suffix;
    }
}
