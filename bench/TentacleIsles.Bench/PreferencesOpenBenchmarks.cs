using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Platform.Plugin;

namespace TentacleIsles.Bench;

/// <summary>
/// What opening a store costs: the full integrity check it runs against the quick one it replaced, on store files of
/// the game's sizes (the player's save holds a few dozen keys, the battle rules a few per monster), and a whole
/// open and release of the store.
/// </summary>
[MemoryDiagnoser]
public class PreferencesOpenBenchmarks
{
    private string _home = string.Empty;
    private string? _previousHome;
    private SqliteConnection _connection = null!;

    [Params(50, 500)]
    public int Keys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _home = Path.Combine(Path.GetTempPath(), "ti-bench-open-" + Guid.NewGuid().ToString("N"));
        _previousHome = Environment.GetEnvironmentVariable(Engine.UserDataFolder.HomeVariable);
        Environment.SetEnvironmentVariable(Engine.UserDataFolder.HomeVariable, _home);
        Engine.Debug.ConsoleEnabled = false;
        using (var store = new NativePreferences("Open"))
        {
            for (var i = 0; i < Keys; i++)
            {
                store.setString("HeroAttackPower_" + i, "1234567.89e12");
                store.setInt("MonsterRemainingRefreshTimes_" + i, i);
            }
        }

        var path = Path.Combine(_home, NativePreferencesBase.FolderName, "Open" + NativePreferences.FileSuffix);
        _connection = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False");
        _connection.Open();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _connection.Dispose();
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
    public string? QuickCheck() => Pragma("PRAGMA quick_check;");

    [Benchmark]
    public string? IntegrityCheck() => Pragma("PRAGMA integrity_check;");

    /// <summary>Open (check, load, journal), one read, release (commit, checkpoint).</summary>
    [Benchmark]
    public int OpenAndRelease()
    {
        using var store = new NativePreferences("Open");
        return store.getInt("MonsterRemainingRefreshTimes_1", 0);
    }

    private string? Pragma(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar() as string;
    }
}
