using BenchmarkDotNet.Attributes;
using Platform.Plugin;
using ZamoPreferences;

namespace TentacleIsles.Bench;

/// <summary>
/// Store reads and writes over the desktop fast back-end. "Uncached" reads drop the key's cache entry first;
/// <see cref="DropCachedKeyOnly"/> is that step alone, to subtract.
/// </summary>
[MemoryDiagnoser]
public class PreferencesBenchmarks
{
    private string _home = string.Empty;
    private string? _previousHome;
    private Preferences _store = null!;
    private Preferences _other = null!;
    private NativeMmkvPreferences _native = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _home = Path.Combine(Path.GetTempPath(), "ti-bench-" + Guid.NewGuid().ToString("N"));
        _previousHome = Environment.GetEnvironmentVariable(Engine.UserDataFolder.HomeVariable);
        Environment.SetEnvironmentVariable(Engine.UserDataFolder.HomeVariable, _home);
        Engine.Debug.ConsoleEnabled = false;
        Preferences.Initialize(true);
        _store = new Preferences("Bench");
        _store.SetInt("level", 12);
        _store.SetString("name", "Ka'ula");
        _store.Flush();
        _other = new Preferences("BenchOther");
        _native = new NativeMmkvPreferences("BenchNative");
        _native.setInt("level", 12);
        _ = _store.GetInt("level", 0);
        _ = _store.GetString("name", string.Empty);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // the allocated column counts every thread, the store's writer too; this is the caller's share alone
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
        {
            _native.setInt("kills", ++_counter);
        }

        var perSet = (GC.GetAllocatedBytesForCurrentThread() - before) / 10_000.0;
        Console.WriteLine($"// native set on the calling thread: {perSet:0.###} B per set");
        _native.Dispose();
        Environment.SetEnvironmentVariable(Engine.UserDataFolder.HomeVariable, _previousHome);
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }

    [Benchmark(Baseline = true)]
    public int GetIntCached() => _store.GetInt("level", 0);

    [Benchmark]
    public string GetStringCached() => _store.GetString("name", string.Empty);

    [Benchmark]
    public int GetIntMissingCached() => _store.GetInt("missing", 3);

    [Benchmark]
    public void DropCachedKeyOnly() => _store.DropCachedKey("level");

    [Benchmark]
    public int GetIntUncached()
    {
        _store.DropCachedKey("level");
        return _store.GetInt("level", 0);
    }

    [Benchmark]
    public int GetIntMissingUncached()
    {
        _store.DropCachedKey("missing");
        return _store.GetInt("missing", 3);
    }

    [Benchmark]
    public int NativeGetInt() => _native.getInt("level", 0);

    /// <summary>What the battle does on every kill: one native set on the main thread.</summary>
    [Benchmark]
    public void NativeSetInt() => _native.setInt("kills", ++_counter);

    [Benchmark]
    public void NativeSetString() => _native.setString("hero", (++_counter & 1) == 0 ? "Ka'ula" : "Lono");

    /// <summary>A set and a flush as the caller sees them; the disk wait is on the store's writer thread.</summary>
    [Benchmark]
    public void NativeSetIntAndFlush()
    {
        _native.setInt("kills", ++_counter);
        _native.flush();
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("level", ++_counter);

    [Benchmark]
    public void SetString() => _store.SetString("name", (++_counter & 1) == 0 ? "Ka'ula" : "Lono");

    [Benchmark]
    public void SetIntAndFlush()
    {
        _store.SetInt("level", ++_counter);
        _store.Flush();
    }

    /// <summary>A reward's three keys in one store saved as one step: one journal group.</summary>
    [Benchmark]
    public void WriteTogetherOneStore() => Preferences.WriteTogether(() =>
    {
        _store.SetInt("level", ++_counter);
        _store.SetString("name", (_counter & 1) == 0 ? "Ka'ula" : "Lono");
        _store.SetBool("flag", (_counter & 1) == 0);
    });

    /// <summary>A kill as the battle saves it: keys in two stores as one step, through the group file.</summary>
    [Benchmark]
    public void WriteTogetherTwoStores() => Preferences.WriteTogether(() =>
    {
        _store.SetInt("level", ++_counter);
        _store.SetString("name", (_counter & 1) == 0 ? "Ka'ula" : "Lono");
        _other.SetBool("killed", (_counter & 1) == 0);
    });
}
