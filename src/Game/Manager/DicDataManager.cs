using Engine;
using Generated.DicData;
using ZamoLog;

namespace Manager;

/// <summary>
/// Holds the game's data tables for the whole run. Loaded once at start-up; a file that is missing or unreadable is
/// a fatal start-up error (<see cref="IsFatal"/>), described by <see cref="FailureMessage"/>.
/// </summary>
public sealed class DicDataManager
{
    private GameDicData? _dataSources;
    private bool _answered;

    private DicDataManager()
    {
    }

    public static DicDataManager Instance { get; } = new();

    public bool IsFatal => _answered && _dataSources is null;

    public string FailureMessage { get; private set; } = string.Empty;

    public static string DataFilePath => ZamoDicData.DicDataManager.GetStreamingAssetPath<GameDicData>();

    /// <summary>Starts loading; when the loader answers, keeps what it delivered and calls <paramref name="callback"/>.</summary>
    public void Init(Action? callback)
    {
        ZamoDicData.DicDataManager.LoadDataAsync<GameDicData>(data =>
        {
            Accept(data);
            callback?.Invoke();
        });
    }

    internal void Accept(GameDicData? data)
    {
        _answered = true;
        _dataSources = data;
        FailureMessage = data is not null ? string.Empty
            : StreamingAssets.Exists(DataFilePath) ? "The game data file " + DataFilePath + " could not be read."
            : "The game data file " + DataFilePath + " is missing.";
        if (data is null)
        {
            Log.E("DicDataManager: fatal, " + FailureMessage);
        }
    }
}
