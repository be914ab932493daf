using Engine;
using Generated.DicData;
using ZamoLog;
using static Generated.DicData._GameDicData;

namespace Manager;

/// <summary>
/// Holds the game's data tables for the whole run and answers lookups by id. Loaded once at start-up; a file that
/// is missing, unreadable or damaged (its seal present and not matching, <see cref="GameDataChecksum"/>; a file of
/// the seven lists alone has no seal to check), or that lacks weapons or islands, is a fatal start-up error
/// (<see cref="IsFatal"/>):
/// the start-up shows <see cref="FailureMessage"/> instead of starting a battle on empty tables.
/// </summary>
public sealed class DicDataManager
{
    private GameDicData? _dataSources;

    private DicDataManager()
    {
    }

    public static DicDataManager Instance { get; } = new();

    /// <summary>The outcome of the last load; <see cref="DicDataLoadResult.NotLoaded"/> until it answered.</summary>
    public DicDataLoadResult LoadResult { get; private set; }

    /// <summary>The load answered and the game cannot run on what it got.</summary>
    public bool IsFatal => LoadResult is not (DicDataLoadResult.NotLoaded or DicDataLoadResult.Ready);

    /// <summary>What went wrong, for the landing screen; empty while nothing did.</summary>
    public string FailureMessage { get; private set; } = string.Empty;

    public static string DataFilePath => ZamoDicData.DicDataManager.GetStreamingAssetPath<GameDicData>();

    public List<ScenarioData>? AllScenarioData => _dataSources?.ScenarioData;

    public List<IslandData>? AllIslandData => _dataSources?.IslandData;

    public List<MonsterData>? AllMonsterData => _dataSources?.MonsterData;

    public List<PropData>? AllPropData => _dataSources?.PropData;

    public List<ShopGoodsData>? AllShopGoodsData => _dataSources?.ShopGoodsData;

    public List<VipData>? AllVipData => _dataSources?.VipData;

    public List<WeaponData>? AllWeaponData => _dataSources?.WeaponData;

    /// <summary>
    /// Starts loading the data file; when the loader answers, keeps what it delivered, judges it and then calls
    /// <paramref name="callback"/> (also after a fatal result: the caller checks <see cref="IsFatal"/>).
    /// </summary>
    public void Init(Action? callback)
    {
        ZamoDicData.DicDataManager.LoadDataAsync<GameDicData>(data =>
        {
            if (data is not null && !GameDataChecksum.IsIntact(data))
            {
                _dataSources = null;
                Fail(DicDataLoadResult.DataFileDamaged,
                    "The game data file " + DataFilePath + " is damaged (its checksum does not match).");
            }
            else
            {
                Accept(data);
            }

            callback?.Invoke();
        });
    }

    /// <summary>Takes a delivered container (null: the loader had none) and sets the load result.</summary>
    internal void Accept(GameDicData? data)
    {
        _dataSources = data;
        if (data is null)
        {
            // the loader answers null for both; whether the file is there tells them apart
            Fail(StreamingAssets.Exists(DataFilePath)
                    ? DicDataLoadResult.DataFileUndecodable
                    : DicDataLoadResult.DataFileMissing,
                StreamingAssets.Exists(DataFilePath)
                    ? "The game data file " + DataFilePath + " could not be read."
                    : "The game data file " + DataFilePath + " is missing.");
            return;
        }

        DropUnknownWeaponTypes(data.WeaponData);
        if (data.WeaponData is not { Count: > 0 })
        {
            Fail(DicDataLoadResult.WeaponTableEmpty, "The game data holds no weapons.");
            return;
        }

        if (data.IslandData is not { Count: > 0 })
        {
            Fail(DicDataLoadResult.IslandTableEmpty, "The game data holds no islands.");
            return;
        }

        LoadResult = DicDataLoadResult.Ready;
        FailureMessage = string.Empty;
    }

    public ScenarioData? GetScenarioDataById(int id) => First(AllScenarioData, r => r.Id == id);

    public IslandData? GetIslandDataById(int id) => First(AllIslandData, r => r.Id == id);

    public MonsterData? GetMonsterDataById(int id) => First(AllMonsterData, r => r.Id == id);

    public PropData? GetPropDataById(int id) => First(AllPropData, r => r.Id == id);

    public ShopGoodsData? GetShopGoodsDataById(int id) => First(AllShopGoodsData, r => r.Id == id);

    public VipData? GetVipDataByLv(int level) => First(AllVipData, r => r.VipLv == level);

    public WeaponData? GetWeaponDataByType(int weaponType) => First(AllWeaponData, r => r.WeaponType == weaponType);

    private void Fail(DicDataLoadResult result, string message)
    {
        LoadResult = result;
        FailureMessage = message;
        Log.E("DicDataManager: fatal, " + message);
    }

    // a weapon the battle cannot type would throw on every hero read: leave it out once, here
    private static void DropUnknownWeaponTypes(List<WeaponData>? rows)
    {
        if (rows is null)
        {
            return;
        }

        rows.RemoveAll(static row =>
        {
            if (row is null)
            {
                return true;
            }

            if (row.WeaponType is >= 1 and <= 3)
            {
                return false;
            }

            Debug.LogWarning("Weapon row skipped, unknown weapon type. id:" + row.Id + ", type:" + row.WeaponType);
            return true;
        });
    }

    private static T? First<T>(List<T>? rows, Func<T, bool> match) where T : class
    {
        if (rows is null)
        {
            return null;
        }

        foreach (var row in rows)
        {
            if (row is not null && match(row))
            {
                return row;
            }
        }

        return null;
    }
}
