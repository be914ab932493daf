namespace Game.Desktop.Tests.Harness;

/// <summary>A throw-away user data folder for one child run.</summary>
public sealed class TempHome : IDisposable
{
    public TempHome()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tentacle-isles-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // a child still holding a file; the temp folder is cleaned eventually
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
