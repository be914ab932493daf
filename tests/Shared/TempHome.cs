namespace TestSupport;

/// <summary>Points the user data folder at a fresh temp folder for one test and removes it afterwards.</summary>
public sealed class TempHome : IDisposable
{
    private readonly string? _previous;

    public TempHome()
    {
        Folder = Path.Combine(Path.GetTempPath(), "ti-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        _previous = Environment.GetEnvironmentVariable(Engine.UserDataFolder.HomeVariable);
        Environment.SetEnvironmentVariable(Engine.UserDataFolder.HomeVariable, Folder);
    }

    public string Folder { get; }

    public string PrefsFolder => Path.Combine(Folder, "Prefs");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Engine.UserDataFolder.HomeVariable, _previous);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
