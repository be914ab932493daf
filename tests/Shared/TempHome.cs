namespace TestSupport;

/// <summary>
/// A fresh temp folder as the user data folder for one test: the product's home variable points at it (child
/// programs get it passed on) until it is disposed and removed.
/// </summary>
public sealed class TempHome : IDisposable
{
    private readonly string? _previous;
    private readonly bool _owned;

    public TempHome()
        : this(Path.Combine(Path.GetTempPath(), "ti-test-" + Guid.NewGuid().ToString("N")), owned: true)
    {
    }

    /// <summary>Points the home variable at a folder another <see cref="TempHome"/> owns; disposing keeps it.</summary>
    public TempHome(string existingFolder)
        : this(existingFolder, owned: false)
    {
    }

    private TempHome(string folder, bool owned)
    {
        Folder = folder;
        _owned = owned;
        Directory.CreateDirectory(Folder);
        _previous = Environment.GetEnvironmentVariable(Engine.UserDataFolder.HomeVariable);
        Environment.SetEnvironmentVariable(Engine.UserDataFolder.HomeVariable, Folder);
    }

    public string Folder { get; }

    public string PrefsFolder => Path.Combine(Folder, "Prefs");

    /// <summary>A path inside the folder.</summary>
    public string File(string name) => Path.Combine(Folder, name);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Engine.UserDataFolder.HomeVariable, _previous);
        if (!_owned)
        {
            return;
        }

        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a child still holding a file; a leftover temp folder is harmless
        }
    }
}
