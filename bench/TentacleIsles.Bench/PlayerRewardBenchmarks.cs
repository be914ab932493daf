using BenchmarkDotNet.Attributes;
using Common.Business;
using Common.Preference;
using Generated.DicData;
using ProtoBuf;
using ZamoPreferences;

namespace TentacleIsles.Bench;

/// <summary>
/// One monster reward applied to the player's progress and written to the "Player" store (each write is committed
/// at once); with <see cref="MonsterRewardAndFlush"/> the store is also checkpointed, as the hero location save does.
/// </summary>
[MemoryDiagnoser]
public class PlayerRewardBenchmarks
{
    private string _home = string.Empty;
    private string? _previousHome;
    private Preferences _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Application.Product = Game.GameProduct.Info;
        _home = Path.Combine(Path.GetTempPath(), "ti-bench-" + Guid.NewGuid().ToString("N"));
        _previousHome = Environment.GetEnvironmentVariable(Engine.UserDataFolder.HomeVariable);
        Environment.SetEnvironmentVariable(Engine.UserDataFolder.HomeVariable, _home);
        Engine.Debug.ConsoleEnabled = false;
        Preferences.Initialize(true);
        using (var stream = typeof(GameDicData).Assembly.GetManifestResourceStream("GameStreamingAssets/Protos/GameDicData.bytes")!)
        {
            Manager.DicDataManager.Instance.Accept(Serializer.Deserialize<GameDicData>(stream));
        }

        Vip.VipManager.Instance.OnInit();
        PlayerManager.Instance.OnInit();
        _store = PlayerPreference.GetPreference();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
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
    public bool AttributeMonsterReward() => PlayerManager.Instance.TryApplyMonsterReward("1_5", null);

    [Benchmark]
    public bool WeaponMonsterReward() => PlayerManager.Instance.TryApplyMonsterReward("7_2", null);

    [Benchmark]
    public bool MonsterRewardAndFlush()
    {
        var applied = PlayerManager.Instance.TryApplyMonsterReward("1_5", null);
        _store.Flush();
        return applied;
    }
}
