/*
 * Times text lookups by key, with and without an escape in the stored text, and through the
 * generated accessor. Setup points the home variable at a unique temp path, registers the content
 * and only then initialises L10n in English; Cleanup puts the variable back.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Zamo;
using ZamoL10n;
using ZamoL10n.Generated;

namespace TentacleIsles.Bench;

/// <summary>Text lookups as HUDs make them every frame: they should allocate nothing once warm.</summary>
[MemoryDiagnoser]
public class L10nBenchmarks
{
    private string _home = string.Empty;
    private string? _previousHome;

    [GlobalSetup]
    public void Setup()
    {
        _home = Path.Combine(Path.GetTempPath(), "ti-bench-" + Guid.NewGuid().ToString("N"));
        _previousHome = Environment.GetEnvironmentVariable(UserDataFolder.HomeVariable);
        Environment.SetEnvironmentVariable(UserDataFolder.HomeVariable, _home);
        Debug.ConsoleEnabled = false;
        var content = new ContentRegistry();
        L10nContent.Register(content);
        // The doubled backslash in C# leaves a literal backslash and n in the resource text, which
        // gives KeyWithEscapes an escape to deal with.
        content.Asset("Strings/en/game", () => new TextAsset(
            "<resources><string name=\"Hint\">Tap to start\\nand hold to aim</string></resources>"));
        ContentRegistry.Current = content;
        L10n.Initialize([Language.En]);
        _ = L10n.GetStr("Hint");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Environment.SetEnvironmentVariable(UserDataFolder.HomeVariable, _previousHome);
        try
        {
            // DirectoryNotFoundException is an IOException, so a home folder that was never
            // created is passed over too.
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }

    [Benchmark(Baseline = true)]
    public string PlainKey() => L10n.GetStr("Back");

    [Benchmark]
    public string KeyWithEscapes() => L10n.GetStr("Hint");

    [Benchmark]
    public string Accessor() => R.Strings.Back;
}
