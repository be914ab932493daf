using Xunit.Abstractions;

namespace TestSupport;

/// <summary>
/// A window test's own home folder and its runs of a window probe as the game on the virtual display; each run's
/// output goes to the test's log. Disposing removes the folder.
/// </summary>
public sealed class GameWindowRun(ITestOutputHelper output, string name) : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "ti-" + name + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>A path inside the folder.</summary>
    public string File(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>Runs tests/<paramref name="probe"/> saving its screenshot at <paramref name="shot"/>; fails the test
    /// unless it exits 0.</summary>
    public string Run(string probe, string shot, params string[] extraArgs)
    {
        Directory.CreateDirectory(Folder);
        // the child is the game: it reads its home from the game's own variable
        var previous = Engine.Application.Product;
        Engine.Application.Product = Game.GameProduct.Info;
        string stdout;
        try
        {
            stdout = ProbeProgram.Run(probe, Folder, shot, extraArgs);
        }
        finally
        {
            Engine.Application.Product = previous;
        }

        output.WriteLine(stdout);
        return stdout;
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
